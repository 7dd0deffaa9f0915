using Skyhop.Desktop;
using Skyhop.Desktop.Window;
using Skyhop.Engine.Ui;
using Skyhop.Game.Assist;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Assist;

public sealed class TextSizeTests
{
    /// <summary>Each character half as wide as the text is tall.</summary>
    private sealed class HalfSizeMeasure : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * 0.5f;
    }

    private const float LineHeight = 1.18f;

    [Theory]
    [InlineData("Play", 300f, 60f, 1.5f, 30f)]             // room to spare: the full size asked for
    [InlineData("Play", 300f, 60f, 1.25f, 25f)]
    [InlineData("Leaderboard", 160f, 60f, 1.5f, 27.5f)]   // 11 characters: 165 px at 30 is too wide, 151 at 27.5 fits
    [InlineData("Quit game now", 140f, 60f, 1.5f, 27.5f)] // grows onto two lines while two lines fit the height
    [InlineData("Olvane", 62f, 60f, 1.5f, 20f)]           // no room to grow: the usual size
    [InlineData("two short lines", 100f, 60f, 1.5f, 20f)] // wraps to two lines; taller than the box when grown
    [InlineData("Play", 300f, 60f, 1f, 20f)]
    [InlineData("Datenschutz", 80f, 60f, 1f, 14f)]          // one long word too wide at its size: drawn smaller until it fits
    [InlineData("Datenschutz", 80f, 60f, 1.5f, 14f)]
    [InlineData("Datenschutzerklärung", 60f, 60f, 1f, 14f)] // too wide even so: no smaller than seven tenths
    public void A_text_grows_by_the_players_size_only_as_far_as_its_box_has_room_and_shrinks_a_little_when_it_has_none(string text, float width, float height, float factor, float expected)
    {
        var layout = new TextLayout(new HalfSizeMeasure());
        var box = new RectF(0, 0, width, height);
        float size = layout.FitSize(text, box, 20f, factor, bold: false, LineHeight);
        Assert.Equal(expected, size, 3);
        if (size > 20f)
        {
            var lines = layout.LinesOnce(text, box.Width, size, bold: false);
            Assert.True(TextLayout.InkHeight(lines.Count, size, LineHeight) <= height + 1f && lines.All(l => l.Width <= width + 0.5f), $"{text} leaves its box at {size}");
        }
    }

    [Fact]
    public void The_text_size_button_goes_round_the_three_sizes_and_keeps_the_choice()
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = "Title", Assets = TestAssets.Shared });
        session.RunFrames(2);
        var seen = new List<string>();
        foreach (string name in new[] { "optionsButton", "assistButton", "assistTextSize", "assistTextSize", "assistTextSize" })
        {
            if (name == "assistTextSize") seen.Add(session.World.Find(name)!.Get<Button>()!.Text);
            UiElement element = session.World.Find(name)!.Get<UiElement>()!;
            session.World.Input.SetPointer(0, true, element.ScreenRect.Center);
            session.RunFrame();
            session.World.Input.SetPointer(0, false, element.ScreenRect.Center);
            session.RunFrame();
        }
        Assert.Equal(["Text size: 100%", "Text size: 125%", "Text size: 150%"], seen);
        Assert.Equal(100, TextSize.Percent(session.World.Prefs));
        session.Shutdown();
    }
}
