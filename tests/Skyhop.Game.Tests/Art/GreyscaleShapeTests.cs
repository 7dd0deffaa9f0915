using Skyhop.Engine.Rendering;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Art;

/// <summary>The things a player must read at a glance differ by shape and marks, not by colour alone.</summary>
public sealed class GreyscaleShapeTests
{
    private const int Side = 24;

    /// <summary>
    /// A sprite as a player without colour sees it: brightness over a mid-grey sky, shrunk to a small
    /// square and evened out (its own mean and spread taken away), so only the pattern is left.
    /// </summary>
    private static float[] Pattern(Sprite sprite)
    {
        Image image = sprite.Image;
        byte[] px = image.Pixels;
        var cells = new float[Side * Side];
        var counts = new int[Side * Side];
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                float alpha = px[i + 3] / 255f;
                float grey = (0.299f * px[i] + 0.587f * px[i + 1] + 0.114f * px[i + 2]) / 255f;
                int cell = y * Side / image.Height * Side + x * Side / image.Width;
                cells[cell] += grey * alpha + 0.5f * (1f - alpha);
                counts[cell]++;
            }
        for (int c = 0; c < cells.Length; c++) cells[c] /= Math.Max(1, counts[c]);
        float mean = cells.Average();
        float spread = MathF.Sqrt(cells.Average(v => (v - mean) * (v - mean)));
        return [.. cells.Select(v => (v - mean) / Math.Max(spread, 1e-4f))];
    }

    private const float Alike = 0.35f;

    private static float Difference(float[] a, float[] b) => a.Zip(b, (x, y) => MathF.Abs(x - y)).Average();

    [Fact]
    public void A_copy_in_other_colours_counts_as_alike()
    {
        // Red and blue swapped, and the whole a little darker: another colour, the same marks.
        Sprite tile = TestAssets.Shared.Tiles[0];
        byte[] pixels = (byte[])tile.Image.Pixels.Clone();
        for (int i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 2], pixels[i + 1]) = (pixels[i + 2], pixels[i], (byte)(pixels[i + 1] * 0.8f));
        var recoloured = new Sprite(new Image("recoloured", tile.Image.Width, tile.Image.Height, () => pixels, pixels));
        Assert.True(Difference(Pattern(tile), Pattern(recoloured)) < Alike);
    }

    public static TheoryData<string> Groups() => ["tiles", "items", "enemies"];

    [Theory]
    [MemberData(nameof(Groups))]
    public void Every_kind_differs_from_every_other_in_greyscale(string group)
    {
        var art = TestAssets.Shared;
        Sprite[] sprites = group switch
        {
            "tiles" => art.Tiles,
            "items" => [.. art.Items, art.BoostItem, art.Heart],
            _ => art.Enemies,
        };
        Assert.True(sprites.Length >= 3);
        float[][] patterns = [.. sprites.Select(Pattern)];
        for (int a = 0; a < sprites.Length; a++)
            for (int b = a + 1; b < sprites.Length; b++)
            {
                float difference = Difference(patterns[a], patterns[b]);
                Assert.True(difference > Alike, $"{sprites[a].Name} and {sprites[b].Name} look alike without colour ({difference:0.00})");
            }
    }
}
