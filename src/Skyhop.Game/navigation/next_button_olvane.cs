namespace Skyhop.Game.Navigation;

/// <summary>Leads from a won level of Olvane to Olvane's level grid.</summary>
public sealed class next_button_olvane : NextButton
{
    protected override int GridScene => SceneNumbers.OlvaneLevels;
}
