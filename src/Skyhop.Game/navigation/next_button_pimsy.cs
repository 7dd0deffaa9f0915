namespace Skyhop.Game.Navigation;

/// <summary>Leads from a won level of Pimsy to Pimsy's level grid.</summary>
public sealed class next_button_pimsy : NextButton
{
    protected override int GridScene => SceneNumbers.PimsyLevels;
}
