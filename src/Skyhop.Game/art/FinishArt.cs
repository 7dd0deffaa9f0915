using System.Numerics;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Art;

/// <summary>
/// The finish gate's tall posts: striped poles with pennants that reach far below the banner, so a
/// climber sees the finish coming before the banner itself is in view.
/// </summary>
internal static class FinishArt
{
    public const float PostWidth = 0.42f, PostHeight = 4.5f;

    public static Sprite Post()
    {
        var c = Canvas.ForWorld("finish_post", PostWidth, PostHeight);
        float w = c.Width, h = c.Height;
        float pole = w * 0.3f, x0 = (w - pole) / 2f;
        c.Styled(Shape.RoundRect(x0, 6, pole, h - 8, pole / 2f), Color.White, 2.2f, highlight: false);
        // Red bands around the white pole, like a race gate.
        for (float y = 20; y < h - 10; y += 44)
            c.Fill(Shape.Rect(x0 + 1.5f, y, pole - 3f, 20).Intersect(Shape.RoundRect(x0, 6, pole, h - 8, pole / 2f).Grow(-1.5f)), Palette.Bad);
        // Pennants on a string down the pole, gold and white by turns.
        for (int i = 0; i < 6; i++)
        {
            float y = 40 + i * (h - 80) / 6f;
            Color flag = i % 2 == 0 ? Palette.Gold : Color.White;
            c.Styled(Shape.Polygon(new Vector2(x0 + pole, y), new Vector2(w - 2, y + 10), new Vector2(x0 + pole, y + 20)), flag, 1.8f, highlight: false);
        }
        c.Glow(w / 2f, 8, w * 0.6f, w * 0.6f, Palette.Gold.WithAlpha(160), 1.6f);
        c.Styled(Shape.Circle(w / 2f, 9, pole * 0.75f), Palette.Gold, 2.2f);
        return c.ToSprite();
    }
}
