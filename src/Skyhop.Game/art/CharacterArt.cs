/*
 * Paints the four playable characters from layered shapes and hands each back with its two
 * sprites, its name and its menu colour. Draw calls Look for each character; Look paints the
 * right-facing picture with that character's own method, then mirrors the finished pixels for the
 * left. The drawing methods share the helpers for eyes, feet, cheeks and smiles, and use fixed
 * coordinates in a picture of 96 by 109 pixels. The order of calls is the order of layers, since
 * each fill covers what lies under it. DrawTezar gives the application icon the same fox on a
 * zoomed canvas.
 */
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Art;

/// <summary>
/// The four playable creatures, drawn looking right (eyes, nose and body lean to the right);
/// the left-looking sprite is the mirror image.
/// </summary>
internal static class CharacterArt
{
    /// <summary>
    /// In world units; at 128 pixels a unit this gives 96 by 109 pixels (108.8 rounded). The
    /// drawing methods use plain pixel numbers, so a change here resizes the canvas but not the
    /// creatures on it.
    /// </summary>
    public const float Width = 0.75f, Height = 0.85f;

    /// <summary>
    /// Each call paints afresh. Every entry makes two pictures, right then left, and a repeated
    /// recipe run matches pictures by that order, so it must not vary between runs.
    /// </summary>
    public static CharacterLook[] Draw() =>
    [
        Look("Tezar", TezarOrange, Tezar),
        Look("Olvane", Color.FromRgb(0x22B5A6), Olvane),
        Look("Kobrin", Color.FromRgb(0x6C5CE7), Kobrin),
        Look("Pimsy", Color.FromRgb(0xFF72B0), Pimsy),
    ];

    /// <summary>
    /// Shared by the game's sprite and the icon, so the two foxes keep the same colour.
    /// </summary>
    private static Color TezarOrange => Color.FromRgb(0xFF8A2B);

    /// <summary>The first character, Tezar, looking right, onto a canvas of any zoom (the application icon).</summary>
    public static void DrawTezar(Canvas c) => Tezar(c, TezarOrange);

    /// <summary>The size of a character's picture in its own pixels.</summary>
    public static int PixelWidth => (int)MathF.Round(Width * Canvas.PixelsPerUnit);
    /// <summary>
    /// Rounded just as Canvas.ForWorld rounds, so the icon's zoom is worked out from the sprite's
    /// true height: at 512 pixels, 512 * 0.8 / 109 is about 3.76.
    /// </summary>
    public static int PixelHeight => (int)MathF.Round(Height * Canvas.PixelsPerUnit);

    /// <summary>
    /// The drawing must be finished before the mirroring, which copies the pixels as they are at
    /// that moment; anything painted later would show only on the right-looking sprite.
    /// </summary>
    private static CharacterLook Look(string name, Color accent, Action<Canvas, Color> draw)
    {
        var c = Canvas.ForWorld(name.ToLowerInvariant() + "_right", Width, Height);
        draw(c, accent);
        Image left = Canvas.Mirror(c.Image, name.ToLowerInvariant() + "_left");
        return new CharacterLook(name, new Sprite(left, Canvas.PixelsPerUnit), c.ToSprite(), accent);
    }

    /// <summary>
    /// Ground is the height of the feet's centres, 5 pixels above the picture's bottom edge. The
    /// bodies end within a pixel of it (68 + 35 = 103 for Tezar, 74 + 31 = 105 for Pimsy), so
    /// moving it means moving them too.
    /// </summary>
    private const float Lean = 0.1f, Ground = 104f;

    /// <summary>An eye looking right: white, an iris and pupil pushed forward, a glint.</summary>
    public static void Eye(Canvas c, float x, float y, float r, Color? iris = null, float look = 0.35f)
    {
        c.Flat(Shape.Circle(x, y, r), Color.White, 2f);
        // With r = 7.5 and the usual look, the pupil sits 2.6 pixels ahead and is 4.1 in radius,
        // so it reaches 6.75 and stays within the eye's rim. A larger look can push it over.
        float px = x + r * look, pr = r * 0.55f;
        // The ring goes under the pupil, which hides its middle; without an iris colour there is
        // no ring.
        if (iris is Color ring) c.Fill(Shape.Circle(px, y + 0.5f, pr * 1.35f), ring);
        c.Fill(Shape.Circle(px, y + 0.5f, pr), Palette.Outline);
        c.Fill(Shape.Circle(px + pr * 0.3f, y - pr * 0.35f, pr * 0.38f), Color.White);
    }

    private static void Feet(Canvas c, Color color, float x0, float x1)
    {
        // Callers paint the feet last, so they cover the lower edge of the body.
        c.Styled(Shape.Ellipse(x0, Ground, 11, 5.5f), color, 2.2f, highlight: false);
        c.Styled(Shape.Ellipse(x1, Ground, 11, 5.5f), color, 2.2f, highlight: false);
    }

    private static void Blush(Canvas c, float x, float y) => c.Fill(Shape.Ellipse(x, y, 5.5f, 3f), Color.FromRgb(0xFF5A7A, 110));

    private static void Smile(Canvas c, float x, float y, float r) =>
        c.Fill(Shape.Arc(x, y, r, 2.2f, 0.35f, 2.3f), Palette.Outline);

    // A fox with big pointed ears, a cream muzzle and a bushy white-tipped tail.
    private static void Tezar(Canvas c, Color orange)
    {
        // Sizes here must stay plain numbers: on the icon's zoomed canvas, c.Width is the icon's
        // width and not the 96 pixels this drawing is laid out in.
        Color cream = Color.FromRgb(0xFFF0DC);
        Shape tail = Shape.Ellipse(20, 72, 17, 8.5f).Rotate(20, 72, -0.9f);
        c.Styled(tail, orange);
        // Shrinking by 2.5, the default outline width of Styled, keeps the white tip off the
        // tail's dark outline.
        c.Fill(tail.Grow(-2.5f).Intersect(Shape.Circle(9, 58, 10)), cream);
        Shape earBack = Shape.Polygon(new(28, 44), new(36, 12), new(52, 34));
        Shape earFront = Shape.Polygon(new(58, 33), new(80, 10), new(84, 43));
        // The ears come before the body, which then hides their lower corners.
        foreach (Shape ear in new[] { earBack, earFront })
        {
            c.Styled(ear, orange.Darker(0.05f), 2.5f, highlight: false);
            c.Fill(ear.Grow(-6f).Offset(0, 3), Palette.Outline.Lighter(0.15f));
        }
        Shape body = Shape.Ellipse(52, 68, 33, 35).Lean(Ground, Lean);
        c.Styled(body, orange);
        // The body without its outline. Markings are cut to it so they never paint over the dark
        // edge; its 2.5 must follow the outline width given to Styled.
        Shape inside = body.Grow(-2.5f);
        c.Fill(Shape.Ellipse(58, 86, 19, 15).Intersect(inside), cream);
        c.Fill(Shape.Ellipse(72, 67, 17, 11).Intersect(inside), cream);
        // The eye further right is a little smaller and one pixel higher, which turns the face to
        // the right; the other three characters do the same.
        Eye(c, 58, 54, 7.5f);
        Eye(c, 76, 53, 7f);
        c.Fill(Shape.Ellipse(86, 63, 4.5f, 3.5f), Palette.Outline);
        Smile(c, 76, 66, 6);
        Blush(c, 64, 66);
        Feet(c, orange.Darker(0.2f), 40, 66);
    }

    // A round owl with ear tufts, huge amber eyes, a beak pointing ahead and a wing at its side.
    private static void Olvane(Canvas c, Color teal)
    {
        Shape tuftBack = Shape.Polygon(new(30, 36), new(28, 8), new(46, 28));
        Shape tuftFront = Shape.Polygon(new(58, 27), new(78, 6), new(76, 34));
        c.Styled(tuftBack, teal.Darker(0.15f), 2.5f, highlight: false);
        c.Styled(tuftFront, teal.Darker(0.15f), 2.5f, highlight: false);
        Shape body = Shape.Ellipse(50, 64, 33, 39).Lean(Ground, Lean);
        c.Styled(body, teal);
        Shape inside = body.Grow(-2.5f);
        Color belly = Color.FromRgb(0xCFF5EC);
        c.Fill(Shape.Ellipse(56, 84, 20, 18).Intersect(inside), belly);
        // Three feather marks in a zigzag: centres at (50, 80), (58, 86) and (66, 80).
        for (int i = 0; i < 3; i++)
            c.Fill(Shape.Arc(50 + i * 8, 80 + (i % 2) * 6, 4, 1.8f, 0.2f, 2.9f).Intersect(inside), teal.Darker(0.1f).Fade(0.7f));
        // Feather discs round the eyes.
        c.Fill(Shape.Circle(56, 50, 13).Union(Shape.Circle(77, 49, 12)).Intersect(inside), teal.Lighter(0.45f));
        // Radius 10 on a disc of 13, and 9 on one of 12, leave a pale ring 3 pixels wide round
        // both eyes.
        Eye(c, 56, 50, 10f, Color.FromRgb(0xFFB627), 0.3f);
        Eye(c, 77, 49, 9f, Color.FromRgb(0xFFB627), 0.3f);
        c.Styled(Shape.Polygon(new(90, 64), new(70, 57), new(71, 70)), Color.FromRgb(0xFF9F1C), 2f, highlight: false);
        // Painted after the body, so the wing lies over its side instead of behind it.
        Shape wing = Shape.Ellipse(26, 72, 11, 20).Rotate(26, 72, 0.25f);
        c.Styled(wing, teal.Darker(0.2f), 2.5f, highlight: false);
        Color claw = Color.FromRgb(0xFF9F1C);
        Feet(c, claw, 40, 64);
    }

    // A stout little imp with curled horns, a wide grin with one tooth and tiny arms.
    private static void Kobrin(Canvas c, Color violet)
    {
        Color horn = Color.FromRgb(0xFFE3B0);
        Shape hornBack = Shape.Polygon(new(24, 38), new(14, 14), new(22, 10), new(36, 32));
        Shape hornFront = Shape.Polygon(new(64, 32), new(78, 8), new(86, 14), new(78, 38));
        c.Styled(hornBack, horn, 2.5f, highlight: false);
        c.Styled(hornFront, horn, 2.5f, highlight: false);
        // Spans 28 to 104 in height, so it covers the horns' lower corners at 32 and 38.
        Shape body = Shape.RoundRect(10, 28, 80, 76, 34).Lean(Ground, Lean);
        c.Styled(body, violet);
        Shape inside = body.Grow(-2.5f);
        c.Fill(Shape.Ellipse(56, 88, 24, 14).Intersect(inside), violet.Lighter(0.35f));
        // Spots on the back.
        c.Fill(Shape.Circle(22, 58, 4).Union(Shape.Circle(18, 72, 3)).Union(Shape.Circle(28, 46, 2.5f)).Intersect(inside), violet.Darker(0.2f));
        Eye(c, 56, 52, 8.5f);
        Eye(c, 78, 51, 8f);
        // Both brows are lower at their inner ends (43 and 42), which gives the sly look.
        c.Fill(Shape.Line(48, 41, 62, 43, 3f), Palette.Outline);
        c.Fill(Shape.Line(72, 42, 84, 41, 3f), Palette.Outline);
        // The rectangle starts at the ellipse's centre, y = 70, and keeps only the lower half: a
        // grin with a flat top, from which the tooth hangs.
        Shape mouth = Shape.Ellipse(72, 70, 14, 8).Intersect(Shape.Rect(50, 70, 40, 12));
        c.Flat(mouth, Color.FromRgb(0x7A1F3D), 2.2f);
        c.Flat(Shape.Polygon(new(66, 70), new(73, 70), new(69.5f, 76)), Color.White, 1.5f);
        c.Styled(Shape.Ellipse(88, 78, 6, 5), violet, 2.2f, highlight: false);
        Feet(c, violet.Darker(0.3f), 34, 64);
    }

    // A soft round bunny with long ears bending forward, a pink nose and a cotton tail.
    private static void Pimsy(Canvas c, Color pink)
    {
        Color inner = Color.FromRgb(0xFFD3E6);
        // The ears turn about points near their roots, not their centres, so the tips swing while
        // the roots stay where the body will cover them.
        Shape earBack = Shape.Ellipse(38, 28, 8, 23).Rotate(38, 46, -0.1f);
        Shape earFront = Shape.Ellipse(62, 26, 8.5f, 23).Rotate(60, 46, 0.35f);
        foreach (Shape ear in new[] { earBack, earFront })
        {
            c.Styled(ear, pink, 2.5f, highlight: false);
            c.Fill(ear.Grow(-5.5f).Offset(0, 2), inner);
        }
        c.Styled(Shape.Circle(15, 88, 8), Color.FromRgb(0xFFF6FA), 2.2f, highlight: false);
        Shape body = Shape.Ellipse(50, 74, 35, 31).Lean(Ground, Lean);
        c.Styled(body, pink);
        Shape inside = body.Grow(-2.5f);
        c.Fill(Shape.Ellipse(56, 90, 20, 12).Intersect(inside), inner);
        Eye(c, 60, 66, 8.5f);
        Eye(c, 79, 65, 7.5f);
        c.Fill(Shape.Heart(88, 76, 9), Color.FromRgb(0xE23A7A));
        Smile(c, 80, 77, 5);
        Blush(c, 64, 80);
        // A little bow between the ears.
        Color bow = Color.FromRgb(0xFFD23F);
        c.Flat(Shape.Polygon(new(48, 42), new(38, 36), new(38, 48)), bow, 2f);
        c.Flat(Shape.Polygon(new(48, 42), new(58, 36), new(58, 48)), bow, 2f);
        // The knot goes on last to hide the point where the two loops meet.
        c.Flat(Shape.Circle(48, 42, 3.5f), bow.Darker(0.1f), 1.8f);
        Feet(c, pink.Darker(0.2f), 38, 64);
    }
}
