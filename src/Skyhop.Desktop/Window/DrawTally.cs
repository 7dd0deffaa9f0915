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
    /// texture (text is drawn from its font's atlas, shapes with the white of the atlas or of the
    /// sprite page the batch already draws from).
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
    private uint _shapes;
    private Texture2D _plainTexture;
    private Rectangle _plainWhite;
    private int _calls, _switches;
    private long _pixels;

    /// <summary>The sprite pages, whose white blocks shapes may borrow; null draws every shape with the shapes texture's own white.</summary>
    public SpriteAtlas? Atlas { get; set; }

    /// <summary>The counts of the frame drawn last.</summary>
    public DrawCounts LastFrame { get; private set; }

    public void BeginFrame()
    {
        _calls = _switches = 0;
        _pixels = 0;
        _texture = uint.MaxValue;
        _plainTexture = Raylib.GetShapesTexture();
        _plainWhite = Raylib.GetShapesTextureRectangle();
        _shapes = _plainTexture.Id;
    }

    public void EndFrame()
    {
        UseShapes(_plainTexture, _plainWhite);
        LastFrame = new DrawCounts(_calls, _switches, _pixels);
    }

    public void Texture(Texture2D texture, Rectangle source, Rectangle destination, Vector2 origin, RlColor tint)
    {
        Count(texture.Id, destination.Width * destination.Height);
        Raylib.DrawTexturePro(texture, source, destination, origin, 0f, tint);
    }

    public void Rectangle(Rectangle box, RlColor color)
    {
        Count(Shapes(), box.Width * box.Height);
        Raylib.DrawRectangleRec(box, color);
    }

    public void Rounded(Rectangle box, float roundness, int segments, RlColor color)
    {
        Count(Shapes(), box.Width * box.Height);
        Raylib.DrawRectangleRounded(box, roundness, segments, color);
    }

    public void Outline(Rectangle box, float thickness, RlColor color)
    {
        Count(Shapes(), 2f * thickness * (box.Width + box.Height));
        Raylib.DrawRectangleLinesEx(box, thickness, color);
    }

    public void RoundedOutline(Rectangle box, float roundness, int segments, float thickness, RlColor color)
    {
        Count(Shapes(), 2f * thickness * (box.Width + box.Height));
        Raylib.DrawRectangleRoundedLinesEx(box, roundness, segments, thickness, color);
    }

    public void Circle(Vector2 centre, float radius, RlColor color)
    {
        Count(Shapes(), MathF.PI * radius * radius);
        Raylib.DrawCircleV(centre, radius, color);
    }

    /// <summary>One line of text, already in UTF-8 and ended by a zero; <paramref name="characters"/> glyphs of about half the size wide.</summary>
    public unsafe void Text(RlFont font, byte* utf8, int characters, Vector2 at, float size, float spacing, RlColor color)
    {
        Count(font.Texture.Id, characters * size * size * 0.5f);
        Raylib.DrawTextEx(font, (sbyte*)utf8, at, size, spacing, color);
    }

    /// <summary>
    /// The texture the next shape draws its white from: the one the batch already draws from when it
    /// is a sprite page (each keeps a white block), so a shape between two pictures of a page does
    /// not start a batch of its own; else the shapes texture's own white, shared with the text.
    /// </summary>
    private uint Shapes()
    {
        if (_texture == _shapes) return _shapes;
        if (Atlas is { } atlas && atlas.TryWhite(_texture, out Texture2D page, out Rectangle white)) UseShapes(page, white);
        else UseShapes(_plainTexture, _plainWhite);
        return _shapes;
    }

    private void UseShapes(Texture2D texture, Rectangle white)
    {
        if (_shapes == texture.Id) return;
        Raylib.SetShapesTexture(texture, white);
        _shapes = texture.Id;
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
