using System.Diagnostics;
using System.Globalization;

namespace Skyhop.Bench;

/// <summary>
/// The release beside the development build: each opened in a window from nothing to its first frame
/// on screen, and the most memory it held (its peak resident set) over a short run of the title. The
/// development build is the one ./skyhop runs; the release is dist/'s tarball (packaging/build), unpacked
/// into a fresh folder. Needs a display.
/// </summary>
public static class ReleaseStartBench
{
    private const int Frames = 120;

    public static IReadOnlyList<string> Compare(bool quick)
    {
        const string What = "release beside the development build";
        if (!StartBench.HasDisplay()) return [$"{What}: not measured, there is no display"];
        if (StartBench.RepositoryRoot() is not { } root) return [$"{What}: not measured, the benchmark does not run inside the repository"];
        if (StartBench.BuildWithLauncher(root) is { } failure) return [$"{What}: {failure}"];
        using UnpackedRelease? unpacked = UnpackedRelease.From(root, out string? problem);
        if (unpacked is null) return [$"{What}: {problem}"];
        if (StartBench.LauncherBuild() is not { } development) return [$"{What}: the launcher built no program"];
        int runs = quick ? 2 : 5;
        return
        [
            Line($"development build (./skyhop, {development.Kind})", Measure(development.File, development.Leading, runs)),
            Line("release (" + unpacked.Tarball + ", compiled ahead of time)", Measure(unpacked.Program, [], runs)),
        ];
    }

    private static string Line(string build, (List<double> FirstFrameMs, List<double> PeakMegabytes)? measured)
    {
        if (measured is not { } m) return $"{build}: the program failed or did not say when its first frame was on screen";
        m.FirstFrameMs.Sort();
        m.PeakMegabytes.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"{build}: first frame on screen after median {m.FirstFrameMs[m.FirstFrameMs.Count / 2]:0} ms (best {m.FirstFrameMs[0]:0} ms), " +
            $"peak memory median {m.PeakMegabytes[m.PeakMegabytes.Count / 2]:0.0} MB over {Frames} frames of the title, {m.FirstFrameMs.Count} starts");
    }

    private static (List<double>, List<double>)? Measure(string file, string[] before, int runs)
    {
        var firstFrames = new List<double>();
        var peaks = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            string data = Directory.CreateTempSubdirectory("skyhop-bench-").FullName;
            try
            {
                var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (string arg in before.Concat(["--frames", Frames.ToString(CultureInfo.InvariantCulture), "--log", "--data-dir", data]))
                    start.ArgumentList.Add(arg);
                using Process process = Process.Start(start)!;
                Task<string> stdout = process.StandardOutput.ReadToEndAsync();
                Task<string> stderr = process.StandardError.ReadToEndAsync();
                long peakKilobytes = 0;
                // The kernel keeps the peak itself (VmHWM); reading it until the program ends misses at most its last moments.
                while (!process.WaitForExit(TimeSpan.FromMilliseconds(20))) peakKilobytes = Math.Max(peakKilobytes, PeakKilobytes(process.Id));
                if (process.ExitCode != 0 || StartBench.FirstFrameMs(stdout.Result) is not { } ms || peakKilobytes == 0) return null;
                _ = stderr.Result;
                firstFrames.Add(ms);
                peaks.Add(peakKilobytes / 1024.0);
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        return (firstFrames, peaks);
    }

    private static long PeakKilobytes(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            // The program ended between two readings.
        }
        return 0;
    }
}

/// <summary>dist/'s release tarball (packaging/build) unpacked into a fresh folder, removed again when disposed.</summary>
public sealed class UnpackedRelease : IDisposable
{
    private readonly string _folder;

    private UnpackedRelease(string folder, string program, string tarball) => (_folder, Program, Tarball) = (folder, program, tarball);

    /// <summary>The release's program, ready to start.</summary>
    public string Program { get; }

    /// <summary>The tarball's file name.</summary>
    public string Tarball { get; }

    /// <summary>The unpacked release, or null with what is missing.</summary>
    public static UnpackedRelease? From(string root, out string? problem)
    {
        string dist = Path.Combine(root, "dist");
        string[] tarballs = Directory.Exists(dist) ? Directory.GetFiles(dist, "skyhop-*-linux-x64.tar.gz") : [];
        if (tarballs.Length != 1)
        {
            problem = "not measured, there is no release in dist/ (run packaging/build)";
            return null;
        }
        string folder = Directory.CreateTempSubdirectory("skyhop-bench-release-").FullName;
        (int exit, _, string stderr) = StartBench.Run("tar", ["-xzf", tarballs[0], "-C", folder]);
        if (exit != 0)
        {
            Directory.Delete(folder, recursive: true);
            problem = $"the tarball did not unpack: {stderr}";
            return null;
        }
        problem = null;
        return new UnpackedRelease(folder, Directory.GetFiles(folder, "skyhop", SearchOption.AllDirectories).Single(), Path.GetFileName(tarballs[0]));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
