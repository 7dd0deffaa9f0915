using System.Numerics;

namespace Skyhop.Engine.Ui;

/// <summary>A rectangle from its top-left corner, y growing downward.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public RectF Scaled(float s) => new(X * s, Y * s, Width * s, Height * s);

    /// <summary>A rectangle of this size centred on a point.</summary>
    public static RectF Centered(float centerX, float centerY, float width, float height) =>
        new(centerX - width / 2f, centerY - height / 2f, width, height);
}
