using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Levels;
using Skyhop.Game.Menus;
using Skyhop.Game.Players;
using Skyhop.Game.Run;
using static Skyhop.Game.Scenes.SceneKit;
using Skyhop.Game.Language;

namespace Skyhop.Game.Scenes;

internal sealed record StartPanelParts(Panel Panel, Panel Shadow, Entity PlayButton, Label Controls, Entity Preview);

/// <summary>The win panel; a level's panel also has its next and back buttons.</summary>
internal sealed record WinPanelParts(Panel Panel, Label Score, Label Hearts, Button? Next = null, Button? Back = null);

internal sealed record GameOverPanelParts(Entity Panel, Label Score, Label Hearts, Entity RestartButton);

/// <summary>The screens of a run scene. Each helper returns what it builds; the scene wires it.</summary>
internal static class RunPanels
{
    /// <summary>The HUD shown during play: hearts, the sound button; the score is drawn by the run manager.</summary>
    public static Entity Hud(World world, GameAssets art, out Label hearts)
    {
        Panel hud = FullScreenPanel(world, "HUD", Color.Clear, shown: true);
        // A dim band behind the HUD's row, so the score, the finish bar and their words read on every sky.
        world.CreateEntity("hudBacking", hud.Entity).Add(new Panel { Rect = new RectF(0, 0, Engine.Rendering.Screen.ReferenceWidth, 122), Background = Palette.HudBand });
        Entity counter = world.CreateEntity("heartCounter", hud.Entity);
        // Under the HUD's buttons, clear of the score's corner at every window size.
        Picture(world, "heartIcon", art.Heart, new RectF(420, 76, 40, 40), counter);
        hearts = Text(world, "hearttext", "0", new RectF(464, 78, 60, 36), 28, Palette.TextLight, counter, art.UiFont, TextAlign.Left, shadow: true);
        SoundButton(world, hud.Entity, art);
        return hud.Entity;
    }

    public static void ModeButtons(World world, Entity hud, myplayer01 steering, GameAssets art)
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
        button.Entity.Add(new SoundButtonLook { button = button, audioOnsprite = art.Icons.SoundOn, audioOffsprite = art.Icons.SoundOff });
    }

    public static StartPanelParts StartPanel(World world, GUIControl control, GameAssets art, string title, string hint, string controls, Sprite waiting)
    {
        Panel start = FullScreenPanel(world, "startcanvas", Color.Clear, shown: false);
        // The start card's shadow; playing by the menu button hides it with the card.
        Entity shadow = world.CreateEntity("black", start.Entity);
        Panel black = shadow.Add(new Panel { Rect = new RectF(46, 160, 460, 320), Background = Palette.Veil, CornerRadius = 26f });
        Panel card = Card(world, "startCard", new RectF(40, 150, 460, 320), start.Entity);
        card.BlocksPointer = false;
        // Left of the sound button in the card's corner.
        Text(world, "startTitle", title, new RectF(50, 162, 384, 60), 46, Palette.TextDark, start.Entity, art.TitleFont);
        Text(world, "startHint", hint, new RectF(60, 222, 420, 60), 22, Palette.TextDark, start.Entity, art.UiFont);
        Label controlsHint = Hint(world, "controlsHint", controls, new RectF(60, 282, 420, 64), 20, Palette.TextMuted, start.Entity, art.UiFont);
        Hint(world, "playHint", "Press Play or {confirm}", new RectF(60, 346, 420, 36), 22, Palette.Accent, start.Entity, art.UiFont);

        // The way back to the menus (Escape too), and a Play that Tab reaches; Return with nothing
        // chosen presses the pulsing play button below.
        // Play comes first in the Tab order.
        Button(world, "playButton", "Play", new RectF(280, 394, 200, 58), start.Entity, control.onplay_, art.Icons.Play, 28);
        var home = new titleback();
        Button toTitle = Button(world, "startTitleButton", "Title", new RectF(60, 394, 200, 58), start.Entity, home.ttititleback, art.Icons.Home, 28);
        toTitle.Entity.Add(home);
        toTitle.IsCancel = true;

        // Who is about to climb, waiting on the launch pad; the real character takes its place on play.
        Entity preview = WorldSprite(world, "characterPreview", waiting, RunScene.StartPlatformPosition + new Vector3(0f, (art.StartPlatform.Size.Y + waiting.Size.Y) / 2f, 0f), 10, start.Entity);

        Entity play = WorldSprite(world, "playBtn", art.PlayButton, new Vector3(0f, -3.2f, 0f), 30, start.Entity);
        PressArea(play, art.PlayButton);
        var listener = play.Add(new ButtonListener { SGUI = control });
        play.Add(new PressWithKey { button = listener });
        play.Add(new Animator().AddState("Pulse", AnimationMotion.Pulse)).Play("Pulse");
        return new StartPanelParts(start, black, play, controlsHint, preview);
    }

    /// <summary>
    /// The sound panel of the start panel: a speaker on the start card opens it in place of the
    /// start screen and the HUD; its switch turns the sound on and off, Back (Escape) returns.
    /// </summary>
    public static void SoundPanel(World world, GameAssets art, Entity host, Panel start, Entity hud)
    {
        Panel sound = FullScreenPanel(world, "soundcanvas", Palette.Veil, shown: true);
        sound.BlocksPointer = true;
        Card(world, "soundCard", new RectF(70, 300, 400, 300), sound.Entity);
        Text(world, "soundTitle", "Sound", new RectF(70, 318, 400, 64), 46, Palette.TextDark, sound.Entity, art.TitleFont);
        var soundSwitch = new sound_setting_button { audioOnsprite = art.Icons.SoundOn, audioOffsprite = art.Icons.SoundOff };
        Button toggle = Button(world, "startSoundSwitch", "Sound on / off", new RectF(110, 400, 320, 64), sound.Entity, soundSwitch.SoundControl, art.Icons.SoundOn, 28);
        soundSwitch.soundControlButton = toggle.Entity;
        toggle.Entity.Add(soundSwitch);
        toggle.Entity.Add(new SoundButtonLook { button = toggle, audioOnsprite = art.Icons.SoundOn, audioOffsprite = art.Icons.SoundOff });
        Button back = Button(world, "soundBack", "Back", new RectF(110, 494, 320, 64), sound.Entity, () =>
        {
            sound.Hide();
            hud.SetActive(true);
            start.Show();
        }, art.Icons.Back, 28);
        back.IsCancel = true;

        var popup = host.Add(new soundpopuper { soundcanvas = sound, startpanel = hud, startcanvas = start });
        Button(world, "startSoundButton", "", new RectF(438, 160, 52, 52), start.Entity, popup.Popup, art.Icons.SoundOn);
    }

    /// <summary>
    /// While the start panel shows, every HUD button sits under a cover of its own: neither a click
    /// nor Tab reaches them, so Return on the start panel always plays. Made once the HUD is complete.
    /// </summary>
    public static void CoverHud(World world, Panel start, Entity hud)
    {
        var buttons = new List<Button>();
        CollectButtons(hud, buttons);
        foreach (Button button in buttons)
            world.CreateEntity("hudCover", start.Entity).Add(new Panel { Rect = button.Rect, BlocksPointer = true });
    }

    private static void CollectButtons(Entity entity, List<Button> found)
    {
        if (entity.Get<Button>() is { } button) found.Add(button);
        foreach (Entity child in entity.Children) CollectButtons(child, found);
    }

    /// <summary>The classic climb's win panel; nothing in an endless run shows it.</summary>
    public static WinPanelParts WinPanel(World world, GameAssets art)
    {
        Panel won = FullScreenPanel(world, "gamewon", Color.Clear, shown: false);
        Card(world, "wonCard", new RectF(60, 300, 420, 180), won.Entity);
        Text(world, "wonTitle", "You made it!", new RectF(60, 320, 420, 70), 44, Palette.TextDark, won.Entity, art.TitleFont);
        Label score = Text(world, "scoretext", "0", new RectF(60, 380, 420, 40), 30, Palette.Accent, won.Entity, art.UiFont);
        Picture(world, "wonHeart", art.Heart, new RectF(222, 426, 36, 36), won.Entity);
        Label hearts = Text(world, "hearttext01", "0", new RectF(262, 426, 80, 36), 28, Palette.TextDark, won.Entity, art.UiFont, TextAlign.Left);
        return new WinPanelParts(won, score, hearts);
    }

    /// <summary>A level's win panel: its heading, the score, the hearts, and the next and back buttons.</summary>
    public static WinPanelParts LevelWinPanel(World world, GameAssets art, string note)
    {
        Panel won = FullScreenPanel(world, "gamewon", Palette.Veil, shown: false);
        won.BlocksPointer = true;
        Entity panel = won.Entity;
        Card(world, "wonCard", new RectF(50, 220, 440, 460), panel);
        Text(world, "wonTitle", "Level complete", new RectF(50, 240, 440, 70), 50, Palette.Good, panel, art.TitleFont);
        Text(world, "wonNote", note, new RectF(70, 310, 400, 40), 24, Palette.TextMuted, panel, art.UiFont);
        Label score = Text(world, "scoretext", "0", new RectF(50, 350, 440, 80), 64, Palette.TextDark, panel, art.TitleFont);
        Picture(world, "wonHeart", art.Heart, new RectF(222, 432, 36, 36), panel);
        Label hearts = Text(world, "hearttext01", "0", new RectF(262, 432, 80, 36), 28, Palette.TextDark, panel, art.UiFont, TextAlign.Left);
        Button next = Button(world, "nextButton", "Next", new RectF(270, 530, 190, 72), panel, () => { }, art.Icons.Play, 32);
        next.IsDefault = true;
        Button back = Button(world, "backButton", "Back", new RectF(80, 530, 170, 72), panel, () => { }, art.Icons.Back, 32);
        back.IsCancel = true;
        Hint(world, "wonHint", "Next: {confirm}    Back: {cancel}", new RectF(50, 614, 440, 40), 20, Palette.TextMuted, panel, art.UiFont);
        return new WinPanelParts(won, score, hearts, next, back);
    }

    public static GameOverPanelParts GameOverPanel(World world, GUIControl control, GameAssets art, Panel startPanel, Entity character, Assist.Assists assists)
    {
        Panel over = FullScreenPanel(world, "GameOverPanel", Color.Clear, shown: false);
        over.BlocksPointer = false;
        Entity panel = over.Entity;
        world.CreateEntity("gameOverShadow", panel).Add(new Panel { Rect = new RectF(56, 140, 440, 400), Background = Palette.Veil, CornerRadius = 26f });
        Card(world, "gameOverCard", new RectF(50, 130, 440, 400), panel).BlocksPointer = false;
        Text(world, "gameOverTitle", "Game Over", new RectF(50, 150, 440, 70), 52, Palette.Bad, panel, art.TitleFont);
        // The run manager keeps this label's number; the panel shows the score once, on "lblScore".
        Label score = Text(world, "Gameover_scoretext", "0", new RectF(50, 225, 440, 90), 72, Palette.TextDark, panel, art.TitleFont);
        score.Entity.SetActive(false);
        Text(world, "lblScore", "Score : 0", new RectF(50, 226, 440, 60), 44, Palette.TextDark, panel, art.TitleFont);
        Text(world, "lblBest", "Best : 0", new RectF(50, 288, 440, 44), 30, Palette.Accent, panel, art.UiFont);
        Entity counter = world.CreateEntity("gameOverHearts", panel);
        Picture(world, "gameOverHeart", art.Heart, new RectF(222, 338, 36, 36), counter);
        Label hearts = Text(world, "gameover_heartcount", "0", new RectF(262, 338, 80, 36), 28, Palette.TextDark, counter, art.UiFont, TextAlign.Left);

        var home = new titleback();
        Button title = Button(world, "gameOverTitleButton", "Title", new RectF(80, 382, 180, 58), panel, home.ttititleback, art.Icons.Home, 28);
        title.Entity.Add(home);
        title.IsCancel = true;
        var retry = new restart_game_over { startcanavas = startPanel, player = character };
        Button(world, "retryButton", "Retry", new RectF(280, 382, 180, 58), panel, retry.restart_button, art.Icons.Restart, 28).Entity.Add(retry);
        Hint(world, "restartHint", "{confirm}: play again    {cancel}: title", new RectF(50, 466, 440, 40), 20, Palette.TextMuted, panel, art.UiFont);
        // A run with helps says so, so its score is read for what it is.
        if (assists.AnyOn) Text(world, "assistNote", assists.Describe(Words.Of(world)), new RectF(50, 508, 440, 28), 18, Palette.Accent, panel, art.UiFont);

        Entity restart = WorldSprite(world, "restartBtn", art.RestartButton, new Vector3(0f, -2.6f, 0f), 30, panel);
        PressArea(restart, art.RestartButton);
        var listener = restart.Add(new ButtonListener { SGUI = control });
        restart.Add(new PressWithKey { button = listener });
        panel.SetActive(false);
        return new GameOverPanelParts(panel, score, hearts, restart);
    }

    /// <summary>Beside the score: a bar that fills as the character nears the finish, and the distance left.</summary>
    public static FinishProgress FinishProgress(World world, GameAssets art, Entity hud, Entity character, FinishLine line, float finishHeight)
    {
        Entity mark = world.CreateEntity("finishProgress", hud);
        // Between the score and the pause button.
        // Its track is near opaque, so a tile passing behind it does not show through.
        mark.Add(new Panel { Rect = new RectF(118, 24, 128, 18), Background = Palette.Veil.WithAlpha(235), CornerRadius = 9f });
        Panel fill = world.CreateEntity("finishProgressFill", mark).Add(new Panel { Rect = new RectF(118, 24, 0, 18), Background = Palette.Gold, CornerRadius = 9f });
        Picture(world, "finishTrophy", art.Icons.Trophy, new RectF(248, 16, 34, 34), mark);
        Label left = Text(world, "finishLeft", "", new RectF(118, 44, 170, 28), 20, Palette.TextLight, mark, art.UiFont, TextAlign.Left, shadow: true);
        return mark.Add(new FinishProgress { character = character, line = line, finishHeight = finishHeight, fill = fill, distanceText = left });
    }
}
