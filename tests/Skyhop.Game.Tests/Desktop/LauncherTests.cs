/*
 * Starts the real launcher script through bash and judges it from outside: by exit code, by what
 * it prints, and by what it leaves in .skyhop-build. RepositoryRoot finds the checkout, and Launch
 * runs the script there and collects both output streams. The launcher test is one ordered story,
 * in which each start depends on the build state the start before it left behind. The tests share
 * that build folder with the checkout itself; xUnit runs the tests of one class one after another,
 * so they do not build over each other.
 */
using System.Diagnostics;
using System.Text.Json;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>The ./skyhop launcher at the repository's root: builds when the sources changed, else starts the game at once.</summary>
public sealed class LauncherTests
{
    /// <summary>
    /// Climbs from the folder of the test assembly to the first parent that holds Skyhop.slnx, so
    /// the result does not depend on the current folder.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Skyhop.slnx"))) return folder.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    private static ProgramRun Launch(string root, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(root, "skyhop"));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        // Both pipes are drained while the launcher runs. Waiting first could hang, since a
        // process blocks once a pipe nobody reads is full.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // The whole tree goes, because bash may have started a build or the game, which would
            // outlive it.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the launcher did not end");
        }
        return new ProgramRun(process.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void The_launcher_builds_only_when_the_sources_changed_and_passes_its_options_on()
    {
        string root = RepositoryRoot();
        string data = TempFolder.Create();
        string[] run = ["--headless", "--frames", "3", "--scene", "Classic", "--data-dir", data];

        ProgramRun first = Launch(root, run); // builds if this checkout has not been built yet
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Stderr}");

        ProgramRun again = Launch(root, run);
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.Stderr}");
        // The first start left a current build, so this one must not announce another. The notice
        // is looked for on stderr; the game's JSON summary is the last line of stdout.
        Assert.DoesNotContain("Building Skyhop", again.Stderr);
        using JsonDocument summary = JsonDocument.Parse(again.StdoutLines.Last());
        // The option named the scene "Classic" and the summary gives its number, which shows that
        // the launcher handed the options on.
        Assert.Equal(1, summary.RootElement.GetProperty("scene").GetInt32());
        Assert.Equal(3, summary.RootElement.GetProperty("frames").GetInt32());

        // What the last build saw no longer matches the sources: the next start builds first.
        File.WriteAllText(Path.Combine(root, ".skyhop-build", "sources.stamp"), "an older checkout\n");
        ProgramRun rebuilt = Launch(root, run);
        Assert.True(rebuilt.ExitCode == 0, $"exit {rebuilt.ExitCode}: {rebuilt.Stderr}");
        Assert.Contains("Building Skyhop", rebuilt.Stderr);
        // One more start proves that the rebuild also renewed the stamp; otherwise every start
        // would build again.
        Assert.DoesNotContain("Building Skyhop", Launch(root, run).Stderr);

        ProgramRun wrong = Launch(root, "--no-such-option");
        // The exit code for a usage error must come through the launcher unchanged.
        Assert.Equal(2, wrong.ExitCode);

        // The game's code arrives compiled for this processor, so a start does not wait for the compiler: a
        // native program, as the release is, where the ahead-of-time compiler can link; else precompiled assemblies.
        string build = Path.Combine(root, ".skyhop-build");
        string kind = File.ReadAllText(Path.Combine(build, "program.kind")).Trim();
        Assert.Equal(AheadOfTimeCanLink() ? "native" : "dotnet", kind);
        if (kind == "native")
            Assert.True(IsNativeProgram(Path.Combine(build, "Skyhop.Desktop")), "the launcher's build is not a native program");
        else
            foreach (string assembly in new[] { "Skyhop.Desktop.dll", "Skyhop.Game.dll", "Skyhop.Engine.dll" })
                Assert.True(IsPrecompiled(Path.Combine(build, assembly)), $"{assembly} of the launcher's build is not precompiled");
    }

    /// <summary>Whether clang and zlib's headers are here, which the ahead-of-time compiler links with.</summary>
    private static bool AheadOfTimeCanLink() =>
        File.Exists("/usr/include/zlib.h")
        && (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(folder => folder.Length > 0 && File.Exists(Path.Combine(folder, "clang")));

    private static bool IsNativeProgram(string file)
    {
        if (!File.Exists(file)) return false;
        byte[] start = new byte[4];
        using FileStream stream = File.OpenRead(file);
        // The first four bytes of an ELF file, the format of Linux programs. A file shorter than
        // that reads fewer than 4 bytes and counts as not native.
        return stream.Read(start) == 4 && start is [0x7F, (byte)'E', (byte)'L', (byte)'F'];
    }

    private static bool IsPrecompiled(string assembly)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(assembly));
        // A precompiled assembly carries a native header beside its IL, so that directory has a
        // size; in a plain IL assembly it is 0. A file without a CLR header gives false.
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    [Fact]
    public void The_launcher_starts_the_board_program_for_board_commands()
    {
        string root = RepositoryRoot();
        string store = "sqlite:" + Path.Combine(TempFolder.Create(), "boards.db");

        ProgramRun made = Launch(root, "board", "create", "classroom", "--store", store);
        ProgramRun listed = Launch(root, "board", "list", "--store", store);
        ProgramRun wrong = Launch(root, "board", "serve", "--store", store);

        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}: {made.Stderr}");
        // Single also demands that the list prints one line and nothing else to stdout.
        Assert.Equal("{\"id\":\"classroom\",\"players\":0,\"runs\":0,\"frameLimit\":108000}", listed.StdoutLines.Single());
        Assert.Equal(2, wrong.ExitCode); // --listen is missing
        Assert.True(File.Exists(Path.Combine(root, ".skyhop-build", "board", "Skyhop.Board.dll")), "the board program was not built beside the game");
    }
}
