using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Skyhop.Desktop.Window;

/// <summary>What drawing one frame asked of the graphics library.</summary>
public readonly record struct DrawCounts(int Calls, int TextureSwitches, long PixelsFilled)
{
    /// <summary>
    /// The batches the graphics library sends the card: one, and one more for every change of
    /// texture (shapes are drawn with the white of the shapes texture, text with its font's atlas).
    /// </summary>
    public int Batches => Calls == 0 ? 0 : TextureSwitches + 1;
}

/// <summary>
/// Every draw of the window's painters goes through here to the graphics library, counted: calls,
/// changes of texture from one call to the next (each one ends a batch) and pixels covered (the
/// rectangles drawn; a text's from its glyphs' boxes). Counting costs a few additions a call.
/// </summary>
internal sealed class DrawTally
{
    private uint _texture = uint.MaxValue;
    private uint _plain;
    private int _calls, _switches;
    private long _pixels;

    /// <summary>The counts of the frame drawn last.</summary>
    public DrawCounts LastFrame { get; private set; }

    public void BeginFrame()
    {
        _calls = _switches = 0;
        _pixels = 0;
        _texture = uint.MaxValue;
        _plain = Raylib.GetShapesTexture().Id;
    }

    public void EndFrame() => LastFrame = new DrawCounts(_calls, _switches, _pixels);

    public void Texture(Texture2D texture, Rectangle source, Rectangle destination, Vector2 origin, RlColor tint)
    {
        Count(texture.Id, destination.Width * destination.Height);
        Raylib.DrawTexturePro(texture, source, destination, origin, 0f, tint);
    }

    public void Rectangle(Rectangle box, RlColor color)
    {
        Count(_plain, box.Width * box.Height);
        Raylib.DrawRectangleRec(box, color);
    }

    public void Rounded(Rectangle box, float roundness, int segments, RlColor color)
    {
        Count(_plain, box.Width * box.Height);
        Raylib.DrawRectangleRounded(box, roundness, segments, color);
    }

    public void Outline(Rectangle box, float thickness, RlColor color)
    {
        Count(_plain, 2f * thickness * (box.Width + box.Height));
        Raylib.DrawRectangleLinesEx(box, thickness, color);
    }

    public void RoundedOutline(Rectangle box, float roundness, int segments, float thickness, RlColor color)
    {
        Count(_plain, 2f * thickness * (box.Width + box.Height));
        Raylib.DrawRectangleRoundedLinesEx(box, roundness, segments, thickness, color);
    }

    public void Circle(Vector2 centre, float radius, RlColor color)
    {
        Count(_plain, MathF.PI * radius * radius);
        Raylib.DrawCircleV(centre, radius, color);
    }

    /// <summary>One line of text, already in UTF-8 and ended by a zero; <paramref name="characters"/> glyphs of about half the size wide.</summary>
    public unsafe void Text(RlFont font, byte* utf8, int characters, Vector2 at, float size, float spacing, RlColor color)
    {
        Count(font.Texture.Id, characters * size * size * 0.5f);
        Raylib.DrawTextEx(font, (sbyte*)utf8, at, size, spacing, color);
    }

    private void Count(uint texture, float pixels)
    {
        _calls++;
        if (texture != _texture)
        {
            if (_texture != uint.MaxValue) _switches++;
            _texture = texture;
        }
        if (pixels > 0f) _pixels += (long)pixels;
    }
}
