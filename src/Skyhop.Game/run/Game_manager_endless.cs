using Skyhop.Engine.Core;

namespace Skyhop.Game.Run;

/// <summary>
/// The run manager of the arcade climb: the classic run, plus 50 particles from their own template,
/// set beside the first tiles the way items are. They stay where they were put for the whole run.
/// </summary>
public sealed class Game_manager_endless : RunManager
{
    public EntityTemplate defaultParticle = null!;

    private readonly Queue<Entity> particlePool = new();

    private static readonly string[] ParticleTags = ["ParticleType0", "ParticleType1", "ParticleType2"];

    public int ParticlePoolCount => particlePool.Count;

    protected override void BuildExtraPools() => generateParticlePool();

    protected override void PlaceExtras() => generateParticle();

    private void generateParticlePool() => FillPool(defaultParticle, "Particle", particlePool);

    private void generateParticle() => PlaceLikeItem(particlePool, ParticleTags);
}
