using Skyhop.Game.Services;

namespace Skyhop.Board;

/// <summary>
/// Plays posted runs again on a bounded number of workers. Runs beyond the workers wait in a queue
/// of a fixed length; one that finds the queue full is turned away at once ("busy, try again")
/// rather than making every answer slower.
/// </summary>
public sealed class CheckQueue(IRunCheck check, int workers, int queueLength)
{
    private readonly SemaphoreSlim _workers = new(workers, workers);
    private int _inside;

    public int Workers { get; } = workers;

    public int QueueLength { get; } = queueLength;

    /// <summary>The verdict, or null when the queue is full.</summary>
    public async Task<RunVerdict?> TryCheck(byte[] replay, long frameLimit, CancellationToken cancel)
    {
        if (Interlocked.Increment(ref _inside) > Workers + QueueLength)
        {
            Interlocked.Decrement(ref _inside);
            return null;
        }
        try
        {
            await _workers.WaitAsync(cancel);
            try
            {
                return await Task.Run(() => check.Check(replay, frameLimit), cancel);
            }
            finally
            {
                _workers.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _inside);
        }
    }
}
