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

namespace Skyhop.Game.Scenes;

internal sealed record StartPanelParts(Panel Panel, Panel Shadow, Entity PlayButton, Label Controls);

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
        Entity counter = world.CreateEntity("heartCounter", hud.Entity);
        Picture(world, "heartIcon", art.Heart, new RectF(20, 70, 40, 40), counter);
        hearts = Text(world, "hearttext", "0", new RectF(64, 72, 60, 36), 28, Palette.TextLight, counter, art.UiFont, TextAlign.Left, shadow: true);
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
    }

    public static StartPanelParts StartPanel(World world, GUIControl control, GameAssets art, string title, string hint, string controls, Sprite waiting)
    {
        Panel start = FullScreenPanel(world, "startcanvas", Color.Clear, shown: false);
        // The start card's shadow; playing by the menu button hides it with the card.
        Entity shadow = world.CreateEntity("black", start.Entity);
        Panel black = shadow.Add(new Panel { Rect = new RectF(46, 160, 460, 300), Background = Palette.Veil, CornerRadius = 26f });
        Panel card = Card(world, "startCard", new RectF(40, 150, 460, 300), start.Entity);
        card.BlocksPointer = false;
        Text(world, "startTitle", title, new RectF(40, 170, 460, 60), 46, Palette.TextDark, start.Entity, art.TitleFont);
        Text(world, "startHint", hint, new RectF(60, 235, 420, 60), 22, Palette.TextDark, start.Entity, art.UiFont);
        Label controlsHint = Text(world, "controlsHint", controls, new RectF(60, 300, 420, 70), 20, Palette.TextMuted, start.Entity, art.UiFont);
        Text(world, "playHint", "Press Play or Return", new RectF(60, 385, 420, 40), 24, Palette.Accent, start.Entity, art.UiFont);

        // Who is about to climb, waiting on the launch pad; the real character takes its place on play.
        WorldSprite(world, "characterPreview", waiting, RunScene.StartPlatformPosition + new Vector3(0f, (art.StartPlatform.Size.Y + waiting.Size.Y) / 2f, 0f), 10, start.Entity);

        Entity play = WorldSprite(world, "playBtn", art.PlayButton, new Vector3(0f, -3.2f, 0f), 30, start.Entity);
        PressArea(play, art.PlayButton);
        var listener = play.Add(new ButtonListener { SGUI = control });
        play.Add(new PressWithKey { button = listener });
        play.Add(new Animator().AddState("Pulse", AnimationMotion.Pulse)).Play("Pulse");
        return new StartPanelParts(start, black, play, controlsHint);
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
        Text(world, "wonHint", "Next: Return    Back: Escape", new RectF(50, 614, 440, 40), 20, Palette.TextMuted, panel, art.UiFont);
        return new WinPanelParts(won, score, hearts, next, back);
    }

    public static GameOverPanelParts GameOverPanel(World world, GUIControl control, GameAssets art, Assist.Assists assists)
    {
        Panel over = FullScreenPanel(world, "GameOverPanel", Color.Clear, shown: false);
        over.BlocksPointer = false;
        Entity panel = over.Entity;
        world.CreateEntity("gameOverShadow", panel).Add(new Panel { Rect = new RectF(56, 140, 440, 400), Background = Palette.Veil, CornerRadius = 26f });
        Card(world, "gameOverCard", new RectF(50, 130, 440, 400), panel).BlocksPointer = false;
        Text(world, "gameOverTitle", "Game Over", new RectF(50, 150, 440, 70), 52, Palette.Bad, panel, art.TitleFont);
        Label score = Text(world, "Gameover_scoretext", "0", new RectF(50, 225, 440, 90), 72, Palette.TextDark, panel, art.TitleFont);
        Text(world, "lblScore", "Score : 0", new RectF(50, 320, 440, 44), 30, Palette.TextDark, panel, art.UiFont);
        Text(world, "lblBest", "Best : 0", new RectF(50, 366, 440, 44), 30, Palette.Accent, panel, art.UiFont);
        Entity counter = world.CreateEntity("gameOverHearts", panel);
        Picture(world, "gameOverHeart", art.Heart, new RectF(222, 420, 36, 36), counter);
        Label hearts = Text(world, "gameover_heartcount", "0", new RectF(262, 420, 80, 36), 28, Palette.TextDark, counter, art.UiFont, TextAlign.Left);
        Text(world, "restartHint", "Restart: click the button or press Return", new RectF(50, 462, 440, 36), 20, Palette.TextMuted, panel, art.UiFont);
        // A run with helps says so, so its score is read for what it is.
        if (assists.AnyOn) Text(world, "assistNote", assists.Describe(), new RectF(50, 496, 440, 28), 18, Palette.Accent, panel, art.UiFont);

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
        mark.Add(new Panel { Rect = new RectF(118, 24, 128, 18), Background = Palette.Veil, CornerRadius = 9f });
        Panel fill = world.CreateEntity("finishProgressFill", mark).Add(new Panel { Rect = new RectF(118, 24, 0, 18), Background = Palette.Gold, CornerRadius = 9f });
        Picture(world, "finishTrophy", art.Icons.Trophy, new RectF(248, 16, 34, 34), mark);
        Label left = Text(world, "finishLeft", "", new RectF(118, 44, 170, 28), 20, Palette.TextLight, mark, art.UiFont, TextAlign.Left, shadow: true);
        return mark.Add(new FinishProgress { character = character, line = line, finishHeight = finishHeight, fill = fill, distanceText = left });
    }
}
