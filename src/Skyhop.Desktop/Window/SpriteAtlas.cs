using Raylib_cs;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Pages of small pictures sharing one texture, so that the tiles, pickups, characters and icons of
/// a frame draw from one texture and the graphics library sends them in one batch instead of one
/// per change of texture. A page takes any picture narrower than itself and no taller than
/// <see cref="MaxSide"/>. Each picture sits in its slot with a one-pixel border repeating its edge
/// pixels, so filtering at its edges reads what it would read from a texture of its own (clamped at
/// the edge). Rows are filled left to right, the next row below the tallest slot of the row; a freed
/// slot takes a later picture that fits in it. Every page keeps a small white block, the white a
/// shape is drawn with, so that shapes drawn between two pictures of a page stay in their batch.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int PageSide = 1024;

    /// <summary>The tallest picture a page takes; a page takes any picture narrower than itself.</summary>
    public const int MaxSide = 256;
    private const int Border = 1;
    private const int WhiteSide = 4;

    private readonly IGpuTextures _gpu;
    private readonly List<Page> _pages = new();
    private byte[] _staging = new byte[(MaxSide + 2 * Border) * (MaxSide + 2 * Border) * 4];
    private readonly byte[] _white = Enumerable.Repeat((byte)255, WhiteSide * WhiteSide * 4).ToArray();

    public SpriteAtlas(IGpuTextures gpu) => _gpu = gpu;

    /// <summary>Where a picture was put: its page's texture and its pixels' rectangle there.</summary>
    public readonly record struct Slot(Texture2D Texture, int Page, int X, int Y, int Width, int Height)
    {
        public Rectangle Source => new(X, Y, Width, Height);
    }

    private sealed class Page(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public readonly List<(int X, int Y, int Width, int Height)> Free = new();
        public int RowX, RowY, RowHeight;
        public Rectangle White;
    }

    public int Pages => _pages.Count;

    /// <summary>Whether a picture of this size goes into the atlas rather than a texture of its own.</summary>
    public static bool Takes(int width, int height) => width <= PageSide - 2 * Border && height <= MaxSide;

    /// <summary>Finds room for a picture of this size and writes its pixels there.</summary>
    public Slot Add(int width, int height, byte[] pixels)
    {
        int w = width + 2 * Border, h = height + 2 * Border;
        for (int p = 0; p < _pages.Count; p++)
            if (Place(_pages[p], w, h) is { } at)
                return Write(new Slot(_pages[p].Texture, p, at.X + Border, at.Y + Border, width, height), pixels);
        Page page = NewPage();
        (int X, int Y) first = Place(page, w, h)!.Value;
        return Write(new Slot(page.Texture, _pages.Count - 1, first.X + Border, first.Y + Border, width, height), pixels);
    }

    /// <summary>The white block of the page that is this texture, if it is one: the middle of the block, where filtering reads only white.</summary>
    public bool TryWhite(uint texture, out Texture2D page, out Rectangle white)
    {
        foreach (Page p in _pages)
        {
            if (p.Texture.Id != texture) continue;
            (page, white) = (p.Texture, p.White);
            return true;
        }
        (page, white) = (default, default);
        return false;
    }

    private Page NewPage()
    {
        var page = new Page(_gpu.CreatePage(PageSide, PageSide));
        _pages.Add(page);
        int side = WhiteSide + 2 * Border;
        (int x, int y) = Place(page, side, side)!.Value;
        Write(new Slot(page.Texture, _pages.Count - 1, x + Border, y + Border, WhiteSide, WhiteSide), _white);
        page.White = new Rectangle(x + Border + WhiteSide / 2 - 1, y + Border + WhiteSide / 2 - 1, 2, 2);
        return page;
    }

    /// <summary>Writes a changed picture's pixels into its slot again.</summary>
    public Slot Write(Slot slot, byte[] pixels)
    {
        int w = slot.Width + 2 * Border, h = slot.Height + 2 * Border;
        int length = w * h * 4;
        if (_staging.Length < length) _staging = new byte[length];
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - Border, 0, slot.Height - 1);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Clamp(x - Border, 0, slot.Width - 1);
                Buffer.BlockCopy(pixels, (sy * slot.Width + sx) * 4, _staging, (y * w + x) * 4, 4);
            }
        }
        _gpu.UpdateRegion(slot.Texture, slot.X - Border, slot.Y - Border, w, h, _staging);
        return slot;
    }

    /// <summary>Gives a slot back for a later picture.</summary>
    public void Remove(Slot slot) =>
        _pages[slot.Page].Free.Add((slot.X - Border, slot.Y - Border, slot.Width + 2 * Border, slot.Height + 2 * Border));

    public void Dispose()
    {
        foreach (Page page in _pages) _gpu.Unload(page.Texture);
        _pages.Clear();
    }

    private static (int X, int Y)? Place(Page page, int w, int h)
    {
        for (int i = 0; i < page.Free.Count; i++)
        {
            (int x, int y, int fw, int fh) = page.Free[i];
            if (fw < w || fh < h) continue;
            page.Free.RemoveAt(i);
            return (x, y);
        }
        if (page.RowX + w > PageSide)
        {
            page.RowY += page.RowHeight;
            (page.RowX, page.RowHeight) = (0, 0);
        }
        if (page.RowY + h > PageSide) return null;
        (int X, int Y) at = (page.RowX, page.RowY);
        page.RowX += w;
        page.RowHeight = Math.Max(page.RowHeight, h);
        return at;
    }
}
