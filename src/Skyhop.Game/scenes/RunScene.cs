using System.Numerics;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Levels;
using Skyhop.Game.Menus;
using Skyhop.Game.Navigation;
using Skyhop.Game.Players;
using Skyhop.Game.Replays;
using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Game.WorldObjects;
using static Skyhop.Game.Scenes.SceneKit;

namespace Skyhop.Game.Scenes;

/// <summary>The look of one run: who climbs, under which sky, to which music.</summary>
internal sealed record RunLook(CharacterLook Character, Sprite Sky, Color Background, Color HighSky, AudioClip Music);

/// <summary>
/// What makes one run scene differ from another. Everything else (camera, floor, character, run
/// manager, pools, HUD and panels) is the same in every run and is built by <see cref="RunScene"/>.
/// </summary>
internal sealed record RunSetup
{
    /// <summary>Heading and hint of the start card.</summary>
    public required string Title { get; init; }

    public string Hint { get; init; } = "Bounce from tile to tile and never touch the bottom.";

    /// <summary>How to steer, under the hint.</summary>
    public string Controls { get; init; } = "Steer: {steer}\nTouch mode: click the left or right half";

    /// <summary>The kept runs: "Watch" on the run-end panels, and the ghost of the scene's best run.</summary>
    public Replays.ReplayLibrary? Replays { get; init; }

    /// <summary>Whether a ghost of the best run climbs beside the player (the classic climb and the levels).</summary>
    public bool HasGhost { get; init; }

    /// <summary>Whether the run has hearts to collect and counts them; the arcade's steerings count none.</summary>
    public bool CountsHearts { get; init; } = true;

    /// <summary>A fresh tuning record per load: the run raises its enemy chance as it goes.</summary>
    public required Func<GameSettings> Tuning { get; init; }

    public required RunLook Look { get; init; }

    /// <summary>
    /// Puts the steering behaviour on the character. The default is the level player with its two
    /// mode buttons; another controller is one line here, e.g.
    /// <c>Steering = kit =&gt; kit.Character.Add(new player_vorta_control { Game = kit.Game, ... })</c>.
    /// </summary>
    public Func<SteeringKit, Behaviour> Steering { get; init; } = RunScene.LevelPlayer;

    /// <summary>Adds the run manager to its entity; the arcade puts its own manager here.</summary>
    public Func<Entity, RunManager> RunManager { get; init; } = entity => entity.Add(new GameManager());

    /// <summary>A level's finish: where it stands and which finish-line behaviour it carries. None in an endless run.</summary>
    public FinishSetup? Finish { get; init; }

    /// <summary>
    /// Runs last, with everything built: the place for a scene's own additions, such as a pause
    /// button on <see cref="RunParts.Hud"/> with its pause panel, or a fourth pool's template.
    /// </summary>
    public Action<RunParts>? Extras { get; init; }

    /// <summary>How often a boost item comes, per tile step; none by default (the arcade's items are its own).</summary>
    public float BoostChance { get; init; }

    /// <summary>The level this run is, for the pause panel's level selector; none in an endless run.</summary>
    public LevelRow? Level { get; init; }
}

/// <summary>A level's finish line: its height, its own behaviour and what the win panel offers.</summary>
internal sealed record FinishSetup(float Height, Func<FinishLine> CreateFinishLine, Func<Entity, Action> NextButton, string WinNote);

/// <summary>What a steering behaviour may need when it is put on the character.</summary>
internal sealed record SteeringKit(
    World World,
    GameAssets Art,
    Entity Character,
    Body Body,
    CharacterLook Look,
    Entity JumpBlue,
    Entity JumpOrange,
    SoundManager Sounds,
    RunManager Game,
    Entity Hud,
    RunLabels Labels);

/// <summary>The labels of a run that count hearts: in the HUD, on the win panel and on the game-over panel.</summary>
internal sealed record RunLabels(Label HudHearts, Label WinHearts, Label GameOverHearts);

/// <summary>Everything a run scene is made of, handed to <see cref="RunSetup.Extras"/>.</summary>
internal sealed record RunParts(
    World World,
    GameAssets Art,
    Entity Camera,
    Entity Floor,
    Entity Character,
    Players.Player Player,
    Behaviour Steering,
    RunManager Game,
    GUIControl Control,
    SoundManager Sounds,
    Entity Hud,
    StartPanelParts Start,
    WinPanelParts Win,
    GameOverPanelParts GameOver,
    Entity? FinishLine);

/// <summary>The one builder of every run scene: the classic climb, the levels and the arcade.</summary>
internal static class RunScene
{
    /// <summary>Half-width of the band where tiles, items and enemies go (the view is 5.625 wide).</summary>
    public const float ScreenDistance = 2.15f;

    /// <summary>Gravity scale of the character: with mass 1 a jump of factor 1 climbs about 3.6 units.</summary>
    public const float CharacterGravityScale = 2.0f;

    /// <summary>Gravity of every run.</summary>
    public const float Gravity = 9.81f;

    public static readonly Vector3 StartPlatformPosition = new(0f, -1.5f, 0f);
    public static readonly Vector3 CharacterStart = new(0f, -0.6f, 0f);

    /// <summary>How high a jump of this factor carries the character.</summary>
    public static float JumpHeight(float factor)
    {
        float speed = Players.Player.JumpImpulse * factor;
        return speed * speed / (2f * Gravity * CharacterGravityScale);
    }

    public static RunParts Build(World world, GameAssets art, RunSetup setup)
    {
        RunLook look = setup.Look;
        world.Physics.Gravity = new Vector2(0f, -Gravity);
        Entity camera = Camera(world, look.Background);
        Backdrop(world, camera, look.Sky).Add(new HeightTint { high = look.HighSky });
        Clouds(world, camera, art);
        Entity floor = WorldSprite(world, "Floor", art.Floor, Vector3.Zero, 20, camera);
        floor.LocalPosition = new Vector3(0f, -OrthographicSize + art.Floor.Size.Y / 2f, 10f);
        floor.Add(new BoxCollider { Size = new Vector2(art.Floor.Size.X * 2f, art.Floor.Size.Y) });

        Entity launchPad = WorldSprite(world, "launch_platform", art.StartPlatform, StartPlatformPosition, 5);
        launchPad.Add(new Body { GravityScale = 0f });
        launchPad.Add(new BoxCollider { Size = art.StartPlatform.Size });
        var pad = launchPad.Add(new LaunchPad());

        SoundManager sounds = SoundPlayer(world, art);
        Music(world, look.Music, 0.45f);

        // The character: its body, trigger and jump effects, and Player, through which every jump goes.
        CharacterLook character = look.Character;
        Entity characterEntity = WorldSprite(world, "Player", character.Right, CharacterStart, 10);
        var body = characterEntity.Add(new Body { Mass = 1f, GravityScale = CharacterGravityScale });
        characterEntity.Add(new BoxCollider { Size = new Vector2(character.Right.Size.X * 0.8f, character.Right.Size.Y * 0.9f) });
        Entity jumpBlue = WorldSprite(world, "jumpBlue", art.JumpBlue, CharacterStart + new Vector3(0f, -0.35f, 0f), 9, characterEntity);
        Entity jumpOrange = WorldSprite(world, "jumpOrange", art.JumpOrange, CharacterStart + new Vector3(0f, -0.35f, 0f), 9, characterEntity);
        jumpBlue.SetActive(false);
        jumpOrange.SetActive(false);
        var player = characterEntity.Add(new Players.Player { jumpBlue = jumpBlue, jumpOrange = jumpOrange, SFXManager = sounds });
        var climb = characterEntity.Add(new ClimbRecord());
        characterEntity.Add(new FirstMeetHints());
        characterEntity.SetActive(false);
        camera.Add(new PlayerCamera { target = characterEntity });

        Entity managerEntity = world.CreateEntity("GameManager");
        RunManager manager = setup.RunManager(managerEntity);
        manager.player = player;
        climb.run = manager;
        manager.ScreenDistance = ScreenDistance;
        manager.floor = floor;
        manager.Advanced = setup.Tuning();
        manager.assists = Assist.Assists.Read(world.Prefs);
        manager.myfont = art.TitleFont;
        manager.scoreLabel = new GuiStyle { FontSize = 40, TextColor = Palette.TextLight, Alignment = TextAlign.Left, FontStyle = FontStyle.Bold, Padding = 12f };
        managerEntity.Add(new ScoreLabelFit { style = manager.scoreLabel });
        player.Game = manager;
        manager.defaultTile = RunTemplates.TileTemplate(manager, sounds, art);
        manager.defaultEnemy = RunTemplates.EnemyTemplate(manager, sounds, art);
        manager.defaultItem = RunTemplates.ItemTemplate(manager, sounds, art);
        if (setup.CountsHearts) Hearts(world, manager, art);

        // Screens: the HUD, the start panel with its play button, the win and game-over panels.
        Vector2 collider = characterEntity.Require<BoxCollider>().Size;
        pad.game = manager;
        pad.character = characterEntity;
        pad.characterHalfWidth = collider.X / 2f;
        pad.floor = floor;
        pad.reach = StartPlatformPosition.Y + art.StartPlatform.Size.Y / 2f + collider.Y / 2f + JumpHeight(1f) + character.Right.Size.Y / 2f;
        pad.border = OrthographicSize * Engine.Rendering.Screen.ReferenceWidth / Engine.Rendering.Screen.ReferenceHeight - character.Right.Size.X / 2f;

        var control = managerEntity.Add(new GUIControl { Game = manager, player = characterEntity });
        manager.SGUI = control;
        Entity hud = RunPanels.Hud(world, art, out Label hudHearts);
        StartPanelParts start = RunPanels.StartPanel(world, control, art, setup.Title, setup.Hint, setup.Controls, character.Right);
        pad.preview = start.Preview;
        pad.playButton = start.PlayButton;
        WinPanelParts win = setup.Finish is { } finish
            ? RunPanels.LevelWinPanel(world, art, finish.WinNote)
            : RunPanels.WinPanel(world, art);
        RunPanels.SoundPanel(world, art, managerEntity, start.Panel, hud);
        GameOverPanelParts over = RunPanels.GameOverPanel(world, control, art, start.Panel, characterEntity, manager.assists);
        ShareButtons.Score(world, art, over.Panel, new RectF(190, 548, 160, 56), manager);
        ReplayButtons.Watch(world, art, over.Panel, new RectF(190, 612, 160, 56), setup.Replays);
        if (setup.Finish is not null) ReplayButtons.Watch(world, art, win.Panel.Entity, new RectF(180, 692, 180, 60), setup.Replays);
        control.startcanvas = start.Panel;
        control.black = start.Shadow;
        control.gamewon = win.Panel;
        control.GameOverPanel = over.Panel;
        manager.scoretext = win.Score;
        manager.Gameover_scoretext = over.Score;

        var labels = new RunLabels(hudHearts, win.Hearts, over.Hearts);
        if (!setup.CountsHearts)
        {
            hudHearts.Entity.Parent!.SetActive(false);
            over.Hearts.Entity.Parent!.SetActive(false);
        }
        Behaviour steering = setup.Steering(new SteeringKit(world, art, characterEntity, body, character, jumpBlue, jumpOrange, sounds, manager, hud, labels));

        Entity? finishLine = null;
        if (setup.Finish is { } line)
        {
            finishLine = FinishBanner(world, art, line, win.Panel, characterEntity);
            RunPanels.FinishProgress(world, art, hud, characterEntity, finishLine.Require<FinishLine>(), line.Height);
            WinButtons(line, win, start.Panel, manager);
        }

        if (setup.BoostChance > 0f)
            managerEntity.Add(new BoostPlacer
            {
                game = manager,
                chance = setup.BoostChance,
                // A boost ends well below the finish: the last stretch is climbed.
                highest = setup.Finish is { } end ? end.Height - 4f - JumpPowerup.BoostSpeed * RunTemplates.BoostSeconds : float.PositiveInfinity,
            });

        var parts = new RunParts(world, art, camera, floor, characterEntity, player, steering, manager, control, sounds, hud, start, win, over, finishLine);
        RunPause.Build(parts, setup.Level);
        setup.Extras?.Invoke(parts);
        RunPanels.CoverHud(world, start.Panel, hud);
        // Last of all, so the scene's own pieces are the same with a ghost and without.
        if (setup.HasGhost && setup.Replays?.BestOf(world.Scenes.CurrentName) is { } best && ReplayGhost.IsOn(world.Prefs))
            Ghost(world, art, best, manager, hud, character);
        return parts;
    }

    /// <summary>The ghost of the scene's best run: a faint character and its score and height, above it.</summary>
    private static void Ghost(World world, GameAssets art, Replay best, RunManager manager, Entity hud, CharacterLook character)
    {
        Entity ghost = WorldSprite(world, "ghost", character.Right, CharacterStart, 9);
        SpriteRenderer look = ghost.Require<SpriteRenderer>();
        look.Color = Color.White.WithAlpha(96);
        Label score = Text(world, "ghostScore", "", new RectF(0, 0, 160, 26), 20, Palette.TextLight.WithAlpha(200), hud, art.UiFont, shadow: true);
        Label height = Text(world, "ghostHeight", "", new RectF(0, 0, 160, 24), 18, Palette.TextLight.WithAlpha(170), hud, art.UiFont, shadow: true);
        ghost.Add(new ReplayGhost { best = best, art = art, game = manager, look = look, scoreText = score, heightText = height });
    }

    /// <summary>The level player <see cref="myplayer01"/>, with its touch / tilt mode buttons in the HUD.</summary>
    public static Behaviour LevelPlayer(SteeringKit kit)
    {
        var steering = kit.Character.Add(new myplayer01
        {
            jumpBlue = kit.JumpBlue,
            jumpOrange = kit.JumpOrange,
            leftSprite = kit.Look.Left,
            rightSprite = kit.Look.Right,
            SFXManager = kit.Sounds,
            rb = kit.Body,
            Game = kit.Game,
            hearttext = kit.Labels.HudHearts,
            hearttext01 = kit.Labels.WinHearts,
            gameover_heartcount = kit.Labels.GameOverHearts,
        });
        RunPanels.ModeButtons(kit.World, kit.Hud, steering, kit.Art);
        return steering;
    }

    /// <summary>The finish banner across the view at the finish height, its trigger and its behaviour.</summary>
    private static Entity FinishBanner(World world, GameAssets art, FinishSetup finish, Panel winPanel, Entity character)
    {
        Entity line = WorldSprite(world, "finish_line", art.FinishLine, new Vector3(0f, finish.Height, 0f), 4);
        // Wide and a little tall, so a character that jumps past the banner still touches it.
        line.Add(new BoxCollider { Size = new Vector2(art.FinishLine.Size.X * 2f, art.FinishLine.Size.Y + 0.6f) });
        // Two tall posts below the banner come into view first, so the finish is seen coming.
        for (int side = -1; side <= 1; side += 2)
        {
            Entity post = WorldSprite(world, "finishPost", art.FinishPost, Vector3.Zero, 3, line);
            post.LocalPosition = new Vector3(side * (art.FinishLine.Size.X - art.FinishPost.Size.X) / 2f, -art.FinishPost.Size.Y / 2f + 0.1f, 0f);
        }
        FinishLine behaviour = finish.CreateFinishLine();
        behaviour.gamewon = winPanel;
        behaviour.player = character;
        if (behaviour.UsesParticles)
        {
            Entity sparkle = world.CreateEntity("finishSparkle", line);
            sparkle.LocalPosition = Vector3.Zero;
            behaviour.UseEffect(sparkle.Add(new ParticleEffect(64)
            {
                StartColor = Palette.Gold,
                EndColor = Palette.Sparkle.WithAlpha(0),
                Speed = 3f,
                Size = 0.14f,
                Lifetime = 1.2f,
                Rate = 40f,
            }));
        }
        line.Add(behaviour);
        return line;
    }

    /// <summary>
    /// Next leads to the character's grid. Back closes the win panel for the start panel; the resumed
    /// character would wake on the line and win again at once under it, so the level starts afresh
    /// instead: its start panel alone, the character on the launch pad until Play.
    /// </summary>
    private static void WinButtons(FinishSetup finish, WinPanelParts win, Panel startPanel, RunManager manager)
    {
        win.Next!.AddClickHandler(finish.NextButton(win.Next.Entity));
        var back = win.Back!.Entity.Add(new back_button_game_over { game_won = win.Panel, start_panel = startPanel, gamemanager = manager });
        win.Back.AddClickHandler(back.gamewonback);
        World world = manager.World;
        win.Back.AddClickHandler(() =>
        {
            manager.player.Entity.SetActive(false);
            world.Scenes.Load(world.Scenes.CurrentName);
        });
        win.Panel.Entity.Add(new my_score_gamewon_scene { my_score_text = win.Score });
    }

    private static SoundManager SoundPlayer(World world, GameAssets art)
    {
        Entity entity = world.CreateEntity("SoundManager");
        EffectsSource(entity);
        Entity positive = world.CreateEntity("positiveaudio", entity);
        Entity negative = world.CreateEntity("negativeaudio", entity);
        return entity.Add(new SoundManager
        {
            sfx = art.Sfx,
            positiveaudio = EffectsSource(positive, art.HeartSound),
            negativeaudio = EffectsSource(negative, art.EnemySound),
        });
    }

    /// <summary>Hearts to collect on the way up; each one comes back higher once taken or passed.</summary>
    private static void Hearts(World world, RunManager manager, GameAssets art)
    {
        for (int i = 0; i < 2; i++)
        {
            Entity heart = WorldSprite(world, "Heart" + i, art.Heart, new Vector3(i == 0 ? -1.2f : 1.2f, 12f + i * 14f, 0f), 6);
            heart.Tag = "my_power_up";
            heart.Add(new BoxCollider { Size = art.Heart.Size });
            heart.Add(new HeartPickup { Game = manager });
        }
    }

    private static void Clouds(World world, Entity camera, GameAssets art)
    {
        for (int i = 0; i < art.Clouds.Length; i++)
        {
            Entity cloud = WorldSprite(world, "Cloud" + i, art.Clouds[i], Vector3.Zero, -90, camera);
            cloud.LocalPosition = new Vector3(-1.6f + i * 1.6f, 3.5f - i * 3.2f, 10f);
            cloud.Add(new ParallaxDrift { depth = 0.25f + 0.1f * i, drift = 0.12f + 0.05f * i });
        }
    }
}
