using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Skyhop.Bare;

// The bare reference program of the benchmark: what a window drawing a busy run's picture costs
// with nothing of the game. `--frames <n>` draws n frames uncapped and prints the median frame
// time; `--first-frame` draws one frame and says when it was on screen, as the game does;
// `--hello` only prints a line: the smallest program, the reference of the headless figures.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
if (args is ["--hello"])
{
    Console.WriteLine("hello");
    return 0;
}
bool firstFrame = args is ["--first-frame"];
int frames = 0;
if (!firstFrame && !(args is ["--frames", string count] && int.TryParse(count, out frames) && frames > 0))
{
    Console.Error.WriteLine("Usage: Skyhop.Bare --frames <n> | --first-frame | --hello");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.None);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Skyhop bare reference");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("The window did not open.");
    return 1;
}
Raylib.SetTargetFPS(0);
var picture = new ReferencePicture();
try
{
    if (firstFrame)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        picture.Draw();
        Raylib.EndDrawing();
        TimeSpan since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"The first frame was on screen {since.TotalMilliseconds:0} ms after the program started.");
        return 0;
    }
    var times = new double[frames];
    for (int i = 0; i < frames; i++)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        picture.Draw();
        Raylib.EndDrawing();
        times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    Array.Sort(times);
    Console.WriteLine($"frames {frames}, median {times[frames / 2]:0.000} ms");
    return 0;
}
finally
{
    picture.Dispose();
    Raylib.CloseWindow();
}
