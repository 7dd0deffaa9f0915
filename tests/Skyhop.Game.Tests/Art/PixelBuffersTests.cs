/*
 * Checks that a pool of large pixel buffers never makes more than its limit of two, hands them out
 * blank, and frees a place when a picture keeps one. The tasks are awaited for at most a minute,
 * so a request that never gets a buffer fails there.
 */
using Skyhop.Game.Art;

namespace Skyhop.Game.Tests.Art;

public class PixelBuffersTests
{
    private const int Sky = 720 * 1280 * 4;

    [Fact]
    public async Task However_many_painters_ask_no_more_sky_buffers_than_the_limit_are_ever_made()
    {
        var buffers = new PixelBuffers(limit: 2);
        var seen = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        var painters = Enumerable.Range(0, 8).Select(p => Task.Run(() =>
        {
            for (int sky = 0; sky < 10; sky++)
            {
                byte[] buffer = buffers.Take(Sky);
                Assert.True(buffer.AsSpan().IndexOfAnyExcept((byte)0) < 0, "a buffer came back painted");
                lock (seen) seen.Add(buffer);
                // Paints with 1 to 8, never 0, so the blank check above notices a buffer handed on
                // without being cleared.
                buffer.AsSpan().Fill((byte)(p + 1));
                buffers.Give(buffer);
            }
        })).ToArray();

        await Task.WhenAll(painters).WaitAsync(TimeSpan.FromMinutes(1));

        Assert.InRange(seen.Count, 1, 2);
        Assert.InRange(buffers.Kept, 1, 2);
        buffers.Clear();
        Assert.Equal(0, buffers.Kept);
    }

    [Fact]
    public async Task A_buffer_its_picture_keeps_makes_room_for_a_new_one_and_small_ones_are_not_counted()
    {
        var buffers = new PixelBuffers(limit: 2);
        byte[] kept = buffers.Take(Sky), painting = buffers.Take(Sky);
        // Both large places are taken here, so these 36,864-byte requests show that small ones go
        // through regardless of the limit.
        byte[][] icons = Enumerable.Range(0, 10).Select(_ => buffers.Take(96 * 96 * 4)).ToArray();

        buffers.Keep(kept);
        byte[] next = await Task.Run(() => buffers.Take(Sky)).WaitAsync(TimeSpan.FromMinutes(1));

        Assert.NotSame(kept, next);
        Assert.NotSame(painting, next);
        Assert.Equal(10, icons.Distinct(ReferenceEqualityComparer.Instance).Count());
    }
}
