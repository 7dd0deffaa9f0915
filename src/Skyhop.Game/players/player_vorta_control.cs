namespace Skyhop.Game.Players;

/// <summary>The arcade's own steering: tilt, a wrapping screen, and Escape to end the run.</summary>
public sealed class player_vorta_control : WrappingTiltController
{
}
