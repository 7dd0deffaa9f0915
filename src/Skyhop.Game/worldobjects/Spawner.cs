using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Game.WorldObjects;

/// <summary>Clones a randomly chosen platform near itself every <see cref="spawnrate"/> seconds, unpooled.</summary>
public sealed class Spawner : Behaviour
{
    public EntityTemplate[] platforms = [];
    public float spawnrate;
    public float xRange;
    public float yRange;
    private float delayTime;

    protected override void OnStarted() => delayTime = World.Clock.Time;

    protected override void OnFrame()
    {
        if (World.Clock.Time - delayTime < spawnrate) return;
        float dx = World.Random.Range(-xRange, xRange);
        float dy = World.Random.Range(-yRange, yRange);
        // Every template can come up, the last one included.
        int index = World.Random.Range(0, platforms.Length);
        Vector3 here = Entity.Position;
        World.Instantiate(platforms[index], new Vector3(here.X + dx, here.Y + dy, 0f));
        delayTime = World.Clock.Time;
    }
}
