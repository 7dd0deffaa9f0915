namespace Skyhop.Game.Art;

/// <summary>
/// The large pixel buffers the skies are painted in. At most <see cref="Limit"/> of them exist at
/// once: a picture that needs one while all are painting waits for a sky to be packed, which gives
/// its buffer back for the next picture of its size. So the skies, however many workers paint them,
/// take the room of a few skies, and leave nothing behind for the collector but those few buffers.
/// Buffers come back cleared, as a new one would be.
/// </summary>
internal sealed class PixelBuffers
{
    /// <summary>Only buffers at least this long are counted and handed on: a sky's, not an icon's.</summary>
    public const int SmallestCounted = 1024 * 1024;

    private readonly List<byte[]> _free = new();
    // A monitor rather than a Lock: a picture waiting for a buffer sleeps on it.
    private readonly object _gate = new();
    private int _lent;

    /// <summary>
    /// Two by default: with one, a recipe of several skies takes the buffer back for its next sky at
    /// once and the title's sky waits for all of them, which the first frame would show.
    /// </summary>
    public PixelBuffers(int limit = 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        Limit = limit;
    }

    /// <summary>How many large buffers there are at most, lent out and kept together.</summary>
    public int Limit { get; }

    /// <summary>A cleared buffer of exactly this length: one given back if there is one, else a new one once there is room.</summary>
    public byte[] Take(int length)
    {
        if (length < SmallestCounted) return new byte[length];
        byte[]? found = null;
        lock (_gate)
        {
            while (true)
            {
                int at = _free.FindIndex(b => b.Length == length);
                if (at >= 0)
                {
                    found = _free[at];
                    _free.RemoveAt(at);
                    break;
                }
                if (_lent + _free.Count < Limit) break;
                // A kept buffer of another size makes way for this one.
                if (_free.Count > 0)
                {
                    _free.RemoveAt(_free.Count - 1);
                    break;
                }
                Monitor.Wait(_gate);
            }
            _lent++;
        }
        if (found is null) return new byte[length];
        Array.Clear(found);
        return found;
    }

    /// <summary>Takes back a buffer that nothing uses any more, for the next picture of its size.</summary>
    public void Give(byte[] buffer)
    {
        if (buffer.Length < SmallestCounted) return;
        lock (_gate)
        {
            _lent--;
            _free.Add(buffer);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>A buffer taken stays with its picture for good: it no longer counts against the limit.</summary>
    public void Keep(byte[] buffer)
    {
        if (buffer.Length < SmallestCounted) return;
        lock (_gate)
        {
            _lent--;
            Monitor.PulseAll(_gate);
        }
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
