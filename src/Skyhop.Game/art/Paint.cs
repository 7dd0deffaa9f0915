/*
 * Holds a fill as three colour stops, whichever factory made it, so that At can blend a row in one
 * way, and adds helpers that shift a colour's tone or opacity.
 */
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Art;

/// <summary>What a shape is filled with: one colour, or a vertical blend between two rows.</summary>
internal readonly struct Paint
{
    private readonly Color _top, _middle, _bottom;
    private readonly float _y0, _y1, _y2;

    private Paint(Color top, Color middle, Color bottom, float y0, float y1, float y2)
    {
        _top = top; _middle = middle; _bottom = bottom; _y0 = y0; _y1 = y1; _y2 = y2;
    }

    public static Paint Solid(Color c) => new(c, c, c, 0f, 1f, 2f);

    public static Paint Vertical(Color top, Color bottom, float y0, float y1)
    {
        // The gap keeps At from dividing by zero. The third stop repeats the bottom colour, so
        // rows past y1 stay flat.
        y1 = MathF.Max(y1, y0 + 1e-3f);
        return new(top, bottom, bottom, y0, y1, y1 + 1f);
    }

    /// <summary>Three stops: top at y0, middle at y1, bottom at y2.</summary>
    public static Paint Vertical(Color top, Color middle, Color bottom, float y0, float y1, float y2) =>
        new(top, middle, bottom, y0, MathF.Max(y1, y0 + 1e-3f), MathF.Max(y2, y1 + 2e-3f));

    public static implicit operator Paint(Color c) => Solid(c);

    public Color At(float y)
    {
        if (_top == _bottom && _top == _middle) return _top;
        return y < _y1 ? Color.Lerp(_top, _middle, (y - _y0) / (_y1 - _y0)) : Color.Lerp(_middle, _bottom, (y - _y1) / (_y2 - _y1));
    }
}

internal static class ColorMath
{
    public static Color Lighter(this Color c, float t) => Color.Lerp(c, new Color(255, 255, 255, c.A), t);

    public static Color Darker(this Color c, float t) => Color.Lerp(c, new Color(20, 12, 40, c.A), t);

    /// <summary>
    /// Scales the alpha the colour already has: 200 faded by 0.5 gives 100. Clamping comes before
    /// the cast, so a large factor cannot wrap the byte.
    /// </summary>
    public static Color Fade(this Color c, float alpha) => c.WithAlpha((byte)Math.Clamp(MathF.Round(c.A * alpha), 0f, 255f));
}
