using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.Levels;

/// <summary>
/// What every level's finish line does: when the character's entity "Player" reaches it, the win
/// panel shows, the camera stops and goes back to where the level began, the character leaves play,
/// and the next level's key is written and saved. Each level has its own class with its own keys.
/// </summary>
public abstract class FinishLine : Behaviour
{
    public Panel gamewon = null!;
    public Entity player = null!;

    /// <summary>Writes the level's stars on a win; set by the level scene.</summary>
    public StarRecord? stars;

    private Vector3 initCameraPosition;

    /// <summary>The key of the level this win opens.</summary>
    public abstract string LevelKey { get; }

    /// <summary>The log line of the unlock, if this level writes one.</summary>
    public virtual string? UnlockText => null;

    /// <summary>A sixth level's character key, opening the next character.</summary>
    public virtual string? CharacterKey => null;

    /// <summary>True for the finish lines that play a particle effect on the win.</summary>
    public virtual bool UsesParticles => false;

    /// <summary>Whether the character has reached this line in the current scene.</summary>
    public bool Won { get; private set; }

    /// <summary>The finish line of the loaded level, found by its type, or null outside a level.</summary>
    public static FinishLine? FindIn(World world) => WorldSearch.First<FinishLine>(world);

    /// <summary>Hands the particle effect to the finish lines that have one.</summary>
    public virtual void UseEffect(ParticleEffect effect) { }

    protected virtual void StopEffect() { }

    protected virtual void PlayEffect() { }

    protected override void OnStarted()
    {
        gamewon.Hide();
        initCameraPosition = World.MainCamera!.Entity.Position;
        StopEffect();
    }

    protected override void OnTriggerContact(BoxCollider other)
    {
        if (other.Entity.Name != "Player") return;
        Won = true;
        gamewon.Show();
        World.Log.Write("Collision");
        Entity camera = World.MainCamera!.Entity;
        camera.Require<PlayerCamera>().Enabled = false;
        camera.Position = initCameraPosition;
        player.SetActive(false);
        PlayEffect();

        var prefs = World.Prefs;
        prefs.SetInt(LevelKey, 1);
        prefs.Save();
        if (UnlockText is { } text) World.Log.Write(text);
        if (CharacterKey is { } key)
        {
            prefs.SetInt(key, 1);
            World.Log.Write(NumberText.Of(prefs.GetInt(key)));
        }
        stars?.Record();
    }
}
