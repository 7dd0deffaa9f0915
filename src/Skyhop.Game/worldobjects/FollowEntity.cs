using Skyhop.Engine.Core;

namespace Skyhop.Game.WorldObjects;

/// <summary>Keeps its entity where another one is, a little below it (a trail behind a rising character).</summary>
public sealed class FollowEntity : Behaviour
{
    public Entity? target;
    public float below = 0.35f;

    protected override void OnActivated() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        if (target is null || target.IsDestroyed) return;
        Entity.Position = target.Position - new System.Numerics.Vector3(0f, below, 0f);
    }
}
