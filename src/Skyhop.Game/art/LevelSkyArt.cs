/*
 * Paints one background for each character's level, returned by Draw in the order that
 * GameAssets.LevelSkies promises its readers. Each method fills a view-sized canvas from back to
 * front: a three-colour gradient, stars, then lights, clouds or bubbles, and hills last. Later
 * layers simply cover earlier ones, so moving a call changes what hides what. The view size and
 * the Stars, DrawCloud and Hills helpers come from SceneryArt, and fixed seeds keep their scatter
 * the same at each painting.
 */
using System.Numerics;
using Skyhop.Engine.Rendering;
using static Skyhop.Game.Art.SceneryArt;

namespace Skyhop.Game.Art;

/// <summary>
/// The skies of the four characters' levels, each in its character's colours, all the size of the
/// view: Tezar's autumn morning, Olvane's lagoon, Kobrin's violet mountains, Pimsy's candy night.
/// </summary>
internal static class LevelSkyArt
{
    /// <summary>Tezar, Olvane, Kobrin, Pimsy, in that order.</summary>
    public static Sprite[] Draw() => [Tezar(), Olvane(), Kobrin(), Pimsy()];

    private static Sprite Tezar()
    {
        var c = Canvas.ForWorld("sky_tezar", ViewWidth, ViewHeight);
        float w = c.Width, h = c.Height;
        c.FillAll(Paint.Vertical(Color.FromRgb(0x3A78D8), Color.FromRgb(0x9FD3F2), Color.FromRgb(0xFFD9A0), 0, h * 0.6f, h));
        Stars(c, 30, 0, h * 0.3f, 70, seed: 21);
        // The glow shares the sun's centre and goes first, so the disc stays crisp on top of it.
        c.Glow(w * 0.78f, h * 0.74f, w * 0.5f, w * 0.5f, Color.FromRgb(0xFFE7A8, 120), 1.6f);
        c.Fill(Shape.Circle(w * 0.78f, h * 0.74f, 60), Color.FromRgb(0xFFF2C4));
        // The x position is in plain pixels while y follows the height, so a change of canvas
        // width would shift the cloud relative to the sun.
        DrawCloud(c, 150, h * 0.22f, 0.9f, Color.White, seed: 31);
        // The far hills come first; the nearer, darker row starts lower and covers their foot.
        Hills(c, h * 0.86f, 46f, Color.FromRgb(0xE59A4A), seed: 3);
        Hills(c, h * 0.92f, 30f, Color.FromRgb(0xC0622E), seed: 7);
        return c.ToSprite();
    }

    private static Sprite Olvane()
    {
        var c = Canvas.ForWorld("sky_olvane", ViewWidth, ViewHeight);
        float w = c.Width, h = c.Height;
        c.FillAll(Paint.Vertical(Color.FromRgb(0x1C6F86), Color.FromRgb(0x54C6C0), Color.FromRgb(0xC8F4E4), 0, h * 0.55f, h));
        Stars(c, 50, 0, h * 0.4f, 90, seed: 22);
        // Light falling through water: slanted soft beams.
        for (int i = 0; i < 4; i++)
        {
            // The beams start at 0.15, 0.4, 0.65 and 0.9 of the width. Each widens from 40 pixels
            // at the top to 80 at the bottom.
            float x = w * (0.15f + 0.25f * i);
            c.Fill(Shape.Polygon(new(x, 0), new(x + 40, 0), new(x + 120, h), new(x + 40, h)), Color.FromRgb(0xFFFFFF, 18));
        }
        for (int i = 0; i < 14; i++)
        {
            // Multiplying by 97 and wrapping at the width scatters the bubbles without a random
            // source. Their heights run from 0.2 to 0.85 of the canvas.
            float x = (i * 97 % (int)w), y = h * (0.2f + 0.05f * i);
            // The radius cycles through 5, 8, 11 and 14, since i % 4 is taken before the
            // multiplication.
            c.Stroke(Shape.Circle(x, y, 5 + i % 4 * 3), Color.FromRgb(0xE8FFFA, 120), 2f);
        }
        Hills(c, h * 0.88f, 40f, Color.FromRgb(0x2E9E8F), seed: 5);
        Hills(c, h * 0.94f, 26f, Color.FromRgb(0x1F6F6B), seed: 9);
        return c.ToSprite();
    }

    private static Sprite Kobrin()
    {
        var c = Canvas.ForWorld("sky_kobrin", ViewWidth, ViewHeight);
        float w = c.Width, h = c.Height;
        c.FillAll(Paint.Vertical(Color.FromRgb(0x2F2A7A), Color.FromRgb(0x7A5CD6), Color.FromRgb(0xF2A0B8), 0, h * 0.55f, h));
        Stars(c, 90, 0, h * 0.5f, 170, seed: 23);
        c.Glow(w * 0.3f, h * 0.2f, 70, 70, Color.FromRgb(0xFFFFFF, 90), 1.5f);
        c.Fill(Shape.Circle(w * 0.3f, h * 0.2f, 34), Color.FromRgb(0xF5F0FF));
        // Covers part of the moon to leave a crescent, and spills a little over the sky beside it.
        // Its flat colour therefore has to match the gradient there: a blend at 0.2h gives about
        // 0x4A3C9B. Change the sky's colours and this one must follow.
        c.Fill(Shape.Circle(w * 0.3f + 14, h * 0.2f - 8, 30), Color.FromRgb(0x4A3F9E));
        // Sharp peaks, then the rolling foothills.
        c.FillBelowCurve(x => h * 0.8f - 140f * MathF.Abs(MathF.Sin(x * 0.006f + 0.4f)) - 30f * MathF.Abs(MathF.Sin(x * 0.021f)),
            Paint.Vertical(Color.FromRgb(0x8E7BE0), Color.FromRgb(0x4B3B9A), h * 0.55f, h));
        Hills(c, h * 0.9f, 34f, Color.FromRgb(0x3A2C78), seed: 11);
        return c.ToSprite();
    }

    private static Sprite Pimsy()
    {
        var c = Canvas.ForWorld("sky_pimsy", ViewWidth, ViewHeight);
        float w = c.Width, h = c.Height;
        c.FillAll(Paint.Vertical(Color.FromRgb(0x3B1E6E), Color.FromRgb(0xB45FC9), Color.FromRgb(0xFFC2DD), 0, h * 0.6f, h));
        Stars(c, 140, 0, h * 0.65f, 220, seed: 24);
        // Clouds follow the stars so that they hide those behind them.
        DrawCloud(c, 120, h * 0.35f, 1.0f, Color.FromRgb(0xFFD6EC), seed: 41);
        DrawCloud(c, 540, h * 0.52f, 0.8f, Color.FromRgb(0xF7C6F0), seed: 43);
        c.Glow(w * 0.7f, h * 0.15f, 90, 90, Color.FromRgb(0xFFF0FA, 110), 1.5f);
        c.Fill(Shape.Star(w * 0.7f, h * 0.15f, 5, 36, 15), Color.FromRgb(0xFFF3A8));
        Hills(c, h * 0.87f, 44f, Color.FromRgb(0xE87BB8), seed: 13);
        Hills(c, h * 0.93f, 28f, Color.FromRgb(0xA8478E), seed: 17);
        return c.ToSprite();
    }
}
