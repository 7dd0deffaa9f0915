using System.Text.Json;
using Skyhop.Game.Services;

namespace Skyhop.Desktop.Services;

/// <summary>"leaderboard show": the board as JSON lines, best first, for whoever runs a shared board.</summary>
public static class LeaderboardCommand
{
    public const int DefaultTop = 10;

    public static int Show(int top, LeaderboardAddress? address, string? dataDir, TextWriter stdout, TextWriter stderr)
    {
        using ILeaderboardBoard board = LeaderboardChoice.Open(address, dataDir);
        LeaderboardPage page;
        try
        {
            page = board.Read(GPGSIds.leaderboard_score_count, top, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string why = address?.Hide(e.Message) ?? e.Message;
            stderr.WriteLine($"Could not read the leaderboard at {board.Description}: {why}");
            return 1;
        }
        foreach (LeaderboardRow row in page.Top)
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteNumber("rank", row.Rank);
                json.WriteString("name", row.Name);
                json.WriteNumber("score", row.Score);
                json.WriteEndObject();
            }
            stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        }
        return 0;
    }
}
