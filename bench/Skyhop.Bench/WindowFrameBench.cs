/*
 * Compares the time of a real game frame with that of a fixed list of Raylib draw calls showing a
 * similar picture, in one window. Measure opens the window, plays the game into its run, lets
 * BareLoop.Snapshot copy what is then on screen, and times the two loops in alternating blocks.
 * The medians give the ratio, and the bytes allocated during the game's blocks give the second
 * verdict. Textures and fonts belong to the open window, so the snapshot is taken after it opens
 * and everything is released before it closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Skyhop.Desktop;
using Skyhop.Desktop.Window;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using EngineImage = Skyhop.Engine.Rendering.Image;
using Color = Skyhop.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Skyhop.Bench;

/// <summary>
/// The classic run played by the bot in a real window, frame rate uncapped, beside a bare Raylib loop
/// that draws the same picture (the full-screen sky, as many sprites, the same texts) in the same
/// run: the game's frame may cost at most 1.1 times the bare loop's, and must allocate nothing.
/// Needs a display (xvfb-run gives one, drawn in software).
/// </summary>
public static class WindowFrameBench
{
    /// <summary>
    /// Highest ratio of the two medians: a bare median of 2 ms leaves the game about 2.2 ms.
    /// </summary>
    public const double MaxRatio = 1.1;

    /// <summary>
    /// Met is true when there was no window to measure in, so such a machine does not fail the
    /// benchmark.
    /// </summary>
    public sealed record Result(string Text, bool Met);

    public static Result Measure(bool quick)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return new("classic run in the window: not measured, there is no display (run the benchmark under xvfb-run -a)", true);

        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(Screen.ReferenceWidth, Screen.ReferenceHeight, "Skyhop benchmark");
        if (!Raylib.IsWindowReady()) return new("classic run in the window: not measured, the window did not open", true);
        // Zero lifts the frame cap; with one, Raylib would wait out the rest of each frame and
        // both loops would seem equally fast.
        Raylib.SetTargetFPS(0);
        NativeCalls.BindFrameCalls(); // as the game does before its first frame
        var drawer = new FrameDrawer();
        // Declared outside the try so that the finally can release it, and stays null when the
        // game fails before the snapshot.
        BareLoop? bare = null;
        try
        {
            // The fixed seed and the bot let the run go on with nobody at the keys.
            GameSession session = GameSession.Create(new SessionOptions { Scene = "1", Seed = 2, Bot = true, Assets = FrameLoopHarness.AllAssets() });
            // At 1/60 s a frame, 300 warm-up frames are 5 s of play and 120 are 2 s. A full run
            // then takes 12 x 60 = 720 samples of each loop, a quick one 4 x 30 = 120.
            int warm = quick ? 120 : 300, blocks = quick ? 4 : 12, blockFrames = quick ? 30 : 60;
            // Into the climb: past the start panel, the character in the air.
            for (int i = 0; i < warm; i++) GameFrame(session, drawer);
            // The bare loop keeps drawing this one moment while the game plays on, so later game
            // frames may show more or fewer sprites than it does.
            bare = BareLoop.Snapshot(session);
            for (int i = 0; i < 60; i++) bare.Frame(); // its own warm-up
            FrameLoopHarness.SettleGarbage();

            // Blocks of each loop in turn, so a machine busy with other work slows both alike.
            var game = new List<double>(blocks * blockFrames);
            // Both lists get their full capacity at once: adding to the game's list happens inside
            // the counted span, and a list growing there would be charged to the game.
            var plain = new List<double>(blocks * blockFrames);
            long bytes = 0;
            for (int b = 0; b < blocks; b++)
            {
                // Read around the game's block only, so the bare loop's allocations stay out; the
                // counter covers this thread alone.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < blockFrames; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    GameFrame(session, drawer);
                    game.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                for (int i = 0; i < blockFrames; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    bare.Frame();
                    plain.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            }
            // Median reorders the lists, which does no harm here because only their counts are
            // used afterwards.
            double gameMedian = Median(game), bareMedian = Median(plain);
            double ratio = gameMedian / bareMedian;
            double bytesPerFrame = bytes / (double)game.Count;
            // Even one byte allocated over all the blocks fails, in a quick run too; only the
            // ratio is waived there.
            bool met = bytesPerFrame == 0 && (quick || ratio <= MaxRatio);
            string text = string.Create(CultureInfo.InvariantCulture,
                $"classic run in the window ({Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, uncapped): game {gameMedian:0.000} ms/frame, "
                + $"bare Raylib loop drawing the same picture ({bare.Sprites} sprites, {bare.Texts} texts) {bareMedian:0.000} ms/frame: "
                + $"{ratio:0.00}x (at most {MaxRatio}x), {bytesPerFrame:0.###} B/frame (0 wanted): {(met ? "yes" : quick && bytesPerFrame == 0 ? "speed not judged (quick run)" : "NO")}");
            return new(text, met);
        }
        finally
        {
            // Textures and fonts must go while the window's graphics context still exists, so
            // closing the window comes last.
            bare?.Dispose();
            drawer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// One whole frame, from fitting the game area to presenting the picture. The size is read anew
    /// each time and handed to the world and the drawer before the session runs, so that both work
    /// with the same area.
    /// </summary>
    internal static void GameFrame(GameSession session, FrameDrawer drawer)
    {
        GameArea area = GameArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        session.World.Screen.SetSize(area.Width, area.Height);
        drawer.Area = area;
        Raylib.BeginDrawing();
        // The step is a fixed 1/60 s however fast the loop spins, so a quick machine does not
        // advance the game by smaller steps.
        session.RunFrame(1f / 60f, drawer);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper middle: index 360 of 720 samples. The
    /// list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>
    /// The picture of one game frame as plain Raylib calls: every sprite the world shows and every
    /// user-interface picture as a texture drawn where the game drew it, every text in the same face
    /// and size (with its shadow), the buttons' and panels' rounded shapes. No game, no engine, no
    /// caches of ours.
    /// </summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly List<(Texture2D Texture, Rectangle Source, Rectangle Destination, RlColor Tint)> _sprites = new();
        /// <summary>
        /// Texts are kept as zero-ended UTF-8, encoded once in the snapshot, so that Frame has no
        /// conversion to do.
        /// </summary>
        private readonly List<(byte[] Utf8, Vector2 At, float Size, bool Bold, RlColor Color)> _texts = new();
        private readonly List<(Rectangle Box, RlColor Color)> _shapes = new();
        /// <summary>
        /// One texture for each image object, compared by reference, however many sprites show it;
        /// Dispose releases the textures through this table.
        /// </summary>
        private readonly Dictionary<EngineImage, Texture2D> _uploaded = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Field initialisers load the fonts, so a BareLoop can only be created once the window is
        /// open.
        /// </summary>
        private readonly RlFont _regular = Raylib.LoadFontEx(FontFiles.Find(FontFiles.Regular) ?? "", FontFaces.BaseSize, null, 400);
        private readonly RlFont _bold = Raylib.LoadFontEx(FontFiles.Find(FontFiles.Bold) ?? "", FontFaces.BaseSize, null, 400);

        public int Sprites => _sprites.Count;

        /// <summary>
        /// Counts drawn lines, not labels: a shadowed label of two lines counts as four.
        /// </summary>
        public int Texts => _texts.Count;

        /// <summary>
        /// Turns what the world shows now into pixel rectangles and texts, so that Frame needs
        /// nothing from the game. The world must have a main camera.
        /// </summary>
        public static BareLoop Snapshot(GameSession session)
        {
            var loop = new BareLoop();
            Skyhop.Engine.Core.World world = session.World;
            Camera camera = world.MainCamera!;
            // The camera gives units per pixel, and sizes need the inverse: at 0.02 units a pixel,
            // 50 pixels make a unit, and a sprite 1.5 units wide at scale -2 becomes 150 pixels
            // wide.
            float pixelsPerUnit = 1f / camera.UnitsPerPixel;
            // Lower sort orders come first and so are drawn underneath; the sort is stable, so
            // equal orders keep the world's own sequence.
            foreach (SpriteRenderer r in world.Renderers.Where(r => r.Visible && r.Sprite is not null && r.Entity.ActiveInHierarchy).OrderBy(r => r.SortOrder))
            {
                Vector3 scale = r.Entity.WorldScale;
                // The absolute value keeps the size of a mirrored sprite, whose scale is negative,
                // from becoming negative too.
                float w = r.Sprite!.Size.X * MathF.Abs(scale.X) * pixelsPerUnit, h = r.Sprite.Size.Y * MathF.Abs(scale.Y) * pixelsPerUnit;
                Vector2 centre = camera.WorldToScreenPoint(r.Entity.Position);
                // Sprites wholly outside the screen are left out; one that just touches an edge
                // stays.
                if (centre.X + w / 2 < 0 || centre.X - w / 2 > world.Screen.Width || centre.Y + h / 2 < 0 || centre.Y - h / 2 > world.Screen.Height) continue;
                loop.AddSprite(r.Sprite.Image, new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h), r.Color);
            }
            float ui = world.Screen.UiScale;
            foreach (UiElement element in world.Ui.Elements.Where(e => e.Visible))
            {
                var box = new Rectangle(element.Rect.X * ui, element.Rect.Y * ui, element.Rect.Width * ui, element.Rect.Height * ui);
                // An element matching no case adds nothing, such as an image without a sprite or a
                // panel with a fully transparent background.
                switch (element)
                {
                    case Label label:
                        bool bold = label.Font is { Style: FontStyle.Bold };
                        // The shadow is added before the label's own text because texts are drawn
                        // in list order.
                        if (label.Shadow) // the dark copy behind a shadowed label
                            loop.AddText(label.Text, box with { X = box.X + 2, Y = box.Y + 2 }, label.FontSize * ui, bold, new Color(0, 0, 0, 115));
                        loop.AddText(label.Text, box, label.FontSize * ui, bold, label.Color);
                        break;
                    case UiImage { Sprite: { } sprite } image:
                        loop.AddSprite(sprite.Image, box, image.Color);
                        break;
                    case Button button:
                        // A button is its darker edge, its face and the light stripe across the face.
                        float depth = MathF.Max(2f, MathF.Min(7f * ui, box.Height * 0.12f));
                        Color face = button.NormalColor;
                        // The edge goes in first and the face covers all but its lowest strip. At
                        // a scale of 1 and a height of 60, depth is 7 (7.2 capped), so the face is
                        // 53 high and 7 pixels of edge show below it.
                        loop._shapes.Add((box with { Y = box.Y + depth, Height = box.Height - depth }, new RlColor((byte)(face.R * 0.68f), (byte)(face.G * 0.68f), (byte)(face.B * 0.68f), face.A)));
                        loop._shapes.Add((box with { Height = box.Height - depth }, ToRl(face)));
                        loop._shapes.Add((new Rectangle(box.X + 8, box.Y + 4, box.Width - 16, box.Height * 0.2f), new RlColor(255, 255, 255, 46)));
                        if (button.Icon is { } icon) loop.AddSprite(icon.Image, new Rectangle(box.X + 4, box.Y + 4, box.Height - 8, box.Height - 8), Color.White);
                        loop.AddText(button.Text, box, button.FontSize * ui, true, button.TextColor);
                        break;
                    case Panel { Background.A: > 0 } panel:
                        loop._shapes.Add((box, ToRl(panel.Background)));
                        break;
                }
            }
            // The score the run shows in its immediate-mode pass.
            loop.AddText("0", new Rectangle(0, 0, 100 * ui, 50 * ui), 40 * ui, true, Color.White);
            return loop;
        }

        /// <summary>
        /// Draws the stored lists and works out nothing: sprites first, then shapes, then texts,
        /// each in the order the snapshot added them.
        /// </summary>
        public void Frame()
        {
            Raylib.BeginDrawing();
            foreach (var (texture, source, destination, tint) in _sprites)
                Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0f, tint);
            foreach (var (box, color) in _shapes) Raylib.DrawRectangleRounded(box, 0.3f, 10, color);
            foreach (var (utf8, at, size, bold, color) in _texts)
                fixed (byte* text = utf8) Raylib.DrawTextEx(bold ? _bold : _regular, (sbyte*)text, at, size, 0f, color);
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Must run before the window closes.
        /// </summary>
        public void Dispose()
        {
            foreach (Texture2D texture in _uploaded.Values) Raylib.UnloadTexture(texture);
            Raylib.UnloadFont(_regular);
            Raylib.UnloadFont(_bold);
        }

        private void AddSprite(EngineImage image, Rectangle destination, Color tint)
        {
            if (!_uploaded.TryGetValue(image, out Texture2D texture))
            {
                // The pixels are pinned only for the upload, because the texture holds its own
                // copy in graphics memory. The format reads four bytes a pixel.
                fixed (byte* pixels = image.Pixels)
                    texture = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                _uploaded[image] = texture;
            }
            _sprites.Add((texture, new Rectangle(0, 0, texture.Width, texture.Height), destination, ToRl(tint)));
        }

        /// <summary>
        /// Puts a text at the left of its box, centred in height: size 40 in a box 50 high at Y 0
        /// starts at 0 + 25 - 20 = 5.
        /// </summary>
        private void AddText(string text, Rectangle box, float size, bool bold, Color color)
        {
            // What would not be seen is dropped here, so it costs no draw call and is not in the
            // reported count.
            if (text.Length == 0 || size < 1f || color.A == 0) return;
            foreach (string line in text.Split('\n'))
            {
                // Raylib reads the text as a C string, so the closing zero must be part of the
                // bytes.
                byte[] utf8 = Encoding.UTF8.GetBytes(line + "\0");
                _texts.Add((utf8, new Vector2(box.X, box.Y + box.Height / 2 - size / 2), size, bold, ToRl(color)));
            }
        }

        private static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);
    }
}
