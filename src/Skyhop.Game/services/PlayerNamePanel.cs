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
        if (ReferenceEquals(hint.Text, NameMissing) && HasName(nameField.Text)) hint.Text = "";
    }

    public void OnButtonOk()
    {
        string name = Clean(nameField.Text);
        if (name.Length == 0)
        {
            hint.Text = NameMissing;
            World.Ui.Focus(nameField);
            return;
        }
        World.Prefs.SetString(PlayGamesController.PlayerNameKey, name);
        World.Prefs.Save();
        panel.Hide();
        signIn.SetActive(true);
    }

    private static bool HasName(string text)
    {
        foreach (char c in text)
            if (!char.IsControl(c) && !char.IsWhiteSpace(c)) return true;
        return false;
    }

    /// <summary>Blanks trimmed, control characters dropped.</summary>
    private static string Clean(string text)
    {
        var name = new System.Text.StringBuilder(text.Length);
        foreach (char c in text) if (!char.IsControl(c)) name.Append(c);
        return name.ToString().Trim();
    }
}
