using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Rendering;

/// <summary>One live particle, in world units.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>
/// A burst or a steady stream of small coloured squares around the entity. The particles live in a
/// fixed array, so an effect never allocates once it exists.
/// </summary>
public sealed class ParticleEffect : Component
{
    private readonly Particle[] _particles;
    private int _count;
    private float _emitDebt;
    private float _playedFor;

    public ParticleEffect(int capacity = 64) => _particles = new Particle[Math.Max(1, capacity)];

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public float Lifetime { get; set; } = 0.8f;
    public float Speed { get; set; } = 2f;
    public float Size { get; set; } = 0.12f;
    public float Gravity { get; set; } = -3f;

    /// <summary>Particles per second while playing; 0 for bursts only.</summary>
    public float Rate { get; set; }

    /// <summary>Seconds that one <see cref="Play"/> emits for; 0 emits until <see cref="Stop"/>.</summary>
    public float Duration { get; set; }

    public bool IsPlaying { get; private set; }

    public int SortOrder { get; set; } = 50;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting at <see cref="Rate"/>; playing again starts the duration afresh.</summary>
    public void Play()
    {
        IsPlaying = true;
        _playedFor = 0f;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Burst(int count)
    {
        for (int i = 0; i < count; i++) Emit(World.Random);
    }

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Lifetime <= 0f ? 1f : p.Age / p.Lifetime);

    internal override void OnActiveChanged(bool active)
    {
        World.Drawn.SetActive(this, active);
        if (!active) _count = 0;
    }

    internal void Advance(float dt, GameRandom random)
    {
        if (IsPlaying && Duration > 0f)
        {
            _playedFor += dt;
            if (_playedFor > Duration) IsPlaying = false;
        }
        if (IsPlaying && Rate > 0f)
        {
            _emitDebt += Rate * dt;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                Emit(random);
            }
        }
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }

    private void Emit(GameRandom random)
    {
        if (_count == _particles.Length) return;
        float angle = random.Range(0f, MathF.PI * 2f);
        float speed = Speed * random.Range(0.4f, 1f);
        Vector3 origin = Entity.Position;
        _particles[_count++] = new Particle
        {
            Position = new Vector2(origin.X, origin.Y),
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Age = 0f,
            Lifetime = Lifetime * random.Range(0.7f, 1f),
            Size = Size * random.Range(0.6f, 1.2f),
        };
    }
}
