/*
 * Prepares its textures, fonts and text bytes once in the constructor, so that a timed frame pays
 * for drawing alone. Draw places each sprite from a frame counter and not from a clock, so the nth
 * picture is the same in every run with the same window size. Dispose has to run before the window
 * closes, because the textures belong to its graphics context.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Skyhop.Bare;

/// <summary>
/// A busy run's picture drawn with plain Raylib calls and nothing of the game: one sky texture of
/// the game's backdrop size stretched over the whole window, 100 sprites of 64 x 64 pixels that
/// drift a little every frame, and six lines of text. It needs the open window.
/// </summary>
public sealed unsafe class ReferencePicture : IDisposable
{
    public const int SpriteCount = 100;
    public const int SpriteSide = 64;
    public const int TextLines = 6;
    private const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private readonly Texture2D _sky;
    private readonly Texture2D _sprite;
    private readonly Font _regular;
    private readonly Font _bold;
    /// <summary>
    /// UTF-8 bytes ending in a zero, because DrawTextEx reads a C string through a bare pointer.
    /// Encoding them once keeps that work and its allocations out of Draw.
    /// </summary>
    private readonly byte[][] _lines;
    private long _frame;

    public ReferencePicture()
    {
        Image sky = Raylib.GenImageGradientLinear(720, 1280, 0, new Color(169, 221, 245, 255), new Color(59, 111, 212, 255));
        _sky = Raylib.LoadTextureFromImage(sky);
        Raylib.UnloadImage(sky);
        Image sprite = Raylib.GenImageColor(SpriteSide, SpriteSide, new Color(0, 0, 0, 0));
        // The radius is 32 - 2 = 30, which leaves a thin transparent rim inside the 64-pixel
        // square.
        Raylib.ImageDrawCircle(ref sprite, SpriteSide / 2, SpriteSide / 2, SpriteSide / 2 - 2, new Color(255, 159, 28, 255));
        Raylib.ImageDrawRectangle(ref sprite, 16, 20, 32, 10, new Color(255, 255, 255, 200));
        _sprite = Raylib.LoadTextureFromImage(sprite);
        Raylib.UnloadImage(sprite);
        Raylib.SetTextureFilter(_sky, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_sprite, TextureFilter.Bilinear);
        _regular = File.Exists(RegularPath) ? Raylib.LoadFontEx(RegularPath, 64, null, 250) : Raylib.GetFontDefault();
        _bold = File.Exists(BoldPath) ? Raylib.LoadFontEx(BoldPath, 64, null, 250) : _regular;
        string[] texts = ["Score : 1230", "Best : 4410", "Hearts : 3", "Level 3", "Tilt to steer", "Paused? Press P"];
        _lines = texts.Select(t => Encoding.UTF8.GetBytes(t + "\0")).ToArray();
    }

    /// <summary>Draws the picture once, between the caller's BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        _frame++;
        Raylib.DrawTexturePro(_sky, new Rectangle(0, 0, _sky.Width, _sky.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        for (int i = 0; i < SpriteCount; i++)
        {
            // Ten columns by ten rows, with each sprite swaying up to 8 pixels about the centre of
            // its cell. In a 540 x 960 window sprite 23 has column 3 and row 2, so it sways about
            // (189, 240). The row needs the integer division of i / 10.
            float x = (i % 10 + 0.5f) * width / 10f + MathF.Sin((_frame + i * 7) * 0.05f) * 8f;
            float y = (i / 10 + 0.5f) * height / 10f + MathF.Cos((_frame + i * 3) * 0.05f) * 8f;
            Raylib.DrawTexturePro(_sprite, new Rectangle(0, 0, SpriteSide, SpriteSide), new Rectangle(x - SpriteSide / 2f, y - SpriteSide / 2f, SpriteSide, SpriteSide), Vector2.Zero, 0f, Color.White);
        }
        for (int i = 0; i < _lines.Length; i++)
            fixed (byte* text = _lines[i])
                Raylib.DrawTextEx(i < 2 ? _bold : _regular, (sbyte*)text, new Vector2(16, 16 + i * 44), i < 2 ? 40 : 28, 0f, Color.White);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_sky);
        Raylib.UnloadTexture(_sprite);
        // Without its own file the bold font is the regular one, and unloading both would free the
        // same font twice.
        if (_bold.Texture.Id != _regular.Texture.Id) Raylib.UnloadFont(_bold);
        Raylib.UnloadFont(_regular);
    }
}
