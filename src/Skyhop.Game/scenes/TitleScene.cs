using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Levels;
using Skyhop.Game.Menus;
using Skyhop.Game.WorldObjects;
using static Skyhop.Game.Scenes.SceneKit;

namespace Skyhop.Game.Scenes;

/// <summary>Scene 0, the title: the game's name, the best score, the modes, and the sound panel.</summary>
internal static class TitleScene
{
    public static void Build(World world, GameAssets art)
    {
        Entity camera = Camera(world, Palette.SkyTop);
        Backdrop(world, camera, art.TitleSky);
        for (int i = 0; i < art.Clouds.Length; i++)
        {
            Entity cloud = WorldSprite(world, "Cloud" + i, art.Clouds[i], Vector3.Zero, -90, camera);
            cloud.LocalPosition = new Vector3(-2f + i * 2.1f, i == 1 ? 4.6f : 1.9f - i * 0.4f, 10f);
            cloud.Add(new ParallaxDrift { depth = 1f, drift = 0.1f + 0.04f * i });
        }
        Music(world, art.TitleMusic, 0.5f);

        // A little scene of the game itself: the first character hopping between two tiles.
        var left = new Vector3(-1.35f, 0.05f, 0f);
        var right = new Vector3(1.35f, 0.05f, 0f);
        WorldSprite(world, "titleTileLeft", art.Tiles[0], left, 5);
        WorldSprite(world, "titleTileRight", art.Tiles[3], right, 5);
        CharacterLook look = art.Characters[0];
        Entity hopper = WorldSprite(world, "titleCharacter", look.Right, left, 10);
        float lift = (look.Right.Size.Y + art.Tiles[0].Size.Y) / 2f;
        hopper.Add(new TitleBounce { from = left + new Vector3(0f, lift, 0f), to = right + new Vector3(0f, lift, 0f), height = 1.0f, leftSprite = look.Left, rightSprite = look.Right });

        Panel start = FullScreenPanel(world, "startcanvas", Color.Clear, shown: true);
        Entity heading = world.CreateEntity("titleHeading", start.Entity);
        Text(world, "titleName", "Skyhop", new RectF(0, 90, 540, 120), 104, Palette.TextLight, heading, art.TitleFont, shadow: true);
        Text(world, "titleTagline", "Bounce up a tower of tiles that never ends", new RectF(20, 205, 500, 40), 22, Palette.TextLight, heading, art.UiFont, shadow: true);
        Label best = Text(world, "lblBestTitle", "", new RectF(20, 250, 500, 44), 30, Palette.Gold, heading, art.UiFont, shadow: true);
        heading.Add(new BestScoreLabel { label = best });

        var classic = new classic_button();
        Button play = Button(world, "classicButton", "Play Classic", new RectF(110, 540, 320, 80), start.Entity, classic.open_classic_scene, art.Icons.Play, 34);
        play.IsDefault = true;
        play.Entity.Add(classic);
        Panel characters = CharacterSelectPanel.Build(world, art, start);
        var levelSelector = new level_selector_pop_up { levelselectorcanvas = characters, startcanvas = start };
        Button levels = Button(world, "levelsButton", "Levels", new RectF(110, 636, 320, 64), start.Entity, levelSelector.levelselectorpopup, art.Icons.Star);
        levels.Entity.Add(levelSelector);
        Button arcade = Button(world, "arcadeButton", "Arcade", new RectF(110, 714, 320, 64), start.Entity, () => { }, art.Icons.Lock);
        arcade.Clickable = false;

        Panel soundPanel = FullScreenPanel(world, "soundcanvas", Palette.Veil, shown: true);
        soundPanel.BlocksPointer = true;
        var popup = new soundpopuper { soundcanvas = soundPanel, startpanel = heading, startcanvas = start };
        Button soundOpen = Button(world, "soundPanelButton", "Sound", new RectF(110, 792, 320, 64), start.Entity, popup.Popup, art.Icons.Music);
        soundOpen.Entity.Add(popup);

        Card(world, "soundCard", new RectF(70, 300, 400, 330), soundPanel.Entity);
        Text(world, "soundTitle", "Sound", new RectF(70, 320, 400, 70), 48, Palette.TextDark, soundPanel.Entity, art.TitleFont);
        var soundSwitch = new sound_setting_button { audioOnsprite = art.Icons.SoundOn, audioOffsprite = art.Icons.SoundOff };
        Button toggle = Button(world, "soundSwitch", "Sound on / off", new RectF(110, 410, 320, 76), soundPanel.Entity, soundSwitch.SoundControl, art.Icons.SoundOn);
        soundSwitch.soundControlButton = toggle.Entity;
        toggle.Entity.Add(soundSwitch);
        Button back = Button(world, "soundBack", "Back", new RectF(110, 510, 320, 70), soundPanel.Entity, () =>
        {
            soundPanel.Hide();
            heading.SetActive(true);
            start.Show();
        }, art.Icons.Back);
        back.IsDefault = true;
        back.IsCancel = true;
    }
}
