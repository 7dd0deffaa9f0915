using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// The platform a run starts on: the character's first bounce comes off it (its name says
/// "platform"), then it drops away, so a character that misses the tiles falls to the floor.
/// </summary>
public sealed class LaunchPad : Behaviour
{
    protected override void OnTriggerContact(BoxCollider other)
    {
        if (!other.Entity.Name.Contains("Player", StringComparison.Ordinal)) return;
        if (Entity.Get<Body>() is { } body) body.GravityScale = 1f;
    }
}
