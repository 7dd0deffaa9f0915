using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Makes an alpha-only or grey-and-alpha atlas's smaller sizes on the processor: each size is the one above it
/// averaged over two-by-two pixels, down to one pixel, stored after the full size the way the
/// graphics upload reads them. The empty rows below the last glyph can be left out: the font
/// packer rounds its atlas up to a power of two, which can leave half of it empty.
/// </summary>
internal static unsafe class AtlasMipmaps
{
    /// <summary>
    /// The atlas's top <paramref name="usedHeight"/> rows (all of them when it is larger) with all their
    /// sizes; the image given is freed. An atlas of another format comes back as it was.
    /// </summary>
    public static RlImage Add(RlImage atlas, int usedHeight = int.MaxValue)
    {
        int bytesPerPixel = atlas.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => 0,
        };
        if (bytesPerPixel == 0 || atlas.Data is null || atlas.Mipmaps != 1 || atlas.Width < 1 || atlas.Height < 1)
            return atlas;
        int height = Math.Clamp(usedHeight, 1, atlas.Height);
        int levels = 1;
        long total = (long)atlas.Width * height * bytesPerPixel;
        for (int w = atlas.Width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * bytesPerPixel;
        }
        var all = (byte*)Raylib.MemAlloc((uint)total);
        if (all is null) return atlas;
        long first = (long)atlas.Width * height * bytesPerPixel;
        Buffer.MemoryCopy(atlas.Data, all, total, first);
        byte* from = all;
        byte* to = all + first;
        for (int w = atlas.Width, h = height; w > 1 || h > 1;)
        {
            int halfW = Math.Max(1, w / 2), halfH = Math.Max(1, h / 2);
            Halve(from, w, h, to, halfW, halfH, bytesPerPixel);
            from = to;
            to += (long)halfW * halfH * bytesPerPixel;
            (w, h) = (halfW, halfH);
        }
        Raylib.UnloadImage(atlas);
        return new RlImage { Data = all, Width = atlas.Width, Height = height, Mipmaps = levels, Format = atlas.Format };
    }

    /// <summary>One size down: a side of one pixel stays one pixel, and the pixel on an odd side's edge is left out, as graphics cards do.</summary>
    private static void Halve(byte* from, int width, int height, byte* to, int halfW, int halfH, int bytesPerPixel)
    {
        int stepX = width > 1 ? bytesPerPixel : 0;
        long stepY = height > 1 ? (long)width * bytesPerPixel : 0;
        for (int y = 0; y < halfH; y++)
        {
            byte* row = from + (long)(height > 1 ? y * 2 : 0) * width * bytesPerPixel;
            byte* output = to + (long)y * halfW * bytesPerPixel;
            for (int x = 0; x < halfW; x++)
            {
                byte* a = row + (long)(width > 1 ? x * 2 : 0) * bytesPerPixel;
                for (int c = 0; c < bytesPerPixel; c++)
                    output[x * bytesPerPixel + c] = (byte)((a[c] + a[c + stepX] + a[c + stepY] + a[c + stepX + stepY] + 2) >> 2);
            }
        }
    }
}
