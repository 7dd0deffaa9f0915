using System.Globalization;
using System.Runtime;
using Skyhop.Bench;

// Times the headless frame loop and prints one table. `--quick` is a smoke run (fewer, shorter
// rounds) for CI: its timings are only indicative there, so only allocation can fail it.
// `--only <text>` times only the headless cases whose name holds the text (to compare two builds);
// `--only replay` prints the replay figures alone.
// `--store-soak [tries]` instead attacks the saved progress with real games (kills, races, damage).
// `--program <dll>` soaks another build of the game (an older one, to see what the soak finds there).
if (args.Length > 0 && args[0] == "--store-soak")
{
    int tries = 200;
    string program = Path.Combine(AppContext.BaseDirectory, "Skyhop.Desktop.dll");
    for (int i = 1; i < args.Length; i++)
    {
        if (args[i] == "--program" && i + 1 < args.Length) program = Path.GetFullPath(args[++i]);
        else if (int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) tries = n;
        else
        {
            Console.Error.WriteLine("Usage: Skyhop.Bench --store-soak [tries] [--program <Skyhop.Desktop.dll>]");
            return 2;
        }
    }
    StoreSoak.Result soak = StoreSoak.Run(tries, seed: 20261224, program, Console.Out);
    Console.WriteLine(soak.Text);
    return soak.Met ? 0 : 1;
}

bool quick = args.Contains("--quick");
int onlyAt = Array.IndexOf(args, "--only");
string? only = onlyAt >= 0 && onlyAt + 1 < args.Length ? args[onlyAt + 1] : null;
string[] unknown = args.Where((a, i) => a is not ("--quick" or "--board") && !(onlyAt >= 0 && (i == onlyAt || i == onlyAt + 1))).ToArray();
if (unknown.Length > 0 || (onlyAt >= 0 && only is null))
{
    Console.Error.WriteLine($"Unknown option {(unknown.Length > 0 ? unknown[0] : "--only")}. Usage: Skyhop.Bench [--quick] [--only <case text>] [--board] | --store-soak [tries]");
    return 2;
}
// --board: only the board service's figures (checking runs, and the load of 1,000 players).
if (args.Contains("--board"))
{
    BoardBench.Result boardOnly = BoardBench.Measure(quick);
    Console.WriteLine(boardOnly.Text);
    return boardOnly.Met ? 0 : 1;
}

BenchSettings settings = quick ? BenchSettings.Quick : BenchSettings.Full;
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;

Console.WriteLine($"Skyhop frame loop benchmark ({(quick ? "quick" : "full")}: {settings.Rounds} rounds of ~{settings.RoundSeconds:0.###} s after {settings.WarmUpSeconds:0.#} s warm-up, medians)");
Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} cores, {(GCSettings.IsServerGC ? "server" : "workstation")} GC{(IsDebugBuild() ? ", DEBUG BUILD: run with -c Release" : "")}");
Console.WriteLine();

if (only is not null)
{
    bool Wanted(string name) => name.Contains(only, StringComparison.OrdinalIgnoreCase);
    var picked = FrameLoopCases.All.Where(c => Wanted(c.Name)).Select(c => FrameLoopHarness.Measure(c, settings)).ToList();
    if (Wanted(ClassicRunBench.Case.Name) || Wanted("reference")) picked.Add(ClassicRunBench.Measure(settings));
    if (Wanted(ClassicRunBench.LevelCase.Name)) picked.Add(ClassicRunBench.MeasureLevel(settings));
    if (Wanted(ClassicRunBench.ArcadeCase.Name)) picked.Add(ClassicRunBench.MeasureArcade(settings));
    foreach (CaseResult r in picked)
        Console.WriteLine($"{r.Case.Name}: {r.MedianMicroseconds:0.000} µs/frame (best {r.BestMicroseconds:0.000}), {r.BytesPerFrame:0.###} B/frame");
    if (Wanted("reference") && picked.FirstOrDefault(r => r.Case == ClassicRunBench.Case) is { } classicRun) PrintGoals(classicRun, quick);
    if (Wanted("physics"))
        foreach (string scene in new[] { "Classic", "level__2", "Arcade" })
            Console.WriteLine(ClassicRunBench.PhysicsCounts(FrameLoopHarness.AllAssets(), scene));
    bool replaysWanted = Wanted("replay");
    if (replaysWanted) Console.WriteLine(ReplayBench.Measure(quick).Text);
    return picked.Count == 0 && !replaysWanted ? 2 : 0;
}

var results = new List<CaseResult>();
foreach (BenchCase benchCase in FrameLoopCases.All) results.Add(FrameLoopHarness.Measure(benchCase, settings));
CaseResult classic = ClassicRunBench.Measure(settings);
results.Add(classic);
results.Add(ClassicRunBench.MeasureLevel(settings));
results.Add(ClassicRunBench.MeasureArcade(settings));
results.Add(ClassicRunBench.MeasureRecorded(settings));
results.Add(ClassicRunBench.MeasureWithGhost(settings));
var scaledPools = new[] { 10, 100 }.Select(factor => (Factor: factor, Result: ClassicRunBench.MeasurePools(settings, factor))).ToList();
results.AddRange(scaledPools.Select(p => p.Result));

string[] header = ["case", "frames/s", "µs/frame", "best µs", "B/frame", "target", "met"];
var rows = results.Select(r => new[]
{
    r.Case.Name,
    r.FramesPerSecond.ToString("N0", CultureInfo.InvariantCulture),
    r.MedianMicroseconds.ToString("0.000", CultureInfo.InvariantCulture),
    r.BestMicroseconds.ToString("0.000", CultureInfo.InvariantCulture),
    r.BytesPerFrame.ToString("0.###", CultureInfo.InvariantCulture),
    Target(r.Case),
    r.MeetsSpeed && r.MeetsAllocation ? "yes" : quick && r.MeetsAllocation ? "speed missed (quick run)" : "NO",
}).ToList();
PrintTable(header, rows);

// Pooled objects lie switched off; more of them may cost a little, never more than in proportion.
bool poolsScale = true;
Console.WriteLine();
foreach ((int factor, CaseResult result) in scaledPools)
{
    double ratio = result.MedianMicroseconds / classic.MedianMicroseconds;
    bool met = ratio <= factor;
    poolsScale &= met;
    Console.WriteLine($"{factor}x the pools: {ratio:0.00}x the classic frame (at most {factor}x): {(met ? "yes" : "NO")}");
}

// Replays: their size, and how fast they play again headless.
Console.WriteLine();
ReplayBench.Result replays = ReplayBench.Measure(quick);
Console.WriteLine(replays.Text);

// The board service: runs checked, and 1,000 players posting to two services on one Redis.
Console.WriteLine();
BoardBench.Result board = BoardBench.Measure(quick);
Console.WriteLine(board.Text);

// In the window: the game beside a bare Raylib loop, then how fast the program starts.
Console.WriteLine();
WindowFrameBench.Result window = WindowFrameBench.Measure(quick);
Console.WriteLine(window.Text);
StartBench.Result coldStart = StartBench.ColdStart(quick);
Console.WriteLine(coldStart.Text);
StartBench.Result launcher = StartBench.LauncherSecondRun(quick);
Console.WriteLine(launcher.Text);
foreach (string line in ReleaseStartBench.Compare(quick)) Console.WriteLine(line);

PrintGoals(classic, quick);

bool failed = !poolsScale || !replays.Met || !board.Met || !window.Met || !coldStart.Met || !launcher.Met
    || results.Any(r => !r.MeetsAllocation || (!quick && !r.MeetsSpeed));
if (failed) Console.WriteLine("\nA target was missed.");
return failed ? 1 : 0;

// The figures against the bare reference program and a hello-world, each a ratio measured in turns.
// They are reported, not enforced: several depend on the machine's renderer more than on the game.
static void PrintGoals(CaseResult classic, bool quick)
{
    Console.WriteLine();
    Console.WriteLine("Against the bare reference program (a window drawing a sky, 100 sprites and six lines of text) and a hello-world, in turns:");
    var notes = new List<string>();
    var goals = new List<ReferenceBench.Row>();
    goals.AddRange(ReferenceBench.WindowFrames(quick, notes));
    goals.AddRange(ReferenceBench.Processes("JIT build, as dotnet run starts it", "dotnet", [Path.Combine(AppContext.BaseDirectory, "Skyhop.Desktop.dll")], quick, notes));
    // ./skyhop builds again if a source changed since its last build; the tarball is as packaging/build last made it.
    if (StartBench.RepositoryRoot() is { } repository && StartBench.BuildWithLauncher(repository) is { } buildFailure) notes.Add(buildFailure);
    if (StartBench.LauncherBuild() is { } launcherBuild)
        goals.AddRange(ReferenceBench.Processes($"development build, ./skyhop's, {launcherBuild.Kind}", launcherBuild.File, launcherBuild.Leading, quick, notes));
    else notes.Add("development build (./skyhop): not measured, the launcher's build (.skyhop-build) is not there");
    // The release as players get it: the tarball's program, compiled ahead of time.
    string? problem = "not measured, the benchmark does not run inside the repository";
    using (UnpackedRelease? release = StartBench.RepositoryRoot() is { } root ? UnpackedRelease.From(root, out problem) : null)
    {
        if (release is not null) goals.AddRange(ReferenceBench.Processes("release, compiled ahead of time", release.Program, [], quick, notes));
        else notes.Add($"release: {problem}");
    }
    goals.Add(ReferenceBench.Restarts(quick));
    goals.Add(ReferenceBench.HeadlessFrame(classic, quick));
    PrintTable(["figure", "now", "goal", "met"], goals.Select(g => new[] { g.Figure, g.Now, g.Goal, g.Met ? "yes" : "NO" }).ToList());
    foreach (string note in notes) Console.WriteLine("  " + note);

}

static string Target(BenchCase c)
{
    var parts = new List<string>();
    if (c.MinFramesPerSecond is { } fps) parts.Add($">= {fps.ToString("N0", CultureInfo.InvariantCulture)} frames/s");
    if (c.MaxMicrosecondsPerFrame is { } us) parts.Add($"<= {us.ToString("0.##", CultureInfo.InvariantCulture)} µs/frame");
    if (c.MustNotAllocate) parts.Add("0 B/frame");
    return string.Join(", ", parts);
}

static void PrintTable(string[] header, List<string[]> rows)
{
    int[] widths = header.Select((h, i) => Math.Max(h.Length, rows.Max(r => r[i].Length))).ToArray();
    bool leftAligned(int i) => header.Length == 7 ? i is 0 or 5 or 6 : true;
    string Line(string[] cells) => "| " + string.Join(" | ", cells.Select((c, i) => leftAligned(i) ? c.PadRight(widths[i]) : c.PadLeft(widths[i]))) + " |";
    Console.WriteLine(Line(header));
    Console.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
    foreach (string[] row in rows) Console.WriteLine(Line(row));
}

static bool IsDebugBuild()
{
#if DEBUG
    return true;
#else
    return false;
#endif
}
