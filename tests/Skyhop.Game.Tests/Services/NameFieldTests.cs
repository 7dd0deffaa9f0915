/*
 * Plays the sign-in name panel of the title scene with simulated keys and checks when a name is
 * accepted. One sequence runs on a single game: return on an empty field is refused, a lone blank
 * still counts as no name, typed characters clear the hint, and return then stores the name and
 * closes the panel.
 */
using Skyhop.Engine.Ui;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Services;

/// <summary>The name asked before the first sign-in, typed as a player types it.</summary>
public class NameFieldTests
{
    [Theory]
    [InlineData("ada")]
    [InlineData("  bo ")]
    public void Return_in_the_name_field_sends_the_name_and_the_missing_name_message_goes_once_one_is_typed(string typed)
    {
        var game = new TestGame(SceneNumbers.Title);
        game.World.Scenes.LoadNow(game.World.Scenes.Find("SignIn")!);
        game.Frames(2);
        TextInput field = game.World.Find("nameField")!.Require<TextInput>();
        Label hint = game.World.Find("nameHint")!.Require<Label>();
        Assert.Same(field, game.World.Ui.TextFocus);

        game.PressKey("return"); // nothing typed yet
        Assert.StartsWith("Type a name first", hint.Text);
        Assert.Same(field, game.World.Ui.TextFocus);
        Assert.NotNull(game.World.Find("namePanel"));

        // Nothing here deletes this blank before the name is typed, so even "ada" tests that the
        // stored name is trimmed.
        game.World.Input.TypeCharacter(' ');
        game.Frames(2);
        Assert.StartsWith("Type a name first", hint.Text); // a blank is no name

        foreach (char c in typed)
        {
            game.World.Input.TypeCharacter(c);
            game.Frames(1);
        }
        game.Frames(1);
        Assert.Equal("", hint.Text);

        game.PressKey("return");
        Assert.Equal(typed.Trim(), game.World.Prefs.GetString("playerName"));
        Assert.Null(game.World.Find("namePanel"));
        Assert.NotNull(game.World.Find("signInCanvas"));
    }
}
