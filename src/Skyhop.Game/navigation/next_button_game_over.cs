namespace Skyhop.Game.Navigation;

/// <summary>Leads from a won level of Tezar to Tezar's level grid.</summary>
public sealed class next_button_game_over : NextButton
{
    protected override int GridScene => SceneNumbers.TezarLevels;
}
