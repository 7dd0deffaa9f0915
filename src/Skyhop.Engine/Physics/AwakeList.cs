using Skyhop.Engine.Core;

namespace Skyhop.Engine.Physics;

/// <summary>What an <see cref="AwakeList{T}"/> marks on its members: whether the list holds it.</summary>
internal interface IAwake
{
    bool IsAwake { get; set; }
}

/// <summary>
/// The bodies or colliders a physics step looks at, in creation order, the order the step takes
/// them in. A member joins when something wakes it (it came alive, was moved, pushed or changed)
/// and leaves when the step finds it at rest; the ones at rest cost the step nothing.
/// </summary>
internal sealed class AwakeList<T>(int capacity) where T : Component, IAwake
{
    private T[] _members = new T[capacity];

    public int Count { get; private set; }

    /// <summary>The members, for the step to walk and keep in place (see <see cref="KeepFirst"/>).</summary>
    public Span<T> Members => _members.AsSpan(0, Count);

    /// <summary>Makes room for this many members, so that waking them in play allocates nothing.</summary>
    public void Reserve(int members)
    {
        if (_members.Length >= members) return;
        int size = _members.Length;
        while (size < members) size *= 2;
        Array.Resize(ref _members, size);
    }

    public void Wake(T member)
    {
        if (member.IsAwake) return;
        member.IsAwake = true;
        if (Count == _members.Length) Array.Resize(ref _members, Count * 2);
        // Usually the newest; otherwise its place by creation order.
        int at = Count;
        if (at > 0 && _members[at - 1].Order > member.Order) at = FirstAfter(member.Order);
        Array.Copy(_members, at, _members, at + 1, Count - at);
        _members[at] = member;
        Count++;
    }

    /// <summary>After a walk that moved the members it keeps to the front: the rest, marked asleep by the walk, go.</summary>
    public void KeepFirst(int kept)
    {
        Array.Clear(_members, kept, Count - kept);
        Count = kept;
    }

    /// <summary>Every member goes to sleep.</summary>
    public void Clear()
    {
        for (int i = 0; i < Count; i++) _members[i].IsAwake = false;
        KeepFirst(0);
    }

    private int FirstAfter(long order)
    {
        int low = 0, high = Count;
        while (low < high)
        {
            int middle = (low + high) >>> 1;
            if (_members[middle].Order <= order) low = middle + 1;
            else high = middle;
        }
        return low;
    }
}
