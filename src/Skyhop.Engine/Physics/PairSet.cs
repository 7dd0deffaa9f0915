namespace Skyhop.Engine.Physics;

/// <summary>
/// The collider pairs that overlap in a step, by pair key. A step adds a few dozen and the next
/// one starts empty: clearing forgets only the slots that were taken, where a hash set would wipe
/// its whole table each step. Nothing is allocated until more pairs overlap than ever before.
/// </summary>
internal sealed class PairSet
{
    private const long Empty = -1; // pair keys are made of two ids that are never negative

    private long[] _slots;
    private int[] _taken;
    private int _count;

    public PairSet(int pairs)
    {
        int size = 16;
        while (size < pairs * 2) size *= 2;
        _slots = NewSlots(size);
        _taken = new int[size / 2];
    }

    public int Count => _count;

    /// <summary>Adds the pair; false if it was there already.</summary>
    public bool Add(long key)
    {
        int mask = _slots.Length - 1;
        int slot = Hash(key) & mask;
        while (_slots[slot] != Empty)
        {
            if (_slots[slot] == key) return false;
            slot = (slot + 1) & mask;
        }
        _slots[slot] = key;
        _taken[_count++] = slot;
        if (_count == _taken.Length) Grow(); // at most half full
        return true;
    }

    public bool Contains(long key)
    {
        int mask = _slots.Length - 1;
        for (int slot = Hash(key) & mask; ; slot = (slot + 1) & mask)
        {
            long held = _slots[slot];
            if (held == key) return true;
            if (held == Empty) return false;
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++) _slots[_taken[i]] = Empty;
        _count = 0;
    }

    private static int Hash(long key) => PhysicsWorld.PairKeyComparer.Instance.GetHashCode(key);

    private void Grow()
    {
        long[] old = _slots;
        int[] taken = _taken;
        int count = _count;
        _slots = NewSlots(old.Length * 2);
        _taken = new int[old.Length];
        _count = 0;
        for (int i = 0; i < count; i++) Add(old[taken[i]]);
    }

    private static long[] NewSlots(int size)
    {
        var slots = new long[size];
        Array.Fill(slots, Empty);
        return slots;
    }
}
