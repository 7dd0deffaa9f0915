namespace Skyhop.Engine.Physics;

/// <summary>One live trigger box of a physics step, in world units.</summary>
internal struct TriggerBox
{
    public BoxCollider Collider;
    public float MinX, MinY, MaxX, MaxY;

    public readonly bool Overlaps(in TriggerBox other) =>
        other.MinX < MaxX && MinX < other.MaxX && other.MinY < MaxY && MinY < other.MaxY;
}

/// <summary>
/// Finds the overlapping pairs among a step's boxes in time linear in their number, whatever the
/// layout: each box goes into the cells of a uniform grid (cells about as big as an average box)
/// that it covers, and only boxes sharing a cell are compared. A pair sharing several cells is
/// reported once, by the cell where their overlap begins. The rare box far bigger than the rest is
/// compared with every box instead of filling many cells. Nothing is allocated once the arrays
/// have grown to the scene's size.
/// </summary>
internal sealed class BoxGrid
{
    private const int MaxCellsPerBox = 64;
    private const int Empty = -1;

    private long[] _slotCell = new long[512];
    private int[] _slotHead = new int[512];
    private int[] _usedSlots = new int[256];
    private int _usedCount;
    private int[] _entryBox = new int[256];
    private int[] _entryNext = new int[256];
    private int _entryCount;
    private int[] _big = new int[16];
    private int _bigCount;
    private float _cellSize = 1f;

    public BoxGrid() => Array.Fill(_slotHead, Empty);

    /// <summary>Makes room for a step of this many boxes, each covering a few cells, without growing later.</summary>
    public void Reserve(int boxes)
    {
        int entries = boxes * 4;
        if (_entryBox.Length < entries)
        {
            int size = _entryBox.Length;
            while (size < entries) size *= 2;
            Array.Resize(ref _entryBox, size);
            Array.Resize(ref _entryNext, size);
        }
        if (_usedSlots.Length < entries)
        {
            int size = _usedSlots.Length;
            while (size < entries) size *= 2;
            Array.Resize(ref _usedSlots, size);
        }
        EnsureSlots(entries * 2);
    }

    /// <summary>Box pairs compared in the last call: close to the number of boxes in any layout.</summary>
    public long PairsCompared { get; private set; }

    /// <summary>Adds to <paramref name="pairs"/> every pair of indices (lower first) whose boxes overlap.</summary>
    public void FindOverlaps(ReadOnlySpan<TriggerBox> boxes, List<(int A, int B)> pairs)
    {
        PairsCompared = 0;
        if (boxes.Length < 2) return;
        if (boxes.Length <= FewBoxes)
        {
            CompareEveryPair(boxes, pairs);
            return;
        }
        _cellSize = AverageExtent(boxes);
        Fill(boxes);
        CompareWithinCells(boxes, pairs);
        CompareBigBoxes(boxes, pairs);
        Clear();
    }

    /// <summary>Up to this many boxes, comparing every pair costs less than hashing them into cells.</summary>
    private const int FewBoxes = 24;

    private void CompareEveryPair(ReadOnlySpan<TriggerBox> boxes, List<(int A, int B)> pairs)
    {
        for (int i = 0; i < boxes.Length; i++)
        {
            ref readonly TriggerBox a = ref boxes[i];
            for (int j = i + 1; j < boxes.Length; j++)
                if (a.Overlaps(boxes[j])) pairs.Add((i, j));
        }
        PairsCompared += boxes.Length * (boxes.Length - 1) / 2;
    }

    private static float AverageExtent(ReadOnlySpan<TriggerBox> boxes)
    {
        double sum = 0;
        int counted = 0;
        foreach (ref readonly TriggerBox b in boxes)
        {
            float extent = MathF.Max(b.MaxX - b.MinX, b.MaxY - b.MinY);
            if (!float.IsFinite(extent)) continue;
            sum += extent;
            counted++;
        }
        float average = counted == 0 ? 1f : (float)(sum / counted);
        return average > 1e-3f ? average : 1e-3f;
    }

    private int Cell(float coordinate)
    {
        float cell = MathF.Floor(coordinate / _cellSize);
        // Far-away or broken coordinates all land in the outermost cells, which keeps the pair rule exact.
        if (!(cell > -1e9f)) return -1_000_000_000;
        return cell < 1e9f ? (int)cell : 1_000_000_000;
    }

    private void Fill(ReadOnlySpan<TriggerBox> boxes)
    {
        EnsureSlots(boxes.Length * 4);
        for (int i = 0; i < boxes.Length; i++)
        {
            ref readonly TriggerBox b = ref boxes[i];
            int x0 = Cell(b.MinX), x1 = Cell(b.MaxX), y0 = Cell(b.MinY), y1 = Cell(b.MaxY);
            long cells = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
            if (cells > MaxCellsPerBox)
            {
                if (_bigCount == _big.Length) Array.Resize(ref _big, _bigCount * 2);
                _big[_bigCount++] = i;
                continue;
            }
            for (int cx = x0; cx <= x1; cx++)
                for (int cy = y0; cy <= y1; cy++)
                    Insert(CellKey(cx, cy), i);
        }
    }

    private void CompareWithinCells(ReadOnlySpan<TriggerBox> boxes, List<(int A, int B)> pairs)
    {
        for (int u = 0; u < _usedCount; u++)
        {
            int slot = _usedSlots[u];
            long cell = _slotCell[slot];
            for (int e = _slotHead[slot]; e != Empty; e = _entryNext[e])
            {
                int i = _entryBox[e];
                for (int f = _entryNext[e]; f != Empty; f = _entryNext[f])
                {
                    int j = _entryBox[f];
                    PairsCompared++;
                    ref readonly TriggerBox a = ref boxes[i];
                    ref readonly TriggerBox b = ref boxes[j];
                    if (!a.Overlaps(b)) continue;
                    // Both boxes cover the cell where their overlap begins; only that cell reports them.
                    if (CellKey(Cell(MathF.Max(a.MinX, b.MinX)), Cell(MathF.Max(a.MinY, b.MinY))) != cell) continue;
                    pairs.Add(i < j ? (i, j) : (j, i));
                }
            }
        }
    }

    private void CompareBigBoxes(ReadOnlySpan<TriggerBox> boxes, List<(int A, int B)> pairs)
    {
        for (int k = 0; k < _bigCount; k++)
        {
            int i = _big[k];
            for (int j = 0; j < boxes.Length; j++)
            {
                // Two big boxes meet once, from the earlier one of the list.
                if (j == i || (IsBig(j) && j < i)) continue;
                PairsCompared++;
                if (boxes[i].Overlaps(boxes[j])) pairs.Add(i < j ? (i, j) : (j, i));
            }
        }
    }

    private bool IsBig(int box)
    {
        // The big list is in index order and short.
        for (int k = 0; k < _bigCount; k++)
        {
            if (_big[k] == box) return true;
            if (_big[k] > box) return false;
        }
        return false;
    }

    private static long CellKey(int cx, int cy) => ((long)cx << 32) | (uint)cy;

    private void Insert(long cell, int box)
    {
        int mask = _slotCell.Length - 1;
        int slot = (int)(((ulong)cell * 0x9E3779B97F4A7C15UL) >> 32) & mask;
        while (_slotHead[slot] != Empty && _slotCell[slot] != cell) slot = (slot + 1) & mask;
        if (_slotHead[slot] == Empty)
        {
            _slotCell[slot] = cell;
            if (_usedCount == _usedSlots.Length) Array.Resize(ref _usedSlots, _usedCount * 2);
            _usedSlots[_usedCount++] = slot;
        }
        if (_entryCount == _entryBox.Length)
        {
            Array.Resize(ref _entryBox, _entryCount * 2);
            Array.Resize(ref _entryNext, _entryCount * 2);
        }
        _entryBox[_entryCount] = box;
        _entryNext[_entryCount] = _slotHead[slot];
        _slotHead[slot] = _entryCount++;
        // Keep the table at most half full; entries only grow it, so the cost stays linear.
        if (_usedCount * 2 > _slotCell.Length) Rehash();
    }

    private void EnsureSlots(int wanted)
    {
        if (_slotCell.Length >= wanted) return;
        int size = _slotCell.Length;
        while (size < wanted) size *= 2;
        _slotCell = new long[size];
        _slotHead = new int[size];
        Array.Fill(_slotHead, Empty);
    }

    private void Rehash()
    {
        long[] oldCells = _slotCell;
        int[] oldHeads = _slotHead;
        int oldUsed = _usedCount;
        int[] used = _usedSlots;
        _slotCell = new long[oldCells.Length * 2];
        _slotHead = new int[oldCells.Length * 2];
        Array.Fill(_slotHead, Empty);
        _usedSlots = new int[used.Length * 2];
        _usedCount = 0;
        int mask = _slotCell.Length - 1;
        for (int u = 0; u < oldUsed; u++)
        {
            long cell = oldCells[used[u]];
            int slot = (int)(((ulong)cell * 0x9E3779B97F4A7C15UL) >> 32) & mask;
            while (_slotHead[slot] != Empty) slot = (slot + 1) & mask;
            _slotCell[slot] = cell;
            _slotHead[slot] = oldHeads[used[u]];
            _usedSlots[_usedCount++] = slot;
        }
    }

    private void Clear()
    {
        for (int u = 0; u < _usedCount; u++) _slotHead[_usedSlots[u]] = Empty;
        _usedCount = 0;
        _entryCount = 0;
        _bigCount = 0;
    }
}
