using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Levels;

/// <summary>
/// What the three locked characters' buttons share: the button is locked at the start unless the
/// character's key holds 1, and opens (and the store is saved) in the first frame the key holds 1.
/// A button is never locked again while its screen is open.
/// </summary>
public abstract class CharacterButtonActivator : Behaviour
{
    /// <summary>The character's key, written by the sixth-level finish line of the character before.</summary>
    protected abstract string CharacterKey { get; }

    protected abstract Button CharacterButton { get; }

    protected override void OnStarted()
    {
        if (World.Prefs.GetInt(CharacterKey) != 1) CharacterButton.Clickable = false;
    }

    protected override void OnFrame()
    {
        if (World.Prefs.GetInt(CharacterKey) != 1) return;
        CharacterButton.Clickable = true;
        // The finish line does not save the character key itself; this save makes it durable.
        World.Prefs.Save();
    }
}
