namespace Skyhop.Game.Services;

/// <summary>What playing a posted run again gave: the result it reached, or why it is refused.</summary>
public sealed record RunVerdict(string? Refusal, int Score, float Height, long Frames, bool Won)
{
    public bool Accepted => Refusal is null;

    public static RunVerdict Refused(string reason) => new(reason, 0, 0f, 0, false);
}

/// <summary>Plays a recorded run again and says whether it reaches what it claims. Thread-safe.</summary>
public interface IRunCheck
{
    /// <summary>The verdict on a replay's bytes; a run longer than <paramref name="frameLimit"/> frames is refused.</summary>
    RunVerdict Check(ReadOnlySpan<byte> replay, long frameLimit);
}
