using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Run;

/// <summary>What stands where on a small, the usual and a large game area: nothing covers anything else.</summary>
public class ScreenFitTests
{
    /// <summary>The game areas of a 200 x 300, a 540 x 960 and a 1920 x 1080 window.</summary>
    public static TheoryData<string, int, int> Areas()
    {
        var rows = new TheoryData<string, int, int>();
        foreach (string scene in new[] { "Classic", "level01" })
        {
            rows.Add(scene, 168, 300);
            rows.Add(scene, 540, 960);
            rows.Add(scene, 608, 1080);
        }
        return rows;
    }

    /// <summary>The box the score's digits take, in the interface's reference units (540 x 960).</summary>
    private static RectF ScoreBox(World world)
    {
        GuiCommand score = Assert.Single(world.Gui.Commands.ToArray(), c => c.StaticText is null);
        float scale = world.Screen.UiScale;
        int digits = Math.Max(3, score.Text.Length); // room for a score in the hundreds
        float width = digits * score.FontSize * 0.62f;
        float top = score.Rect.Y + score.Rect.Height / 2f - score.FontSize / 2f;
        return new RectF(score.Rect.X / scale, top / scale, width / scale, score.FontSize / scale);
    }

    [Theory]
    [MemberData(nameof(Areas))]
    public void The_score_keeps_to_its_corner_clear_of_the_hearts_the_finish_bar_and_the_buttons(string scene, int width, int height)
    {
        var game = new TestGame(SceneNumbers.Title);
        game.World.Screen.SetSize(width, height);
        game.World.Scenes.LoadNow(game.World.Scenes.Find(scene)!);
        game.Frames(2);
        game.PressPlay();
        game.Frames(5);

        RectF score = ScoreBox(game.World);
        var others = game.World.Ui.Elements
            .Where(e => e.Visible && e is Button or UiImage or Label && e.Entity.Name != "HUD" && IsHud(e.Entity))
            .ToList();
        Assert.Contains(others, e => e.Entity.Name == "heartIcon");
        foreach (UiElement e in others)
            Assert.False(Overlap(score, e.Rect), $"the score {score} covers {e.Entity.Name} {e.Rect} at {width} x {height}");
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static bool IsHud(Entity entity)
    {
        for (Entity? e = entity; e is not null; e = e.Parent)
            if (e.Name == "HUD") return true;
        return false;
    }

    [Fact]
    public void The_titles_hopping_climber_stays_below_the_best_score()
    {
        var game = new TestGame(SceneNumbers.Title);
        game.Frames(2);
        Entity hopper = game.World.Find("titleCharacter")!;
        RectF best = game.World.Find("lblBestTitle")!.Require<Label>().Rect;
        Camera camera = game.World.MainCamera!;
        float highest = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            game.Frames(1);
            float halfHeight = hopper.Require<SpriteRenderer>().Bounds.Size.Y / 2f;
            Vector2 top = camera.WorldToScreenPoint(hopper.Position + new Vector3(0f, halfHeight, 0f));
            highest = MathF.Min(highest, top.Y / game.World.Screen.UiScale);
        }
        Assert.True(highest > best.Bottom, $"the climber's head reaches y {highest}, the best score ends at {best.Bottom}");
    }
}
