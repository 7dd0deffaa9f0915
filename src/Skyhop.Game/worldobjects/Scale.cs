using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.WorldObjects;

/// <summary>Stretches a background sprite once, at start, to the full width of the view.</summary>
public sealed class Scale : Behaviour
{
    protected override void OnStarted()
    {
        if (Entity.Get<SpriteRenderer>() is not { Sprite: not null } renderer) return;
        Entity.LocalScale = Vector3.One;
        float spriteWidth = renderer.Bounds.Size.X;
        Camera camera = World.MainCamera!;
        float viewHeight = camera.OrthographicSize * 2f;
        float viewWidth = viewHeight / World.Screen.Height * World.Screen.Width;
        Entity.LocalScale = new Vector3(viewWidth / spriteWidth, 1f, 1f);
    }
}
