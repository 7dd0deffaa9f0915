using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Rendering;

/// <summary>How an animator state moves its entity.</summary>
public enum AnimationMotion
{
    /// <summary>Holds the entity's own scale.</summary>
    None,
    /// <summary>Grows from nothing with a small overshoot, once.</summary>
    Pop,
    /// <summary>Breathes slowly larger and smaller, looping.</summary>
    Pulse,
    /// <summary>Shrinks away to nothing, once.</summary>
    Shrink,
}

/// <summary>
/// A small state machine: named states, each with a motion, and named triggers that move it to
/// another state. The motion scales the entity around the scale it had when the animator joined.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationMotion> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);
    private Vector3 _baseScale = Vector3.One;

    public string State { get; private set; } = "Idle";

    public float StateTime { get; private set; }

    /// <summary>The last trigger set, for the curious (tests, debugging).</summary>
    public string? LastTrigger { get; private set; }

    public event Action<string>? StateEntered;

    public Animator AddState(string name, AnimationMotion motion)
    {
        _states[name] = motion;
        return this;
    }

    /// <summary>Setting <paramref name="trigger"/> moves to <paramref name="state"/>.</summary>
    public Animator AddTrigger(string trigger, string state)
    {
        _triggers[trigger] = state;
        return this;
    }

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        if (_triggers.TryGetValue(trigger, out string? state)) Play(state);
    }

    public void Play(string state)
    {
        State = state;
        StateTime = 0f;
        StateEntered?.Invoke(state);
        Apply();
    }

    internal override void OnAttached()
    {
        _baseScale = Entity.LocalScale;
    }

    internal override void OnActiveChanged(bool active) => World.Drawn.SetActive(this, active);

    internal void Advance(float dt)
    {
        if (!_states.ContainsKey(State)) return;
        StateTime += dt;
        Apply();
    }

    private void Apply()
    {
        if (!_states.TryGetValue(State, out AnimationMotion motion)) return;
        float t = StateTime;
        float k = motion switch
        {
            AnimationMotion.Pop => t >= 0.35f ? 1f : PopCurve(t / 0.35f),
            AnimationMotion.Pulse => 1f + 0.06f * MathF.Sin(t * MathF.PI * 2f / 1.4f),
            AnimationMotion.Shrink => MathF.Max(0f, 1f - t / 0.25f),
            _ => 1f,
        };
        Entity.LocalScale = _baseScale * k;
    }

    private static float PopCurve(float u)
    {
        // Ease out with a little overshoot past full size.
        const float overshoot = 1.7f;
        float v = u - 1f;
        return 1f + v * v * ((overshoot + 1f) * v + overshoot);
    }
}

/// <summary>A named animation of a known length; menus time their fades by it.</summary>
public sealed record AnimationClip(string Name, float Length);
