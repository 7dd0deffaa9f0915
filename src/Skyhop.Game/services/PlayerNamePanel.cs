using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Services;

/// <summary>
/// Asks the player's name once, before the first sign-in, and keeps it under "playerName"; once
/// the name is known it switches on the entity that signs in.
/// </summary>
public sealed class PlayerNamePanel : Behaviour
{
    public const int MaxNameLength = 16;

    public Panel panel = null!;
    public TextInput nameField = null!;
    public Label hint = null!;
    public Entity signIn = null!;

    protected override void OnStarted()
    {
        if (World.Prefs.GetString(PlayGamesController.PlayerNameKey).Trim().Length > 0)
        {
            panel.Hide();
            signIn.SetActive(true);
            return;
        }
        panel.Show();
        World.Ui.Focus(nameField);
    }

    /// <summary>
    /// The board turned the name down: the panel comes back with the reason and the name to change;
    /// OK then starts the sign-in scene afresh with the new name.
    /// </summary>
    public void AskAgain(string why)
    {
        _again = true;
        nameField.Text = World.Prefs.GetString(PlayGamesController.PlayerNameKey);
        hint.Text = why;
        panel.Show();
        World.Ui.Focus(nameField);
    }

    private bool _again;

    public void OnButtonOk()
    {
        string name = Clean(nameField.Text);
        if (name.Length == 0)
        {
            hint.Text = "Type a name first: it goes on the leaderboard.";
            World.Ui.Focus(nameField);
            return;
        }
        World.Prefs.SetString(PlayGamesController.PlayerNameKey, name);
        World.Prefs.Save();
        panel.Hide();
        if (_again) World.Scenes.Load(World.Scenes.CurrentName);
        else signIn.SetActive(true);
    }

    /// <summary>Blanks trimmed, control characters dropped, cut by whole characters as the boards keep it.</summary>
    private static string Clean(string text) => PlayerName.Clean(text);
}
