/*
 * Checks how an Image swaps its pixel array for packed runs and gives the same bytes back. Sky
 * paints a picture that packs well, and the tests pack it, spoil it so that packing is declined,
 * or release it and have it made again. Reading bands with CopyRows leaves an image packed,
 * whereas reading Pixels unpacks it, so the order of the reads and the IsPacked checks matters.
 */
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.Tests;

public class ImagePackingTests
{
    /// <summary>A sky's kind of picture: a colour a row, a sun and a few stars.</summary>
    private static Image Sky(int width = 90, int height = 160)
    {
        var image = new Image("sky", width, height);
        // One colour fills each row, which gives long runs. At the default height the largest
        // values are 199 and 169, so neither cast to byte wraps.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                image.SetPixel(x, y, new Color((byte)(40 + y), (byte)(90 + y / 2), 220));
        // The sun is a disc about nine pixels in radius around (60, 30). Its blue changes with
        // each column, so it breaks the long runs up.
        for (int y = 20; y < 40; y++)
            for (int x = 50; x < 70; x++)
                if ((x - 60) * (x - 60) + (y - 30) * (y - 30) < 80) image.SetPixel(x, y, new Color(255, 240, (byte)(150 + x)));
        for (int star = 0; star < 12; star++) image.SetPixel(star * 7 % width, star * 13 % height, Color.White);
        return image;
    }

    [Fact]
    public void A_sky_is_held_as_runs_and_reads_back_the_same_by_bands_and_as_a_whole()
    {
        Image sky = Sky();
        // A copy, since the image gives up its own array when packed and is painted on later.
        byte[] painted = sky.Pixels.ToArray();

        byte[]? letGo = sky.PackRuns();

        // PackRuns returns the array the image no longer needs, or null when it declines to pack.
        Assert.Equal(painted.Length, letGo?.Length);
        Assert.True(sky.IsPacked);
        Assert.True(sky.HasPixels);
        Assert.True(sky.IsOpaque);
        int row = sky.Width * 4;
        // Bands that start partway down, such as rows 29 to 31, check that a read finds its first
        // row inside the runs.
        foreach ((int first, int rows) in new[] { (0, 1), (0, 7), (29, 3), (31, 60), (159, 1), (0, 160) })
        {
            var band = new byte[rows * row];
            sky.CopyRows(first, rows, band);
            Assert.True(band.AsSpan().SequenceEqual(painted.AsSpan(first * row, rows * row)), $"rows {first} to {first + rows - 1} differ");
        }
        Assert.True(sky.IsPacked); // reading bands leaves it packed

        Assert.True(sky.Pixels.AsSpan().SequenceEqual(painted));
        Assert.False(sky.IsPacked); // read as pixels, it is one again and can be painted on
        sky.SetPixel(0, 0, Color.Black);
        sky.MarkChanged();
        Assert.Equal(Color.Black, sky.GetPixel(0, 0));
    }

    [Theory]
    [InlineData(true, false)] // a see-through pixel
    [InlineData(false, true)] // hardly two pixels alike side by side
    public void A_picture_that_lets_something_through_or_has_few_long_runs_keeps_its_pixels(bool hole, bool noise)
    {
        Image picture = Sky();
        if (hole) picture.SetPixel(3, 3, new Color(0, 0, 0, 0));
        // Red follows x, so no two neighbours in a row are alike and runs would save nothing.
        if (noise)
            for (int y = 0; y < picture.Height; y++)
                for (int x = 0; x < picture.Width; x++)
                    picture.SetPixel(x, y, new Color((byte)x, (byte)y, (byte)(x * y)));
        byte[] pixels = picture.Pixels;

        Assert.Null(picture.PackRuns());
        Assert.False(picture.IsPacked);
        Assert.Same(pixels, picture.Pixels);
    }

    [Fact]
    public void A_packed_picture_that_can_be_made_again_lets_go_of_its_runs_too()
    {
        byte[] painted = Sky().Pixels;
        // The delegate makes the pixels anew on demand; each side gets its own copy, so painted
        // stays a sound reference.
        var sky = new Image("sky", 90, 160, () => painted.ToArray(), painted.ToArray());
        Assert.NotNull(sky.PackRuns());

        sky.ReleasePixels();

        Assert.False(sky.HasPixels);
        // Asked before Pixels is read, so the answer has to be there while no pixels are held.
        Assert.True(sky.IsOpaque);
        Assert.True(sky.Pixels.AsSpan().SequenceEqual(painted));
    }
}
