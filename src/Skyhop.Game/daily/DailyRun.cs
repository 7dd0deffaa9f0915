using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Run;
using Skyhop.Game.Services;
using Skyhop.Game.Language;

namespace Skyhop.Game.Daily;

/// <summary>
/// The daily climb's run: when it ends, the first finished run of today's tower is kept as the day's
/// run, grows the streak and goes to the day's board (the assisted list when helps were on); every
/// other run is practice. The game-over panel says which it was.
/// </summary>
public sealed class DailyRun : Behaviour
{
    public RunManager game = null!;
    public DailyCalendar calendar = null!;
    public DateOnly day;
    public Label note = null!;

    private bool _ended;

    protected override void OnFrame()
    {
        if (_ended || !game.isGameOver) return;
        _ended = true;
        DateOnly today = calendar.Today();
        if (DailyRecord.Finish(World.Prefs, day, today, game.score))
        {
            World.Prefs.Save();
            note.Text = Words.Of(World).Format("Today's run: {0} counts for the board of {1}", game.score, DailyClimb.DayText(day));
            Report(DailyClimb.BoardId(day, game.assists.AnyOn), game.score);
        }
        else
        {
            note.Text = day == today
                ? Words.Of(World).Format("Practice: today's counted run scored {0}", World.Prefs.GetInt(DailyRecord.ScoreKey))
                : Words.Of(World).Format("Practice: the {0} tower counts only on its day", DailyClimb.DayText(day));
        }
    }

    /// <summary>Posts the counted run under the player's name; without a name it stays in the store only.</summary>
    private void Report(string board, int score)
    {
        string player = World.Prefs.GetString(PlayGamesController.PlayerNameKey).Trim();
        if (player.Length == 0)
        {
            World.Log.Write($"Daily run of {score} kept here only: no player name for {board}.");
            return;
        }
        World.GameServices.Activate();
        World.GameServices.Authenticate(player, signedIn =>
        {
            if (!signedIn)
            {
                World.Log.Error($"Unable to post the daily run to {board}: sign-in failed");
                return;
            }
            World.GameServices.ReportScore(score, board, posted =>
            {
                if (posted) World.Log.Write($"Posted the daily run to {board}");
                else World.Log.Error($"Unable to post the daily run to {board}");
            });
        });
    }
}
