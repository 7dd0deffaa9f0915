using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Players;
using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Game.WorldObjects;
using static Skyhop.Game.Scenes.SceneKit;

namespace Skyhop.Game.Scenes;

/// <summary>
/// Scene 6, the arcade: Olvane climbs a night sky to its own music. The screen wraps round, Escape
/// ends the run, items stay where they are and sparkle, and star flowers light up beside the first
/// tiles. The start panel offers three ways to steer.
/// </summary>
internal static class ArcadeScene
{
    /// <summary>Names and hints of the steering choices, in the order of the start panel's buttons.</summary>
    public static readonly string[] SteeringNames = ["Arcade tilt", "Tilt, wrapping", "Buttons"];

    /// <summary>The preference key that keeps the steering chosen last.</summary>
    public const string SteeringKey = "arcadeSteering";

    private static readonly string[] SteeringHints =
    [
        "Tilt: {steer}. Off one side, back on the other. {cancel} ends the run.",
        "The arcade's first tilt, kept as it was: it steers just like Arcade tilt.",
        "No tilt: click the arrows or press {left} / {right}. A push stops you and drifts you that way.",
    ];

    /// <summary>The arcade's tuning: livelier tiles, more to collect, a few more enemies.</summary>
    public static GameSettings Tuning() => GameSettings.Of(itemChance: 0.3f, enemyChance: 0.05f,
        [
            //  kind              weight  step from  to   speed  distance
            new(TileKind.Normal,     4f,  0.9f,  2.1f),
            new(TileKind.Broken,     1f,  0.5f,  1.0f),
            new(TileKind.OneTime,    1f,  0.9f,  2.0f),
            new(TileKind.Spring,     1f,  1.5f,  3.0f),
            new(TileKind.Sideways,   2f,  1.0f,  2.0f,  1.4f,  1.0f),
            new(TileKind.UpDown,     1f,  1.0f,  1.7f,  0.9f,  0.45f),
        ]);

    public static void Build(World world, GameAssets art, Replays.ReplayLibrary? replays = null) => RunScene.Build(world, art, new RunSetup
    {
        Replays = replays,
        Title = "Arcade Night",
        Hint = "Climb the night sky. Touch the star flowers; gold stars are worth 20.",
        Controls = SteeringHints[0],
        CountsHearts = false,
        Tuning = Tuning,
        Look = new RunLook(art.Characters[1], art.NightSky, ArcadeArt.NightTop, Color.FromRgb(0x05061A), art.ArcadeMusic),
        RunManager = entity => entity.Add(new Game_manager_endless()),
        Steering = Steerings,
        Extras = Extras,
    });

    /// <summary>Every steering of the arcade goes on the character; the start panel switches one on.</summary>
    private static Behaviour Steerings(SteeringKit kit)
    {
        Entity character = kit.Character;
        var vorta = character.Add(new player_vorta_control());
        var old = character.Add(new player_old());
        var buttons = character.Add(new myplayermovement());
        foreach (AlternativeController steering in new AlternativeController[] { vorta, old, buttons })
        {
            steering.Game = kit.Game;
            steering.SFXManager = kit.Sounds;
            steering.jumpBlue = kit.JumpBlue;
            steering.jumpOrange = kit.JumpOrange;
        }
        return vorta;
    }

    private static void Extras(RunParts parts)
    {
        World world = parts.World;
        GameAssets art = parts.Art;
        var manager = (Game_manager_endless)parts.Game;
        manager.defaultEnemy = ArcadeTemplates.Enemy(manager, art);
        manager.defaultItem = ArcadeTemplates.Item(manager, parts.Sounds, art);
        manager.defaultParticle = ArcadeTemplates.StarFlower(art);

        NightLook(world);

        Entity moveButtons = MoveButtons(world, parts.Hud, parts.Character.Require<myplayermovement>());
        Entity wall = Wall(world, parts.Camera, art);
        SteeringChoice(world, parts, art, moveButtons, wall);
    }

    /// <summary>The clouds drift by dimmed to night blue.</summary>
    private static void NightLook(World world)
    {
        for (int i = 0; world.Find("Cloud" + i) is { } cloud; i++)
            cloud.Require<SpriteRenderer>().Color = Color.FromRgb(0x6A6FB0, 150);
    }

    /// <summary>The buttons steering's two arrows at the bottom corners; the keys bound to Left and Right press them too.</summary>
    private static Entity MoveButtons(World world, Entity hud, myplayermovement steering)
    {
        Entity group = world.CreateEntity("moveButtons", hud);
        Button left = Button(world, "leftMoveButton", "<", new RectF(18, 812, 130, 110), group, steering.leftbutton, fontSize: 64);
        left.Entity.Add(new PressWithArrowKey { button = left, key = "Left" });
        Button right = Button(world, "rightMoveButton", ">", new RectF(392, 812, 130, 110), group, steering.rightbutton, fontSize: 64);
        right.Entity.Add(new PressWithArrowKey { button = right, key = "Right" });
        return group;
    }

    /// <summary>A neon wall along the left edge that the buttons steering bounces off.</summary>
    private static Entity Wall(World world, Entity camera, GameAssets art)
    {
        Sprite tube = art.NeonWall;
        float halfView = OrthographicSize * Skyhop.Engine.Rendering.Screen.ReferenceWidth / Skyhop.Engine.Rendering.Screen.ReferenceHeight;
        Entity wall = WorldSprite(world, "LeftWall", tube, Vector3.Zero, 8, camera);
        wall.LocalPosition = new Vector3(-halfView + tube.Size.X / 2f, 0f, 10f);
        wall.Add(new BoxCollider { Size = tube.Size });
        return wall;
    }

    /// <summary>Three buttons under the start card: the steering to climb with, and what it does.</summary>
    private static void SteeringChoice(World world, RunParts parts, GameAssets art, Entity moveButtons, Entity wall)
    {
        Entity start = parts.Start.Panel.Entity;
        Entity character = parts.Character;
        AlternativeController[] choices = [character.Require<player_vorta_control>(), character.Require<player_old>(), character.Require<myplayermovement>()];
        var choice = start.Add(new SteeringChoice
        {
            choices = choices,
            extras = [[], [], [moveButtons, wall]],
            hint = parts.Start.Controls,
            hints = SteeringHints,
            onColor = Palette.Button,
            offColor = Palette.ButtonOff,
        });
        Text(world, "steerCaption", "Steer with", new RectF(40, 474, 460, 30), 22, Palette.TextLight, start, art.UiFont, shadow: true);
        var buttons = new Button[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            int index = i;
            buttons[i] = Button(world, "steer" + i, SteeringNames[i], new RectF(20 + i * 170, 506, 160, 46), start, () => choice.choose(index), fontSize: 19);
        }
        choice.buttons = buttons;
        choice.choose(Math.Clamp(world.Prefs.GetInt(SteeringKey, 0), 0, choices.Length - 1));
        choice.storeKey = SteeringKey;
    }
}
