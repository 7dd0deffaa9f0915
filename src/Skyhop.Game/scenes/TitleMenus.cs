/*
 * Assembles the overlays that TitleScene lays over its start panel: the options menu with the
 * control choice and quit question nested in it, then the vote with its two thank-you panels.
 * These methods run while the scene is built; what happens later goes through the handlers they
 * attach. Options and Vote must receive the same ShowPanels, because each stores its entities
 * there and the options' Vote button calls it to open the vote. Behaviours are usually made before
 * their buttons, which need their methods as handlers, and are given the finished button or panel
 * afterwards.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Menus;
using Skyhop.Game.Players;
using static Skyhop.Game.Scenes.SceneKit;
using Skyhop.Game.Language;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The title's options menu (volumes, the sound switch, the control panel, the vote, quitting) and
/// its vote panel, each shown in place over the start panel.
/// </summary>
internal static class TitleMenus
{
    /// <summary>Where the row of link buttons goes in the options card (Rate, More games, Privacy).</summary>
    public static readonly RectF LinkRow = new(60, 748, 420, 56);

    /// <summary>The Controls panel's list of keys; the words in braces are the player's own keys.</summary>
    public const string ControlKeysText =
        "Keys / stick: {steer}\n" +
        "Mouse halves: click the left or right half\n" +
        "{pause} or {cancel}: pause and resume a run\n" +
        "{move}: move; {confirm}: press\n" +
        "{slider}: move a focused slider";

    /// <summary>Builds the options menu, hidden, and returns its panel.</summary>
    public static Panel Options(World world, GameAssets art, Panel start, ShowPanels panels)
    {
        // The veil is the root of the whole menu: the backdrop, the card's content, the control
        // panel and the quit question are its children.
        Panel options = FullScreenPanel(world, "optionsmenu", Palette.Veil, shown: true);
        options.BlocksPointer = true;
        panels.optionsPanel = options.Entity;
        // The backdrop behind the control panel; it stays once shown, under the options card.
        Panel black = FullScreenPanel(world, "blackcanvas", Color.FromRgb(0x000000, 120), shown: false, options.Entity);

        // The card's widgets hang from an entity of their own, apart from the veil, so the control
        // panel can take their place while the veil and its pointer blocking stay.
        Entity content = world.CreateEntity("optionsContent", options.Entity);
        Card(world, "optionsCard", new RectF(30, 90, 480, 800), content);
        Text(world, "optionsTitle", "Options", new RectF(30, 104, 480, 64), 48, Palette.TextDark, content, art.TitleFont);

        // The level setter comes before its sliders, since their handlers are its methods, and
        // then gets each slider back in a field.
        var levels = content.Add(new SetAudioLevels { mainMixer = world.Audio.Mixer });
        levels.musicSlider = VolumeSlider(world, "musicSlider", "Music", new RectF(60, 184, 420, 60), content, levels.SetMusicLevel);
        levels.sfxSlider = VolumeSlider(world, "sfxSlider", "Effects", new RectF(60, 252, 420, 60), content, levels.SetSfxLevel);

        // The switch and its button need each other: the button takes SoundControl as its handler,
        // then the switch gets the button's entity and is attached to it. SoundButtonLook receives
        // the same two icons, so change both places together.
        var soundSwitch = new sound_setting_button { audioOnsprite = art.Icons.SoundOn, audioOffsprite = art.Icons.SoundOff };
        Button toggle = Button(world, "soundSwitch", "Sound on / off", new RectF(60, 332, 250, 64), content, soundSwitch.SoundControl, art.Icons.SoundOn, 22);
        ReplayButtons.GhostSwitch(world, art, content, new RectF(320, 332, 160, 64));
        soundSwitch.soundControlButton = toggle.Entity;
        toggle.Entity.Add(soundSwitch);
        toggle.Entity.Add(new SoundButtonLook { button = toggle, audioOnsprite = art.Icons.SoundOn, audioOffsprite = art.Icons.SoundOff });

        // The control panel's parent is the menu's root, not the content: as a child of the
        // content it would vanish whenever the content is switched off.
        Entity controls = ControlPanel(world, art, options.Entity, content, black);
        // Ties together what the Controls button swaps: the panel to open, the content it replaces
        // and the backdrop behind it.
        var popup = new control_pop_up_button { controlerpanel = controls, startpanel = content, blackcanvas = black };
        Button(world, "controlsButton", "Controls", new RectF(60, 412, 204, 64), content, popup.pop_up_control_panel, art.Icons.Tilt, 28)
            .Entity.Add(popup);
        // From here the buttons form two columns, x 60 to 264 and 276 to 480, with a gap of 12.
        // This rectangle is the right-hand cell beside Controls, so a change to one width must be
        // matched in the other column.
        AssistMenu.Build(world, art, options.Entity, content, new RectF(276, 412, 204, 64));
        Button(world, "voteButton", "Vote", new RectF(60, 492, 204, 64), content, panels.ShowAllegiancePanel, art.Icons.Star, 28);
        LanguageMenu.Build(world, art, content, new RectF(276, 492, 204, 64));

        var quit = content.Add(new QuitApplication());
        // The Quit button's handler captures this variable, not its present null, and reads it at
        // the click. By then the last step of this method has filled it in, so that assignment
        // must stay.
        Panel? ask = null; // made last, so it covers the whole menu and its Stay takes Escape first
        Button(world, "quitButton", "Quit game", new RectF(60, 572, 204, 64), content, () => ask!.Show(), null, 24);
        var frameCap = new FrameCapChoice();
        // The first caption is the label for the Vsync choice; Next handles each press. The
        // behaviour's button field is filled before it joins the button's entity.
        frameCap.button = Button(world, "frameCapButton", FrameCapChoice.Label(FrameCapChoice.Vsync, Words.Of(world)), new RectF(276, 572, 204, 64), content, frameCap.Next, null, 18);
        frameCap.button.Entity.Add(frameCap);

        // Holds both panels so that the menu's Back button can return from the options to the
        // start panel.
        var backToStart = content.Add(new back { startcanvas = start, optionsmenu = options });
        // Credits follow the control panel's arrangement: built under the menu's root and handed
        // the content they stand in for.
        Entity credits = CreditsPanel.Build(world, art, options.Entity, content);
        Button(world, "creditsButton", "Credits", new RectF(60, 656, 204, 70), content, () => CreditsPanel.Open(credits, content), null, 24);
        // Back carries two click handlers, the return to the start panel and the saving of the
        // preferences. As the cancel button it runs both for Escape as well.
        Button done = Button(world, "optionsBack", "Back", new RectF(276, 656, 204, 70), content, backToStart.Back, art.Icons.Back);
        // The volumes outlast a crash or a kill once the player leaves the options.
        done.AddClickHandler(world.Prefs.Save);
        done.IsCancel = true;
        // The row's buttons are 58 high, so from 744 they reach 802 and clear the hint that starts
        // at 820.
        ShareButtons.LinkRow(world, art, content, 744);
        Hint(world, "optionsHint", "{move} moves between items; {slider} move a slider", new RectF(40, 820, 460, 40), 20, Palette.TextMuted, content, art.UiFont);
        // Fills the variable that the Quit button reads; its parent is the menu's root, so the
        // question lies over the content instead of replacing it.
        ask = QuitQuestion(world, art, options.Entity, quit);
        return options;
    }

    /// <summary>"Quit Skyhop?", asked once before the game ends; "Stay" (Escape) closes the question.</summary>
    private static Panel QuitQuestion(World world, GameAssets art, Entity options, QuitApplication quit)
    {
        // Built shown and hidden again at the end; the Quit button in the options opens it with
        // Show.
        Panel ask = FullScreenPanel(world, "quitQuestion", Palette.Veil, shown: true, options);
        ask.BlocksPointer = true;
        // Full opacity keeps the options card, which stays in place underneath, from showing
        // through the question.
        Card(world, "quitCard", new RectF(70, 330, 400, 260), ask.Entity).Background = Palette.Panel.WithAlpha(255);
        Text(world, "quitTitle", "Quit Skyhop?", new RectF(70, 354, 400, 64), 44, Palette.TextDark, ask.Entity, art.TitleFont);
        Button(world, "quitYes", "Quit", new RectF(100, 462, 160, 64), ask.Entity, quit.Quit, art.Icons.Power, 28);
        Button stay = Button(world, "quitStay", "Stay", new RectF(280, 462, 160, 64), ask.Entity, ask.Hide, art.Icons.Back, 28);
        // Stay is both the cancel and the default button, so ending the game takes a deliberate
        // choice of Quit.
        stay.IsCancel = true;
        stay.IsDefault = true;
        ask.Hide();
        return ask;
    }

    /// <summary>
    /// Makes one slider over the mixer's own range, from Silent to Full in whole numbers, with keys
    /// moving it 4 at a time. The caption is looked up in the player's language here, and the
    /// caller keeps the returned slider for its level setter.
    /// </summary>
    private static Slider VolumeSlider(World world, string name, string caption, RectF rect, Entity parent, Action<float> onChange)
    {
        Slider slider = world.CreateEntity(name, parent).Add(new Slider
        {
            Rect = rect,
            Caption = Words.Of(world)[caption],
            MinValue = GameMixer.Silent,
            MaxValue = GameMixer.Full,
            WholeNumbers = true,
            KeyStep = 4f,
            TextColor = Palette.TextDark,
            HandleColor = Palette.Button,
            HandleHoverColor = Palette.ButtonHover,
            HandlePressedColor = Palette.ButtonPressed,
            FillColor = Palette.Accent,
            TrackColor = Palette.ButtonOff,
        });
        // Attached after the range is set, so onChange hears nothing of the slider's own setup.
        slider.AddValueChangedHandler(onChange);
        return slider;
    }

    /// <summary>The control choice with the desktop's keys; returns the panel's entity, inactive.</summary>
    private static Entity ControlPanel(World world, GameAssets art, Entity options, Entity optionsContent, Panel black)
    {
        // A plain entity without a veil: the backdrop is the separate black panel, passed to a
        // behaviour here. The card has the same rectangle as the options card, so the two swap
        // without a visible jump.
        Entity panel = world.CreateEntity("controlpanel", options);
        panel.Add(new blackbackground { black = black });
        Card(world, "controlCard", new RectF(30, 90, 480, 800), panel);
        Text(world, "controlTitle", "Controls", new RectF(30, 104, 480, 64), 48, Palette.TextDark, panel, art.TitleFont);
        Text(world, "controlChoose", "Steer the next run by", new RectF(50, 176, 440, 36), 24, Palette.TextMuted, panel, art.UiFont);

        // One behaviour serves both choices: my_tilt is the handler for keys or stick, my_touch
        // the one for the mouse halves. Each button's showsTouch must agree with the handler it
        // was given, or the highlight would mark the wrong choice.
        var menu = panel.Add(new tilt_main_menu());
        Button keys = Button(world, "keysChoice", "Keys / stick", new RectF(50, 220, 214, 72), panel, menu.my_tilt, art.Icons.Tilt, 20);
        keys.Entity.Add(new ControlChoiceLook { showsTouch = false, chosenColor = Palette.Button, otherColor = Palette.ButtonOff });
        Button mouse = Button(world, "mouseChoice", "Mouse halves", new RectF(276, 220, 214, 72), panel, menu.my_touch, art.Icons.Touch, 20);
        mouse.Entity.Add(new ControlChoiceLook { showsTouch = true, chosenColor = Palette.Button, otherColor = Palette.ButtonOff });

        Hint(world, "controlKeys", ControlKeysText, new RectF(50, 306, 440, 176), 21, Palette.TextDark, panel, art.UiFont, TextAlign.Left);
        KeyBindingPanel.Build(world, art, panel, options, new RectF(90, 494, 360, 66));

        // The climber looks left; hold Left or Right and click it to turn it round.
        CharacterLook look = art.Characters[0];
        // Gets the right-facing sprite alone, as the button below starts with the left-facing one.
        var turn = new right_side_button { rightSprite = look.Right };
        const string faceHint = "{turn}";
        // The caption is filled in at once from the player's keys, and the same template goes to
        // InputHint, so both must use one constant.
        Button face = Button(world, "faceButton", InputHints.Format(faceHint, world.Input, Words.Of(world)), new RectF(50, 584, 440, 80), panel, turn.Onclick, look.Left, 22);
        face.Entity.Add(turn);
        face.Entity.Add(new InputHint { button = face, template = faceHint });

        // The way back needs both sides of the swap: this panel to close and the options' content
        // to bring back.
        var backToOptions = panel.Add(new controller_back { startpanel = optionsContent, controlpanel = panel });
        Button done = Button(world, "controlBack", "Back", new RectF(90, 700, 360, 70), panel, backToOptions.Back, art.Icons.Back);
        done.IsCancel = true;
        // Switched off last, once its children exist; the Controls button in the options brings it
        // up.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The vote between Zubo and Welmar, with the thank-you panels of each side.</summary>
    public static void Vote(World world, GameAssets art, ShowPanels panels)
    {
        // Nothing is returned: the vote is reached through the ShowPanels fields filled here,
        // which its show and hide methods work on.
        Panel vote = FullScreenPanel(world, "allegiancePanel", Palette.Veil, shown: true);
        vote.BlocksPointer = true;
        panels.allegiancePanel = vote.Entity;
        Card(world, "voteCard", new RectF(40, 200, 460, 520), vote.Entity);
        // The colour band is made before the title and hint so that they are drawn over it.
        Entity swing = world.CreateEntity("voteColours", vote.Entity);
        swing.Add(new UiImage { Rect = new RectF(70, 230, 400, 120) });
        swing.Add(new BlueRedFade());
        Text(world, "voteTitle", "Zubo or Welmar?", new RectF(70, 246, 400, 60), 44, Palette.TextLight, vote.Entity, art.TitleFont, shadow: true);
        Text(world, "voteHint", "Your side's colour greets you next time", new RectF(70, 300, 400, 40), 20, Palette.TextLight, vote.Entity, art.UiFont, shadow: true);

        var allegiance = vote.Entity.Add(new Allegiance());
        // The thank-you panels are not children of the vote, so hiding the vote leaves them free
        // to appear.
        Entity zubo = Thanks(world, art, "zuboPanel", "Zubo it is!", Color.FromRgb(0xD6332E), panels.HideZuboPanel);
        Entity welmar = Thanks(world, art, "welmarPanel", "Welmar it is!", Color.FromRgb(0x2E5CD6), panels.HideWelmarPanel);
        panels.zuboPanel = zubo;
        panels.welmarPanel = welmar;

        // Each side's handler records the choice, closes the vote, then opens that side's thanks.
        // The numbers are 0 for Zubo, 1 for Welmar and 2 for no side.
        VoteButton(world, "voteZubo", "Zubo", new RectF(80, 380, 380, 72), vote.Entity, Color.FromRgb(0xD6332E), () =>
        {
            allegiance.SetAllegiance(0);
            panels.HideAllegiancePanel();
            panels.ShowZuboPanel();
        });
        VoteButton(world, "voteWelmar", "Welmar", new RectF(80, 468, 380, 72), vote.Entity, Color.FromRgb(0x2E5CD6), () =>
        {
            allegiance.SetAllegiance(1);
            panels.HideAllegiancePanel();
            panels.ShowWelmarPanel();
        });
        // No side is still recorded as an answer, but no thank-you panel follows.
        VoteButton(world, "voteNone", "No side", new RectF(80, 556, 380, 64), vote.Entity, Palette.ButtonOff, () =>
        {
            allegiance.SetAllegiance(2);
            panels.HideAllegiancePanel();
        });
        // Leaves without calling SetAllegiance, so backing out differs from choosing no side.
        Button close = Button(world, "voteBack", "Back", new RectF(140, 636, 260, 60), vote.Entity, panels.HideAllegiancePanel, art.Icons.Back, 26);
        close.IsCancel = true;
        vote.Hide();
    }

    /// <summary>
    /// Derives the hover and pressed colours from the face, a quarter of the way to white and to
    /// black, so a new side needs one colour.
    /// </summary>
    private static void VoteButton(World world, string name, string text, RectF rect, Entity parent, Color face, Action onClick)
    {
        Button button = Button(world, name, text, rect, parent, onClick, null, 32);
        button.NormalColor = face;
        button.HoverColor = Color.Lerp(face, Color.White, 0.25f);
        button.PressedColor = Color.Lerp(face, Color.Black, 0.25f);
    }

    /// <summary>
    /// The name is also the stem for the children: "zuboPanel" gives "zuboPanelCard",
    /// "zuboPanelTitle", "zuboPanelHint" and "zuboPanelOk". OK answers both cancel and default, and
    /// the entity is returned for ShowPanels.
    /// </summary>
    private static Entity Thanks(World world, GameAssets art, string name, string text, Color side, Action hide)
    {
        Panel panel = FullScreenPanel(world, name, Palette.Veil, shown: true);
        panel.BlocksPointer = true;
        Card(world, name + "Card", new RectF(60, 320, 420, 260), panel.Entity);
        Text(world, name + "Title", text, new RectF(60, 344, 420, 70), 46, side, panel.Entity, art.TitleFont);
        Text(world, name + "Hint", "The sky takes your side's colour\nwhen the game starts again.", new RectF(60, 416, 420, 70), 22, Palette.TextDark, panel.Entity, art.UiFont);
        Button ok = Button(world, name + "Ok", "OK", new RectF(170, 500, 200, 60), panel.Entity, hide, null, 28);
        ok.IsCancel = true;
        ok.IsDefault = true;
        panel.Hide();
        return panel.Entity;
    }
}
