/*
 * Tints and blends colours channel by channel, handling alpha like the other three without
 * premultiplying, and returns a new value each time, so a shared colour cannot change under its
 * users.
 */
namespace Skyhop.Engine.Rendering;

/// <summary>An RGBA colour, 0 to 255 a channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static Color White => new(255, 255, 255);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(220, 50, 50);
    public static Color Blue => new(50, 90, 220);

    public Color WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>Each channel multiplied (tinting).</summary>
    public Color Multiply(Color other) =>
        new((byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));

    /// <summary>
    /// Fading from Clear to White passes through grey: halfway gives (128, 128, 128, 128), since
    /// Clear's colour channels are black.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // Beyond 0 to 1 a channel could leave the byte range and the casts below would spoil it.
        t = Math.Clamp(t, 0f, 1f);
        // Rounds because a bare cast truncates: 0 to 255 at 0.5 is 127.5, giving 128, not 127.
        return new Color(
            (byte)MathF.Round(a.R + (b.R - a.R) * t),
            (byte)MathF.Round(a.G + (b.G - a.G) * t),
            (byte)MathF.Round(a.B + (b.B - a.B) * t),
            (byte)MathF.Round(a.A + (b.A - a.A) * t));
    }

    /// <summary>From 0xRRGGBB.</summary>
    public static Color FromRgb(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);
}
