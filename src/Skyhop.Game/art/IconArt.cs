/*
 * Builds the UI icon pictures and hands them back as one IconSet, which GameAssets makes through a
 * single recipe. Draw pairs each sprite name with a Shape from the glyph helpers, and Icon turns
 * that pair into a finished sprite on a canvas of its own. StarEmpty paints itself because its
 * fill differs. Glyph coordinates are canvas pixels with y growing downwards, so angles run
 * clockwise from the right and -π/2 points up. Nothing is shared between icons but the helper
 * shapes, so they can be painted in any order.
 */
using System.Numerics;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Art;

/// <summary>Square 96-pixel UI icons: light glyphs with a dark outline and a soft drop shadow.</summary>
internal static class IconArt
{
    /// <summary>
    /// The glyph helpers use literal coordinates laid out for 96, so changing this alone would
    /// leave the drawings unscaled in a larger or smaller canvas.
    /// </summary>
    public const int Size = 96;

    /// <summary>
    /// The two "off" icons reuse the glyph of their "on" partner with a mark on top. Sound off
    /// takes the bare Speaker, so the cross stands where the sound waves would be.
    /// </summary>
    public static IconSet Draw() => new(
        soundOn: Icon("icon_sound_on", SoundOn()),
        soundOff: Icon("icon_sound_off", Speaker(), mark: Cross(66, 48, 12)),
        tilt: Icon("icon_tilt", Tilt()),
        touch: Icon("icon_touch", Touch()),
        pause: Icon("icon_pause", Shape.RoundRect(24, 20, 17, 56, 5).Union(Shape.RoundRect(55, 20, 17, 56, 5))),
        play: Icon("icon_play", Shape.Polygon(new(30, 18), new(78, 48), new(30, 78)).Grow(-5).Grow(5)),
        restart: Icon("icon_restart", SceneryArt.CircularArrow(48, 50, 25, 11)),
        home: Icon("icon_home", Home()),
        back: Icon("icon_back", Back()),
        @lock: Icon("icon_lock", Lock()),
        star: Icon("icon_star", StarShape(), Palette.Gold),
        starEmpty: StarEmpty(),
        trophy: Icon("icon_trophy", Trophy(), Palette.Gold),
        share: Icon("icon_share", Share()),
        info: Icon("icon_info", Info()),
        music: Icon("icon_music", Note()),
        musicOff: Icon("icon_music_off", Note(), mark: Shape.Line(16, 16, 80, 80, 8)),
        power: Icon("icon_power", Power()));

    /// <summary>The power sign: a ring open at the top with a bar through the gap.</summary>
    private static Shape Power() =>
        Shape.Arc(48, 52, 27, 10, -MathF.PI / 2f + 0.75f, 3f * MathF.PI / 2f - 0.75f).Union(Shape.RoundRect(43, 12, 10, 42, 5));

    /// <summary>
    /// Paints back to front, each layer covering the one before: shadow, outline, body, then the
    /// optional mark. Without a tint the body runs from white to pale lilac; with one it runs from
    /// the tint to the same colour darkened by 0.2.
    /// </summary>
    private static Sprite Icon(string name, Shape glyph, Color? tint = null, Shape? mark = null)
    {
        var c = new Canvas(name, Size, Size);
        Color body = tint ?? Color.FromRgb(0xFFFFFF);
        Color bottom = tint is Color t ? t.Darker(0.2f) : Color.FromRgb(0xDCD8EE);
        // The shadow is the outlined silhouette moved down, so it reaches 4.5 + 3.5 = 8 pixels
        // below the glyph. The lowest dot of Share ends at 86, which puts its shadow at 94 of 96.
        c.Fill(glyph.Grow(4.5f).Offset(0, 3.5f), Palette.Outline.Fade(0.35f));
        c.Fill(glyph.Grow(4.5f), Palette.Outline);
        // The gradient spans the glyph's own height, so a low icon gets the full colour range just
        // as a tall one does.
        c.Fill(glyph, Paint.Vertical(body, bottom, glyph.MinY, glyph.MaxY));
        if (mark is Shape m)
        {
            // The mark brings its own outline, which keeps it apart from the light glyph it
            // crosses.
            c.Fill(m.Grow(4f), Palette.Outline);
            c.Fill(m, Palette.Bad);
        }
        return new Sprite(c.Image, Size);
    }

    private static Shape StarShape() => Shape.Star(48, 51, 5, 42, 18);

    /// <summary>
    /// Uses the same StarShape as the filled star, so swapping the two moves nothing. Shrinking the
    /// fill by 5 inside an outline grown by 4.5 leaves a dark rim 9.5 pixels wide.
    /// </summary>
    private static Sprite StarEmpty()
    {
        var c = new Canvas("icon_star_empty", Size, Size);
        Shape star = StarShape();
        c.Fill(star.Grow(4.5f).Offset(0, 3.5f), Palette.Outline.Fade(0.35f));
        c.Fill(star.Grow(4.5f), Palette.Outline);
        c.Fill(star.Grow(-5f), Color.FromRgb(0x5C5478));
        return new Sprite(c.Image, Size);
    }

    private static Shape Speaker() =>
        Shape.RoundRect(12, 36, 18, 24, 3).Union(Shape.Polygon(new(24, 37), new(46, 18), new(46, 78), new(24, 59)));

    /// <summary>
    /// Both waves share the centre (44, 48) and open 0.85 radians, about 49 degrees, above and
    /// below the rightward direction.
    /// </summary>
    private static Shape SoundOn() =>
        Speaker().Union(Shape.Arc(44, 48, 15, 7, -0.85f, 0.85f)).Union(Shape.Arc(44, 48, 30, 7, -0.85f, 0.85f));

    private static Shape Cross(float cx, float cy, float r) =>
        Shape.Line(cx - r, cy - r, cx + r, cy + r, 8).Union(Shape.Line(cx + r, cy - r, cx - r, cy + r, 8));

    private static Shape Tilt()
    {
        // A phone leaning over, with a double arrow underneath: steer by tilting.
        Shape phone = Shape.RoundRect(33, 8, 30, 54, 7).Subtract(Shape.RoundRect(38.5f, 15, 19, 37, 2)).Union(Shape.Circle(48, 56.5f, 2.6f));
        // The phone is turned about its own centre before the arrow is joined, so the arrow stays
        // level.
        phone = phone.Rotate(48, 35, 0.38f);
        Shape shaft = Shape.Line(26, 80, 70, 80, 7);
        Shape left = Shape.Polygon(new(10, 80), new(28, 68), new(28, 92)).Grow(-2).Grow(2);
        // Mirroring about the middle turns the tip at x = 10 into one at x = 86.
        return phone.Union(shaft).Union(left).Union(left.MirrorX(48));
    }

    private static Shape Touch()
    {
        Shape finger = Shape.Line(42, 34, 42, 60, 13);
        Shape palm = Shape.RoundRect(30, 52, 40, 32, 13);
        Shape knuckles = Shape.Line(54, 54, 54, 60, 11).Union(Shape.Line(64, 57, 64, 62, 10));
        Shape thumb = Shape.Line(33, 66, 24, 56, 10);
        // The angles are centred on -π/2, so the ripple arches evenly over the fingertip. It is
        // joined with a plain Union below, which leaves it a separate stroke while the hand's
        // parts blend.
        Shape ripple = Shape.Arc(42, 30, 17, 5, -2.7f, -0.44f);
        return finger.Union(palm).SmoothUnion(knuckles, 2).SmoothUnion(thumb, 3).Union(ripple);
    }

    /// <summary>
    /// The door is cut after roof and walls are joined, and reaches 88, past the wall's foot at 84,
    /// so it opens at the bottom.
    /// </summary>
    private static Shape Home() =>
        Shape.Polygon(new(48, 12), new(86, 46), new(10, 46)).Grow(-3).Grow(3)
            .Union(Shape.RoundRect(22, 40, 52, 44, 4))
            .Subtract(Shape.RoundRect(41, 58, 14, 30, 4))
            .Union(Shape.Rect(62, 16, 10, 18));

    private static Shape Back() =>
        Shape.Line(30, 48, 78, 48, 13).Union(Shape.Polygon(new(12, 48), new(42, 20), new(42, 76)).Grow(-3).Grow(3));

    /// <summary>
    /// The shackle's half ring ends at x = 48 ± 17, that is 31 and 65, where the two lines carry it
    /// down into the body.
    /// </summary>
    private static Shape Lock() =>
        Shape.RoundRect(20, 42, 56, 42, 9)
            .Union(Shape.Arc(48, 40, 17, 9, MathF.PI, 2f * MathF.PI))
            .Union(Shape.Line(31, 40, 31, 46, 9)).Union(Shape.Line(65, 40, 65, 46, 9))
            .Subtract(Shape.Circle(48, 58, 6).Union(Shape.RoundRect(45, 58, 6, 15, 2)));

    private static Shape Trophy()
    {
        Shape cup = Shape.Polygon(new(24, 14), new(72, 14), new(68, 38), new(56, 52), new(40, 52), new(28, 38)).Grow(-3).Grow(3);
        // Each ring is clipped on the cup's side; the right handle is the left one mirrored about
        // x = 48.
        Shape handles = Shape.Ring(24, 30, 10, 6).Intersect(Shape.Rect(0, 0, 30, 96))
            .Union(Shape.Ring(72, 30, 10, 6).Intersect(Shape.Rect(66, 0, 30, 96)));
        return cup.Union(handles)
            .Union(Shape.RoundRect(43, 50, 10, 16, 2))
            .Union(Shape.RoundRect(32, 64, 32, 9, 3))
            .Union(Shape.RoundRect(26, 73, 44, 10, 3));
    }

    private static Shape Share()
    {
        Shape dots = Shape.Circle(68, 22, 12).Union(Shape.Circle(27, 48, 12)).Union(Shape.Circle(68, 74, 12));
        return dots.Union(Shape.Line(27, 48, 68, 22, 7)).Union(Shape.Line(27, 48, 68, 74, 7));
    }

    /// <summary>
    /// The gap between dot and bar is 5.5 pixels, less than two outlines of 4.5, so it fills with
    /// outline colour.
    /// </summary>
    private static Shape Info() =>
        Shape.Ring(48, 48, 35, 8).Union(Shape.Circle(48, 29, 6.5f)).Union(Shape.RoundRect(42, 41, 12, 32, 4));

    /// <summary>
    /// The second note sits 8 pixels higher than the first, in step with the beam, which climbs
    /// about 8.6 between the stems.
    /// </summary>
    private static Shape Note()
    {
        Shape heads = Shape.Ellipse(30, 70, 12, 9).Rotate(30, 70, -0.4f).Union(Shape.Ellipse(68, 62, 12, 9).Rotate(68, 62, -0.4f));
        Shape stems = Shape.Line(39, 68, 39, 24, 6).Union(Shape.Line(77, 60, 77, 16, 6));
        Shape beam = Shape.Polygon(new(36, 20), new(80, 10), new(80, 25), new(36, 35));
        return heads.Union(stems).Union(beam);
    }
}
