using Raylib_cs;
using Skyhop.Desktop.Window;
using RlImage = Raylib_cs.Image;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>The font atlas's smaller sizes, made on the processor before the window is open.</summary>
public sealed unsafe class AtlasMipmapsTests
{
    [Theory]
    [InlineData(4, 2, new[] { 4, 2, 2, 1, 1, 1 })]
    [InlineData(2048, 1024, new[] { 2048, 1024, 1024, 512, 512, 256, 256, 128, 128, 64, 64, 32, 32, 16, 16, 8, 8, 4, 4, 2, 2, 1, 1, 1 })]
    [InlineData(1, 4, new[] { 1, 4, 1, 2, 1, 1 })]
    [InlineData(5, 3, new[] { 5, 3, 2, 1, 1, 1 })]
    public void Every_size_down_to_one_pixel_follows_the_full_size(int width, int height, int[] sizes)
    {
        // An even grey: every pixel of every size, read the way the upload reads them, is that grey.
        RlImage atlas = AtlasMipmaps.Add(GreyAlpha(width, height, (_, _) => (255, 200)));
        try
        {
            Assert.Equal(sizes.Length / 2, atlas.Mipmaps);
            Assert.Equal((width, height), (atlas.Width, atlas.Height));
            var all = new ReadOnlySpan<byte>(atlas.Data, TotalBytes(sizes));
            for (int i = 0; i < all.Length; i += 2) Assert.True(all[i] == 255 && all[i + 1] == 200, $"byte {i} of {all.Length}");
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    [Fact]
    public void Each_smaller_pixel_is_the_rounded_average_of_the_four_above_it()
    {
        // A 4 x 2 atlas: the left half is a chequer of 0 and 200 alpha, the right half solid 255 with one 0.
        byte[] alpha = [0, 200, 255, 255, 200, 0, 255, 0];
        RlImage atlas = AtlasMipmaps.Add(GreyAlpha(4, 2, (x, y) => (255, alpha[y * 4 + x])));
        try
        {
            byte* level1 = (byte*)atlas.Data + 4 * 2 * 2;
            Assert.Equal(new byte[] { 255, 100, 255, 191 }, new ReadOnlySpan<byte>(level1, 4).ToArray());
            byte* level2 = level1 + 2 * 1 * 2;
            Assert.Equal(new byte[] { 255, 146 }, new ReadOnlySpan<byte>(level2, 2).ToArray());
            Assert.Equal(alpha, Enumerable.Range(0, 8).Select(i => ((byte*)atlas.Data)[i * 2 + 1]).ToArray());
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    [Fact]
    public void The_empty_rows_below_the_glyphs_are_left_out()
    {
        // Glyphs in the top 3 rows of a 4 x 8 atlas; the rest stays empty.
        RlImage atlas = AtlasMipmaps.Add(GreyAlpha(4, 8, (_, y) => (255, (byte)(y < 3 ? 255 : 0))), usedHeight: 3);
        try
        {
            Assert.Equal((4, 3, 3), (atlas.Width, atlas.Height, atlas.Mipmaps)); // 4 x 3, 2 x 1, 1 x 1
            var all = new ReadOnlySpan<byte>(atlas.Data, (4 * 3 + 2 * 1 + 1) * 2);
            for (int i = 1; i < all.Length; i += 2) Assert.Equal(255, all[i]); // no empty row was averaged in
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    [Fact]
    public void An_alpha_only_atlas_gets_its_sizes_too_and_widened_reads_white_with_the_same_alpha()
    {
        // The font atlas keeps one byte a pixel; where the graphics library's swizzle cannot be set, it is widened before the upload.
        byte[] alpha = [0, 200, 255, 255, 200, 0, 255, 0];
        var data = (byte*)Raylib.MemAlloc(8);
        alpha.CopyTo(new Span<byte>(data, 8));
        RlImage atlas = AtlasMipmaps.Add(new RlImage { Data = data, Width = 4, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale });
        Assert.Equal(3, atlas.Mipmaps);
        Assert.Equal(new byte[] { 0, 200, 255, 255, 200, 0, 255, 0, 100, 191, 146 }, new ReadOnlySpan<byte>(atlas.Data, 11).ToArray());
        RlImage wide = AlphaTexture.Widen(atlas);
        try
        {
            Assert.Equal((PixelFormat.UncompressedGrayAlpha, 4, 2, 3), (wide.Format, wide.Width, wide.Height, wide.Mipmaps));
            var pixels = new ReadOnlySpan<byte>(wide.Data, 22);
            for (int i = 0; i < 11; i++) Assert.Equal((255, i < 8 ? alpha[i] : new byte[] { 100, 191, 146 }[i - 8]), (pixels[i * 2], pixels[i * 2 + 1]));
        }
        finally
        {
            Raylib.UnloadImage(wide);
        }
    }

    [Fact]
    public void An_atlas_of_another_format_is_left_as_it_was()
    {
        RlImage colour = Raylib.GenImageColor(8, 8, Color.Red);
        RlImage same = AtlasMipmaps.Add(colour);
        Assert.Equal(1, same.Mipmaps);
        Assert.True(same.Data == colour.Data);
        Raylib.UnloadImage(same);
    }

    private static int TotalBytes(int[] sizes)
    {
        int total = 0;
        for (int i = 0; i < sizes.Length; i += 2) total += sizes[i] * sizes[i + 1] * 2;
        return total;
    }

    private static RlImage GreyAlpha(int width, int height, Func<int, int, (byte Grey, byte Alpha)> pixel)
    {
        var data = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                (data[(y * width + x) * 2], data[(y * width + x) * 2 + 1]) = pixel(x, y);
        return new RlImage { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }
}
