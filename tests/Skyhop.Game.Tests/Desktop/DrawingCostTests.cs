using System.Runtime.CompilerServices;
using Raylib_cs;
using Skyhop.Desktop;
using Skyhop.Desktop.Window;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Tests.Support;
using EngineImage = Skyhop.Engine.Rendering.Image;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>What drawing a frame costs in the window: work that a steady screen must not redo every frame.</summary>
public sealed class DrawingCostTests
{
    /// <summary>Ten pixels a character, counting every measurement.</summary>
    private sealed class CountingMeasure : ITextMeasure
    {
        public int Calls;

        public float Width(ReadOnlySpan<char> text, float size, bool bold)
        {
            Calls++;
            return text.Length * 10f;
        }
    }

    [Fact]
    public void A_wrapped_label_is_measured_and_wrapped_once_however_many_frames_show_it()
    {
        var measure = new CountingMeasure();
        var layout = new TextLayout(measure);
        const string hint = "Steer: Left / Right, A / D or a gamepad stick\nTouch mode: click the left or right half";

        TextLine[] first = layout.Lines(hint, 300f, 20f, bold: false).ToArray();
        int callsForOneLayout = measure.Calls;
        for (int frame = 0; frame < 600; frame++) Assert.Equal(first, layout.Lines(hint, 300f, 20f, bold: false).ToArray());

        Assert.Equal(callsForOneLayout, measure.Calls);
        Assert.Equal(1, layout.LayoutsMade);
        Assert.Equal(["Steer: Left / Right, A / D or", "a gamepad stick", "Touch mode: click the left or", "right half"],
            first.Select(l => hint.Substring(l.Start, l.Length)));
        Assert.All(first, l => Assert.True(l.Width <= 300f && l.Width == l.Length * 10f));

        // Another width, size or face is another layout.
        layout.Lines(hint, 200f, 20f, bold: false);
        layout.Lines(hint, 300f, 20f, bold: true);
        Assert.Equal(3, layout.LayoutsMade);

        // A label keeps its own layout, made again only when its text changes.
        var label = new object();
        for (int frame = 0; frame < 600; frame++) layout.Lines(label, frame < 300 ? "Score : 5" : "Score : 10", 300f, 20f, bold: false);
        Assert.Equal(5, layout.LayoutsMade);

        // The size a text or a score is fitted at for the player's text size is found once, not every frame.
        var box = new Skyhop.Engine.Ui.RectF(0, 0, 300, 200);
        layout.FitSize(hint, box, 20f, 1.5f, bold: false, 1.18f);
        layout.FitNumberSize("Score : ", box, 20f, 1f, bold: false, 1.18f);
        long fitted = layout.LayoutsMade;
        for (int frame = 0; frame < 600; frame++)
        {
            layout.FitSize(hint, box, 20f, 1.5f, bold: false, 1.18f);
            layout.FitNumberSize("Score : ", box, 20f, 1f, bold: false, 1.18f);
        }
        Assert.Equal(fitted, layout.LayoutsMade);
    }

    private sealed class CountingGpu : IGpuTextures
    {
        private const uint FirstPage = 1000;
        private int _topWrites;
        private byte[]? _nextOwn;
        public int Uploads, Unloads, Pages;

        /// <summary>Writes of a whole picture again into its own texture.</summary>
        public int Updates => _topWrites - Uploads;

        /// <summary>What was written into the atlas pages.</summary>
        public readonly List<(uint Texture, int X, int Y, int Width, int Height, byte[] Pixels)> Writes = new();

        /// <summary>The pixels of the pictures' own textures, as their writes left them: of those made after <see cref="KeepNext"/>.</summary>
        public readonly Dictionary<uint, byte[]> Own = new();

        /// <summary>Keeps the pixels of the next picture of its own, of this size, in <see cref="Own"/>.</summary>
        public void KeepNext(int width, int height) => _nextOwn = new byte[width * height * 4];

        public Texture2D CreateTexture(int width, int height)
        {
            var texture = new Texture2D { Id = (uint)++Uploads, Width = width, Height = height };
            if (_nextOwn is { } kept && kept.Length == width * height * 4) (Own[texture.Id], _nextOwn) = (kept, null);
            return texture;
        }

        public void Unload(Texture2D texture) => Unloads++;

        public Texture2D CreatePage(int width, int height) => new() { Id = FirstPage + (uint)++Pages, Width = width, Height = height };

        public void UpdateRegion(Texture2D texture, int x, int y, int width, int height, byte[] pixels)
        {
            if (texture.Id >= FirstPage)
            {
                Writes.Add((texture.Id, x, y, width, height, pixels[..(width * height * 4)]));
                return;
            }
            // A picture of its own is written in bands of whole rows from the top.
            if (x != 0 || width != texture.Width) throw new InvalidOperationException("a picture of its own was written in part of its rows");
            if (y == 0) _topWrites++;
            if (Own.TryGetValue(texture.Id, out byte[]? own)) pixels.AsSpan(0, width * height * 4).CopyTo(own.AsSpan(y * width * 4));
        }
    }

    [Fact]
    public void A_texture_is_uploaded_once_while_its_image_lives_and_freed_once_the_image_is_gone()
    {
        var gpu = new CountingGpu();
        var textures = new TextureCache(gpu, atlas: false);
        var gameOver = new EngineImage("game over panel", 8, 8);

        Texture2D shown = textures.Get(gameOver).Texture;
        UseAPassingImage(textures);
        // Twenty seconds of play without the panel on screen, then it shows again.
        for (int frame = 0; frame < 1200; frame++) textures.EndFrame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int frame = 0; frame < 600; frame++) textures.EndFrame();

        Assert.Equal(shown.Id, textures.Get(gameOver).Texture.Id);
        Assert.Equal(2, gpu.Uploads);
        Assert.Equal(1, gpu.Unloads);
        Assert.Equal(1, textures.Count);

        gameOver.MarkChanged();
        textures.Get(gameOver);
        Assert.Equal((2, 1), (gpu.Uploads, gpu.Updates));
        GC.KeepAlive(gameOver);
    }

    [Fact]
    public void A_picture_drawn_for_the_first_time_mid_run_allocates_nothing_even_after_others_were_let_go()
    {
        var textures = new TextureCache(new CountingGpu(), atlas: false);
        var pictures = new EngineImage[300];
        for (int i = 0; i < pictures.Length; i++) pictures[i] = new EngineImage($"picture {i}", 4, 4);
        textures.Get(pictures[0]); // the first call of each path is not the run's
        for (int i = 1; i < 100; i++) textures.Get(pictures[i]);
        // A scene's own pictures go, their entries come free for the next ones.
        for (int i = 1; i < 100; i++) pictures[i] = null!;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int frame = 0; frame < 600; frame++) textures.EndFrame();
        Assert.Equal(1, textures.Count);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 100; i < pictures.Length; i++) textures.Get(pictures[i]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(201, textures.Count);
        Assert.Equal(textures.Get(pictures[150]).Texture.Id, textures.Get(pictures[150]).Texture.Id);
        GC.KeepAlive(pictures);
    }

    [Fact]
    public void A_generated_picture_lets_go_of_its_pixels_once_it_is_on_the_card_and_a_changed_one_keeps_them()
    {
        var gpu = new CountingGpu();
        var textures = new TextureCache(gpu, atlas: false);
        int made = 0;
        var sky = new EngineImage("sky", 8, 8, () => { made++; return Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray(); });
        var plain = new EngineImage("made by a scene", 4, 4);

        textures.Get(sky);
        textures.Get(plain);
        for (int frame = 0; frame < 100; frame++) textures.Get(sky);

        Assert.Equal((1, false), (made, sky.HasPixels));
        Assert.True(sky.IsOpaque); // known from the upload, without making the pixels again
        Assert.Equal((1, false), (made, sky.HasPixels));
        Assert.True(plain.HasPixels);
        Assert.Equal(2, gpu.Uploads);

        // Changed by the game, its pixels are its own now: updated on the card and kept.
        sky.SetPixel(0, 0, Skyhop.Engine.Rendering.Color.FromRgb(0x102030));
        sky.MarkChanged();
        textures.Get(sky);
        Assert.Equal((2, 1, true), (made, gpu.Updates, sky.HasPixels));
    }

    [Fact]
    public void Small_pictures_share_an_atlas_page_each_in_its_own_slot_with_its_edge_repeated_around_it()
    {
        var gpu = new CountingGpu();
        var textures = new TextureCache(gpu);
        var heart = new EngineImage("heart", 3, 2);
        for (int i = 0; i < 6; i++) heart.SetPixel(i % 3, i / 3, new Skyhop.Engine.Rendering.Color((byte)(10 * i + 10), 0, 0));
        var tile = new EngineImage("tile", 40, 10);
        var sky = new EngineImage("sky", 720, 1280);

        TexturePlace heartAt = textures.Get(heart), tileAt = textures.Get(tile), skyAt = textures.Get(sky);

        Assert.Equal((1, 1), (gpu.Pages, textures.AtlasPages));
        Assert.Equal(heartAt.Texture.Id, tileAt.Texture.Id);
        Assert.Equal((3f, 2f, 40f, 10f), (heartAt.Source.Width, heartAt.Source.Height, tileAt.Source.Width, tileAt.Source.Height));
        Assert.True(heartAt.Source.X + 3 < tileAt.Source.X || heartAt.Source.Y + 2 < tileAt.Source.Y, "the slots overlap");
        // The sky is too large for a page: a texture of its own, whole.
        Assert.Equal((1, 720f, 1280f), (gpu.Uploads, skyAt.Source.Width, skyAt.Source.Height));
        Assert.NotEqual(heartAt.Texture.Id, skyAt.Texture.Id);

        // The heart's slot is 5 x 4: its pixels with each edge pixel once more around them.
        var write = gpu.Writes.Single(w => (w.X, w.Y) == ((int)heartAt.Source.X - 1, (int)heartAt.Source.Y - 1));
        Assert.Equal(((int)heartAt.Source.X - 1, (int)heartAt.Source.Y - 1, 5, 4), (write.X, write.Y, write.Width, write.Height));
        byte Red(int x, int y) => write.Pixels[(y * 5 + x) * 4];
        Assert.Equal(new byte[] { 10, 10, 20, 30, 30 }, Enumerable.Range(0, 5).Select(x => Red(x, 0)));
        Assert.Equal(new byte[] { 40, 40, 50, 60, 60 }, Enumerable.Range(0, 5).Select(x => Red(x, 3)));

        // A changed picture is written again into the same slot.
        heart.MarkChanged();
        Assert.Equal(heartAt, textures.Get(heart));
        Assert.Equal(((int)heartAt.Source.X - 1, 4), (gpu.Writes[^1].X, gpu.Writes.Count));
    }

    [Fact]
    public void Every_atlas_page_keeps_a_white_block_that_shapes_can_draw_from_without_a_change_of_texture()
    {
        var gpu = new CountingGpu();
        var textures = new TextureCache(gpu);
        var kept = new List<EngineImage> { new("tile", 40, 10) };
        var places = new List<TexturePlace> { textures.Get(kept[0]) };
        while (textures.AtlasPages < 3)
        {
            kept.Add(new EngineImage("tall", 1000, 256)); // a page holds three of these
            places.Add(textures.Get(kept[^1]));
        }
        Assert.False(textures.Atlas!.TryWhite(999u, out _, out _));
        foreach (TexturePlace place in places.DistinctBy(p => p.Texture.Id))
        {
            Assert.True(textures.Atlas.TryWhite(place.Texture.Id, out Texture2D page, out Rectangle white));
            Assert.Equal(place.Texture.Id, page.Id);
            // Filtering reads a pixel around the rectangle too: all of them were written white, and no picture lies over them.
            for (int y = (int)white.Y - 1; y <= white.Y + white.Height; y++)
                for (int x = (int)white.X - 1; x <= white.X + white.Width; x++)
                {
                    var covering = gpu.Writes.Where(w => w.Texture == page.Id && x >= w.X && x < w.X + w.Width && y >= w.Y && y < w.Y + w.Height).ToList();
                    var only = Assert.Single(covering);
                    Assert.All(only.Pixels, b => Assert.Equal(255, b));
                }
        }
    }

    [Fact]
    public void A_packed_sky_goes_up_in_bands_read_from_its_runs_without_a_copy_of_its_whole_pixels()
    {
        var gpu = new CountingGpu();
        var textures = new TextureCache(gpu);
        byte[] painted = new byte[720 * 1280 * 4];
        for (int i = 0; i < painted.Length; i += 4)
            (painted[i], painted[i + 1], painted[i + 2], painted[i + 3]) = ((byte)(i / (720 * 4 * 8)), 120, (byte)(i % (720 * 4 * 100) == 0 ? 255 : 200), 255);
        int made = 0;
        var sky = new EngineImage("sky", 720, 1280, () => { made++; return painted.ToArray(); }, painted.ToArray());
        Assert.NotNull(sky.PackRuns());
        textures.Get(new EngineImage("a first picture of its own", 4, 300)); // the first call of the path is not the sky's
        gpu.KeepNext(720, 1280);

        long before = GC.GetAllocatedBytesForCurrentThread();
        TexturePlace skyAt = textures.Get(sky);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(allocated, 0, painted.Length / 10);
        Assert.True(gpu.Own[skyAt.Texture.Id].AsSpan().SequenceEqual(painted), "the sky's texture differs from its pixels");
        Assert.Equal((0, false), (made, sky.HasPixels));
    }

    [Fact]
    public void A_picture_of_its_own_written_in_bands_fills_its_clear_pixels_as_one_in_the_atlas()
    {
        // Clear stripes across the rows where one band of 300-pixel rows meets the next.
        var picture = new EngineImage("banner", 300, 250);
        for (int y = 0; y < 250; y++)
            for (int x = 0; x < 300; x++)
                if (y % 13 > 1 && x % 17 > 2) picture.SetPixel(x, y, new Skyhop.Engine.Rendering.Color((byte)x, (byte)y, (byte)(x + y)));
        var inAtlas = new CountingGpu();
        var own = new CountingGpu();
        own.KeepNext(300, 250);

        new TextureCache(inAtlas).Get(picture);
        TexturePlace alone = new TextureCache(own, atlas: false).Get(picture);

        var slot = inAtlas.Writes.Single(w => w.Width == 302); // the page's white block was written before it
        byte[] written = own.Own[alone.Texture.Id];
        for (int y = 0; y < 250; y++)
            Assert.True(written.AsSpan(y * 300 * 4, 300 * 4).SequenceEqual(slot.Pixels.AsSpan(((y + 1) * 302 + 1) * 4, 300 * 4)), $"row {y} differs");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void UseAPassingImage(TextureCache textures) => textures.Get(new EngineImage("made by a scene", 4, 4));

    [Theory]
    [InlineData("1")]
    [InlineData("level01")]
    [InlineData("6")]
    public void A_run_s_sky_covers_the_whole_game_area_so_nothing_is_filled_under_it_and_is_copied_at_its_size(string scene)
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = scene, Assets = TestAssets.Shared });
        session.World.Screen.SetSize(540, 960);
        session.RunFrames(3);
        Camera camera = session.World.MainCamera!;
        var area = new GameArea(0, 0, 540, 960);

        SpriteRenderer back = session.World.Renderers.Where(r => r.Entity.ActiveInHierarchy && r.Visible).MinBy(r => r.SortOrder)!;
        Assert.True(WorldPainter.Covers(back, camera, area), $"{back.Sprite?.Name} does not cover the game area");
        // Drawn over exactly the area's pixels, it is copied once at the area's size instead of filtered down every frame.
        Assert.True(WorldPainter.IsBackdrop(back, camera, area));
        Assert.False(WorldPainter.IsBackdrop(back, camera, area with { Width = 541 }));

        back.Color = back.Color.WithAlpha(200);
        Assert.False(WorldPainter.Covers(back, camera, area));
        Assert.True(WorldPainter.IsBackdrop(back, camera, area)); // a see-through backdrop is copied alike
        back.FlipX = true;
        Assert.False(WorldPainter.IsBackdrop(back, camera, area));
        back.FlipX = false;
        back.Entity.Position += new System.Numerics.Vector3(0.5f, 0f, 0f);
        Assert.False(WorldPainter.IsBackdrop(back, camera, area));
        var small = new SpriteRenderer { Sprite = TestAssets.Shared.Heart };
        session.World.CreateEntity("heart").Add(small);
        Assert.False(WorldPainter.Covers(small, camera, area));
    }
}
