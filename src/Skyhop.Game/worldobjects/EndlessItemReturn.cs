using Skyhop.Engine.Core;
using Skyhop.Game.Run;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// Keeps the arcade's items coming: an item that has dropped a unit below the floor goes back to
/// the run's pool, and a placed item shows its picture again, though a touch hid it last time.
/// </summary>
public sealed class EndlessItemReturn : Behaviour
{
    public required RunManager Game;
    public required Entity picture;

    protected override void OnActivated() => picture.SetActive(true);

    protected override void OnFrame()
    {
        if (Game.floor.Position.Y > Entity.Position.Y + 1.0f) Game.addInactiveItem(Entity);
    }
}
