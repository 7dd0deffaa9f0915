using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Levels;

/// <summary>A finish line with a particle effect that stops at the start and plays on the win.</summary>
public abstract class SparklingFinishLine : FinishLine
{
    public ParticleEffect finishline = null!;

    public override bool UsesParticles => true;

    public override void UseEffect(ParticleEffect effect) => finishline = effect;

    protected override void StopEffect() => finishline.Stop();

    protected override void PlayEffect() => finishline.Play();
}
