using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Game.Art;
using Skyhop.Game.Players;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;

namespace Skyhop.Game;

/// <summary>What a run scene reports at the end of a headless or scripted run.</summary>
public readonly record struct RunSummary(int Score, int BestScore, bool GameOver, float Height);

/// <summary>The game as the host sees it: its scene list, a run's summary and the automatic player.</summary>
public static class SkyhopGame
{
    public static void RegisterScenes(World world, GameAssets assets)
    {
        world.Scenes.Register(SceneNumbers.Title, "Title", w => TitleScene.Build(w, assets));
        world.Scenes.Register(SceneNumbers.Classic, "Classic", w => ClassicScene.Build(w, assets));
    }

    /// <summary>The score, best score, game-over flag and height of the run in the loaded scene, if any.</summary>
    public static RunSummary? Summarize(World world)
    {
        if (RunManager.FindIn(world) is not { } game) return null;
        Entity character = game.player.Entity;
        float height = character.Get<ClimbRecord>() is { } record && !float.IsNegativeInfinity(record.Highest)
            ? record.Highest
            : character.Position.Y;
        return new RunSummary(game.score, world.Prefs.GetInt("bestScore"), game.isGameOver, height);
    }

    public static IInputSource CreateBot() => new ClassicBot();
}
