using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Game.WorldObjects;

/// <summary>A piece of backdrop that rises slowly and is gone once it has left the top of the view.</summary>
public sealed class FloatAway : Behaviour
{
    /// <summary>World units a second, upward.</summary>
    public float speed = 0.4f;

    /// <summary>The world height above which the piece is done.</summary>
    public float top = 6.5f;

    protected override void OnFrame()
    {
        Vector3 p = Entity.Position;
        p.Y += speed * World.Clock.FrameTime;
        if (p.Y > top)
        {
            Entity.Destroy();
            return;
        }
        Entity.Position = p;
        // With less motion the pieces still come and go, unseen, so the title plays out the same.
        if (Entity.Get<Engine.Rendering.SpriteRenderer>() is { } look) look.Visible = World.Prefs.GetInt(Assist.Readability.ReducedMotionKey) != 1;
    }
}
