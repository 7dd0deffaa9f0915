using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Levels;
using Skyhop.Game.Menus;
using static Skyhop.Game.Scenes.SceneKit;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The pause of every run: a pause button in the HUD, the pause panel (resume, restart, the title,
/// sound, and in a level the selector of its character's levels), and the pause keys (P / Escape, the pad's Start / B), focus loss and a pad plugged in or out.
/// </summary>
internal static class RunPause
{
    public static readonly RectF ButtonSlot = new(290, 12, 56, 56);

    public static PauseNew Build(RunParts run, LevelRow? level)
    {
        World world = run.World;
        GameAssets art = run.Art;

        Entity host = world.CreateEntity("PauseMenu");
        var pause = host.Add(new PauseNew());
        var keys = host.Add(new PauseKeys { pause = pause, game = run.Game, gamewon = run.Win.Panel });

        // The pause button sits in a panel of its own, shown once the run is being played. It is made
        // before the pause panel, so the open panel covers it: a second press cannot turn the pause inside out.
        Panel buttonCanvas = FullScreenPanel(world, "pausebuttoncanvas", Color.Clear, shown: true, run.Hud);
        Button pauseButton = Button(world, "pauseButton", "", ButtonSlot, buttonCanvas.Entity, keys.PauseFromButton, art.Icons.Pause);
        pauseButton.Entity.Add(new pause_button_off());
        var hider = host.Add(new pause_button_hider { pause_button_canvas = buttonCanvas, gamewon = run.Win.Panel });
        keys.buttonHider = hider;

        Panel panel = FullScreenPanel(world, "pausenew", Palette.Veil, shown: true);
        panel.BlocksPointer = true;
        pause.pausenew = panel;

        float top = level is null ? 250 : 210;
        float height = level is null ? 470 : 550;
        Card(world, "pauseCard", new RectF(60, top, 420, height), panel.Entity);
        Text(world, "pauseTitle", "Paused", new RectF(60, top + 14, 420, 66), 54, Palette.TextDark, panel.Entity, art.TitleFont);
        Hint(world, "pauseHint", "{pause} or {cancel} resumes", new RectF(60, top + 86, 420, 32), 20, Palette.TextMuted, panel.Entity, art.UiFont);

        float y = top + 126;
        Button resume = Button(world, "resumeButton", "Resume", new RectF(110, y, 320, 70), panel.Entity, keys.Resume, art.Icons.Play, 32);
        resume.IsDefault = true;
        y += 82;
        Button(world, "reloadButton", "Restart", new RectF(110, y, 320, 62), panel.Entity, pause.Reload, art.Icons.Restart);
        y += 74;
        var title = new restart_button_pause_canvas();
        Button(world, "titleButton", "Title", new RectF(110, y, 320, 62), panel.Entity, title.restart_button, art.Icons.Home).Entity.Add(title);
        y += 74;

        // The sound button's behaviour lives on the always-active host, so it starts with the scene.
        var sound = host.Add(new soundon_off { pausenew = panel, audioOnsprite = art.Icons.SoundOn, audioOffsprite = art.Icons.SoundOff });
        Button soundButton = Button(world, "pauseSoundButton", "Sound on / off", new RectF(110, y, 320, 62), panel.Entity, sound.SoundControl, art.Icons.SoundOn);
        sound.soundControlButton = soundButton.Entity;
        soundButton.Entity.Add(new SoundButtonLook { button = soundButton, audioOnsprite = art.Icons.SoundOn, audioOffsprite = art.Icons.SoundOff });
        y += 74;

        Panel? selector = null;
        if (level is not null)
        {
            selector = LevelSelector(world, art, level, panel);
            var popup = new level_select_pop_up_pause_panel { loadlevelcanvas = selector, pausemenucanvas = panel };
            Button(world, "levelSelectButton", level.Theme.Name + "'s levels", new RectF(110, y, 320, 62), panel.Entity, popup.levelselectorpausebutton, art.Icons.Star)
                .Entity.Add(popup);
        }

        keys.pauseSubPanel = selector;
        return pause;
    }

    /// <summary>The six levels of the level's character: the open ones load at a click; Back returns to the pause panel.</summary>
    private static Panel LevelSelector(World world, GameAssets art, LevelRow level, Panel pausePanel)
    {
        Panel selector = FullScreenPanel(world, "loadlevelcanvas", Palette.Veil, shown: true);
        selector.BlocksPointer = true;
        Card(world, "levelSelectCard", new RectF(40, 220, 460, 500), selector.Entity);
        Text(world, "levelSelectTitle", level.Theme.Name + "'s levels", new RectF(40, 236, 460, 64), 44, Palette.TextDark, selector.Entity, art.TitleFont);
        Color accent = art.Characters[(int)level.Hero].Accent;
        int n = 0;
        foreach (LevelRow row in LevelTable.Rows)
        {
            if (row.Hero != level.Hero) continue;
            var rect = new RectF(80 + n % 3 * 130, 320 + n / 3 * 130, 110, 110);
            Button button = Button(world, "levelSelect" + row.Label, row.Label, rect, selector.Entity, () => world.Scenes.Load(row.Scene), null, 52);
            button.NormalColor = accent;
            button.HoverColor = accent.Lighter(0.25f);
            button.PressedColor = accent.Darker(0.25f);
            // The first level is always open; the others once their key says so.
            button.Clickable = row.Number == 1 || world.Prefs.GetInt(row.Scene) == 1;
            n++;
        }
        var back = new home_button_pause_menu { startcanvas = pausePanel, pausemenucanvas = selector };
        Button close = Button(world, "levelSelectBack", "Back", new RectF(110, 600, 320, 66), selector.Entity, back.home_from_pause_menu, art.Icons.Back);
        close.Entity.Add(back);
        close.IsCancel = true;
        selector.Hide();
        return selector;
    }
}
