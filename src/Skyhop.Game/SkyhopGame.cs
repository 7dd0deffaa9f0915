using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Levels;
using Skyhop.Game.Menus;
using Skyhop.Game.Players;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;

namespace Skyhop.Game;

/// <summary>What a run scene reports at the end of a headless or scripted run.</summary>
/// <remarks>A level also reports its finish height and whether the character reached it.</remarks>
public readonly record struct RunSummary(int Score, int BestScore, bool GameOver, float Height, float? Finish = null, bool Won = false);

/// <summary>The game as the host sees it: its scene list, a run's summary and the automatic player.</summary>
public static class SkyhopGame
{
    /// <summary>Where the level scenes start in the scene list, past every numbered scene.</summary>
    public const int LevelSceneNumbers = 100;

    /// <param name="replays">The kept runs the scenes offer to watch and the ghost follows; null offers none (a replay's own world, tests).</param>
    /// <param name="daily">Which day the daily climb plays; null plays today's (UTC).</param>
    public static void RegisterScenes(World world, GameAssets assets, Replays.ReplayLibrary? replays = null, Daily.DailyCalendar? daily = null)
    {
        daily ??= new Daily.DailyCalendar();
        // The mixer belongs to the whole game: its groups, snapshots and the player's volumes.
        GameMixer.Configure(world);
        NumberText.Prepare();
        // The player's own keys hold for every scene of the session.
        State.ControlBindings.Load(world);
        world.Scenes.Register(SceneNumbers.Title, "Title", w => TitleScene.Build(w, assets, replays, daily));
        world.Scenes.Register(SceneNumbers.Classic, "Classic", w => ClassicScene.Build(w, assets, replays));
        world.Scenes.Register(SceneNumbers.TezarLevels, "TezarLevels", w => LevelGridScene.Tezar(w, assets));
        world.Scenes.Register(SceneNumbers.OlvaneLevels, "OlvaneLevels", w => LevelGridScene.Olvane(w, assets));
        world.Scenes.Register(SceneNumbers.PimsyLevels, "PimsyLevels", w => LevelGridScene.Pimsy(w, assets));
        world.Scenes.Register(SceneNumbers.KobrinLevels, "KobrinLevels", w => LevelGridScene.Kobrin(w, assets));
        world.Scenes.Register(SceneNumbers.Arcade, "Arcade", w => ArcadeScene.Build(w, assets, replays));
        world.Scenes.Register(SceneNumbers.Daily, Daily.DailyClimb.SceneName, w => DailyScene.Build(w, assets, daily, replays));
        world.Scenes.Register(SceneNumbers.SignIn, LeaderboardScenes.SignInName, w => LeaderboardScenes.SignIn(w, assets));
        world.Scenes.Register(SceneNumbers.LeaderboardUI, LeaderboardScenes.PanelName, w => LeaderboardScenes.Panel(w, assets));
        // The level scenes have no fixed number; they come after the numbered ones and load by name.
        int number = LevelSceneNumbers;
        foreach (LevelRow row in LevelTable.Rows)
            world.Scenes.Register(number++, row.Scene, w => LevelScene.Build(w, assets, row, replays));
    }

    /// <summary>The score, best score, game-over flag and height of the run in the loaded scene, if any.</summary>
    public static RunSummary? Summarize(World world)
    {
        if (RunManager.FindIn(world) is not { } game) return null;
        Entity character = game.player.Entity;
        float height = character.Get<ClimbRecord>() is { } record && !float.IsNegativeInfinity(record.Highest)
            ? record.Highest
            : character.Position.Y;
        FinishLine? finish = FinishLine.FindIn(world);
        return new RunSummary(game.score, world.Prefs.GetInt("bestScore"), game.isGameOver, height, finish?.Entity.Position.Y, finish?.Won ?? false);
    }

    /// <summary>The labels of the clickable levels of the loaded level grid, or null when no grid is loaded.</summary>
    public static IReadOnlyList<string>? OpenLevels(World world)
    {
        foreach (Entity entity in world.Entities)
        {
            if (entity.Get<ILevelGrid>() is not { } grid) continue;
            var open = new List<string>(grid.Buttons.Count);
            foreach (LevelButton button in grid.Buttons)
                if (button.Entity.Require<Button>().Clickable) open.Add(button.LevelText.Text);
            return open;
        }
        return null;
    }

    /// <summary>Whether the scene of this name is a run (the classic climb, the arcade, the daily climb or a level): the scenes a replay can hold.</summary>
    public static bool IsRunScene(string name) => name is "Classic" or "Arcade" or Daily.DailyClimb.SceneName || LevelTable.Find(name) is not null;

    /// <summary>The run scenes by name: the classic climb, the arcade, the daily climb and the 24 levels.</summary>
    public static IReadOnlyList<string> RunSceneNames { get; } = ["Classic", "Arcade", Daily.DailyClimb.SceneName, .. LevelTable.Rows.Select(row => row.Scene)];

    public static IInputSource CreateBot() => new ClassicBot();
}
