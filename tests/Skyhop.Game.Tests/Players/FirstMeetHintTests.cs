/*
 * Checks the notes shown when the character first meets a kind of item or lands on a tile. Meet
 * stages a meeting by hand with a pooled item. The item test plays two games on one in-memory
 * preference store, and they must share it, since the store is what carries the first meeting over
 * to the second game.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Storage;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Players;

public class FirstMeetHintTests
{
    /// <summary>Puts an item of a kind from the run's pool onto the character, as the run manager places one.</summary>
    private static void Meet(TestGame game, string tag)
    {
        // The tag and place are set while the item is still inactive, so it already is the right
        // kind when the character touches it.
        Entity item = game.Run.getInactiveItem();
        item.Tag = tag;
        item.Position = game.Character.Position;
        item.SetActive(true);
        game.Frames(3);
    }

    [Theory]
    [InlineData("Classic", "ItemType2", "Gold star coin +20")]
    [InlineData("level01", "ItemType0", "Blue gem: a sparkle for you")]
    public void The_first_meeting_with_a_kind_names_it_once_in_the_whole_game(string scene, string tag, string hint)
    {
        var store = PreferenceStore.InMemory(new Engine.Diagnostics.Log());
        var game = new TestGame(SceneNumbers.Title, preferences: store);
        game.World.Scenes.LoadNow(game.World.Scenes.Find(scene)!);
        game.Frames(2);
        game.PressPlay();
        game.Frames(20);
        Meet(game, tag);
        Assert.Equal(hint, game.World.Notes.Current);
        Assert.True(game.World.Notes.CurrentBottom < 400f, "the hint covers the arcade's arrow buttons");
        Meet(game, tag);
        // Assert.Single looks through the whole history, so a repeated hint is caught even if
        // another note has since replaced it.
        Assert.Single(game.World.Notes.History, hint);

        // The store keeps it: the next game says nothing of it.
        var next = new TestGame(SceneNumbers.Title, preferences: store);
        next.World.Scenes.LoadNow(next.World.Scenes.Find(scene)!);
        next.Frames(2);
        next.PressPlay();
        next.Frames(20);
        Meet(next, tag);
        Assert.DoesNotContain(hint, next.World.Notes.History);
    }

    [Fact]
    public void Tiles_are_named_as_the_character_lands_on_them()
    {
        var game = new TestGame(SceneNumbers.Classic, seed: 1);
        game.Frames(2);
        game.PressPlay();
        Assert.True(game.SteerOffThePadUntilOver(3000));
        // The wording depends on which tile was landed on, so either form will do.
        Assert.Contains(game.World.Notes.History, h => h.Contains("tile", StringComparison.Ordinal) || h.StartsWith("Spring", StringComparison.Ordinal));
    }
}
