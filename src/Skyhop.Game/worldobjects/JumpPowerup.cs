using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Menus;
using Skyhop.Game.Run;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// A collectible between the tiles. Touching it shows its effect and takes it out of play; the
/// gold kind (2) is worth 20 points. It also leaves play once it lies a unit below the floor.
/// The rare boost kind (3) lifts the character instead: for its <see cref="itemPower"/> seconds the
/// character rises at <see cref="BoostSpeed"/> with its collider off and a trail behind it, then
/// falls back into play onto the tiles it passed, and the item leaves play.
/// </summary>
public sealed class JumpPowerup : Behaviour
{
    /// <summary>The kind that lifts the character; the run manager hands out only 0 to 2, the boost placer this one.</summary>
    public const int BoostKind = 3;

    /// <summary>World units a second the boost lifts the character.</summary>
    public const float BoostSpeed = 12f;

    /// <summary>Seconds of a jump boost per kind.</summary>
    public float[] itemPower = [];
    public required RunManager Game;
    public int itemType;
    public required SpriteRenderer mySpriteRenderer;
    public Sprite[] mySprites = [];

    /// <summary>Per kind, what shows while its boost lasts (the boost's trail); null for the kinds without a boost.</summary>
    public Entity?[] myObjects = [];
    public required Entity particlesystem;
    public required Entity item;
    public SoundManager? SFXManager;
    public Entity? GameMangerScript;
    public int heart;

    /// <summary>The boost's whoosh.</summary>
    public Engine.Audio.AudioClip? boostSound;

    private bool jump;
    private Entity? player;
    private readonly Action endBoost;

    public JumpPowerup() => endBoost = EndBoost;

    /// <summary>Points that the gold kind adds.</summary>
    public const int GoldPoints = 20;

    /// <summary>Whether this item's boost is lifting the character now.</summary>
    public bool Boosting => jump;

    protected override void OnStarted() => particlesystem.SetActive(false);

    protected override void OnActivated()
    {
        itemType = KindTag.Items.ReadAndLog(Entity, mySprites.Length);
        mySpriteRenderer.Sprite = mySprites[itemType];
        mySpriteRenderer.Visible = true;
    }

    protected override void OnFrame()
    {
        if (jump && player is not null)
        {
            player.Position += new Vector3(0f, BoostSpeed * World.Clock.FrameTime, 0f);
            return;
        }
        if (Game.floor.Position.Y > Entity.Position.Y + 1.0f) Game.addInactiveItem(Entity);
    }

    protected override void OnTriggerContact(BoxCollider other)
    {
        if (!other.Entity.Name.Contains("Player", StringComparison.Ordinal)) return;
        if (itemType == BoostKind)
        {
            if (!jump && !Game.isGameOver) StartBoost(other.Entity);
            return;
        }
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

    /// <summary>The character leaves the tiles' and enemies' reach and rises; the item stays in play, unseen, until the boost ends.</summary>
    private void StartBoost(Entity character)
    {
        player = character;
        jump = true;
        if (character.Get<Body>() is { } body)
        {
            body.IsKinematic = true;
            body.Velocity = Vector2.Zero;
        }
        if (character.Get<BoxCollider>() is { } collider) collider.Enabled = false;
        mySpriteRenderer.Visible = false;
        if (itemType < myObjects.Length && myObjects[itemType] is { } trail)
        {
            if (trail.Get<FollowEntity>() is { } follow) follow.target = character;
            trail.SetActive(true);
        }
        if (boostSound is not null) SFXManager?.PlayOneShot(boostSound);
        World.Log.Write("Boost!");
        // A pooled delayed call, not a routine: a boost mid-climb allocates nothing.
        Invoke(nameof(EndBoost), itemPower[itemType], endBoost);
    }

    /// <summary>After the kind's seconds the character is given back to the physics above the tiles it passed.</summary>
    private void EndBoost()
    {
        Entity? character = player;
        if (character?.Get<Body>() is { } body)
        {
            body.IsKinematic = false;
            body.Velocity = Vector2.Zero;
        }
        if (character?.Get<BoxCollider>() is { } collider) collider.Enabled = true;
        if (itemType < myObjects.Length && myObjects[itemType] is { } trail) trail.SetActive(false);
        jump = false;
        player = null;
        SFXManager?.stopSFX();
        Game.addInactiveItem(Entity);
    }
}
