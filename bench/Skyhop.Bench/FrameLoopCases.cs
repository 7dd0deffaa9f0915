using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Bench;

/// <summary>The scenes the benchmark times, one function each.</summary>
public static class FrameLoopCases
{
    /// <summary>Every case of the table, in the order it is printed.</summary>
    public static IReadOnlyList<BenchCase> All { get; } =
    [
        new("empty scene", EmptyScene, MinFramesPerSecond: 100_000),
        new("200 entities: behaviour + moving body", () => Crowd(200), MaxMicrosecondsPerFrame: 20),
        new("5,000 colliders in one row", () => ColliderRow(5000), MaxMicrosecondsPerFrame: 2000),
    ];

    /// <summary>A loaded scene with nothing in it: the cost of the loop itself.</summary>
    public static BenchSubject EmptyScene()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register(0, "empty", _ => { });
        world.Scenes.LoadNow(world.Scenes.Find(0)!);
        return new BenchSubject(world);
    }

    /// <summary>
    /// Trigger boxes side by side at one height, each touching its neighbours; every tenth rides up and
    /// down, so overlaps begin and end all the time.
    /// </summary>
    public static BenchSubject ColliderRow(int count)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register(0, "row", w =>
        {
            for (int i = 0; i < count; i++)
            {
                Entity entity = w.CreateEntity($"box {i}");
                entity.Position = new Vector3(i * 0.95f, 0f, 0f);
                entity.Add(new BoxCollider { Size = Vector2.One });
                if (i % 10 != 0) continue;
                entity.Add(new Body { IsKinematic = true });
                entity.Add(new Bobber());
            }
        });
        world.Scenes.LoadNow(world.Scenes.Find(0)!);
        return new BenchSubject(world);
    }

    /// <summary>
    /// Entities that fall under gravity and bounce off a floor, each with a behaviour that does a
    /// little work every frame (keeps its body in a box, counts its bounces).
    /// </summary>
    public static BenchSubject Crowd(int count)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register(0, "crowd", w =>
        {
            for (int i = 0; i < count; i++)
            {
                Entity entity = w.CreateEntity($"bouncer {i}");
                entity.Position = new Vector3(w.Random.Range(-Bouncer.HalfWidth, Bouncer.HalfWidth), w.Random.Range(0f, 8f), 0f);
                entity.Add(new Body { Velocity = new Vector2(w.Random.Range(-2f, 2f), w.Random.Range(0f, 4f)) });
                entity.Add(new Bouncer());
            }
        });
        world.Scenes.LoadNow(world.Scenes.Find(0)!);
        return new BenchSubject(world);
    }
}

/// <summary>Rides up and down on a kinematic body, so the contacts around it begin and end.</summary>
public sealed class Bobber : Behaviour
{
    private Body _body = null!;
    private float _phase;

    protected override void OnStarted()
    {
        _body = Entity.Require<Body>();
        _phase = Entity.Position.X;
    }

    protected override void OnFrame() => _body.Velocity = new Vector2(0f, MathF.Sin(World.Clock.Time * 3f + _phase) * 2f);
}

/// <summary>Keeps its body inside a box: bounces off the floor and the side walls.</summary>
public sealed class Bouncer : Behaviour
{
    public const float HalfWidth = 3f;
    public const float Floor = -5f;

    private Body _body = null!;

    public int Bounces { get; private set; }

    protected override void OnStarted() => _body = Entity.Require<Body>();

    protected override void OnFrame()
    {
        Vector3 p = Entity.Position;
        Vector2 v = _body.Velocity;
        if (p.Y < Floor && v.Y < 0f)
        {
            v.Y = -v.Y * 0.9f + 1f;
            Bounces++;
        }
        if ((p.X < -HalfWidth && v.X < 0f) || (p.X > HalfWidth && v.X > 0f)) v.X = -v.X;
        _body.Velocity = v;
    }
}
