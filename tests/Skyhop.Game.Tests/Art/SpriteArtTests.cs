/*
 * Checks the generated pictures by reading their pixels: world size, solid shape, transparent
 * corners, opaque skies, and enough difference between kinds to tell them apart. The tests read
 * one shared set of assets, and one test generates a second set to show that the result is
 * repeatable. MeanColour and SilhouetteDifference reduce a sprite to figures that the comparisons
 * hold against fixed thresholds. AllPictures gives the fixed order that lets two sets be compared
 * item by item.
 */
using Skyhop.Engine.Rendering;
using Skyhop.Game.Art;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Art;

public class SpriteArtTests
{
    private static readonly GameAssets Art = TestAssets.Shared;

    /// <summary>
    /// Test data can hold only constants, so the rows name a sprite and this looks it up. An
    /// unknown name throws, so a misspelt row fails.
    /// </summary>
    private static Sprite Named(string name) => name switch
    {
        "tile0" => Art.Tiles[0],
        "tile1" => Art.Tiles[1],
        "tile2" => Art.Tiles[2],
        "tile3" => Art.Tiles[3],
        "tile4" => Art.Tiles[4],
        "tile5" => Art.Tiles[5],
        "tezar" => Art.Characters[0].Right,
        "olvane" => Art.Characters[1].Right,
        "kobrin" => Art.Characters[2].Right,
        "pimsy" => Art.Characters[3].Right,
        "enemy0" => Art.Enemies[0],
        "enemy1" => Art.Enemies[1],
        "enemy2" => Art.Enemies[2],
        "item0" => Art.Items[0],
        "item1" => Art.Items[1],
        "item2" => Art.Items[2],
        "heart" => Art.Heart,
        "cloud0" => Art.Clouds[0],
        "cloud1" => Art.Clouds[1],
        "cloud2" => Art.Clouds[2],
        "floor" => Art.Floor,
        "start" => Art.StartPlatform,
        "play" => Art.PlayButton,
        "restart" => Art.RestartButton,
        "finish" => Art.FinishLine,
        "sky" => Art.Sky,
        "titleSky" => Art.TitleSky,
        "nightSky" => Art.NightSky,
        "starFlower" => Art.StarFlower,
        "neonWall" => Art.NeonWall,
        _ => throw new ArgumentException(name),
    };

    // Width and height in world units; whether the four corners must be see-through.
    [Theory]
    [InlineData("tile0", 1.2f, 0.32f, true)]
    [InlineData("tile1", 1.2f, 0.32f, true)]
    [InlineData("tile2", 1.2f, 0.32f, true)]
    [InlineData("tile3", 1.2f, 0.32f, true)]
    [InlineData("tile4", 1.2f, 0.32f, true)]
    [InlineData("tile5", 1.2f, 0.32f, true)]
    [InlineData("tezar", 0.75f, 0.85f, true)]
    [InlineData("olvane", 0.75f, 0.85f, true)]
    [InlineData("kobrin", 0.75f, 0.85f, true)]
    [InlineData("pimsy", 0.75f, 0.85f, true)]
    [InlineData("enemy0", 0.8f, 0.6f, true)]
    [InlineData("enemy1", 0.8f, 0.6f, true)]
    [InlineData("enemy2", 0.8f, 0.6f, true)]
    [InlineData("item0", 0.45f, 0.45f, true)]
    [InlineData("item1", 0.45f, 0.45f, true)]
    [InlineData("item2", 0.45f, 0.45f, true)]
    [InlineData("heart", 0.45f, 0.45f, true)]
    [InlineData("cloud0", 1.5f, 0.7f, true)]
    [InlineData("cloud1", 1.5f, 0.7f, true)]
    [InlineData("cloud2", 1.5f, 0.7f, true)]
    [InlineData("floor", 5.625f, 0.6f, false)]
    [InlineData("start", 3f, 0.4f, true)]
    [InlineData("play", 1.4f, 1.4f, true)]
    [InlineData("restart", 1.4f, 1.4f, true)]
    [InlineData("finish", 5.625f, 0.5f, false)]
    [InlineData("sky", 5.625f, 10f, false)]
    [InlineData("titleSky", 5.625f, 10f, false)]
    [InlineData("nightSky", 5.625f, 10f, false)]
    [InlineData("starFlower", 0.4f, 0.4f, true)]
    public void Sprite_has_its_world_size_and_a_visible_shape(string name, float width, float height, bool transparentCorners)
    {
        Sprite sprite = Named(name);
        // The size of one pixel in world units, used as the tolerance because a picture has a
        // whole number of pixels and may miss the exact size by a fraction of one.
        float pixel = 1f / sprite.PixelsPerUnit;
        Assert.InRange(sprite.Size.X, width - pixel, width + pixel);
        Assert.InRange(sprite.Size.Y, height - pixel, height + pixel);

        Image image = sprite.Image;
        int solid = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (image.GetPixel(x, y).A >= 128) solid++;
        // At least half-opaque pixels must cover more than a fifth of the picture: over 1,000 of
        // them in one of 100 by 50.
        Assert.True(solid > image.Width * image.Height / 5, $"{name}: only {solid} solid pixels");
        if (transparentCorners)
            foreach ((int x, int y) in new[] { (0, 0), (image.Width - 1, 0), (0, image.Height - 1), (image.Width - 1, image.Height - 1) })
                Assert.True(image.GetPixel(x, y).A == 0, $"{name}: corner ({x}, {y}) is not see-through");
    }

    [Fact]
    public void Backgrounds_fill_the_whole_view_without_holes()
    {
        foreach (Sprite sky in new[] { Art.Sky, Art.TitleSky, Art.NightSky })
        {
            // Samples every seventh pixel both ways, about one in 49, which keeps the check of
            // these large pictures short.
            for (int y = 0; y < sky.Image.Height; y += 7)
                for (int x = 0; x < sky.Image.Width; x += 7)
                    Assert.Equal(255, sky.Image.GetPixel(x, y).A);
        }
    }

    [Theory]
    [InlineData("tiles", 6)]
    [InlineData("enemies", 3)]
    [InlineData("items", 3)]
    public void Each_kind_differs_clearly_in_colour_or_shape(string family, int kinds)
    {
        Sprite[] sprites = family switch { "tiles" => Art.Tiles, "enemies" => Art.Enemies, _ => Art.Items };
        var means = sprites.Select(MeanColour).ToArray();
        // Pins the number of kinds, so that an empty or shortened family cannot pass with few or
        // no pairs to compare.
        Assert.Equal(kinds, means.Length);
        for (int a = 0; a < means.Length; a++)
            for (int b = a + 1; b < means.Length; b++)
            {
                // Distance between mean colours on the 0 to 255 scale. Either measure is enough:
                // two sprites of one outline pass by colour, two of one colour pass by shape.
                float distance = System.Numerics.Vector3.Distance(means[a], means[b]);
                float shape = SilhouetteDifference(sprites[a], sprites[b]);
                Assert.True(distance > 35f || shape > 0.2f, $"{family} {a} and {b} are too alike: colours {distance:0.0} apart, shapes {shape:P0}");
            }
    }

    [Fact]
    public void Each_character_looks_left_as_the_mirror_of_looking_right_and_its_eyes_face_the_way()
    {
        Assert.Equal(["Tezar", "Olvane", "Kobrin", "Pimsy"], Art.Characters.Select(c => c.Name));
        foreach (CharacterLook look in Art.Characters)
        {
            Image left = look.Left.Image, right = look.Right.Image;
            // Sizes are compared first, since the mirror check below uses the right-hand picture's
            // width and height to index both.
            Assert.Equal((right.Width, right.Height), (left.Width, left.Height));
            for (int y = 0; y < right.Height; y++)
                for (int x = 0; x < right.Width; x++)
                    Assert.Equal(right.GetPixel(x, y), left.GetPixel(right.Width - 1 - x, y));

            // The white of the eyes sits in front: right of centre when looking right.
            double sumX = 0; int count = 0;
            for (int y = 0; y < right.Height; y++)
                for (int x = 0; x < right.Width; x++)
                {
                    Color c = right.GetPixel(x, y);
                    // Counts opaque, nearly white pixels and sums their columns; sumX divided by
                    // count is then their average column.
                    if (c.A == 255 && c.R > 240 && c.G > 240 && c.B > 240) { sumX += x; count++; }
                }
            Assert.True(count > 50, $"{look.Name} has no eyes to speak of");
            // In a picture 100 pixels wide the average column must lie beyond 55, so eyes placed
            // in the middle fail.
            Assert.True(sumX / count > right.Width * 0.55, $"{look.Name} does not look right");
        }
    }

    [Fact]
    public void The_four_characters_have_distinct_accents_and_bodies()
    {
        // Fewer than four distinct values means that two characters share an accent.
        var accents = Art.Characters.Select(c => c.Accent).Distinct().Count();
        Assert.Equal(4, accents);
        var means = Art.Characters.Select(c => MeanColour(c.Right)).ToArray();
        for (int a = 0; a < means.Length; a++)
            for (int b = a + 1; b < means.Length; b++)
                Assert.True(System.Numerics.Vector3.Distance(means[a], means[b]) > 35f, $"characters {a} and {b} are too alike");
    }

    [Fact]
    public void Icons_are_square_bright_glyphs_with_a_dark_outline()
    {
        // Eighteen different sprites are expected, so an icon listed twice under two uses lowers
        // the count and fails.
        Assert.Equal(18, Art.Icons.All.Distinct().Count());
        foreach (Sprite icon in Art.Icons.All)
        {
            Image image = icon.Image;
            Assert.Equal(image.Width, image.Height);
            int light = 0, dark = 0;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    Color c = image.GetPixel(x, y);
                    // Leaves out faint and soft-edged pixels, whose colour says little about the
                    // glyph or its outline.
                    if (c.A < 200) continue;
                    int brightness = (c.R + c.G + c.B) / 3;
                    // Brightness from 80 to 120 counts as neither, so mid-tones cannot stand in
                    // for a bright glyph or a dark outline.
                    if (brightness > 120) light++;
                    else if (brightness < 80) dark++;
                }
            Assert.True(dark > 150, $"{icon.Name} has no outline");
            // The empty star is excused from the bright glyph but must still have the dark outline
            // checked above.
            Assert.True(light > 150 || icon == Art.Icons.StarEmpty, $"{icon.Name} has no bright glyph");
        }
    }

    [Fact]
    public void Generating_twice_gives_the_same_pixels_and_samples()
    {
        GameAssets again = GameAssets.Generate();
        Sprite[] first = AllPictures(Art), second = AllPictures(again);
        // Must come before the loop, which uses the first length to index both arrays.
        Assert.Equal(first.Length, second.Length);
        for (int i = 0; i < first.Length; i++)
        {
            // Two separate image objects prove that the second set was made anew; otherwise a
            // picture could be compared with itself and always match.
            Assert.NotSame(first[i].Image, second[i].Image);
            Assert.True(first[i].Image.Pixels.AsSpan().SequenceEqual(second[i].Image.Pixels), $"{first[i].Name} changed");
        }
        // Pairs clips by position and stops at the shorter list, so both sides must come from the
        // same AllClips order.
        var clips = SoundArtTests.AllClips(Art).Zip(SoundArtTests.AllClips(again));
        foreach ((var a, var b) in clips)
            Assert.True(a.Samples.AsSpan().SequenceEqual(b.Samples), $"{a.Name} changed");
    }

    /// <summary>Every picture of the game, in a fixed order.</summary>
    internal static Sprite[] AllPictures(GameAssets a) =>
    [
        .. a.Tiles, .. a.Characters.SelectMany(c => new[] { c.Left, c.Right }), .. a.Enemies, .. a.Items, a.Heart,
        a.JumpBlue, a.JumpOrange, a.Sky, a.TitleSky, .. a.Clouds, a.Floor, a.StartPlatform, a.PlayButton,
        a.RestartButton, a.FinishLine, a.Particle, .. a.Icons.All, .. a.LevelSkies, a.FinishPost, a.NightSky,
        a.StarFlower, a.NeonWall,
    ];

    /// <summary>The share of the solid pixels of either sprite that the other does not cover.</summary>
    private static float SilhouetteDifference(Sprite first, Sprite second)
    {
        Image a = first.Image, b = second.Image;
        int differ = 0, solid = 0;
        // Compares the area both pictures have in common, lined up at their top left corners;
        // anything beyond the smaller width or height is ignored.
        for (int y = 0; y < Math.Min(a.Height, b.Height); y++)
            for (int x = 0; x < Math.Min(a.Width, b.Width); x++)
            {
                bool inA = a.GetPixel(x, y).A >= 128, inB = b.GetPixel(x, y).A >= 128;
                if (inA || inB) solid++;
                if (inA != inB) differ++;
            }
        // With 40 pixels solid in either sprite and 10 of them in just one, the result is 0.25.
        // Two pictures with nothing solid count as the same shape, which also avoids dividing by
        // zero.
        return solid == 0 ? 0f : differ / (float)solid;
    }

    /// <summary>
    /// Weights each pixel by its opacity, so the hidden colour of transparent pixels has no effect.
    /// Red 200 at full alpha and red 100 at alpha 51 give (200 + 20) / 1.2, about 183. The sprite
    /// needs some visible pixel, or the weight is zero and the mean is not a number.
    /// </summary>
    private static System.Numerics.Vector3 MeanColour(Sprite sprite)
    {
        Image image = sprite.Image;
        double r = 0, g = 0, b = 0, weight = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                Color c = image.GetPixel(x, y);
                double a = c.A / 255.0;
                r += c.R * a; g += c.G * a; b += c.B * a; weight += a;
            }
        return new((float)(r / weight), (float)(g / weight), (float)(b / weight));
    }
}
