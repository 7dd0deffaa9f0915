using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Art;
using Skyhop.Game.Menus;
using Skyhop.Game.Run;
using Skyhop.Game.WorldObjects;
using static Skyhop.Game.Scenes.SceneKit;

namespace Skyhop.Game.Scenes;

/// <summary>The arcade's own pool templates: its enemy, its item, and the star flowers of its fourth pool.</summary>
internal static class ArcadeTemplates
{
    /// <summary>Per kind (spiky ball, bat, blob): speed in units a second, and how far to either side it patrols.</summary>
    public static readonly float[] EnemySpeeds = [0.8f, 1.3f, 1.9f];
    public static readonly float[] EnemyDistances = [0.7f, 1.3f, 0.5f];

    public static EntityTemplate Enemy(RunManager manager, GameAssets art) =>
        RunTemplates.PatrollingEnemyTemplate(art, enemy_endless.TurnScale, renderer => new enemy_endless
        {
            mySpriteRenderer = renderer,
            Game = manager,
            enemySpeed = EnemySpeeds,
            enemyDistance = EnemyDistances,
        });

    /// <summary>
    /// An item whose picture (with its halo) is a child, so that the picture can go while the item
    /// stays; its sparkle streams from the item itself for a moment after a touch.
    /// </summary>
    public static EntityTemplate Item(RunManager manager, SoundManager sounds, GameAssets art) => new("Item", world =>
    {
        Entity item = world.CreateEntity("Item");
        item.Tag = "ItemType0";
        item.Add(new BoxCollider { Size = art.Items[0].Size });
        Entity picture = WorldSprite(world, "ItemPicture", art.Items[0], Vector3.Zero, 6, item);
        Entity glow = WorldSprite(world, "ItemGlow", art.Particle, Vector3.Zero, 4, picture);
        glow.LocalScale = new Vector3(3f, 3f, 1f);
        glow.Get<SpriteRenderer>()!.Color = Palette.Glow;
        var sparkle = item.Add(new ParticleEffect(96)
        {
            StartColor = Palette.Gold,
            EndColor = Palette.Sparkle.WithAlpha(0),
            Rate = 90f,
            Duration = 0.6f,
            Speed = 2.2f,
            Size = 0.11f,
            Lifetime = 0.7f,
            Gravity = -1.5f,
            SortOrder = 55,
        });
        item.Add(new powerup_endless
        {
            itemPower = [3f, 3f, 3f],
            Game = manager,
            mySpriteRenderer = picture.Require<SpriteRenderer>(),
            mySprites = art.Items,
            particleSystem2 = sparkle,
            item = picture,
            SFXManager = sounds,
        });
        item.Add(new EndlessItemReturn { Game = manager, picture = picture });
        return item;
    });

    /// <summary>A star flower that sways in the night and bursts into light when anything touches it.</summary>
    public static EntityTemplate StarFlower(GameAssets art) => new("Particle", world =>
    {
        Entity star = world.CreateEntity("Particle");
        star.Tag = "ParticleType0";
        star.Add(new SpriteRenderer { Sprite = art.StarFlower, SortOrder = 4 });
        star.Add(new BoxCollider { Size = art.StarFlower.Size * 0.8f });
        var burst = star.Add(new ParticleEffect(64)
        {
            StartColor = Color.FromRgb(0xB8F1FF),
            EndColor = Color.FromRgb(0xFFFFFF, 0),
            Rate = 70f,
            Duration = 0.5f,
            Speed = 2.6f,
            Size = 0.1f,
            Lifetime = 0.8f,
            Gravity = -0.5f,
            SortOrder = 55,
        });
        star.Add(new olvane_collider { olvane_effect = burst });
        star.Add(new Animator().AddState("Twinkle", AnimationMotion.Pulse)).Play("Twinkle");
        return star;
    });
}
