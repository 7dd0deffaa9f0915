namespace Skyhop.Game.Replays;

/// <summary>How a run ended: its score, the character's highest point, its length in steps, and whether it was won or lost.</summary>
public readonly record struct ReplayResult(int Score, float Height, long Frames, bool Won, bool GameOver);

/// <summary>What playing a replay again reached, whether that is the end it claims, and the first step where the two parted.</summary>
public sealed record ReplayCheckOutcome(ReplayResult Reached, bool Matches, long? FirstDivergedStep);

/// <summary>A file that cannot be played as a replay; the message is the one-line reason.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
