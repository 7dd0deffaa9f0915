/*
 * Prints the top of a board as one JSON object per line, or posts a recorded run from a file and
 * prints the board's answer in the same form. Both commands open their board through
 * LeaderboardChoice, call it directly on the calling thread and dispose it on return; they return
 * 0 on success and 1 on a handled failure. Submitting reads the replay first, then settles the
 * player's name in the data folder, and only then opens the board.
 */
using Skyhop.Shared;
using System.Text;
using System.Text.Json;
using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Storage;
using Skyhop.Game.Services;

namespace Skyhop.Desktop.Services;

/// <summary>"leaderboard show" and "leaderboard submit": the board as JSON lines, and a recorded run posted from the command line.</summary>
public static class LeaderboardCommand
{
    public const int DefaultTop = 10;

    /// <summary>The largest replay file read; a real run is far smaller.</summary>
    public const int MaxReplayFile = 16 * 1024 * 1024;

    /// <summary>
    /// The whole page is read before the first line is written, so a failed read leaves standard
    /// output empty and explains itself on standard error. An empty board prints nothing and still
    /// returns 0.
    /// </summary>
    public static int Show(int top, BoardAddress? address, string? dataDir, IRunCheck? check, TextWriter stdout, TextWriter stderr)
    {
        using ILeaderboardBoard board = LeaderboardChoice.Open(address, dataDir, check);
        LeaderboardPage page;
        try
        {
            page = board.Read(GPGSIds.leaderboard_score_count, top, null);
        }
        catch (Exception e) when (e is LeaderboardUnavailableException or LeaderboardRefusedException or BoardFileException)
        {
            stderr.WriteLine($"Could not read the leaderboard at {board.Description}: {e.Message}");
            return 1;
        }
        foreach (LeaderboardRow row in page.Top)
            stdout.WriteLine(JsonLine(json =>
            {
                json.WriteNumber("rank", row.Rank);
                json.WriteString("name", row.Name);
                json.WriteNumber("score", row.Score);
                // Optional fields are left out, not written as false or null: a row that is not
                // typed and has no run id gives {"rank":1,"name":"Ann","score":120}.
                if (row.Typed) json.WriteBoolean("typed", true);
                if (row.RunId is { } run) json.WriteString("replay", board.ReplayAddress(GPGSIds.leaderboard_score_count, run));
            }));
        return 0;
    }

    /// <summary>Posts a replay file as the player of the data folder, signing in under <paramref name="name"/> the first time.</summary>
    public static int Submit(string replayFile, string? name, BoardAddress? address, string dataDir, IRunCheck? check, TextWriter stdout, TextWriter stderr)
    {
        // Writes the refusal as JSON and hands the reason back, so the last catch can repeat it on
        // standard error; the earlier refusals ignore the return value.
        string Refused(string reason)
        {
            stdout.WriteLine(JsonLine(json =>
            {
                json.WriteBoolean("accepted", false);
                json.WriteString("reason", reason);
            }));
            return reason;
        }
        byte[] replay;
        try
        {
            var info = new FileInfo(replayFile);
            if (!info.Exists)
            {
                Refused($"There is no replay file {TextLimit.Cut(replayFile)}.");
                return 1;
            }
            // Checked before reading, so an oversized file is not loaded into memory; exactly
            // 16,777,216 bytes still passes.
            if (info.Length > MaxReplayFile)
            {
                Refused($"{TextLimit.Cut(replayFile)} is {info.Length} bytes: no replay is that large.");
                return 1;
            }
            replay = File.ReadAllBytes(replayFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refused($"The replay file could not be read: {e.Message}");
            return 1;
        }
        string player;
        using (PreferenceStore prefs = PreferenceStore.Open(dataDir, new Log()))
        {
            string kept = PlayerName.Clean(prefs.GetString(PlayGamesController.PlayerNameKey));
            // A name already kept wins over the one given, so a data folder goes on posting as the
            // same player.
            player = kept.Length > 0 ? kept : PlayerName.Clean(name);
            if (player.Length == 0)
            {
                Refused("This data folder has no player yet: give a name with --name NAME.");
                return 1;
            }
            if (kept.Length == 0)
            {
                // Saved before the board is contacted, so the name stays kept even when joining or
                // posting then fails.
                prefs.SetString(PlayGamesController.PlayerNameKey, player);
                prefs.Save();
            }
        }
        using ILeaderboardBoard board = LeaderboardChoice.Open(address, dataDir, check);
        try
        {
            // Joining comes first, so a name owned by another player is refused before the replay
            // is posted.
            board.Join(player);
            RunAnswer answer = board.PostRun(GPGSIds.leaderboard_score_count, player, replay);
            stdout.WriteLine(JsonLine(json =>
            {
                json.WriteBoolean("accepted", true);
                json.WriteNumber("score", answer.Score);
                json.WriteNumber("rank", answer.Rank);
                json.WriteNumber("best", answer.Best);
                json.WriteBoolean("newBest", answer.NewBest);
                json.WriteString("name", player);
                json.WriteString("replay", board.ReplayAddress(GPGSIds.leaderboard_score_count, answer.RunId));
            }));
            return 0;
        }
        catch (Exception e) when (e is LeaderboardUnavailableException or LeaderboardRefusedException or BoardFileException)
        {
            stderr.WriteLine(Refused(e.Message));
            return 1;
        }
    }

    private static string JsonLine(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes its last bytes, so the buffer is read only after this
        // block. The default options do not indent, which keeps each object on one line.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            write(json);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
