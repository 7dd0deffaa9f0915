using Skyhop.Engine.Core;

namespace Skyhop.Game.Navigation;

/// <summary>
/// Rides on the character selection's Back button. It changes nothing itself: the Back button
/// brings the start panel back.
/// </summary>
public sealed class previous_player_selection : Behaviour
{
    public void Nextplayerloader()
    {
    }
}
