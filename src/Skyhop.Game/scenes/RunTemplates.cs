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

/// <summary>The templates a run manager fills its pools from: tiles, enemies and items.</summary>
internal static class RunTemplates
{
    public static EntityTemplate TileTemplate(RunManager manager, SoundManager sounds, GameAssets art) => new("Tile", world =>
    {
        Entity tile = world.CreateEntity("Tile");
        tile.Tag = TileKinds.Of(TileKind.Normal).Tag;
        var renderer = tile.Add(new SpriteRenderer { Sprite = art.Tiles[0], SortOrder = 5 });
        tile.Add(new Body { GravityScale = 0f });
        // The wide landing catches the character a little beyond each edge of the tile.
        float margin = manager.assists.WideLanding ? 2f * Assist.Assists.WideLandingMargin : 0f;
        tile.Add(new BoxCollider { Size = art.Tiles[0].Size + new Vector2(margin, 0f) });
        tile.Add(new Tile { Game = manager, mySpriteRenderer = renderer, mySprites = art.Tiles, SFXManager = sounds });
        return tile;
    });

    public static EntityTemplate EnemyTemplate(RunManager manager, SoundManager sounds, GameAssets art) =>
        PatrollingEnemyTemplate(art, Enemy.TurnScale, renderer => new Enemy
        {
            mySpriteRenderer = renderer,
            SFXManager = sounds,
            Game = manager,
            enemySpeed = [0.7f, 1.1f, 1.5f],
            enemyDistance = [0.8f, 1.2f, 0.6f],
        });

    /// <summary>
    /// An enemy entity around a patrolling behaviour of either kind. Enemies take a fixed scale when
    /// they turn, so their pictures are made for that scale.
    /// </summary>
    public static EntityTemplate PatrollingEnemyTemplate(GameAssets art, Vector3 turnScale, Func<SpriteRenderer, PatrollingEnemy> createBehaviour)
    {
        Sprite[] looks = Array.ConvertAll(art.Enemies, s => new Sprite(s.Image, s.PixelsPerUnit * turnScale.X));
        return new EntityTemplate("Enemy", world =>
        {
            Entity enemy = world.CreateEntity("Enemy");
            enemy.Tag = "EnemyType0";
            enemy.LocalScale = turnScale;
            var renderer = enemy.Add(new SpriteRenderer { Sprite = looks[0], SortOrder = 7 });
            enemy.Add(new BoxCollider { Size = looks[0].Size * 0.75f });
            PatrollingEnemy patrol = createBehaviour(renderer);
            patrol.mySprites = looks;
            enemy.Add(patrol);
            return enemy;
        });
    }

    /// <summary>How long the boost item lifts the character: about 19 units at its speed.</summary>
    public const float BoostSeconds = 1.6f;

    public static EntityTemplate ItemTemplate(RunManager manager, SoundManager sounds, GameAssets art) => new("Item", world =>
    {
        Entity item = world.CreateEntity("Item");
        item.Tag = "ItemType0";
        var renderer = item.Add(new SpriteRenderer { Sprite = art.Items[0], SortOrder = 6 });
        item.Add(new BoxCollider { Size = art.Items[0].Size });
        Entity glow = WorldSprite(world, "ItemGlow", art.Particle, Vector3.Zero, 4, item);
        glow.LocalScale = new Vector3(3f, 3f, 1f);
        glow.Get<SpriteRenderer>()!.Color = Palette.Glow;

        // The sparkle lives beside the item, so it still shows after the item leaves play.
        Entity sparkle = world.CreateEntity("ItemSparkle");
        sparkle.Add(new ParticleEffect(32) { StartColor = Palette.Sparkle, EndColor = Palette.Sparkle.WithAlpha(0), Speed = 2.5f, Size = 0.1f, Lifetime = 0.6f });
        sparkle.Add(new EffectBurst { follow = item });
        sparkle.SetActive(false);

        // The boost's trail: sparks streaming below the rising character while the boost lasts.
        Entity trail = world.CreateEntity("BoostTrail");
        trail.Add(new ParticleEffect(96) { StartColor = Palette.Gold, EndColor = Color.FromRgb(0xE8403A, 0), Speed = 1.6f, Size = 0.16f, Lifetime = 0.5f, Rate = 90f });
        trail.Add(new FollowEntity());
        trail.SetActive(false);

        item.Add(new JumpPowerup
        {
            itemPower = [3f, 3f, 3f, BoostSeconds],
            Game = manager,
            mySpriteRenderer = renderer,
            mySprites = [.. art.Items, art.BoostItem],
            myObjects = [null, null, null, trail],
            particlesystem = sparkle,
            item = glow,
            SFXManager = sounds,
            boostSound = art.BoostSound,
        });
        return item;
    });
}
