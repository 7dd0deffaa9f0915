using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Menus;
using Skyhop.Game.Run;

namespace Skyhop.Game.WorldObjects;

/// <summary>
/// The arcade's collectible. A touch plays its sparkle and (gold kind) adds 20 points; the item stays
/// in play, and its picture goes a second later.
/// </summary>
public sealed class powerup_endless : Behaviour
{
    /// <summary>Seconds of a jump boost per kind; carried with the item, as no contact starts a boost.</summary>
    public float[] itemPower = [];
    public required RunManager Game;
    public int itemType;
    public required SpriteRenderer mySpriteRenderer;
    public Sprite[] mySprites = [];
    public Entity[] myObjects = [];
    public required ParticleEffect particleSystem2;
    public required Entity item;
    public SoundManager? SFXManager;

    /// <summary>Game seconds between a touch and the picture going.</summary>
    public const float HideDelay = 1f;

    private const string HideCall = "hideItem";
    private Action? _hideItem;

    // The hide call is made once, so a touch in play allocates nothing.
    protected override void OnCreated() => _hideItem = HideItem;

    protected override void OnStarted() => particleSystem2.Stop();

    protected override void OnActivated()
    {
        itemType = KindTag.Items.ReadAndLog(Entity, mySprites.Length);
        mySpriteRenderer.Sprite = mySprites[itemType];
    }

    // Like a routine, the wait ends with the item's time in play.
    protected override void OnDeactivated() => World.Routines.CancelInvoke(this, HideCall);

    protected override void OnTriggerContact(BoxCollider other)
    {
        if (!other.Entity.Name.Contains("Player", StringComparison.Ordinal)) return;
        if (itemType == 2)
        {
            Game.AddPoints(JumpPowerup.GoldPoints);
            particleSystem2.Play();
        }
        else
        {
            particleSystem2.Play();
            World.Log.Write("Olvane is sending love1234....");
        }
        // Every touch asks for the picture to go a second later; one waiting call already does that,
        // so touches while it waits add nothing and the calls never pile up.
        if (!World.Routines.IsInvoking(this, HideCall)) World.Routines.Invoke(this, HideCall, HideDelay, _hideItem!);
    }

    private void HideItem() => item.SetActive(false);
}
