using System.Diagnostics.CodeAnalysis;

namespace Skyhop.Engine.Core;

/// <summary>
/// The behaviours that are active and enabled, in creation order: what the frame step and the GUI
/// pass walk, so that pooled objects lying switched off cost nothing per frame. A behaviour joins
/// when it is activated and leaves when it is deactivated, also in the middle of a walk: one that
/// joins after the walk's position is still visited in that walk, one that joins before it is not.
/// Walks may nest (a hook that loads a scene at once walks the new scene's behaviours).
/// </summary>
internal sealed class ActiveBehaviours
{
    private readonly List<Behaviour> _list = new(256);
    private long _nextOrder;
    private int[] _cursors = new int[4]; // per walk in progress, the index of the next behaviour to hand out
    private int _walks;

    public int Count => _list.Count;

    /// <summary>Behaviours handed out by walks since the world began.</summary>
    public long Visited { get; private set; }

    /// <summary>Gives a newly attached behaviour its place in the creation order.</summary>
    public void Number(Behaviour behaviour) => behaviour.Order = _nextOrder++;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.IsListedActive) return;
        behaviour.IsListedActive = true;
        int at = _list.Count;
        // Usually the newest; otherwise a binary search by creation order.
        if (at > 0 && _list[at - 1].Order > behaviour.Order) at = FirstAfter(behaviour.Order);
        _list.Insert(at, behaviour);
        for (int w = 0; w < _walks; w++)
            if (at < _cursors[w]) _cursors[w]++;
    }

    public void Remove(Behaviour behaviour)
    {
        if (!behaviour.IsListedActive) return;
        behaviour.IsListedActive = false;
        int at = FirstAfter(behaviour.Order) - 1;
        _list.RemoveAt(at);
        for (int w = 0; w < _walks; w++)
            if (at < _cursors[w]) _cursors[w]--;
    }

    /// <summary>Starts a walk from the first behaviour; pass what it returns to <see cref="Next"/> until that gives false.</summary>
    public int BeginWalk()
    {
        if (_walks == _cursors.Length) Array.Resize(ref _cursors, _walks * 2);
        _cursors[_walks] = 0;
        return _walks++;
    }

    public bool Next(int walk, [NotNullWhen(true)] out Behaviour? behaviour)
    {
        ref int next = ref _cursors[walk];
        if (next < _list.Count)
        {
            behaviour = _list[next++];
            Visited++;
            return true;
        }
        _walks = walk; // this walk is over, and any walk begun inside it
        behaviour = null;
        return false;
    }

    /// <summary>The index of the first listed behaviour created after the given order.</summary>
    private int FirstAfter(long order)
    {
        int low = 0, high = _list.Count;
        while (low < high)
        {
            int middle = (low + high) >>> 1;
            if (_list[middle].Order <= order) low = middle + 1;
            else high = middle;
        }
        return low;
    }
}
