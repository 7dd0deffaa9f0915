using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Core;

namespace Skyhop.Game.WorldObjects;

/// <summary>A sparkling thing that bursts into light whenever anything touches it.</summary>
public sealed class olvane_collider : Behaviour
{
    public required ParticleEffect olvane_effect;

    protected override void OnStarted() => olvane_effect.Stop();

    protected override void OnTriggerContact(BoxCollider other)
    {
        olvane_effect.Play();
        World.Log.Write("Olvane is sending love....");
    }
}
