namespace Skyhop.Board;

/// <summary>What one service takes: the size of a replay, how many posts a minute, how many runs checked at once.</summary>
public sealed record ServiceLimits
{
    public int MaxReplayBytes { get; init; } = 256 * 1024;

    /// <summary>Sign-ins and runs a minute from one player's key, on this service.</summary>
    public int PostsPerKeyPerMinute { get; init; } = 30;

    /// <summary>Sign-ins and runs a minute from one network address, on this service.</summary>
    public int PostsPerAddressPerMinute { get; init; } = 120;

    /// <summary>Runs played again at the same time.</summary>
    public int Workers { get; init; } = Environment.ProcessorCount;

    /// <summary>Runs that may wait for a worker; one more is answered "busy, try again".</summary>
    public int QueueLength { get; init; } = 4 * Environment.ProcessorCount;

    /// <summary>The most lines a "top" asks for.</summary>
    public const int MaxTop = 100;
}
