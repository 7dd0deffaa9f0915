using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Art;

/// <summary>
/// The application icon for the desktop's menus: Tezar on a rounded tile of the title's sky, drawn
/// afresh at each size (not scaled from one picture), so the small sizes stay crisp and the large
/// ones sharp.
/// </summary>
public static class AppIconArt
{
    /// <summary>The sizes desktops look for in the icon theme.</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512];

    public static Image Draw(int size)
    {
        if (size < 8 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon is 8 to 1024 pixels square.");
        var image = new Image($"skyhop_icon_{size}", size, size);
        var tile = new Canvas(image);
        float margin = size / 32f, corner = size * 0.22f;
        Shape back = Shape.RoundRect(margin, margin, size - 2 * margin, size - 2 * margin, corner);
        tile.Fill(back, Paint.Vertical(Palette.TitleSkyTop, Palette.TitleSkyBottom, margin, size - margin));
        tile.Fill(Shape.Ellipse(size * 0.5f, size * 0.86f, size * 0.3f, size * 0.06f), Palette.Outline.Fade(0.35f));

        // The character's own picture is a little taller than wide; it fills most of the tile's height.
        float zoom = size * 0.8f / CharacterArt.PixelHeight;
        float originX = (size - CharacterArt.PixelWidth * zoom) / 2f;
        float originY = size * 0.08f;
        CharacterArt.DrawTezar(new Canvas(image, zoom, originX, originY));
        image.MarkChanged();
        return image;
    }
}
