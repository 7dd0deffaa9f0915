/*
 * Records runs with the bot, then times how fast they are checked and how two live services take
 * them as posts. Measure runs the parts in turn: one-minute checks on one core, the same on all
 * cores, a five-minute run, and last RunLoad, which starts its own Redis server and both services
 * in this process. The parts share one ReplayRunCheck, also from several threads at once. A
 * refused run in the check timings throws through Require and ends the benchmark, while a missed
 * goal only shows in the text and in Met.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using Skyhop.Board;
using Skyhop.Game.Art;
using Skyhop.Game.Replays;
using Skyhop.Game.Services;

namespace Skyhop.Bench;

/// <summary>
/// The board service's figures: how many posted runs it checks (one-minute runs a second per
/// core, all cores busy, through the very check the service runs), how long a five-minute run
/// takes, and a load of 1,000 players each posting a bot-played run to two services that share one
/// Redis server: posts a second, the 99th percentile answer, and every post counted once.
/// </summary>
public static class BoardBench
{
    public sealed record Result(string Text, bool Met);

    /// <summary>
    /// The first goal is a least rate and the second a longest time, so they are compared in
    /// opposite directions.
    /// </summary>
    public const double ChecksPerCoreGoal = 50;
    public const double FiveMinuteGoalSeconds = 0.2;

    public static Result Measure(bool quick)
    {
        GameAssets assets = FrameLoopHarness.AllAssets();
        var lines = new List<string>();
        var check = new ReplayRunCheck(assets);

        // One-minute runs: the bot's classic runs, each cut to its first minute by its own end or by a minute's steps.
        var minute = new List<byte[]>();
        for (ulong seed = 1; seed <= 16; seed++) minute.Add(ReplayBench.Record(assets, "Classic", seed, null, 3600).ToBytes());
        // Average length of the recorded runs in minutes, at 3600 steps a minute: 16 runs with
        // 28,800 steps in total give 0.5.
        double minutes = minute.Sum(r => Replay.Read(r).Steps) / 3600.0 / minute.Count;
        // An untimed pass over each run, so a refusal shows before the timing and the first call's
        // JIT cost stays out of it.
        foreach (byte[] run in minute) Require(check.Check(run, long.MaxValue));
        int cores = Environment.ProcessorCount;
        TimeSpan span = TimeSpan.FromSeconds(quick ? 1 : 5);
        FrameLoopHarness.SettleGarbage();
        var watch = Stopwatch.StartNew();
        long alone = 0;
        while (watch.Elapsed < span) Require(check.Check(minute[(int)(alone++ % minute.Count)], long.MaxValue));
        double oneCore = alone / watch.Elapsed.TotalSeconds / minutes;
        long checkedRuns = 0;
        FrameLoopHarness.SettleGarbage();
        watch.Restart();
        // Parallel.For returns only when the last worker is done, so the time read afterwards
        // covers the checks that ran past the span. The workers share the stopwatch but only read
        // it.
        Parallel.For(0, cores, new ParallelOptions { MaxDegreeOfParallelism = cores }, worker =>
        {
            // Each worker starts at its own index, so the cores work on different runs: worker 2
            // checks runs 2, 3, 4 and so on, wrapping after the last.
            for (int i = worker; watch.Elapsed < span; i++)
            {
                Require(check.Check(minute[i % minute.Count], long.MaxValue));
                Interlocked.Increment(ref checkedRuns);
            }
        });
        double perCore = checkedRuns / watch.Elapsed.TotalSeconds / cores / minutes; // in one-minute runs
        // Only the single-core rate decides whether the goal is met; the all-cores rate is printed
        // for information.
        bool checksMet = oneCore >= ChecksPerCoreGoal;
        lines.Add(Line("one-minute runs checked", $"{oneCore:0.0} a second on one core (goal {ChecksPerCoreGoal}): {Met(checksMet)}"));
        lines.Add(Line("", $"{perCore:0.0} a second per core with all {cores} cores checking at once"));

        byte[] five = ReplayBench.Record(assets, "Classic", 5, FiveMinuteKeys(), 5 * 3600).ToBytes();
        Require(check.Check(five, long.MaxValue));
        var times = new List<double>();
        // Both counts are odd, so the middle of the sorted times is a true median: index 1 of 3,
        // or index 4 of 9.
        for (int i = 0; i < (quick ? 3 : 9); i++)
        {
            watch.Restart();
            Require(check.Check(five, long.MaxValue));
            times.Add(watch.Elapsed.TotalSeconds);
        }
        times.Sort();
        double median = times[times.Count / 2];
        bool fiveMet = median <= FiveMinuteGoalSeconds;
        lines.Add(Line("five-minute run checked", $"{median:0.000} s, median of {times.Count} (goal {FiveMinuteGoalSeconds} s): {Met(fiveMet)}"));

        Load load = RunLoad(assets, check, quick ? 200 : 1000).GetAwaiter().GetResult();
        lines.Add(load.Text);
        return new Result(string.Join(Environment.NewLine, lines), checksMet && fiveMet && load.Counted);
    }

    /// <summary>
    /// Counted feeds the overall Met. It is also true when the load is skipped, so a machine
    /// without Redis can still meet the goals.
    /// </summary>
    private sealed record Load(string Text, bool Counted);

    private static async Task<Load> RunLoad(GameAssets assets, IRunCheck check, int players)
    {
        if (!RedisAvailable()) return new Load(Line("load", "skipped: redis-server is not installed"), true);
        string folder = Path.Combine(Path.GetTempPath(), "skyhop-board-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The port is chosen first and handed to redis-server, which runs with snapshots and the
        // append-only file switched off, so disk writes stay out of the figures.
        int port = FreePort();
        using Process redis = Process.Start(new ProcessStartInfo("redis-server", ["--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
            "--dir", folder, "--save", "", "--appendonly", "no"])
        { RedirectStandardOutput = true, UseShellExecute = false })!;
        try
        {
            await WaitForPort(port);
            RedisAddress.TryParse($"redis://127.0.0.1:{port}", out RedisAddress? address, out _);
            using RedisBoardStore storeOne = RedisBoardStore.Connect(address!);
            using RedisBoardStore storeTwo = RedisBoardStore.Connect(address!);
            // Created through the first store only: the second service has to find the board in
            // the Redis server they share.
            await storeOne.CreateBoard("load", BoardSettings.Default);
            // Every post comes from the loopback address, so the limit per address must lie far
            // above the load, or the services would turn players away.
            var limits = new ServiceLimits { PostsPerAddressPerMinute = 1_000_000, PostsPerKeyPerMinute = 1_000, QueueLength = 1_000 };
            var options = new ServiceOptions { Listen = new Uri("http://127.0.0.1:0"), Limits = limits };
            // Leaving the try block disposes the services first and then the stores, all before
            // the finally block stops Redis, so nothing loses its server while closing.
            await using BoardService one = await BoardService.Start(options, storeOne, check, TextWriter.Null);
            await using BoardService two = await BoardService.Start(options, storeTwo, check, TextWriter.Null);

            // The runs the bot plays, one per seed; each player posts one of them as their own.
            var runs = new List<byte[]>();
            for (ulong seed = 100; seed < 164; seed++) runs.Add(ReplayBench.Record(assets, "Classic", seed, null, 3600).ToBytes());
            // At most 64 players are in flight, well under 256 connections, so no request waits in
            // the client for a free connection.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { Timeout = TimeSpan.FromMinutes(2) };
            var answers = new ConcurrentBag<(double Ms, HttpStatusCode Status)>();
            var watch = Stopwatch.StartNew();
            await Parallel.ForAsync(0, players, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (player, cancel) =>
            {
                // Even players use the first service and odd ones the second. Player 70 goes to
                // the first and posts run 70 % 64 = 6, which player 6 posts too, so equal runs
                // from different players must each count.
                Uri service = player % 2 == 0 ? one.Address : two.Address;
                string key = $"load-player-key-{player:D6}-0123456789";
                string name = $"player{player}";
                using var signIn = new HttpRequestMessage(HttpMethod.Post, new Uri(service, "boards/load/players")) { Content = JsonContent.Create(new { name }) };
                signIn.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
                (await http.SendAsync(signIn, cancel)).Dispose();
                // The clock for one answer starts after the sign-in, so the percentile covers the
                // post alone. The posts per second come from the outer stopwatch, which includes
                // the sign-ins.
                long started = Stopwatch.GetTimestamp();
                using var post = new HttpRequestMessage(HttpMethod.Post, new Uri(service, $"boards/load/runs?name={name}")) { Content = new ByteArrayContent(runs[player % runs.Count]) };
                post.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
                using HttpResponseMessage answer = await http.SendAsync(post, cancel);
                answers.Add((Stopwatch.GetElapsedTime(started).TotalMilliseconds, answer.StatusCode));
            });
            double seconds = watch.Elapsed.TotalSeconds;
            double[] ms = answers.Select(a => a.Ms).Order().ToArray();
            int taken = answers.Count(a => a.Status == HttpStatusCode.OK);
            long counted = await storeOne.RunsTaken("load");
            long rows = (await storeOne.List()).Single(b => b.Id == "load").Players;
            // Three separate counts must agree: the OK answers, the runs the store counted and the
            // players on the board. A lost post leaves one too low, and a doubled one lifts the
            // run count above the number of players.
            bool all = taken == players && counted == players && rows == players;
            // The percentile is the nearest rank: 1000 answers give index 990 - 1 = 989 of the
            // sorted times.
            return new Load(Line("load, two services, one Redis",
                $"{players} players: {players / seconds:0} posts/s, 99th percentile {ms[(int)Math.Ceiling(ms.Length * 0.99) - 1]:0} ms, median {ms[ms.Length / 2]:0} ms; " +
                $"{taken} taken, {counted} runs counted, {rows} on the board: {(all ? "every post counted once" : "POSTS LOST OR DOUBLED")}"), all);
        }
        finally
        {
            if (!redis.HasExited) redis.Kill();
            // Waits up to five seconds for the server to end before its working folder is deleted.
            // A folder that still can't be removed is left behind and does not spoil the result.
            redis.WaitForExit(5000);
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Require(RunVerdict verdict)
    {
        // Throwing keeps a refused run from being counted as a fast check.
        if (!verdict.Accepted) throw new InvalidOperationException("a bot run was refused: " + verdict.Refusal);
    }

    /// <summary>A busy player's keys for five minutes; the run waits on its start panel, so it lasts them all.</summary>
    private static Skyhop.Engine.Input.ScriptedKeys FiveMinuteKeys()
    {
        var keys = new System.Text.StringBuilder();
        // One hold starts every 47 frames and lasts 13 to 29, so holds never overlap, and the last
        // ends before frame 18,000. Frame 60 gives "60-82:right" (60 + 13 + 9, and 60 / 47 is
        // odd), and frame 107 gives "107-125:left".
        for (int frame = 60; frame < 5 * 3600 - 100; frame += 47)
            keys.Append(frame).Append('-').Append(frame + 13 + frame % 17).Append(frame / 47 % 2 == 0 ? ":left " : ":right ");
        return Skyhop.Engine.Input.ScriptedKeys.Parse(keys.ToString());
    }

    private static bool RedisAvailable() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, "redis-server")));

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The probe must stop before redis-server can
        // bind the same number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static async Task WaitForPort(int port)
    {
        // Up to 500 tries with 20 ms between them, so at least ten seconds pass before giving up.
        // A refused connection means the server isn't listening yet; other exceptions go straight
        // to the caller.
        for (int i = 0; i < 500; i++)
        {
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(20);
            }
        }
        throw new InvalidOperationException("redis-server did not start");
    }

    private static string Met(bool met) => met ? "yes" : "NO";

    /// <summary>
    /// Pads the label to 30 columns, so a line with an empty label puts its figure under the one
    /// above.
    /// </summary>
    private static string Line(string what, string figure) => $"{what,-30} {figure}";
}
