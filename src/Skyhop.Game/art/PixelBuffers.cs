namespace Skyhop.Game.Art;

/// <summary>
/// Large pixel buffers handed on from a picture that was packed to the next one painted, so that the
/// skies, painted one after another, reuse the same few buffers instead of each leaving its own behind
/// for the collector. Buffers come back cleared, as a new one would be.
/// </summary>
internal sealed class PixelBuffers
{
    /// <summary>Only buffers at least this long are kept: a sky's, not an icon's.</summary>
    public const int SmallestKept = 1024 * 1024;

    private readonly List<byte[]> _free = new();
    private readonly Lock _gate = new();

    /// <summary>A cleared buffer of exactly this length, one given back if there is one.</summary>
    public byte[] Take(int length)
    {
        if (length >= SmallestKept)
        {
            byte[]? found = null;
            lock (_gate)
            {
                int at = _free.FindIndex(b => b.Length == length);
                if (at >= 0)
                {
                    found = _free[at];
                    _free.RemoveAt(at);
                }
            }
            if (found is not null)
            {
                Array.Clear(found);
                return found;
            }
        }
        return new byte[length];
    }

    /// <summary>Keeps a buffer that nothing uses any more for the next picture of its size.</summary>
    public void Give(byte[] buffer)
    {
        if (buffer.Length < SmallestKept) return;
        lock (_gate) _free.Add(buffer);
    }

    /// <summary>How many buffers wait to be taken.</summary>
    public int Kept
    {
        get
        {
            lock (_gate) return _free.Count;
        }
    }

    /// <summary>Lets go of every kept buffer: nothing more is to be painted.</summary>
    public void Clear()
    {
        lock (_gate) _free.Clear();
    }
}
