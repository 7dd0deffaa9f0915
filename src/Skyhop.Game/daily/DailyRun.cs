using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Run;
using Skyhop.Game.Services;
using Skyhop.Game.Language;

namespace Skyhop.Game.Daily;

/// <summary>
/// The daily climb's run: when it ends, the first finished run of today's tower is kept as the day's
/// run, grows the streak and goes to the day's board (the assisted list when helps were on) as its
/// replay, which the board plays again before it keeps the score; every other run is practice. The
/// game-over panel says which it was.
/// </summary>
public sealed class DailyRun : Behaviour
{
    public RunManager game = null!;
    public DailyCalendar calendar = null!;
    public DateOnly day;
    public Label note = null!;

    /// <summary>The session's kept runs: the counted run's replay is posted once it is kept. Null posts nothing (a replay's own world).</summary>
    public Replays.ReplayLibrary? replays;

    private bool _ended;
    private Replays.Replay? _lastBefore;
    private string? _postTo;

    protected override void OnStarted() => _lastBefore = replays?.Last;

    protected override void OnFrame()
    {
        // The run is kept after the step that ended it: then its replay goes to the day's board.
        if (_postTo is not null && replays?.Last is { } run && !ReferenceEquals(run, _lastBefore))
        {
            Post(_postTo, run);
            _postTo = null;
        }
        if (_ended || !game.isGameOver) return;
        _ended = true;
        DateOnly today = calendar.Today();
        Words words = Words.Of(World);
        if (DailyRecord.Finish(World.Prefs, day, today, game.score))
        {
            World.Prefs.Save();
            note.Text = words.Format("Today's run: {0} counts for the board of {1}", game.score, DailyClimb.DayText(day));
            _postTo = DailyClimb.BoardId(day, game.assists.AnyOn);
        }
        else
        {
            note.Text = day == today
                ? words.Format("Practice: today's counted run scored {0}", World.Prefs.GetInt(DailyRecord.ScoreKey))
                : words.Format("Practice: the {0} tower counts only on its day", DailyClimb.DayText(day));
        }
    }

    /// <summary>Posts the counted run under the player's name; without a name it stays in the store only.</summary>
    private void Post(string board, Replays.Replay run)
    {
        string player = PlayerName.Clean(World.Prefs.GetString(PlayGamesController.PlayerNameKey));
        if (player.Length == 0)
        {
            World.Log.Write($"Daily run of {run.Claimed.Score} kept here only: no player name for {board}.");
            return;
        }
        World.GameServices.Activate();
        World.GameServices.ReportRun(player, run.ToBytes(), board, posted =>
        {
            if (posted) World.Log.Write($"Posted the daily run to {board}");
            else World.Log.Error($"Unable to post the daily run to {board}");
        });
    }
}
