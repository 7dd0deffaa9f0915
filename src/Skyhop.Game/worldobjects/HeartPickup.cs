using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Game.Run;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// A heart on the way up (its tag "my_power_up" is what the character counts). Once taken, or once
/// it has dropped below the floor, it moves up among the tiles still to come.
/// </summary>
public sealed class HeartPickup : Behaviour
{
    public required RunManager Game;
    public float minimumRise = 6f;
    public float maximumRise = 18f;

    protected override void OnFrame()
    {
        if (Game.floor.Position.Y > Entity.Position.Y + 1.0f) MoveUp();
    }

    protected override void OnTriggerContact(BoxCollider other)
    {
        if (other.Entity.Name.Contains("Player", StringComparison.Ordinal)) MoveUp();
    }

    private void MoveUp()
    {
        float x = World.Random.Range(-Game.ScreenDistance, Game.ScreenDistance);
        float y = Game.CurrentPosition + World.Random.Range(minimumRise, maximumRise);
        Entity.Position = new Vector3(x, y, 0f);
    }
}
