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
        string[] tarballs = Directory.Exists(Path.Combine(root, "dist")) ? Directory.GetFiles(Path.Combine(root, "dist"), "skyhop-*-linux-x64.tar.gz") : [];
        if (tarballs.Length != 1) return [$"{What}: not measured, there is no release in dist/ (run packaging/build)"];
        if (StartBench.BuildWithLauncher(root) is { } failure) return [$"{What}: {failure}"];

        string unpacked = Directory.CreateTempSubdirectory("skyhop-bench-release-").FullName;
        try
        {
            (int exit, _, string stderr) = StartBench.Run("tar", ["-xzf", tarballs[0], "-C", unpacked]);
            if (exit != 0) return [$"{What}: the tarball did not unpack: {stderr}"];
            string release = Directory.GetFiles(unpacked, "skyhop", SearchOption.AllDirectories).Single();
            string development = Path.Combine(root, ".skyhop-build", "Skyhop.Desktop.dll");
            int runs = quick ? 2 : 5;
            return
            [
                Line("development build (./skyhop, .NET with ReadyToRun)", Measure("dotnet", [development], runs)),
                Line("release (" + Path.GetFileName(tarballs[0]) + ", compiled ahead of time)", Measure(release, [], runs)),
            ];
        }
        finally
        {
            Directory.Delete(unpacked, recursive: true);
        }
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
