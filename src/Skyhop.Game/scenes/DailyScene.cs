using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Daily;
using static Skyhop.Game.Scenes.SceneKit;
using Skyhop.Game.Language;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The daily climb: the classic climb's tuning on a tower seeded from the day, so everyone climbs
/// the same tiles that day. No ghost: the day's tower is new to everyone.
/// </summary>
internal static class DailyScene
{
    public static void Build(World world, GameAssets art, DailyCalendar calendar, Replays.ReplayLibrary? replays = null)
    {
        DateOnly day = calendar.DayToPlay;
        // Every draw of the run comes from the day, whatever seed the session started with.
        world.Random.Reseed(DailyClimb.Seed(day));
        bool counted = DailyRecord.CountedOn(world.Prefs, calendar.Today());
        string text = DailyClimb.DayText(day);
        string hint = Words.Of(world).Format(day != calendar.Today() ? "The tower of {0}: a practice climb."
            : counted ? "The tower of {0}. Today's run is counted; this one is practice."
            : "The tower of {0}, the same for everyone. Your first finished run counts.", text);
        RunScene.Build(world, art, new RunSetup
        {
            Replays = replays,
            Title = "Daily climb",
            Hint = hint,
            Tuning = ClassicScene.Tuning,
            Look = new RunLook(art.Characters[0], art.Sky, Palette.SkyTop, Color.FromRgb(0x5A4A9E), art.GameMusic),
            Extras = parts =>
            {
                // Under the restart button, clear of the HUD and the card.
                Label note = Text(world, "dailyNote", "", new RectF(20, 800, 500, 64), 22, Palette.TextLight, parts.GameOver.Panel, art.UiFont, shadow: true);
                parts.Game.Entity.Add(new DailyRun { game = parts.Game, calendar = calendar, day = day, note = note, replays = replays });
            },
        });
    }
}
