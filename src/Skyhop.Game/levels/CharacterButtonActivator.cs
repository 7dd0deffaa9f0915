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

/// <summary>Olvane's button: open once Tezar's sixth level has been won.</summary>
public sealed class olvane_activater : CharacterButtonActivator
{
    public required Button olvane;

    protected override string CharacterKey => "olvanebuttonison";

    protected override Button CharacterButton => olvane;

    protected override void OnFrame()
    {
        World.Log.Write("At least script is working....");
        base.OnFrame();
    }
}

/// <summary>Kobrin's button: open once Olvane's sixth level has been won.</summary>
public sealed class Kobrin_activator : CharacterButtonActivator
{
    public required Button kobrin;

    protected override string CharacterKey => "kobrinbuttonison";

    protected override Button CharacterButton => kobrin;
}

/// <summary>Pimsy's button: open once Kobrin's sixth level has been won.</summary>
public sealed class Pimsy_activator : CharacterButtonActivator
{
    public required Button pimsy;

    protected override string CharacterKey => "pimsybuttonison";

    protected override Button CharacterButton => pimsy;
}
