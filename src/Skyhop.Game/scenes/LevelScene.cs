/*
 * Turns one row of the level table into a run by filling a RunSetup and handing it to
 * RunScene.Build. The row gives the tuning, boost chance, finish height and star thresholds, while
 * its hero, used as an array index, picks the character art and sky. The hero also selects the
 * behaviour that the win panel's next button gets. Stars are wired in the Extras callback, because
 * they need the finish line, steering and win panel that arrive as the run's parts.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Levels;
using Skyhop.Game.Players;
using Skyhop.Game.Language;

namespace Skyhop.Game.Scenes;

/// <summary>A level scene: the run of its row in the level table, with that row's finish line.</summary>
internal static class LevelScene
{
    public static void Build(World world, GameAssets art, LevelRow row, Replays.ReplayLibrary? replays = null)
    {
        HeroTheme theme = row.Theme;
        // Table order decides this: a row added at the end takes over the closing message, and
        // this one then shows its name and label.
        bool last = row == LevelTable.Rows[^1];
        var setup = new RunSetup
        {
            Replays = replays,
            HasGhost = true,
            Title = Words.Of(world).Format("{0} - Level {1}", theme.Name, row.Label),
            Hint = Words.Of(world).Format("Climb to the finish line, {0} up.", row.FinishHeight.ToString("0", System.Globalization.CultureInfo.InvariantCulture)),
            Tuning = row.Tuning,
            BoostChance = row.BoostChance,
            Level = row,
            Look = new RunLook(art.Characters[(int)row.Hero], art.LevelSkies[(int)row.Hero], theme.Background, theme.HighSky, art.GameMusic),
            Finish = new FinishSetup(row.FinishHeight, row.CreateFinishLine, NextButtonOf(row.Hero), last ? "Every level is done!" : Words.Of(world).Format("{0} - Level {1}", theme.Name, row.Label)),
            Extras = parts =>
            {
                // The cast throws if the run's steering is not a myplayer01, so a level cannot use
                // another kind.
                var stars = parts.FinishLine!.Add(new StarRecord
                {
                    starKey = row.StarKey,
                    heartsForTwo = row.HeartsForTwo,
                    heartsForThree = row.HeartsForThree,
                    hearts = (myplayer01)parts.Steering,
                    marks = StarMarks(world, art, parts.Win.Panel.Entity),
                    litStar = art.Icons.Star,
                    unlitStar = art.Icons.StarEmpty,
                });
                // Require looks on the entity that just received the record, so both components
                // must share it.
                parts.FinishLine.Require<FinishLine>().stars = stars;
            },
        };
        RunScene.Build(world, art, setup);
    }

    /// <summary>Three star marks on the win panel, under the heading.</summary>
    private static UiImage[] StarMarks(World world, GameAssets art, Entity panel)
    {
        var marks = new UiImage[3];
        // Steps of 42 with 38-wide marks leave gaps of 4: x is 210, 252 and 294. At y 476 to 514
        // they fit between the hearts, ending at 468, and the buttons at 530.
        for (int i = 0; i < 3; i++)
            marks[i] = SceneKit.Picture(world, "wonStar" + (i + 1), art.Icons.StarEmpty, new Engine.Ui.RectF(210 + i * 42, 476, 38, 38), panel);
        return marks;
    }

    /// <summary>The next button of the character's levels, which leads back to its grid.</summary>
    private static Func<Entity, Action> NextButtonOf(Hero hero) => hero switch
    {
        Hero.Tezar => e => e.Add(new next_button_game_over()).loadlevelscreen,
        Hero.Olvane => e => e.Add(new next_button_olvane()).loadlevelscreen,
        Hero.Kobrin => e => e.Add(new next_button_kobrin()).loadlevelscreen,
        _ => e => e.Add(new next_button_pimsy()).loadlevelscreen,
    };
}
