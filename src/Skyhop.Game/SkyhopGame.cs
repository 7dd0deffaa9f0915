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
        var makings = new SceneMakings(assets, replays, daily ?? new Daily.DailyCalendar());
        // The mixer belongs to the whole game: its groups, snapshots and the player's volumes.
        GameMixer.Configure(world);
        NumberText.Prepare();
        // The player's own keys hold for every scene of the session.
        State.ControlBindings.Load(world);
        foreach (SceneRow row in Scenes) world.Scenes.Register(row.Number, row.Name, w => row.Build(w, makings));
    }

    /// <summary>What the scene builders are handed: the pictures and sounds, the kept runs, the daily climb's calendar.</summary>
    private sealed record SceneMakings(GameAssets Assets, Replays.ReplayLibrary? Replays, Daily.DailyCalendar Daily);

    /// <summary>One scene of the game: its number, its name and how it is built.</summary>
    private sealed record SceneRow(int Number, string Name, Action<World, SceneMakings> Build);

    /// <summary>
    /// Every scene in the order of the scene list. The level scenes have no fixed number; they come
    /// after the numbered ones and load by name.
    /// </summary>
    private static readonly SceneRow[] Scenes =
    [
        new(SceneNumbers.Title, "Title", (w, m) => TitleScene.Build(w, m.Assets, m.Replays, m.Daily)),
        new(SceneNumbers.Classic, "Classic", (w, m) => ClassicScene.Build(w, m.Assets, m.Replays)),
        new(SceneNumbers.TezarLevels, "TezarLevels", (w, m) => LevelGridScene.Tezar(w, m.Assets)),
        new(SceneNumbers.OlvaneLevels, "OlvaneLevels", (w, m) => LevelGridScene.Olvane(w, m.Assets)),
        new(SceneNumbers.PimsyLevels, "PimsyLevels", (w, m) => LevelGridScene.Pimsy(w, m.Assets)),
        new(SceneNumbers.KobrinLevels, "KobrinLevels", (w, m) => LevelGridScene.Kobrin(w, m.Assets)),
        new(SceneNumbers.Arcade, "Arcade", (w, m) => ArcadeScene.Build(w, m.Assets, m.Replays)),
        new(SceneNumbers.Daily, Daily.DailyClimb.SceneName, (w, m) => DailyScene.Build(w, m.Assets, m.Daily, m.Replays)),
        new(SceneNumbers.SignIn, LeaderboardScenes.SignInName, (w, m) => LeaderboardScenes.SignIn(w, m.Assets)),
        new(SceneNumbers.LeaderboardUI, LeaderboardScenes.PanelName, (w, m) => LeaderboardScenes.Panel(w, m.Assets)),
        .. LevelTable.Rows.Select((row, i) => new SceneRow(LevelSceneNumbers + i, row.Scene, (w, m) => LevelScene.Build(w, m.Assets, row, m.Replays))),
    ];

    /// <summary>Every scene by number and name, in the order of the scene list; known without building a world.</summary>
    public static IEnumerable<(int Number, string Name)> SceneNames => Scenes.Select(row => (row.Number, row.Name));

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
