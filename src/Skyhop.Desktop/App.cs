using System.CommandLine;
using Skyhop.Desktop.Services;
using Skyhop.Desktop.Window;
using Skyhop.Engine.Diagnostics;
using Skyhop.Game.Art;

namespace Skyhop.Desktop;

/// <summary>The program: read the options, then play in the window or headless.</summary>
public static class App
{
    public const int UsageError = 2;

    /// <summary>The longest message about a wrong option; a value quoted in it is cut to fit.</summary>
    public const int MessageLength = 300;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, string programName = ProgramName.Default)
    {
        var commandLine = new SkyhopCommandLine(programName);
        ParseResult parsed = commandLine.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // A value can be as long as the shell allows; what is echoed of it stays readable.
            foreach (var error in parsed.Errors) stderr.WriteLine(TextLimit.Cut(error.Message, MessageLength));
            stderr.WriteLine();
            commandLine.WriteUsage(stderr);
            return UsageError;
        }
        if (SkyhopCommandLine.IsInformationRequest(parsed))
            return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });

        if (commandLine.ReadIconFolder(parsed) is { } iconFolder) return IconExport.Write(iconFolder, stdout, stderr);
        if (commandLine.ReadShow(parsed) is { } show) return ShowLeaderboard(show, commandLine, stdout, stderr);
        if (commandLine.ReadSubmit(parsed) is { } submit) return SubmitRun(submit, commandLine, stdout, stderr);

        LaunchOptions options = commandLine.Read(parsed);
        if (SkyhopCommandLine.CheckTogether(options) is { } mismatch)
        {
            stderr.WriteLine(mismatch);
            stderr.WriteLine();
            commandLine.WriteUsage(stderr);
            return UsageError;
        }
        if (!ChooseLeaderboard(options.Leaderboard, commandLine, stderr, out BoardAddress? shared)) return UsageError;
        options = options with { SharedBoard = shared };
        if (options.ReplayFile is { } replayFile)
        {
            if (ReadReplay(replayFile, stderr) is not { } replay) return UsageError;
            long steps = Math.Min(replay.Steps, int.MaxValue);
            options = options with { Replay = replay, Scene = replay.SceneName, Seed = replay.Seed, Frames = (int)Math.Min(options.Frames ?? steps, steps) };
        }
        StorePlace store = options.Replay is null ? StorePlace.Choose(options) : StorePlace.InMemory;
        if (store.Refusal is { } refusal)
        {
            stderr.WriteLine(refusal);
            return store.ExitCode;
        }
        if (store.Note is { } storeNote) stderr.WriteLine(storeNote);
        // The pictures and sounds are made on worker threads while the window and the fonts open;
        // the first scene takes what it needs as soon as each piece is ready. A headless game draws
        // and plays nothing: it measures its pictures and sounds, when a scene first asks for them.
        GameAssets assets = options.Headless ? GameAssets.GenerateSizesOnly() : GameAssets.Generate();
        if (!options.Headless) assets.GenerateInBackground();
        try
        {
            GameSession.CheckScene(options.Scene);
        }
        catch (UnknownSceneException e)
        {
            stderr.WriteLine(TextLimit.Cut(e.Message, MessageLength * 4));
            stderr.WriteLine();
            commandLine.WriteUsage(stderr);
            return UsageError;
        }

        using var signal = new ShutdownSignal();
        if (!options.Headless) return WindowHost.Run(options, store, assets, stdout, stderr, signal);
        if (options.Frames is 0)
        {
            // A replay of no steps at all: its end is where it starts.
            GameSession empty = GameSession.Create(SessionOptions.ForLaunch(options, store, assets, new Engine.Diagnostics.Log { EchoWriter = stdout }, stderr));
            empty.Shutdown();
            stdout.WriteLine(empty.SummaryJson());
            return 0;
        }

        GameSession session = GameSession.Create(SessionOptions.ForLaunch(options, store, assets, new Engine.Diagnostics.Log { EchoWriter = stdout }, stderr));
        HeadlessHost.Run(session, options.Frames!.Value, signal);
        stdout.WriteLine(session.SummaryJson());
        return session.ProgressUnsaved ? 1 : 0;
    }

    /// <summary>The replay of --replay; null (with one line on standard error saying why) when it cannot be played.</summary>
    private static Game.Replays.Replay? ReadReplay(string path, TextWriter stderr)
    {
        string shown = TextLimit.Cut(path);
        try
        {
            return Game.Replays.Replay.Read(Engine.Storage.AtomicFile.ReadSmall(path, Game.Replays.Replay.LargestFileBytes));
        }
        catch (Game.Replays.ReplayFormatException e)
        {
            stderr.WriteLine($"--replay {shown}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"--replay {shown}: the file cannot be read ({TextLimit.Cut(e.Message, MessageLength)}).");
        }
        return null;
    }

    private static int ShowLeaderboard(LeaderboardShowOptions show, SkyhopCommandLine commandLine, TextWriter stdout, TextWriter stderr)
    {
        if (!ChooseLeaderboard(show.Leaderboard, commandLine, stderr, out BoardAddress? shared)) return UsageError;
        string? folder = show.DataDir ?? Engine.Storage.PreferenceStore.DefaultFolder();
        if (shared is null && folder is null)
        {
            stderr.WriteLine("There is no home folder to find the leaderboard in; name one with --data-dir <folder>.");
            return UsageError;
        }
        if (shared is null && show.DataDir is not null && Engine.Storage.PreferenceStore.CheckFolder(show.DataDir) is { } problem)
        {
            stderr.WriteLine($"--data-dir: {problem}");
            return UsageError;
        }
        return LeaderboardCommand.Show(show.Top, shared, folder, PlayedRuns.Check(), stdout, stderr);
    }

    private static int SubmitRun(LeaderboardSubmitOptions submit, SkyhopCommandLine commandLine, TextWriter stdout, TextWriter stderr)
    {
        if (!ChooseLeaderboard(submit.Leaderboard, commandLine, stderr, out BoardAddress? shared)) return UsageError;
        string? folder = submit.DataDir ?? Engine.Storage.PreferenceStore.DefaultFolder();
        if (folder is null)
        {
            stderr.WriteLine("There is no home folder for the player's name and key; name one with --data-dir <folder>.");
            return UsageError;
        }
        if (Engine.Storage.PreferenceStore.CheckFolder(folder) is { } problem)
        {
            stderr.WriteLine($"{(submit.DataDir is null ? "The data folder" : "--data-dir")}: {problem}");
            return submit.DataDir is null ? 1 : UsageError;
        }
        return LeaderboardCommand.Submit(submit.ReplayFile, submit.Name, shared, folder, PlayedRuns.Check(), stdout, stderr);
    }

    /// <summary>--leaderboard, else SKYHOP_LEADERBOARD; a wrong address is a usage error whose message never repeats it.</summary>
    private static bool ChooseLeaderboard(string? option, SkyhopCommandLine commandLine, TextWriter stderr, out BoardAddress? shared)
    {
        if (LeaderboardChoice.TryResolve(option, Environment.GetEnvironmentVariable(BoardAddress.EnvironmentVariable), out shared, out string? error))
            return true;
        stderr.WriteLine(error);
        stderr.WriteLine();
        commandLine.WriteUsage(stderr);
        return false;
    }
}
