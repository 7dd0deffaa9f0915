using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// A one-off effect: when shown it moves to the thing it belongs to, bursts its particles, and
/// hides itself once they have faded, so the next showing bursts again.
/// </summary>
public sealed class EffectBurst : Behaviour
{
    public Entity? follow;
    public int count = 18;
    public float lifetime = 0.7f;

    private float _shownAt;

    protected override void OnActivated()
    {
        if (follow is not null) Entity.Position = follow.Position;
        _shownAt = World.Clock.Time;
        Entity.Get<ParticleEffect>()?.Burst(count);
    }

    protected override void OnFrame()
    {
        if (World.Clock.Time - _shownAt >= lifetime) Entity.SetActive(false);
    }
}
