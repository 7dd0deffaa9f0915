using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Language;

namespace Skyhop.Game.Services;

/// <summary>
/// Asks the player's name once, before the first sign-in, and keeps it under "playerName"; once
/// the name is known it switches on the entity that signs in.
/// </summary>
public sealed class PlayerNamePanel : Behaviour
{
    public const int MaxNameLength = 16;

    public required Panel panel;
    public required TextInput nameField;
    public required Label hint;
    public required Entity signIn;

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


    public const string NameMissing = "Type a name first: it goes on the leaderboard.";

    /// <summary>The field had the keyboard at the end of the last frame.</summary>
    private bool fieldWasFocused;

    protected override void OnFrame()
    {
        if (!panel.Visible) return;
        // Return in the field leaves it (the dispatcher runs first); here it also sends the name.
        if (fieldWasFocused && World.Ui.TextFocus != nameField && World.Input.GetKeyDown("return")) OnButtonOk();
        fieldWasFocused = World.Ui.TextFocus == nameField;
        // The message goes once there is a name to send.
        if (hint.Text == Words.Of(World)[NameMissing] && HasName(nameField.Text)) hint.Text = "";
    }

    public void OnButtonOk()
    {
        string name = Clean(nameField.Text);
        if (name.Length == 0)
        {
            hint.Text = Words.Of(World)[NameMissing];
            World.Ui.Focus(nameField);
            return;
        }
        World.Prefs.SetString(PlayGamesController.PlayerNameKey, name);
        World.Prefs.Save();
        panel.Hide();
        if (_again) World.Scenes.Load(World.Scenes.CurrentName);
        else signIn.SetActive(true);
    }

    private static bool HasName(string text)
    {
        foreach (char c in text)
            if (!char.IsControl(c) && !char.IsWhiteSpace(c)) return true;
        return false;
    }

    /// <summary>Blanks trimmed, control characters dropped, cut by whole characters as the boards keep it.</summary>
    private static string Clean(string text) => PlayerName.Clean(text);
}
