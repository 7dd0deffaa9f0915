using System.Numerics;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Menus;
using Skyhop.Game.Players;
using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Game.WorldObjects;
using static Skyhop.Game.Scenes.SceneKit;

namespace Skyhop.Game.Scenes;

/// <summary>
/// Scene 1, the classic climb: a run with no finish line. The character starts on a wide platform;
/// tiles stack from y = 2 upward; the floor rides at the bottom of the view.
/// </summary>
internal static class ClassicScene
{
    /// <summary>Half-width of the band where tiles, items and enemies go (the view is 5.625 wide).</summary>
    public const float ScreenDistance = 2.15f;

    /// <summary>Gravity scale of the character: with mass 1 a jump of factor 1 climbs about 3.6 units.</summary>
    public const float CharacterGravityScale = 2.0f;

    public static readonly Vector3 StartPlatformPosition = new(0f, -1.5f, 0f);
    public static readonly Vector3 CharacterStart = new(0f, -0.6f, 0f);

    /// <summary>The tuning of the classic climb; every step it can draw is within one jump.</summary>
    public static GameSettings Tuning() => new()
    {
        normalTiles = new() { probabilityWeight = 5f, minimumHeightBetweenTiles = 0.9f, maximumHeightBetweenTiles = 2.2f },
        brokenTiles = new() { probabilityWeight = 1f, minimumHeightBetweenTiles = 0.5f, maximumHeightBetweenTiles = 1.0f },
        oneTimeOnlyTiles = new() { probabilityWeight = 1f, minimumHeightBetweenTiles = 0.9f, maximumHeightBetweenTiles = 2.0f },
        springTiles = new() { probabilityWeight = 1f, jumpForce = 1.5f, minimumHeightBetweenTiles = 1.5f, maximumHeightBetweenTiles = 3.0f },
        movingTilesHorizontal = new() { probabilityWeight = 1f, speed = 1.2f, distance = 0.9f, minimumHeightBetweenTiles = 1.0f, maximumHeightBetweenTiles = 2.0f },
        movingTilesVertical = new() { probabilityWeight = 1f, speed = 0.8f, distance = 0.45f, minimumHeightBetweenTiles = 1.0f, maximumHeightBetweenTiles = 1.7f },
        itemAppearProbability = 0.15f,
        enemyProbability = 0.04f,
    };

    public static void Build(World world, GameAssets art)
    {
        world.Physics.Gravity = new Vector2(0f, -9.81f);
        Entity camera = Camera(world, Palette.SkyTop);
        Backdrop(world, camera, art.Sky).Add(new HeightTint { high = Color.FromRgb(0x5A4A9E) });
        Clouds(world, camera, art);
        Entity floor = WorldSprite(world, "Floor", art.Floor, Vector3.Zero, 20, camera);
        floor.LocalPosition = new Vector3(0f, -OrthographicSize + art.Floor.Size.Y / 2f, 10f);
        floor.Add(new BoxCollider { Size = new Vector2(art.Floor.Size.X * 2f, art.Floor.Size.Y) });

        Entity launchPad = WorldSprite(world, "launch_platform", art.StartPlatform, StartPlatformPosition, 5);
        launchPad.Add(new Body { GravityScale = 0f });
        launchPad.Add(new BoxCollider { Size = art.StartPlatform.Size });
        launchPad.Add(new LaunchPad());

        SoundManager sounds = SoundPlayer(world, art);
        Music(world, art.GameMusic, 0.45f);

        // The character: jumping (Player), steering (myplayer01), its body and trigger.
        CharacterLook look = art.Characters[0];
        Entity character = WorldSprite(world, "Player", look.Right, CharacterStart, 10);
        var body = character.Add(new Body { Mass = 1f, GravityScale = CharacterGravityScale });
        character.Add(new BoxCollider { Size = new Vector2(look.Right.Size.X * 0.8f, look.Right.Size.Y * 0.9f) });
        Entity jumpBlue = WorldSprite(world, "jumpBlue", art.JumpBlue, CharacterStart + new Vector3(0f, -0.35f, 0f), 9, character);
        Entity jumpOrange = WorldSprite(world, "jumpOrange", art.JumpOrange, CharacterStart + new Vector3(0f, -0.35f, 0f), 9, character);
        jumpBlue.SetActive(false);
        jumpOrange.SetActive(false);
        var player = character.Add(new Players.Player { jumpBlue = jumpBlue, jumpOrange = jumpOrange, SFXManager = sounds });
        var steering = character.Add(new myplayer01
        {
            jumpBlue = jumpBlue,
            jumpOrange = jumpOrange,
            leftSprite = look.Left,
            rightSprite = look.Right,
            SFXManager = sounds,
            rb = body,
        });
        character.Add(new ClimbRecord());
        character.SetActive(false);
        camera.Add(new PlayerCamera { target = character });

        Entity managerEntity = world.CreateEntity("GameManager");
        var manager = managerEntity.Add(new GameManager
        {
            player = player,
            ScreenDistance = ScreenDistance,
            floor = floor,
            Advanced = Tuning(),
            myfont = art.TitleFont,
            scoreLabel = new GuiStyle { FontSize = 40, TextColor = Palette.TextLight, Alignment = TextAlign.Left, FontStyle = FontStyle.Bold, Padding = 12f },
        });
        player.Game = manager;
        steering.Game = manager;
        manager.defaultTile = TileTemplate(manager, sounds, art);
        manager.defaultEnemy = EnemyTemplate(manager, sounds, art);
        manager.defaultItem = ItemTemplate(manager, sounds, art);
        Hearts(world, manager, art);

        // Screens: the HUD, the start panel with its play button, the win and game-over panels.
        Panel hud = FullScreenPanel(world, "HUD", Color.Clear, shown: true);
        Picture(world, "heartIcon", art.Heart, new RectF(20, 70, 40, 40), hud.Entity);
        steering.hearttext = Text(world, "hearttext", "0", new RectF(64, 72, 60, 36), 28, Palette.TextLight, hud.Entity, art.UiFont, TextAlign.Left, shadow: true);
        ModeButtons(world, hud.Entity, steering, art);
        SoundButton(world, hud.Entity, art);

        var control = managerEntity.Add(new GUIControl { Game = manager, player = character });
        manager.SGUI = control;
        (control.startcanvas, control.black) = StartPanel(world, control, art);
        control.gamewon = WinPanel(world, manager, steering, art);
        control.GameOverPanel = GameOverPanel(world, control, manager, steering, art);
    }

    private static SoundManager SoundPlayer(World world, GameAssets art)
    {
        Entity entity = world.CreateEntity("SoundManager");
        entity.Add(new AudioSource());
        Entity positive = world.CreateEntity("positiveaudio", entity);
        Entity negative = world.CreateEntity("negativeaudio", entity);
        return entity.Add(new SoundManager
        {
            sfx = art.Sfx,
            positiveaudio = positive.Add(new AudioSource { Clip = art.HeartSound }),
            negativeaudio = negative.Add(new AudioSource { Clip = art.EnemySound }),
        });
    }

    private static EntityTemplate TileTemplate(GameManager manager, SoundManager sounds, GameAssets art) => new("Tile", world =>
    {
        Entity tile = world.CreateEntity("Tile");
        tile.Tag = "TileType0";
        var renderer = tile.Add(new SpriteRenderer { Sprite = art.Tiles[0], SortOrder = 5 });
        tile.Add(new Body { GravityScale = 0f });
        tile.Add(new BoxCollider { Size = art.Tiles[0].Size });
        tile.Add(new Tile { Game = manager, mySpriteRenderer = renderer, mySprites = art.Tiles, SFXManager = sounds });
        return tile;
    });

    private static EntityTemplate EnemyTemplate(GameManager manager, SoundManager sounds, GameAssets art)
    {
        // Enemies take a fixed scale when they turn, so their pictures are made for that scale.
        float scale = Enemy.TurnScale.X;
        Sprite[] looks = Array.ConvertAll(art.Enemies, s => new Sprite(s.Image, s.PixelsPerUnit * scale));
        return new EntityTemplate("Enemy", world =>
        {
            Entity enemy = world.CreateEntity("Enemy");
            enemy.Tag = "EnemyType0";
            enemy.LocalScale = Enemy.TurnScale;
            var renderer = enemy.Add(new SpriteRenderer { Sprite = looks[0], SortOrder = 7 });
            enemy.Add(new BoxCollider { Size = looks[0].Size * 0.75f });
            enemy.Add(new Enemy
            {
                SFXManager = sounds,
                Game = manager,
                mySprites = looks,
                enemySpeed = [0.7f, 1.1f, 1.5f],
                enemyDistance = [0.8f, 1.2f, 0.6f],
                mySpriteRenderer = renderer,
            });
            return enemy;
        });
    }

    private static EntityTemplate ItemTemplate(GameManager manager, SoundManager sounds, GameAssets art) => new("Item", world =>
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

        item.Add(new JumpPowerup
        {
            itemPower = [3f, 3f, 3f],
            Game = manager,
            mySpriteRenderer = renderer,
            mySprites = art.Items,
            particlesystem = sparkle,
            item = glow,
            SFXManager = sounds,
        });
        return item;
    });

    /// <summary>Hearts to collect on the way up; each one comes back higher once taken or passed.</summary>
    private static void Hearts(World world, GameManager manager, GameAssets art)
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

    private static void ModeButtons(World world, Entity hud, myplayer01 steering, GameAssets art)
    {
        Button tilt = Button(world, "tiltToggle", "", new RectF(352, 12, 56, 56), hud, steering.Tilt_control_activate, art.Icons.Tilt);
        tilt.Entity.Add(new ModeToggleLook { steering = steering, showsTilt = true, onColor = Palette.Button, offColor = Palette.ButtonOff });
        Button touch = Button(world, "touchToggle", "", new RectF(414, 12, 56, 56), hud, steering.Touch_control_activate, art.Icons.Touch);
        touch.Entity.Add(new ModeToggleLook { steering = steering, showsTilt = false, onColor = Palette.Button, offColor = Palette.ButtonOff });
    }

    private static void SoundButton(World world, Entity hud, GameAssets art)
    {
        var sound = new sound_setting_button { audioOnsprite = art.Icons.SoundOn, audioOffsprite = art.Icons.SoundOff };
        Button button = Button(world, "soundButton", "", new RectF(476, 12, 56, 56), hud, sound.SoundControl, art.Icons.SoundOn);
        sound.soundControlButton = button.Entity;
        button.Entity.Add(sound);
    }

    private static (Panel Start, Panel Black) StartPanel(World world, GUIControl control, GameAssets art)
    {
        Panel start = FullScreenPanel(world, "startcanvas", Color.Clear, shown: false);
        // The start card's shadow; playing by the menu button hides it with the card.
        Entity shadow = world.CreateEntity("black", start.Entity);
        Panel black = shadow.Add(new Panel { Rect = new RectF(46, 160, 460, 300), Background = Palette.Veil, CornerRadius = 26f });
        Panel card = Card(world, "startCard", new RectF(40, 150, 460, 300), start.Entity);
        card.BlocksPointer = false;
        Text(world, "startTitle", "Classic Climb", new RectF(40, 170, 460, 60), 46, Palette.TextDark, start.Entity, art.TitleFont);
        Text(world, "startHint", "Bounce from tile to tile and never touch the bottom.", new RectF(60, 235, 420, 60), 22, Palette.TextDark, start.Entity, art.UiFont);
        Text(world, "controlsHint", "Steer: Left / Right, A / D or a gamepad stick\nTouch mode: click the left or right half", new RectF(60, 300, 420, 70), 20, Palette.TextMuted, start.Entity, art.UiFont);
        Text(world, "playHint", "Press Play or Return", new RectF(60, 385, 420, 40), 24, Palette.Accent, start.Entity, art.UiFont);

        // Who is about to climb, waiting on the launch pad; the real character takes its place on play.
        Sprite waiting = art.Characters[0].Right;
        WorldSprite(world, "characterPreview", waiting, StartPlatformPosition + new Vector3(0f, (art.StartPlatform.Size.Y + waiting.Size.Y) / 2f, 0f), 10, start.Entity);

        Entity play = WorldSprite(world, "playBtn", art.PlayButton, new Vector3(0f, -3.2f, 0f), 30, start.Entity);
        PressArea(play, art.PlayButton);
        var listener = play.Add(new ButtonListener { SGUI = control });
        play.Add(new PressWithKey { button = listener });
        play.Add(new Animator().AddState("Pulse", AnimationMotion.Pulse)).Play("Pulse");
        return (start, black);
    }

    private static Panel WinPanel(World world, GameManager manager, myplayer01 steering, GameAssets art)
    {
        Panel won = FullScreenPanel(world, "gamewon", Color.Clear, shown: false);
        Card(world, "wonCard", new RectF(60, 300, 420, 180), won.Entity);
        Text(world, "wonTitle", "You made it!", new RectF(60, 320, 420, 70), 44, Palette.TextDark, won.Entity, art.TitleFont);
        manager.scoretext = Text(world, "scoretext", "0", new RectF(60, 380, 420, 40), 30, Palette.Accent, won.Entity, art.UiFont);
        Picture(world, "wonHeart", art.Heart, new RectF(222, 426, 36, 36), won.Entity);
        steering.hearttext01 = Text(world, "hearttext01", "0", new RectF(262, 426, 80, 36), 28, Palette.TextDark, won.Entity, art.UiFont, TextAlign.Left);
        return won;
    }

    private static Entity GameOverPanel(World world, GUIControl control, GameManager manager, myplayer01 steering, GameAssets art)
    {
        Panel over = FullScreenPanel(world, "GameOverPanel", Color.Clear, shown: false);
        over.BlocksPointer = false;
        Entity panel = over.Entity;
        world.CreateEntity("gameOverShadow", panel).Add(new Panel { Rect = new RectF(56, 140, 440, 400), Background = Palette.Veil, CornerRadius = 26f });
        Card(world, "gameOverCard", new RectF(50, 130, 440, 400), panel).BlocksPointer = false;
        Text(world, "gameOverTitle", "Game Over", new RectF(50, 150, 440, 70), 52, Palette.Bad, panel, art.TitleFont);
        manager.Gameover_scoretext = Text(world, "Gameover_scoretext", "0", new RectF(50, 225, 440, 90), 72, Palette.TextDark, panel, art.TitleFont);
        Text(world, "lblScore", "Score : 0", new RectF(50, 320, 440, 44), 30, Palette.TextDark, panel, art.UiFont);
        Text(world, "lblBest", "Best : 0", new RectF(50, 366, 440, 44), 30, Palette.Accent, panel, art.UiFont);
        Picture(world, "gameOverHeart", art.Heart, new RectF(222, 420, 36, 36), panel);
        steering.gameover_heartcount = Text(world, "gameover_heartcount", "0", new RectF(262, 420, 80, 36), 28, Palette.TextDark, panel, art.UiFont, TextAlign.Left);
        Text(world, "restartHint", "Restart: click the button or press Return", new RectF(50, 470, 440, 40), 20, Palette.TextMuted, panel, art.UiFont);

        Entity restart = WorldSprite(world, "restartBtn", art.RestartButton, new Vector3(0f, -2.6f, 0f), 30, panel);
        PressArea(restart, art.RestartButton);
        var listener = restart.Add(new ButtonListener { SGUI = control });
        restart.Add(new PressWithKey { button = listener });
        panel.SetActive(false);
        return panel;
    }
}
