using Skyhop.Desktop;
using Skyhop.Engine.Ui;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>The keyboard's focus as the window draws it: it must stand out on whatever lies behind the control.</summary>
public class FocusLookTests
{
    /// <summary>
    /// Plays the way to a control with the keys in the headless host (Return opens a menu first, if
    /// asked), and gives the script that ends with the control focused, and the control's rectangle.
    /// </summary>
    private static (string Script, RectF Rect) WayTo(string scene, string? opener, Func<UiElement, bool> target)
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = scene, Assets = TestAssets.Shared });
        var keys = new List<string>();
        int frame = 2;
        session.RunFrames(frame);
        void Press(string key)
        {
            session.World.Input.SetKey(key, true);
            session.RunFrame();
            session.World.Input.SetKey(key, false);
            session.RunFrame();
            keys.Add($"{frame + 1}:{key}");
            frame += 2;
        }
        if (opener is not null)
        {
            for (int i = 0; i < 30 && session.World.Ui.KeyboardFocus?.Entity.Name != opener; i++) Press("tab");
            Press("return");
        }
        for (int i = 0; i < 40 && !(session.World.Ui.KeyboardFocus is { } f && target(f)); i++) Press("tab");
        UiElement focus = session.World.Ui.KeyboardFocus!;
        Assert.True(target(focus));
        return (string.Join(' ', keys), focus.Rect);
    }

    private static PngPicture Shot(string scene, string keys, int frames)
    {
        string data = TempFolder.Create();
        string shot = Path.Combine(data, "focus.png");
        var args = new List<string> { "--scene", scene, "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", data };
        if (keys.Length > 0) args.AddRange(["--keys", keys]);
        ProgramRun run = DesktopProcess.Run([.. args]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        return PngPicture.Read(shot);
    }

    [Theory]
    [InlineData("0", "optionsButton", "musicSlider")]
    [InlineData("2", null, "levelButton")]
    [InlineData("0", null, "levelsButton")]
    public void The_focused_control_is_ringed_in_strong_contrast_to_what_lies_around_it(string scene, string? opener, string control)
    {
        (string script, RectF rect) = WayTo(scene, opener, e => e.Entity.Name == control || e.Entity.Parent?.Name == control);
        // The same frames with the last Tab held back: the control is shown unfocused.
        int cut = script.LastIndexOf(' ');
        string without = cut < 0 ? "" : script[..cut];
        int frames = int.Parse(script[(script.LastIndexOf(' ') + 1)..].Split(':')[0]) + 10;
        PngPicture focused = Shot(scene, script, frames);
        PngPicture plain = Shot(scene, without, frames);

        // The band just around the control's edge, where the ring goes.
        int strong = 0, band = 0;
        for (int y = (int)rect.Y - 12; y < (int)rect.Bottom + 12; y++)
            for (int x = (int)rect.X - 12; x < (int)rect.Right + 12; x++)
            {
                if (x < 0 || y < 0 || x >= focused.Width || y >= focused.Height) continue;
                bool inside = x >= rect.X + 2 && x < rect.Right - 2 && y >= rect.Y + 2 && y < rect.Bottom - 2;
                if (inside) continue;
                band++;
                var a = focused.At(x, y);
                var b = plain.At(x, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 240) strong++;
            }
        Assert.True(strong > band / 12, $"{strong} of {band} pixels around {control} change strongly with the focus");
    }
}
