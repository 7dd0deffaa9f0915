using Skyhop.Game.Services;

namespace Skyhop.Game.Tests.Support;

/// <summary>A check for tests that post no runs: any run that does come is refused, and counted.</summary>
internal sealed class RefusingCheck : IRunCheck
{
    private int _asked;

    public int Asked => _asked;

    public RunVerdict Check(ReadOnlySpan<byte> replay, long frameLimit)
    {
        Interlocked.Increment(ref _asked);
        return RunVerdict.Refused("this test posts no runs");
    }
}
