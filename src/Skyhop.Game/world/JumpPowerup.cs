using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Menus;
using Skyhop.Game.Run;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// A collectible between the tiles. Touching it shows its effect and takes it out of play; the
/// gold kind (2) is worth 20 points. It also leaves play once it lies a unit below the floor.
/// </summary>
public sealed class JumpPowerup : Behaviour
{
    /// <summary>Seconds of a jump boost per kind; carried with the item, as no contact starts a boost.</summary>
    public float[] itemPower = [];
    public RunManager Game = null!;
    public int itemType;
    public SpriteRenderer mySpriteRenderer = null!;
    public Sprite[] mySprites = [];
    public Entity[] myObjects = [];
    public Entity particlesystem = null!;
    public Entity item = null!;
    public SoundManager? SFXManager;
    public Entity? GameMangerScript;
    public int heart;

    /// <summary>Points that the gold kind adds.</summary>
    public const int GoldPoints = 20;

    protected override void OnStarted() => particlesystem.SetActive(false);

    protected override void OnActivated()
    {
        itemType = KindTag.Items.ReadAndLog(Entity, mySprites.Length);
        mySpriteRenderer.Sprite = mySprites[itemType];
    }

    protected override void OnFrame()
    {
        if (Game.floor.Position.Y > Entity.Position.Y + 1.0f) Game.addInactiveItem(Entity);
    }

    protected override void OnTriggerContact(BoxCollider other)
    {
        if (!other.Entity.Name.Contains("Player", StringComparison.Ordinal)) return;
        if (itemType == 2)
        {
            Game.AddPoints(GoldPoints);
            particlesystem.SetActive(true);
            World.Log.Write("Olvane is sending love....");
        }
        else
        {
            particlesystem.SetActive(true);
            World.Log.Write("Olvane is sending love  jum powerup...........................");
            item.SetActive(false);
        }
        Game.addInactiveItem(Entity);
    }
}
