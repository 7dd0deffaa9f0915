using System.Runtime.CompilerServices;

namespace Skyhop.Game.Tests.Support;

internal static class ThreadPoolWarmth
{
    /// <summary>
    /// Many tests wait on processes and threads at once; the Redis client reads its replies on the
    /// thread pool, so the pool starts with room enough that a reply never waits for a thread.
    /// </summary>
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
