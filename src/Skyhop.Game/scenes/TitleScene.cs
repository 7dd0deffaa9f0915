using System.Numerics;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Menus;
using Skyhop.Game.Navigation;
using Skyhop.Game.WorldObjects;
using static Skyhop.Game.Scenes.SceneKit;

namespace Skyhop.Game.Scenes;

/// <summary>Scene 0, the title: the game's name, the best score, the modes, the options and the vote.</summary>
internal static class TitleScene
{
    /// <summary>How long the screen takes to fade out when a mode starts.</summary>
    public const float FadeSeconds = 0.6f;

    public static void Build(World world, GameAssets art, Replays.ReplayLibrary? replays = null, Daily.DailyCalendar? daily = null)
    {
        // The title runs in real time, even when it is reached from a paused run.
        world.Clock.TimeScale = 1f;
        Entity camera = Camera(world, Palette.SkyTop);
        // The sky lets the camera's colour through a little: the vote's side tints it.
        Backdrop(world, camera, art.TitleSky).Require<SpriteRenderer>().Color = Color.White.WithAlpha(180);
        camera.Add(new PlayerPrefBackground { mainCamera = camera.Require<Camera>() });
        for (int i = 0; i < art.Clouds.Length; i++)
        {
            Entity cloud = WorldSprite(world, "Cloud" + i, art.Clouds[i], Vector3.Zero, -90, camera);
            cloud.LocalPosition = new Vector3(-2f + i * 2.1f, i == 1 ? 4.6f : 1.9f - i * 0.4f, 10f);
            cloud.Add(new ParallaxDrift { depth = 1f, drift = 0.1f + 0.04f * i });
        }

        // Far behind the menu, pale tiles drift up out of the hills now and then.
        Entity spawner = world.CreateEntity("titleSpawner");
        spawner.Position = new Vector3(0f, -5.6f, 0f);
        spawner.Add(new Spawner
        {
            platforms = [DriftingTile(art.Tiles[0]), DriftingTile(art.Tiles[3]), DriftingTile(art.Tiles[1])],
            spawnrate = 2.5f,
            xRange = 2.2f,
            yRange = 0.3f,
        });

        // A little scene of the game itself: the first character hopping between two tiles.
        var left = new Vector3(-1.35f, 0.25f, 0f);
        var right = new Vector3(1.35f, 0.25f, 0f);
        WorldSprite(world, "titleTileLeft", art.Tiles[0], left, 5);
        WorldSprite(world, "titleTileRight", art.Tiles[3], right, 5);
        CharacterLook look = art.Characters[0];
        Entity hopper = WorldSprite(world, "titleCharacter", look.Right, left, 10);
        float lift = (look.Right.Size.Y + art.Tiles[0].Size.Y) / 2f;
        hopper.Add(new TitleBounce { from = left + new Vector3(0f, lift, 0f), to = right + new Vector3(0f, lift, 0f), height = 0.55f, leftSprite = look.Left, rightSprite = look.Right });

        Panel start = FullScreenPanel(world, "startcanvas", Color.Clear, shown: true);
        Entity heading = world.CreateEntity("titleHeading", start.Entity);
        Text(world, "titleName", "Skyhop", new RectF(0, 90, 540, 120), 104, Palette.TextLight, heading, art.TitleFont, shadow: true);
        Text(world, "titleTagline", "Bounce up a tower of tiles that never ends", new RectF(20, 205, 500, 40), 22, Palette.TextLight, heading, art.UiFont, shadow: true);
        Label best = Text(world, "lblBestTitle", "", new RectF(20, 250, 500, 44), 30, Palette.Gold, heading, art.UiFont, shadow: true);
        var bestScore = heading.Add(new BestScoreLabel { label = best, besideButtons = new RectF(184, 250, 172, 44) });
        ShareButtons.Score(world, art, heading, new RectF(360, 252, 136, 42), null);
        daily ??= new Daily.DailyCalendar();
        // Under the daily climb's button, at the foot of the menu.
        Label streak = Text(world, "lblDailyStreak", "", new RectF(20, 906, 500, 34), 22, Palette.TextLight, heading, art.UiFont, shadow: true);
        heading.Add(new Daily.DailyStreakLabel { label = streak, calendar = daily });

        // The menu template: its music, its panels and its start button.
        Entity menu = world.CreateEntity("MenuTemplate");
        menu.Add(new AudioSource { Clip = art.TitleMusic, Loop = true, Volume = 0.5f, MixerGroup = GameMixer.MusicGroup });
        menu.Add(new PlayMusic
        {
            titleMusic = art.TitleMusic,
            // No main tune here: the modes start in scenes of their own, which bring their music.
            volumeDown = GameMixer.Snapshot(world, GameMixer.VolumeDown),
            volumeUp = GameMixer.Snapshot(world, GameMixer.VolumeUp),
        });
        var panels = menu.Add(new ShowPanels { menuPanel = start.Entity });
        var fade = new AnimationClip("fadeColor", FadeSeconds);
        var startOptions = menu.Add(new StartOptions
        {
            sceneToStart = SceneNumbers.Classic,
            changeScenes = true,
            changeMusicOnStart = true,
            animMenuAlpha = start.Entity.Add(FadeVeil.Animator()),
            fadeColorAnimationClip = fade,
            fadeAlphaAnimationClip = new AnimationClip("fadeAlpha", FadeSeconds),
        });
        menu.Add(new Pause()); // quiet here: the title is the main menu
        Services(world);

        Button play = Button(world, "classicButton", "Play Classic", new RectF(110, 500, 320, 80), start.Entity, startOptions.StartButtonClicked, art.Icons.Play, 34);
        play.IsDefault = true;
        Panel characters = CharacterSelectPanel.Build(world, art, start);
        // The character selection has its own way to the options (after its cards in the Tab order);
        // their Back leads to the start panel.
        var fromCharacters = new option_menu_opener { mainmenu = characters };
        Button(world, "charactersOptions", "", new RectF(460, 12, 64, 64), characters.Entity, fromCharacters.onclick, art.Icons.Music)
            .Entity.Add(fromCharacters);
        var levelSelector = new level_selector_pop_up { levelselectorcanvas = characters, startcanvas = start };
        Button levels = Button(world, "levelsButton", "Levels", new RectF(110, 588, 320, 56), start.Entity, levelSelector.levelselectorpopup, art.Icons.Star);
        levels.Entity.Add(levelSelector);
        var arcade = new arcade();
        Button(world, "arcadeButton", "Arcade", new RectF(110, 652, 320, 56), start.Entity, arcade.arcade_caller, art.Icons.Play).Entity.Add(arcade);
        Button(world, "leaderboardButton", "Leaderboard", new RectF(110, 716, 320, 56), start.Entity, () => world.Scenes.Load(SceneNumbers.SignIn), art.Icons.Trophy);

        Panel options = TitleMenus.Options(world, art, start, panels);
        var opener = new options_button_popup { options_menu = options, start_canvas = start };
        Button(world, "optionsButton", "Options", new RectF(110, 780, 320, 56), start.Entity, opener.Options_menu_pop_up, art.Icons.Music)
            .Entity.Add(opener);
        fromCharacters.optionmenu = options;
        // Beside the best score, but after the menu's buttons in the keyboard's order.
        bestScore.watchBest = ReplayButtons.WatchBest(world, art, heading, new RectF(30, 252, 150, 42), replays);
        // Last on screen and in the keyboard's order. It plays today's tower (UTC), even after a launch that chose another day.
        Daily.DailyCalendar calendar = daily;
        Button(world, "dailyButton", "Daily climb", new RectF(110, 844, 320, 56), start.Entity, () =>
        {
            calendar.Chosen = calendar.Today();
            world.Scenes.Load(SceneNumbers.Daily);
        }, art.Icons.Star);
        TitleMenus.Vote(world, art, panels);
        // The fade covers everything, so it is made last.
        Panel veil = FullScreenPanel(world, "fadeVeil", Color.Clear, shown: true);
        startOptions.animColorFade = veil.Entity.Add(FadeVeil.Animator());
        veil.Entity.Add(new FadeVeil { clip = fade, color = Palette.TitleSkyTop });
    }

    private static EntityTemplate DriftingTile(Sprite sprite) => new("driftingTile", world =>
    {
        Entity tile = world.CreateEntity("driftingTile");
        tile.Add(new SpriteRenderer { Sprite = sprite, SortOrder = -80, Color = Color.White.WithAlpha(70) });
        tile.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        tile.Add(new FloatAway { speed = 0.6f, top = OrthographicSize + 1f });
        return tile;
    });

    /// <summary>The menu's services that outlive the title: made once, then kept through every load.</summary>
    private static void Services(World world)
    {
        if (world.Find("MenuServices") is not null) return;
        Entity services = world.CreateEntity("MenuServices");
        services.Add(new DontDestroy());
        services.Add(new EventSystemChecker());
    }
}
