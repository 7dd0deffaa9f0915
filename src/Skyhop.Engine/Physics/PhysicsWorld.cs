using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Timing;

namespace Skyhop.Engine.Physics;

/// <summary>
/// Our small physics: bodies integrated at a fixed 1/60 s of game time, and box triggers that
/// raise one contact when two colliders start to overlap. None of it runs while time stands still.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    // Only the active ones: pooled objects lying switched off cost no step.
    private readonly ActiveList<Body> _bodies = new(256);
    private readonly ActiveList<BoxCollider> _colliders = new(256);
    private TriggerBox[] _boxes = new TriggerBox[256];
    private readonly BoxGrid _grid = new();
    private readonly List<(int A, int B)> _pairs = new(256);
    private HashSet<long> _overlaps = new(1024, PairKeyComparer.Instance);
    private HashSet<long> _previousOverlaps = new(1024, PairKeyComparer.Instance);
    private readonly List<Contact> _contacts = new(64);
    private double _accumulator;
    private int _nextColliderId;
    private int _registered;

    private readonly struct Contact(BoxCollider first, BoxCollider second)
    {
        public readonly BoxCollider First = first;
        public readonly BoxCollider Second = second;
    }

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Acceleration of gravity in world units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Physics steps taken since the world began.</summary>
    public long StepCount { get; private set; }

    /// <summary>Collider pairs compared for overlap in the last step.</summary>
    public long PairsCompared => _grid.PairsCompared;

    internal void SetActive(Body body, bool active) => _bodies.Set(body, active);

    internal void SetActive(BoxCollider collider, bool active) => _colliders.Set(collider, active);

    internal void Register(BoxCollider collider)
    {
        collider.Id = _nextColliderId++;
        // Pools register every collider they will ever use at the start: room for all of them now
        // means that play never grows the step's arrays.
        _registered++;
        _grid.Reserve(_registered);
        if (_boxes.Length < _registered) Array.Resize(ref _boxes, Math.Max(_boxes.Length * 2, _registered));
    }

    /// <summary>
    /// A collider switched off loses its overlaps, even when it is back on before the next step, so
    /// a pooled object reused in place touches again. A new id is enough: old pairs no longer match.
    /// </summary>
    internal void ForgetOverlaps(BoxCollider collider) => collider.Id = _nextColliderId++;

    /// <summary>Runs as many fixed steps as the scaled frame time has accumulated.</summary>
    internal void Advance(float scaledFrameTime)
    {
        if (scaledFrameTime <= 0f) return;
        _accumulator += scaledFrameTime;
        // A little slack so that 1/60 s frames give exactly one step each despite rounding.
        const double slack = 1e-6;
        int steps = 0;
        while (_accumulator + slack >= Clock.FixedStep && steps < 8)
        {
            _accumulator -= Clock.FixedStep;
            Step(Clock.FixedStep);
            steps++;
        }
        if (_accumulator < 0) _accumulator = 0;
        if (steps == 8) _accumulator = 0; // too far behind: drop the rest rather than spiral
    }

    /// <summary>One fixed step: move the bodies, then raise the contacts of new overlaps.</summary>
    internal void Step(float dt)
    {
        StepCount++;
        Vector2 gravity = Gravity;
        IReadOnlyList<Body> bodies = _bodies.Items;
        for (int i = 0; i < bodies.Count; i++)
        {
            Body body = bodies[i];
            Entity entity = body.Entity;
            if (!entity.ActiveInHierarchy) continue;
            if (!body.IsKinematic)
                body.Velocity += (gravity * body.GravityScale + body.PendingForce / body.Mass) * dt;
            body.PendingForce = Vector2.Zero;
            Vector2 v = body.Velocity;
            if (v.X != 0f || v.Y != 0f)
            {
                Vector3 p = entity.Position;
                entity.Position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
            }
        }
        FindContacts();
        RaiseContacts();
    }

    internal void ForgetContacts()
    {
        _overlaps.Clear();
        _previousOverlaps.Clear();
        _contacts.Clear();
    }

    /// <summary>Live colliders whose box contains the point, front-most (latest created) last.</summary>
    internal BoxCollider? TopColliderAt(Vector2 worldPoint)
    {
        BoxCollider? top = null;
        IReadOnlyList<BoxCollider> colliders = _colliders.Items;
        for (int i = 0; i < colliders.Count; i++)
        {
            BoxCollider c = colliders[i];
            if (c.IsLive && c.Contains(worldPoint)) top = c;
        }
        return top;
    }

    private void FindContacts()
    {
        (_previousOverlaps, _overlaps) = (_overlaps, _previousOverlaps);
        _overlaps.Clear();
        _contacts.Clear();

        int n = 0;
        IReadOnlyList<BoxCollider> colliders = _colliders.Items;
        for (int i = 0; i < colliders.Count; i++)
        {
            BoxCollider c = colliders[i];
            if (c.IsLive) AddBox(ref n, c);
        }
        _pairs.Clear();
        _grid.FindOverlaps(_boxes.AsSpan(0, n), _pairs);
        for (int i = 0; i < _pairs.Count; i++)
        {
            BoxCollider a = _boxes[_pairs[i].A].Collider, b = _boxes[_pairs[i].B].Collider;
            if (a.Entity == b.Entity) continue;
            long key = PairKey(a.Id, b.Id);
            _overlaps.Add(key);
            if (_previousOverlaps.Contains(key)) continue;
            _contacts.Add(a.Entity.Serial < b.Entity.Serial ? new Contact(a, b) : new Contact(b, a));
        }
        // The grid's order depends on where things are; raise contacts in a fixed order instead.
        if (_contacts.Count > 1) _contacts.Sort(ContactOrder);
        Array.Clear(_boxes, 0, n); // let go of the colliders until the next step
    }

    private void AddBox(ref int n, BoxCollider c)
    {
        if (n == _boxes.Length) Array.Resize(ref _boxes, n * 2);
        var (min, max) = c.WorldBox;
        _boxes[n++] = new TriggerBox { Collider = c, MinX = min.X, MinY = min.Y, MaxX = max.X, MaxY = max.Y };
    }

    /// <summary>Contacts go out by the creation order of the first entity, then of the second (a cached delegate: sorting allocates nothing).</summary>
    private static readonly Comparison<Contact> ContactOrder = static (x, y) =>
    {
        int c = x.First.Entity.Serial.CompareTo(y.First.Entity.Serial);
        return c != 0 ? c : x.Second.Entity.Serial.CompareTo(y.Second.Entity.Serial);
    };

    /// <summary>Every behaviour of the earlier-created entity hears of the contact first, then the other's.</summary>
    private void RaiseContacts()
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            Contact contact = _contacts[i];
            Notify(contact.First, contact.Second);
            Notify(contact.Second, contact.First);
        }
        _contacts.Clear();
    }

    private void Notify(BoxCollider receiver, BoxCollider other)
    {
        Entity entity = receiver.Entity;
        IReadOnlyList<Component> components = entity.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // A handler may have switched either side off; inactive entities hear nothing.
            if (!receiver.IsLive || !other.IsLive) return;
            if (components[i] is Behaviour behaviour && behaviour.IsActiveAndEnabled)
                _world.CallContact(behaviour, other);
        }
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Spreads pair keys over the set's buckets: the default hash of a long folds its halves together
    /// (a ^ b), so the pairs of neighbouring colliders would all share a handful of buckets.
    /// </summary>
    internal sealed class PairKeyComparer : IEqualityComparer<long>
    {
        public static readonly PairKeyComparer Instance = new();

        public bool Equals(long x, long y) => x == y;

        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }
}
