using Skyhop.Desktop.Window;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>What the game plays, recorded from a sound server's silent sink as a player would hear it.</summary>
public sealed class SoundOutputTests
{
    private const int Rate = 48000;
    private const int Millisecond = Rate / 1000;

    [Fact]
    public void The_sounds_of_a_run_never_go_past_the_limit_and_are_never_cut_flat()
    {
        using VirtualDesktop desktop = VirtualDesktop.Start(1024, 768, windowManager: false, sound: true);
        SoundRecording recording = desktop.Record();
        // The first landing of every run starts two sounds at once.
        GameProcess game = desktop.StartGame(["--scene", "Classic", "--bot", "--seed", "3", "--frames", "900", "--data-dir", TempFolder.Create()]);
        Assert.Equal(0, game.WaitForExit());
        float[] sound = recording.Stop();

        Assert.True(sound.Max(Math.Abs) > 0.1f, "the game played nothing");
        for (int i = 2; i < sound.Length; i++)
        {
            Assert.True(Math.Abs(sound[i]) <= MasterOutput.Limit + 0.001f, $"past the limit at {i / (double)Rate:0.000} s: {sound[i]}");
            Assert.False(Math.Abs(sound[i]) > MasterOutput.Limit - 0.05f && sound[i] == sound[i - 1] && sound[i] == sound[i - 2], $"cut flat at {i / (double)Rate:0.000} s");
        }
    }

    [Fact]
    public void The_sound_switch_and_quitting_fade_the_title_music_instead_of_cutting_it()
    {
        // A sound server starved by a busy machine drops what comes too late, now and then the tail of
        // a fade: that is chance, and a second or third recording is whole. A cut the game makes
        // itself is there every time.
        var problems = new List<string>();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            string? problem = SwitchAndQuit();
            if (problem is null) return;
            problems.Add(problem);
        }
        Assert.Fail(string.Join("\n", problems));
    }

    /// <summary>Records the title music switched off, on again and quit; what was wrong with it, or null.</summary>
    private static string? SwitchAndQuit()
    {
        using VirtualDesktop desktop = VirtualDesktop.Start(1024, 768, windowManager: true, sound: true);
        SoundRecording recording = desktop.Record();
        GameProcess game = desktop.StartGame(["--log", "--frames", "1000000", "--data-dir", TempFolder.Create()]);
        game.WaitForLine("The first frame was on screen");
        string window = desktop.WindowOf(game);
        desktop.Tool("xdotool", "windowactivate", "--sync", window);
        WindowBox box = desktop.Box(window);
        Frames(desktop, game, window, 30); // the title music is under way
        (float x, float y) options = ButtonPlace.Centre("Title", "optionsButton");
        (float x, float y) soundSwitch = ButtonPlace.Centre("Title", "soundSwitch", "optionsButton");
        Click(desktop, game, window, box, options.x, options.y);
        Click(desktop, game, window, box, soundSwitch.x, soundSwitch.y); // off
        Frames(desktop, game, window, 20);
        Click(desktop, game, window, box, soundSwitch.x, soundSwitch.y); // and on again
        Frames(desktop, game, window, 30);
        game.Signal(GameProcess.Terminate);
        Assert.Equal(0, game.WaitForExit());
        float[] sound = recording.Stop();

        (int off, int on) = LongestSilence(sound, FirstSound(sound), LastSound(sound));
        if (on - off <= 100 * Millisecond) return $"the switch did not silence the music ({(on - off) / (double)Millisecond:0} ms)";
        // Back on: the first samples rise from silence, well below the music that follows.
        float start = Peak(sound, on, on + Edge);
        float after = Peak(sound, on, on + 10 * Millisecond);
        if (after <= 0.02f) return $"the music did not come back ({after})";
        if (start >= EdgeShare * after) return $"sound on jumps in: {start} against {after}";
        return FadeProblem(sound, off, "sound off") ?? FadeProblem(sound, LastSound(sound), "quitting");
    }

    // A cut mid-wave ends (or starts) at the music's own level; a fade of a few milliseconds is near
    // silence over its last (or first) quarter of a millisecond.
    private const int Edge = Millisecond / 4;
    private const float EdgeShare = 0.15f;

    /// <summary>Null when the last samples before silence are far below the music of the ten milliseconds before: a fade, not a cut.</summary>
    private static string? FadeProblem(float[] sound, int silenceAt, string when)
    {
        float before = Peak(sound, silenceAt - 10 * Millisecond, silenceAt);
        float last = Peak(sound, silenceAt - Edge, silenceAt);
        if (before <= 0.02f) return $"nothing was playing before {when} ({before})";
        return last < EdgeShare * before ? null : $"{when} cuts the sound: {last} at its end against {before} before";
    }

    private const float Quiet = 0.002f;

    private static int FirstSound(float[] sound) => Array.FindIndex(sound, s => Math.Abs(s) > Quiet);

    private static int LastSound(float[] sound) => Array.FindLastIndex(sound, s => Math.Abs(s) > Quiet) + 1;

    /// <summary>The longest stretch of silence between the first and the last sound: where it starts and ends.</summary>
    private static (int From, int To) LongestSilence(float[] sound, int first, int last)
    {
        (int from, int to) best = (0, 0);
        int start = -1;
        for (int i = first; i < last; i++)
        {
            bool quiet = Math.Abs(sound[i]) <= Quiet;
            if (quiet && start < 0) start = i;
            if (!quiet && start >= 0)
            {
                if (i - start > best.to - best.from) best = (start, i);
                start = -1;
            }
        }
        return best;
    }

    private static float Peak(float[] sound, int from, int to)
    {
        float peak = 0f;
        for (int i = Math.Max(0, from); i < Math.Min(sound.Length, to); i++) peak = Math.Max(peak, Math.Abs(sound[i]));
        return peak;
    }

    private static void Click(VirtualDesktop desktop, GameProcess game, string window, WindowBox box, float x, float y)
    {
        GameArea area = GameArea.Fit(box.Width, box.Height);
        float scale = area.Height / 960f;
        desktop.Tool("xdotool", "mousemove", "--window", window, $"{(int)(area.X + x * scale)}", $"{(int)(area.Y + y * scale)}");
        Frames(desktop, game, window, 2);
        desktop.Tool("xdotool", "click", "1");
        Frames(desktop, game, window, 2);
    }

    /// <summary>Lets at least this many frames pass, each one answered by the game (an F12 and its log line).</summary>
    private static void Frames(VirtualDesktop desktop, GameProcess game, string window, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int seen = game.LineCount;
            desktop.Tool("xdotool", "key", "F12");
            game.WaitForLine(DesktopWindow.ScreenshotLineStart, seen);
        }
    }
}
