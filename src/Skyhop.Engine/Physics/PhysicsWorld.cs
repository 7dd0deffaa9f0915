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
    // The colliders a step looks at, in creation order: the live ones out of the still grid, and
    // the ones in it that moved or changed. Resting ones are not visited at all.
    private readonly AwakeList<BoxCollider> _awake = new(256);
    // The bodies a step moves, in creation order: the active ones not lying at rest.
    private readonly AwakeList<Body> _awakeBodies = new(256);
    // A step's moving boxes (and the ones that just came to rest), and the ones that came to rest.
    private TriggerBox[] _boxes = new TriggerBox[256];
    private BoxCollider[] _settling = new BoxCollider[256];
    private readonly BoxGrid _grid = new();
    private readonly StillBoxGrid _still = new();
    private readonly List<(int A, int B)> _pairs = new(256);
    private PairSet _overlaps = new(1024);
    private PairSet _previousOverlaps = new(1024);
    private readonly List<Contact> _contacts = new(64);
    private double _accumulator;
    private int _nextColliderId;
    private int _registered;
    private int _registeredBodies;

    private readonly struct Contact(BoxCollider first, BoxCollider second)
    {
        public readonly BoxCollider First = first;
        public readonly BoxCollider Second = second;
    }

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Acceleration of gravity in world units per second squared.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            if (value == _gravity) return;
            _gravity = value;
            // Bodies at rest stay there only under gravity that a zero scale cancels.
            IReadOnlyList<Body> bodies = _bodies.Items;
            for (int i = 0; i < bodies.Count; i++) Wake(bodies[i]);
        }
    }

    private Vector2 _gravity = new(0f, -9.81f);

    /// <summary>Physics steps taken since the world began.</summary>
    public long StepCount { get; private set; }

    /// <summary>Collider pairs compared for overlap in the last step.</summary>
    public long PairsCompared => _grid.PairsCompared + _still.PairsCompared;

    /// <summary>Colliders the step keeps room for: the ones attached and not destroyed.</summary>
    public int ReservedColliders => _registered;

    /// <summary>Colliders that stood still through the last step and so were not compared with each other.</summary>
    public int StillColliders => _still.Count;

    /// <summary>Bodies the next step moves: the ones lying at rest that nothing pulls are not looked at.</summary>
    public int MovingBodies => _awakeBodies.Count;

    /// <summary>Colliders measured and compared in the last step: the ones that moved, changed or just came to rest.</summary>
    public int MovingColliders { get; private set; }

    internal void SetActive(Body body, bool active)
    {
        _bodies.Set(body, active);
        if (active) Wake(body);
    }

    internal void SetActive(BoxCollider collider, bool active)
    {
        _colliders.Set(collider, active);
        if (active) Wake(collider);
    }

    /// <summary>The next step looks at this collider: it came alive, moved or changed shape.</summary>
    internal void Wake(BoxCollider collider) => _awake.Wake(collider);

    /// <summary>The next step moves this body: it came alive, or its velocity, gravity or forces changed.</summary>
    internal void Wake(Body body)
    {
        if (body.IsListedActive) _awakeBodies.Wake(body);
    }

    /// <summary>The colliders resting in the still grid on this entity and below it: the entity moved, and them with it.</summary>
    internal void WakeStill(Entity entity)
    {
        IReadOnlyList<Component> components = entity.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is BoxCollider { StillIndex: >= 0 } collider) Wake(collider);
        IReadOnlyList<Entity> children = entity.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].StillColliders > 0) WakeStill(children[i]);
    }

    internal void Register(BoxCollider collider)
    {
        collider.Id = _nextColliderId++;
        // Pools register every collider they will ever use at the start: room for all of them now
        // means that play never grows the step's arrays. Only colliders not destroyed count, so a
        // scene loaded again and again keeps the room it needed the first time.
        _registered++;
        _grid.Reserve(_registered);
        _still.Reserve(_registered);
        if (_boxes.Length < _registered) Array.Resize(ref _boxes, Math.Max(_boxes.Length * 2, _registered));
        if (_settling.Length < _registered) Array.Resize(ref _settling, _boxes.Length);
        _awake.Reserve(_boxes.Length);
    }

    internal void Register(Body body)
    {
        _registeredBodies++;
        _awakeBodies.Reserve(_registeredBodies);
    }

    internal void Unregister(Body body) => _registeredBodies--;

    /// <summary>A destroyed collider no longer counts toward the room the step keeps: restarts do not grow it.</summary>
    internal void Unregister(BoxCollider collider)
    {
        ForgetOverlaps(collider);
        _registered--;
    }

    /// <summary>
    /// A collider switched off loses its overlaps, even when it is back on before the next step, so
    /// a pooled object reused in place touches again. A new id is enough: old pairs no longer match.
    /// </summary>
    internal void ForgetOverlaps(BoxCollider collider)
    {
        _still.Remove(collider);
        collider.IsMeasured = false;
        collider.Id = _nextColliderId++;
    }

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
        bool gravityFinite = float.IsFinite(gravity.X) && float.IsFinite(gravity.Y);
        Span<Body> bodies = _awakeBodies.Members;
        int kept = 0;
        for (int i = 0; i < bodies.Length; i++)
        {
            Body body = bodies[i];
            Entity entity = body.Entity;
            if (!entity.ActiveInHierarchy || !body.IsListedActive)
            {
                body.IsAwake = false; // it wakes again when it comes alive
                continue;
            }
            if (!body.IsKinematic)
                body.Accelerate((gravity * body.GravityScale + body.PendingForce / body.Mass) * dt);
            body.PendingForce = Vector2.Zero;
            Vector2 v = body.Velocity;
            if (v.X != 0f || v.Y != 0f)
            {
                Vector3 p = entity.Position;
                entity.Position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
            }
            if (body.RestsIn(gravityFinite)) body.IsAwake = false;
            else if (kept++ != i) bodies[kept - 1] = body; // left where it is, it needs no store
        }
        _awakeBodies.KeepFirst(kept);
        FindContacts();
        RaiseContacts();
    }

    internal void ForgetContacts()
    {
        // Colliders kept across a load meet again as if new: out of the still grid, they are compared anew.
        _still.Clear();
        _awake.Clear();
        IReadOnlyList<BoxCollider> colliders = _colliders.Items;
        for (int i = 0; i < colliders.Count; i++) Wake(colliders[i]);
        // The old scene's bodies would wait for the next step to leave; with time standing still that could be long.
        Span<Body> bodies = _awakeBodies.Members;
        int kept = 0;
        for (int i = 0; i < bodies.Length; i++)
        {
            if (bodies[i].IsListedActive) bodies[kept++] = bodies[i];
            else bodies[i].IsAwake = false;
        }
        _awakeBodies.KeepFirst(kept);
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

    /// <summary>
    /// Finds the overlaps of this step and the contacts of the new ones. Colliders that did not move
    /// stay in the still grid and are not visited: a move, a change of shape or a switch wakes them.
    /// Only the awake ones are measured and compared, with each other and with the grid. A pair of
    /// still colliders overlapped already when the later of them came to rest, so it has nothing new
    /// to raise; when one of them moves again, its overlaps with the still ones count as the last step's.
    /// </summary>
    private void FindContacts()
    {
        (_previousOverlaps, _overlaps) = (_overlaps, _previousOverlaps);
        _overlaps.Clear();
        _contacts.Clear();
        _still.PairsCompared = 0;

        int n = 0, settling = 0, stayAwake = 0;
        long stamp = _world.TransformStamp;
        Span<BoxCollider> awake = _awake.Members;
        for (int i = 0; i < awake.Length; i++)
        {
            BoxCollider c = awake[i];
            if (!c.IsLive)
            {
                c.IsAwake = false; // it wakes again when it comes alive
                continue;
            }
            if (!c.IsMeasured || c.Entity.MovedSince(c.MeasuredAt))
            {
                if (c.StillIndex >= 0) LeaveStillGrid(c);
                Measure(c, stamp);
                if (stayAwake++ != i) awake[stayAwake - 1] = c;
            }
            else
            {
                c.IsAwake = false;
                if (c.StillIndex >= 0) continue; // woken, yet nothing changed: it rests on
                _settling[settling++] = c; // still for a whole step: into the grid after this one
            }
            if (n == _boxes.Length) Array.Resize(ref _boxes, n * 2);
            _boxes[n++] = c.Box;
        }
        _awake.KeepFirst(stayAwake);

        MovingColliders = n;
        _pairs.Clear();
        _grid.FindOverlaps(_boxes.AsSpan(0, n), _pairs);
        for (int i = 0; i < _pairs.Count; i++)
            Consider(_boxes[_pairs[i].A].Collider, _boxes[_pairs[i].B].Collider);
        if (_still.Count > 0)
        {
            var sink = new NewOverlap(this);
            for (int i = 0; i < n; i++)
            {
                sink.Mover = _boxes[i].Collider;
                _still.FindOverlaps(_boxes[i], ref sink);
            }
        }
        // The grids' order depends on where things are; raise contacts in a fixed order instead.
        if (_contacts.Count > 1) _contacts.Sort(ContactOrder);

        _still.FitCells(_settling.AsSpan(0, settling));
        for (int i = 0; i < settling; i++) _still.Add(_settling[i]);
        Array.Clear(_boxes, 0, n); // let go of the colliders until the next step
        Array.Clear(_settling, 0, settling);
    }

    private static void Measure(BoxCollider c, long stamp)
    {
        var (min, max) = c.WorldBox;
        c.Box = new TriggerBox { Collider = c, MinX = min.X, MinY = min.Y, MaxX = max.X, MaxY = max.Y };
        c.IsMeasured = true;
        c.MeasuredAt = stamp;
    }

    /// <summary>A still collider starts to move: the overlaps it had with the still ones were the last step's.</summary>
    private void LeaveStillGrid(BoxCollider c)
    {
        _still.Remove(c);
        var sink = new LastOverlap(_previousOverlaps, c);
        _still.FindOverlaps(c.Box, ref sink);
    }

    private void Consider(BoxCollider a, BoxCollider b)
    {
        if (a.Entity == b.Entity) return;
        long key = PairKey(a.Id, b.Id);
        _overlaps.Add(key);
        if (_previousOverlaps.Contains(key)) return;
        _contacts.Add(a.Entity.Serial < b.Entity.Serial ? new Contact(a, b) : new Contact(b, a));
    }

    private struct NewOverlap(PhysicsWorld physics) : IOverlapSink
    {
        public BoxCollider? Mover;

        public readonly void Found(BoxCollider other) => physics.Consider(Mover!, other);
    }

    private readonly struct LastOverlap(PairSet overlaps, BoxCollider leaving) : IOverlapSink
    {
        public void Found(BoxCollider other) => overlaps.Add(PairKey(leaving.Id, other.Id));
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
                _world.Hooks.Call(behaviour, other, "trigger contact", static (b, o) => b.OnTriggerContact(o));
        }
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Spreads pair keys over the set's slots: the default hash of a long folds its halves together
    /// (a ^ b), so the pairs of neighbouring colliders would all share a handful of slots.
    /// </summary>
    internal sealed class PairKeyComparer : IEqualityComparer<long>
    {
        public static readonly PairKeyComparer Instance = new();

        public bool Equals(long x, long y) => x == y;

        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }
}
