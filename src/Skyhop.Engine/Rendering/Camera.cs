using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down -z at its entity's x and y. Viewport points run from
/// (0, 0) at the bottom-left to (1, 1) at the top-right; screen pixels from the top-left.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = Color.FromRgb(0x1F2A44);

    public float Aspect => World.Screen.Width / (float)World.Screen.Height;

    public float ViewHeight => OrthographicSize * 2f;

    public float ViewWidth => ViewHeight * Aspect;

    /// <summary>The world point at a viewport point; z of the input is the distance in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 c = Entity.Position;
        return new Vector3(
            c.X + (viewport.X - 0.5f) * ViewWidth,
            c.Y + (viewport.Y - 0.5f) * ViewHeight,
            c.Z + viewport.Z);
    }

    /// <summary>The viewport point of a world point; z of the result is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = Entity.Position;
        return new Vector3(
            (world.X - c.X) / ViewWidth + 0.5f,
            (world.Y - c.Y) / ViewHeight + 0.5f,
            world.Z - c.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector2(v.X * World.Screen.Width, (1f - v.Y) * World.Screen.Height);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var viewport = new Vector3(screen.X / World.Screen.Width, 1f - screen.Y / World.Screen.Height, 0f);
        Vector3 w = ViewportToWorldPoint(viewport);
        return new Vector3(w.X, w.Y, 0f);
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => ViewHeight / World.Screen.Height;

    internal override void OnAttached() => World.Drawn.Register(this);
}
