namespace Skyhop.Engine.Physics;

/// <summary>
/// The colliders that stood still through a whole step, kept in a uniform grid from step to step:
/// a collider leaves it when it moves, changes shape or is switched off, and comes back after a
/// step without moving. The moving few are then tested against it instead of every collider being
/// hashed anew each step. A pair sharing several cells is reported once, by the cell where their
/// overlap begins; a box far bigger than the cells is compared with every query instead. Nothing
/// is allocated once the arrays have grown to the scene's size: cells left empty are dropped when
/// the table is rebuilt, so a long climb through ever new cells does not grow it.
/// </summary>
internal sealed class StillBoxGrid
{
    private const int MaxCellsPerBox = 64;
    private const int Empty = -1;
    private const long Unused = long.MinValue;

    private long[] _slotCell = NewCells(1024);
    private int[] _slotHead = NewHeads(1024);
    private long[] _spareCell = NewCells(1024);
    private int[] _spareHead = NewHeads(1024);
    private int _slotsTaken; // slots holding a cell, empty or not
    private int _cellsHeld;  // slots whose cell holds an entry
    private BoxCollider?[] _entryCollider = new BoxCollider?[1024];
    private int[] _entryNext = new int[1024];
    private int _entryCount;
    private int _freeEntry = Empty;
    private BoxCollider?[] _members = new BoxCollider?[256];
    private int _memberCount;
    private BoxCollider?[] _big = new BoxCollider?[16];
    private int _bigCount;
    private float _cellSize = 1f;
    // Cells holding entries, counted by a few bits of their key: most cells a query covers hold
    // nothing, and a zero here says so without a look in the table.
    private const int NearBits = 12;
    private readonly int[] _heldNear = new int[1 << NearBits];

    public int Count => _memberCount;

    /// <summary>Box pairs compared by queries since the counter was last reset.</summary>
    public long PairsCompared { get; set; }

    /// <summary>Makes room for this many colliders, each covering a few cells, without growing later.</summary>
    public void Reserve(int colliders)
    {
        if (_members.Length < colliders) Array.Resize(ref _members, Grow(_members.Length, colliders));
        int entries = colliders * 4;
        if (_entryCollider.Length < entries)
        {
            int size = Grow(_entryCollider.Length, entries);
            Array.Resize(ref _entryCollider, size);
            Array.Resize(ref _entryNext, size);
        }
        if (_slotCell.Length < entries * 2) ResizeTable(Grow(_slotCell.Length, entries * 2));
    }

    /// <summary>Chooses the cell size for the boxes about to be added to an empty grid: about an average box.</summary>
    public void FitCells(ReadOnlySpan<BoxCollider> colliders)
    {
        if (_memberCount > 0 || colliders.Length == 0) return;
        double sum = 0;
        int counted = 0;
        foreach (BoxCollider c in colliders)
        {
            ref readonly TriggerBox b = ref c.Box;
            float extent = MathF.Max(b.MaxX - b.MinX, b.MaxY - b.MinY);
            if (!float.IsFinite(extent)) continue;
            sum += extent;
            counted++;
        }
        float average = counted == 0 ? 1f : (float)(sum / counted);
        _cellSize = average > 1e-3f ? average : 1e-3f;
    }

    public void Add(BoxCollider c)
    {
        if (c.StillIndex >= 0) return;
        if (_memberCount == _members.Length) Array.Resize(ref _members, _memberCount * 2);
        c.StillIndex = _memberCount;
        _members[_memberCount++] = c;
        c.Entity.CountStillCollider(1);
        if (!Cells(c.Box, out int x0, out int x1, out int y0, out int y1))
        {
            if (_bigCount == _big.Length) Array.Resize(ref _big, _bigCount * 2);
            _big[_bigCount++] = c;
            return;
        }
        for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
                Insert(CellKey(cx, cy), c);
    }

    public void Remove(BoxCollider c)
    {
        int index = c.StillIndex;
        if (index < 0) return;
        BoxCollider last = _members[--_memberCount]!;
        _members[index] = last;
        last.StillIndex = index;
        _members[_memberCount] = null;
        c.StillIndex = -1;
        c.Entity.CountStillCollider(-1);
        if (!Cells(c.Box, out int x0, out int x1, out int y0, out int y1))
        {
            int at = Array.IndexOf(_big, c, 0, _bigCount);
            _big[at] = _big[--_bigCount];
            _big[_bigCount] = null;
            return;
        }
        for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
                Unlink(CellKey(cx, cy), c);
    }

    /// <summary>Empties the grid; its members are told they are out of it.</summary>
    public void Clear()
    {
        for (int i = 0; i < _memberCount; i++)
        {
            _members[i]!.StillIndex = -1;
            _members[i]!.Entity.CountStillCollider(-1);
            _members[i] = null;
        }
        Array.Clear(_big, 0, _bigCount);
        Array.Clear(_entryCollider, 0, _entryCount);
        Array.Fill(_slotCell, Unused);
        Array.Fill(_slotHead, Empty);
        Array.Clear(_heldNear);
        _memberCount = _bigCount = _entryCount = _slotsTaken = _cellsHeld = 0;
        _freeEntry = Empty;
    }

    /// <summary>Calls <paramref name="found"/> once for every member other than <paramref name="query"/> whose box overlaps the query's box.</summary>
    public void FindOverlaps<TSink>(in TriggerBox query, ref TSink found) where TSink : struct, IOverlapSink
    {
        BoxCollider self = query.Collider;
        if (!Cells(query, out int x0, out int x1, out int y0, out int y1))
        {
            for (int i = 0; i < _memberCount; i++)
            {
                BoxCollider other = _members[i]!;
                if (other == self) continue;
                PairsCompared++;
                if (query.Overlaps(other.Box)) found.Found(other);
            }
            return;
        }
        for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
            {
                long cell = CellKey(cx, cy);
                if (_heldNear[Near(cell)] == 0) continue;
                int slot = FindSlot(cell);
                if (slot < 0) continue;
                for (int e = _slotHead[slot]; e != Empty; e = _entryNext[e])
                {
                    BoxCollider other = _entryCollider[e]!;
                    if (other == self) continue;
                    PairsCompared++;
                    ref readonly TriggerBox b = ref other.Box;
                    if (!query.Overlaps(b)) continue;
                    // Both boxes cover the cell where their overlap begins; only that cell reports them.
                    if (CellKey(Cell(MathF.Max(query.MinX, b.MinX)), Cell(MathF.Max(query.MinY, b.MinY))) != cell) continue;
                    found.Found(other);
                }
            }
        for (int k = 0; k < _bigCount; k++)
        {
            BoxCollider other = _big[k]!;
            if (other == self) continue;
            PairsCompared++;
            if (query.Overlaps(other.Box)) found.Found(other);
        }
    }

    private bool Cells(in TriggerBox b, out int x0, out int x1, out int y0, out int y1)
    {
        x0 = Cell(b.MinX); x1 = Cell(b.MaxX); y0 = Cell(b.MinY); y1 = Cell(b.MaxY);
        return ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) <= MaxCellsPerBox;
    }

    private int Cell(float coordinate)
    {
        float cell = MathF.Floor(coordinate / _cellSize);
        // Far-away or broken coordinates all land in the outermost cells, which keeps the pair rule exact.
        if (!(cell > -1e9f)) return -1_000_000_000;
        return cell < 1e9f ? (int)cell : 1_000_000_000;
    }

    private static long CellKey(int cx, int cy) => ((long)cx << 32) | (uint)cy;

    private static int Near(long cell) => (int)(((ulong)cell * 0x9E3779B97F4A7C15UL) >> (64 - NearBits));

    private static int Hash(long cell, int mask) => (int)(((ulong)cell * 0x9E3779B97F4A7C15UL) >> 32) & mask;

    private int FindSlot(long cell)
    {
        int mask = _slotCell.Length - 1;
        for (int slot = Hash(cell, mask); ; slot = (slot + 1) & mask)
        {
            long held = _slotCell[slot];
            if (held == cell) return slot;
            if (held == Unused) return -1;
        }
    }

    private void Insert(long cell, BoxCollider c)
    {
        int slot = FindSlot(cell);
        if (slot < 0)
        {
            // Keep the table at most half full, counting the cells left empty.
            if ((_slotsTaken + 1) * 2 > _slotCell.Length) Rebuild();
            int mask = _slotCell.Length - 1;
            slot = Hash(cell, mask);
            while (_slotCell[slot] != Unused) slot = (slot + 1) & mask;
            _slotCell[slot] = cell;
            _slotsTaken++;
        }
        if (_slotHead[slot] == Empty)
        {
            _cellsHeld++;
            _heldNear[Near(cell)]++;
        }
        int entry = NewEntry();
        _entryCollider[entry] = c;
        _entryNext[entry] = _slotHead[slot];
        _slotHead[slot] = entry;
    }

    private void Unlink(long cell, BoxCollider c)
    {
        int slot = FindSlot(cell);
        if (slot < 0) return;
        int previous = Empty;
        for (int e = _slotHead[slot]; e != Empty; previous = e, e = _entryNext[e])
        {
            if (_entryCollider[e] != c) continue;
            if (previous == Empty) _slotHead[slot] = _entryNext[e];
            else _entryNext[previous] = _entryNext[e];
            _entryCollider[e] = null;
            _entryNext[e] = _freeEntry;
            _freeEntry = e;
            if (_slotHead[slot] == Empty)
            {
                _cellsHeld--;
                _heldNear[Near(cell)]--;
            }
            return;
        }
    }

    private int NewEntry()
    {
        if (_freeEntry != Empty)
        {
            int reused = _freeEntry;
            _freeEntry = _entryNext[reused];
            return reused;
        }
        if (_entryCount == _entryCollider.Length)
        {
            Array.Resize(ref _entryCollider, _entryCount * 2);
            Array.Resize(ref _entryNext, _entryCount * 2);
        }
        return _entryCount++;
    }

    /// <summary>Drops the empty cells; the table doubles only when the cells that hold entries need it.</summary>
    private void Rebuild()
    {
        int size = _slotCell.Length;
        ResizeTable((_cellsHeld + 1) * 4 > size ? size * 2 : size);
    }

    /// <summary>Moves the cells that hold entries into a table of the given size; the spare table of that size is reused.</summary>
    private void ResizeTable(int size)
    {
        long[] oldCells = _slotCell;
        int[] oldHeads = _slotHead;
        (_slotCell, _slotHead) = _spareCell.Length == size ? (_spareCell, _spareHead) : (NewCells(size), NewHeads(size));
        int mask = size - 1;
        _slotsTaken = 0;
        for (int s = 0; s < oldCells.Length; s++)
        {
            if (oldCells[s] == Unused || oldHeads[s] == Empty) continue;
            int slot = Hash(oldCells[s], mask);
            while (_slotCell[slot] != Unused) slot = (slot + 1) & mask;
            _slotCell[slot] = oldCells[s];
            _slotHead[slot] = oldHeads[s];
            _slotsTaken++;
        }
        if (oldCells.Length == size)
        {
            Array.Fill(oldCells, Unused);
            Array.Fill(oldHeads, Empty);
            (_spareCell, _spareHead) = (oldCells, oldHeads);
        }
        else (_spareCell, _spareHead) = (NewCells(size), NewHeads(size));
    }

    private static int Grow(int size, int wanted)
    {
        while (size < wanted) size *= 2;
        return size;
    }

    private static long[] NewCells(int size)
    {
        var cells = new long[size];
        Array.Fill(cells, Unused);
        return cells;
    }

    private static int[] NewHeads(int size)
    {
        var heads = new int[size];
        Array.Fill(heads, Empty);
        return heads;
    }
}

/// <summary>What a grid query hands each overlapping collider to (a struct, so a query allocates nothing).</summary>
internal interface IOverlapSink
{
    void Found(BoxCollider other);
}
