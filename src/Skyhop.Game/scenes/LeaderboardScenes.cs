/*
 * Builds the two leaderboard scenes, each a backdrop with panels over it whose buttons call a
 * component made alongside them. SignIn prepares two hidden panels, one for the sign-in's progress
 * and one asking for a name, and links PlayerNamePanel and PlayGamesController so that each can
 * reach the other's side. Panel builds the form for posting a score or a distance and hands its
 * inputs and error label to a UIController. Back and Cancel in both scenes load the title.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Services;
using static Skyhop.Game.Scenes.SceneKit;
using Skyhop.Game.Language;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The two leaderboard scenes: "SignIn", which asks the player's name once and holds
/// <see cref="PlayGamesController"/>, and "LeaderboardUI", the panel that posts a typed score or
/// distance and shows the board.
/// </summary>
internal static class LeaderboardScenes
{
    public const string SignInName = "SignIn";
    public const string PanelName = "LeaderboardUI";

    /// <summary>
    /// Neither panel is shown by this method. What appears first is left to the components, which
    /// is why PlayerNamePanel goes on an entity outside both panels while PlayGamesController waits
    /// inside the hidden sign-in screen.
    /// </summary>
    public static void SignIn(World world, GameAssets art)
    {
        Backdrop(world, Camera(world, Palette.TitleSkyTop), art.TitleSky);
        // Shown once the name is known; the sign-in starts with it.
        Panel screen = FullScreenPanel(world, "signInCanvas", Palette.Veil, shown: false);
        Card(world, "signInCard", new RectF(40, 230, 460, 440), screen.Entity);
        Text(world, "signInTitle", "Leaderboard", new RectF(40, 256, 460, 70), 52, Palette.TextDark, screen.Entity, art.TitleFont);
        Label mainText = Text(world, "mainText", "Signing in…", new RectF(70, 350, 400, 150), 28, Palette.TextDark, screen.Entity, art.UiFont);
        Button back = Button(world, "signInBack", "Back", new RectF(110, 560, 320, 70), screen.Entity, () => world.Scenes.Load(SceneNumbers.Title), art.Icons.Back);
        back.IsCancel = true;


        // The second overlay, laid out over the same area as the sign-in card, so only one of the
        // two should be visible at a time.
        Panel names = FullScreenPanel(world, "namePanel", Palette.Veil, shown: false);
        names.BlocksPointer = true;
        Card(world, "nameCard", new RectF(40, 220, 460, 500), names.Entity);
        Text(world, "nameTitle", "Your name", new RectF(40, 246, 460, 70), 52, Palette.TextDark, names.Entity, art.TitleFont);
        Text(world, "nameWhy", "It goes on the leaderboard beside your scores.", new RectF(70, 318, 400, 64), 24, Palette.TextMuted, names.Entity, art.UiFont);
        // The length limit comes from PlayerNamePanel, so the field and the component that handles
        // the name share one number.
        TextInput field = world.CreateEntity("nameField", names.Entity).Add(new TextInput
        {
            Rect = new RectF(80, 400, 380, 66),
            Placeholder = Words.Of(world)["Type your name"],
            MaxLength = PlayerNamePanel.MaxNameLength,
            FontSize = 30,
        });
        // Starts empty, and is handed to the asker below, which can fill it.
        Label hint = Text(world, "nameHint", "", new RectF(70, 470, 400, 44), 22, Palette.Bad, names.Entity, art.UiFont);
        // Has to exist before the controller and the OK button, as both refer to it. It gets the
        // sign-in screen's entity, and the controller gets it as names, so the two steps can hand
        // over to each other.
        var asker = new PlayerNamePanel { panel = names, nameField = field, hint = hint, signIn = screen.Entity };
        world.CreateEntity("PlayGamesController", screen.Entity).Add(new PlayGamesController { mainText = mainText, names = asker });
        Button ok = Button(world, "nameOk", "OK", new RectF(110, 520, 320, 72), names.Entity, asker.OnButtonOk, art.Icons.Play, 34);
        ok.IsDefault = true;
        Button cancel = Button(world, "nameBack", "Back", new RectF(110, 610, 320, 64), names.Entity, () => world.Scenes.Load(SceneNumbers.Title), art.Icons.Back);
        cancel.IsCancel = true;
        // Added at the root and not under the names panel, which starts hidden: a component in
        // there would be hidden along with it.
        world.CreateEntity("PlayerNamePanel").Add(asker);
    }

    /// <summary>
    /// Takes the player's name from the preferences, where PlayGamesController's key finds it, so
    /// this scene expects the sign-in to have come first.
    /// </summary>
    public static void Panel(World world, GameAssets art)
    {
        Backdrop(world, Camera(world, Palette.TitleSkyTop), art.TitleSky);
        Panel screen = FullScreenPanel(world, "leaderboardCanvas", Palette.Veil, shown: true);
        Card(world, "leaderboardCard", new RectF(30, 70, 480, 830), screen.Entity);
        Text(world, "leaderboardTitle", "Leaderboard", new RectF(30, 92, 480, 70), 52, Palette.TextDark, screen.Entity, art.TitleFont);
        // Read once while the scene is built; a name changed later shows only when the scene is
        // built again.
        string player = world.Prefs.GetString(PlayGamesController.PlayerNameKey);
        Text(world, "leaderboardPlayer", Words.Of(world).Format("Playing as {0}", player), new RectF(50, 160, 440, 40), 24, Palette.TextMuted, screen.Entity, art.UiFont);

        // Created first because the buttons below need its methods, but added to the world on the
        // last line, once both inputs and the error label are set, so that it does not start with
        // those fields empty.
        var controller = new UIController();
        Text(world, "scoreCaption", "Score", new RectF(62, 212, 416, 36), 26, Palette.TextDark, screen.Entity, art.UiFont, TextAlign.Left);
        // The post handlers are given no text, so the controller depends on these fields to reach
        // what was typed.
        controller.scoreInputField = Field(world, "scoreInputField", "A score, e.g. 42", new RectF(60, 250, 420, 66), screen.Entity);
        Button(world, "postScore", "Post score", new RectF(60, 330, 420, 70), screen.Entity, controller.OnButtonPostToLeaderboard, art.Icons.Trophy);
        // The distance group repeats the score group 208 lower: caption 212 to 420, field 250 to
        // 458, button 330 to 538. Move all three together to keep them aligned.
        Text(world, "distanceCaption", "Distance", new RectF(62, 420, 416, 36), 26, Palette.TextDark, screen.Entity, art.UiFont, TextAlign.Left);
        controller.distanceField = Field(world, "distanceField", "A distance, e.g. 120", new RectF(60, 458, 420, 66), screen.Entity);
        Button(world, "postDistance", "Post distance", new RectF(60, 538, 420, 70), screen.Entity, controller.OnButtonPostDistanceToLeaderboard, art.Icons.Trophy);
        Button show = Button(world, "showLeaderboard", "Show leaderboard", new RectF(60, 630, 420, 76), screen.Entity, controller.OnButtonShowLeaderboard, art.Icons.Star, 32);
        show.IsDefault = true;
        // Fits between its neighbours: the show button ends at 630 + 76 = 706, this label runs
        // from 714 to 798, and Back starts at 806.
        controller.errorText = Text(world, "errorText", "", new RectF(50, 714, 440, 84), 22, Palette.Bad, screen.Entity, art.UiFont);
        Button back = Button(world, "leaderboardBack", "Back", new RectF(110, 806, 320, 64), screen.Entity, () => world.Scenes.Load(SceneNumbers.Title), art.Icons.Back);
        back.IsCancel = true;
        world.CreateEntity("UIController").Add(controller);
    }

    /// <summary>
    /// The placeholder doubles as the key looked up in Words, so changing its English text at a
    /// call also changes which entry is looked up. Input stops at 24 characters.
    /// </summary>
    private static TextInput Field(World world, string name, string placeholder, RectF rect, Entity parent) =>
        world.CreateEntity(name, parent).Add(new TextInput { Rect = rect, Placeholder = Words.Of(world)[placeholder], MaxLength = 24, FontSize = 30 });
}
