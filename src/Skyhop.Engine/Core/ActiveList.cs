using System.Diagnostics.CodeAnalysis;

namespace Skyhop.Engine.Core;

/// <summary>What an <see cref="ActiveList{T}"/> needs of its members: a fixed place in creation order, and a mark that it is listed.</summary>
internal interface IActiveListed
{
    long ListOrder { get; }

    bool IsListed { get; set; }
}

/// <summary>
/// The members of a kind that are active right now, in creation order: what the frame walks, so
/// that pooled objects lying switched off cost nothing per frame. A member joins when it becomes
/// active and leaves when it stops, also in the middle of a walk: one that joins after the walk's
/// position is still visited in that walk, one that joins before it is not. Walks may nest (a hook
/// that loads a scene at once walks the new scene's behaviours).
/// </summary>
internal sealed class ActiveList<T>(int capacity) where T : class, IActiveListed
{
    private readonly List<T> _list = new(capacity);
    private int[] _cursors = new int[4]; // per walk in progress, the index of the next member to hand out
    private int _walks;

    public int Count => _list.Count;

    /// <summary>The members in creation order; read it, never change it while reading.</summary>
    public IReadOnlyList<T> Items => _list;

    /// <summary>Members handed out by walks since the list was made.</summary>
    public long Visited { get; private set; }

    public void Add(T member)
    {
        if (member.IsListed) return;
        member.IsListed = true;
        int at = _list.Count;
        // Usually the newest; otherwise a binary search by creation order.
        if (at > 0 && _list[at - 1].ListOrder > member.ListOrder) at = FirstAfter(member.ListOrder);
        _list.Insert(at, member);
        for (int w = 0; w < _walks; w++)
            if (at < _cursors[w]) _cursors[w]++;
    }

    public void Remove(T member)
    {
        if (!member.IsListed) return;
        member.IsListed = false;
        int at = FirstAfter(member.ListOrder) - 1;
        _list.RemoveAt(at);
        for (int w = 0; w < _walks; w++)
            if (at < _cursors[w]) _cursors[w]--;
    }

    public void Set(T member, bool active)
    {
        if (active) Add(member);
        else Remove(member);
    }

    /// <summary>Starts a walk from the first member; pass what it returns to <see cref="Next"/> until that gives false.</summary>
    public int BeginWalk()
    {
        if (_walks == _cursors.Length) Array.Resize(ref _cursors, _walks * 2);
        _cursors[_walks] = 0;
        return _walks++;
    }

    public bool Next(int walk, [NotNullWhen(true)] out T? member)
    {
        ref int next = ref _cursors[walk];
        if (next < _list.Count)
        {
            member = _list[next++];
            Visited++;
            return true;
        }
        _walks = walk; // this walk is over, and any walk begun inside it
        member = null;
        return false;
    }

    /// <summary>The index of the first listed member created after the given order.</summary>
    private int FirstAfter(long order)
    {
        int low = 0, high = _list.Count;
        while (low < high)
        {
            int middle = (low + high) >>> 1;
            if (_list[middle].ListOrder <= order) low = middle + 1;
            else high = middle;
        }
        return low;
    }
}
