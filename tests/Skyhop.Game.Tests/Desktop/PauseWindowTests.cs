using System.Text.Json;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>The pause panel in the real window, reached with the keys the command line presses.</summary>
public class PauseWindowTests
{
    [Fact]
    public void P_in_a_windowed_run_shows_the_pause_panel_over_the_climb_and_stops_time()
    {
        string data = TempFolder.Create();
        string shot = Path.Combine(data, "pause.png");
        ProgramRun run = DesktopProcess.Run(["--scene", "1", "--seed", "4", "--keys", "10:return 16:p", "--frames", "50", "--screenshot", shot, "--data-dir", data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        JsonElement summary = JsonDocument.Parse(Assert.Single(run.StdoutLines)).RootElement;
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        Assert.Equal(0, summary.GetProperty("timeScale").GetDouble());
        Assert.False(summary.GetProperty("gameOver").GetBoolean());

        PngPicture picture = PngPicture.Read(shot);
        // The card's cream edge beside the buttons, the dark "Paused" heading, the orange Resume button.
        Assert.True(Share(picture, 66, 104, 420, 650, p => p.R > 220 && p.G > 215 && p.B > 200) > 0.9, "no pause card");
        Assert.True(Share(picture, 170, 370, 270, 330, p => p.R < 80 && p.G < 70 && p.B < 110) > 0.05, "no \"Paused\" heading");
        Assert.True(Share(picture, 390, 425, 386, 430, p => p.R > 220 && p.G is > 130 and < 200 && p.B < 110) > 0.6, "no Resume button");
    }

    [Fact]
    public void The_pause_veil_darkens_the_climb_beneath_it_by_its_own_colour_and_no_more()
    {
        string data = TempFolder.Create();
        string before = Path.Combine(data, "before.png"), paused = Path.Combine(data, "paused.png");
        // The same climb one step before the pause, and long after it: time has stood still since.
        ProgramRun first = DesktopProcess.Run(["--scene", "1", "--seed", "4", "--keys", "10:return", "--frames", "16", "--screenshot", before, "--data-dir", data]);
        ProgramRun second = DesktopProcess.Run(["--scene", "1", "--seed", "4", "--keys", "10:return 17:p", "--frames", "50", "--screenshot", paused, "--data-dir", data]);
        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, $"exit {first.ExitCode}, {second.ExitCode}: {first.Stderr}{second.Stderr}");

        PngPicture open = PngPicture.Read(before), veiled = PngPicture.Read(paused);
        Skyhop.Engine.Rendering.Color veil = Skyhop.Game.Art.Palette.Veil;
        float a = veil.A / 255f;
        int near = 0, all = 0;
        // Down the left edge, outside the card: each pixel is the open one with the veil laid over it.
        for (int y = 140; y < 940; y += 20)
        {
            all++;
            (byte R, byte G, byte B) o = open.At(4, y), v = veiled.At(4, y);
            bool Close(byte under, byte got, byte over) => Math.Abs(under * (1 - a) + over * a - got) <= 4f;
            if (Close(o.R, v.R, veil.R) && Close(o.G, v.G, veil.G) && Close(o.B, v.B, veil.B)) near++;
        }
        Assert.True(near >= all * 0.8, $"{near} of {all} pixels are the open picture under the veil");
    }

    private static double Share(PngPicture picture, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                all++;
                if (test(picture.At(x, y))) hits++;
            }
        return hits / (double)all;
    }
}
