namespace Skyhop.Game.Navigation;

/// <summary>Leads from a won level of Kobrin to Kobrin's level grid.</summary>
public sealed class next_button_kobrin : NextButton
{
    protected override int GridScene => SceneNumbers.KobrinLevels;
}
