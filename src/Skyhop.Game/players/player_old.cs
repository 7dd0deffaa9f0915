namespace Skyhop.Game.Players;

/// <summary>The first tilt steering with a wrapping screen, offered as a choice in the arcade.</summary>
public sealed class player_old : WrappingTiltController
{
}
