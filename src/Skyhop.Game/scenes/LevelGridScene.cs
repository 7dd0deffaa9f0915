using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Language;
using Skyhop.Game.Levels;
using Skyhop.Game.Navigation;
using static Skyhop.Game.Scenes.SceneKit;

namespace Skyhop.Game.Scenes;

/// <summary>
/// Scenes 2 to 5, the characters' level grids: six level buttons in the character's colours, the
/// way to the character before and after it (locked until that character is open), Home and Back.
/// </summary>
internal static class LevelGridScene
{
    private const int LevelsPerGrid = 6;

    private const float CellWidth = 140f, CellHeight = 150f;
    private static readonly RectF PreviousSlot = new(30, 730, 230, 72);
    private static readonly RectF NextSlot = new(280, 730, 230, 72);

    public static void Tezar(World world, GameAssets art)
    {
        Entity ui = Build(world, art, Hero.Tezar, static (spacer, button) => new TezarLevelManager { Spacer = spacer, levelButton = button });
        var classic = new level02_loader();
        Way(world, ui, "previousWay", "Classic", art.Icons.Play, PreviousSlot, classic, classic.loadlevel_02);
        var olvane = new level04_loader();
        Button next = Way(world, ui, "nextWay", art.Characters[1], NextSlot, olvane, olvane.loadlevel_04);
        Locked(world, art, next, new olvane_activater { olvane = next });
    }

    public static void Olvane(World world, GameAssets art)
    {
        Entity ui = Build(world, art, Hero.Olvane, static (spacer, button) => new OlvaneLevelManager { Spacer = spacer, levelButton = button });
        var tezar = new level03_loader();
        Way(world, ui, "previousWay", art.Characters[0], PreviousSlot, tezar, tezar.loadlevel_03);
        var kobrin = new next_level_button();
        Button next = Way(world, ui, "nextWay", art.Characters[2], NextSlot, kobrin, kobrin.level_manager_screen_opener);
        Locked(world, art, next, new Kobrin_activator { kobrin = next });
    }

    public static void Kobrin(World world, GameAssets art)
    {
        Entity ui = Build(world, art, Hero.Kobrin, static (spacer, button) => new KobrinLevelManager { Spacer = spacer, levelButton = button });
        var olvane = new tezar_manager();
        Way(world, ui, "previousWay", art.Characters[1], PreviousSlot, olvane, olvane.Olvanemanageropener);
        var pimsy = new endless_game_switcher();
        Button next = Way(world, ui, "nextWay", art.Characters[3], NextSlot, pimsy, pimsy.endlessgameswitcher);
        Locked(world, art, next, new Pimsy_activator { pimsy = next });
    }

    public static void Pimsy(World world, GameAssets art)
    {
        Entity ui = Build(world, art, Hero.Pimsy, static (spacer, button) => new PimsyLevelManager { Spacer = spacer, levelButton = button });
        var kobrin = new tezar_manager();
        Way(world, ui, "previousWay", art.Characters[2], PreviousSlot, kobrin, kobrin.Kobrinmanageropener);
        // After the last character the way leads on to the endless climb.
        var classic = new next_level_button();
        Way(world, ui, "nextWay", "Classic", art.Icons.Play, NextSlot, classic, classic.loadlevelscreen);
    }

    /// <summary>What every grid has; returns the panel the ways to other screens go on.</summary>
    /// <param name="manager">Makes the character's grid manager around the grid's container and its button template.</param>
    private static Entity Build<TLevel>(World world, GameAssets art, Hero hero, Func<Entity, EntityTemplate, LevelGridManager<TLevel>> manager)
        where TLevel : LevelGridRecord, new()
    {
        HeroTheme theme = LevelTable.Themes[(int)hero];
        CharacterLook look = art.Characters[(int)hero];
        // The sky of the character's levels, halfway to the colour it deepens to high up.
        Entity camera = Camera(world, theme.Background);
        Backdrop(world, camera, art.Sky).Require<SpriteRenderer>().Color = Color.Lerp(Color.White, theme.HighSky, 0.5f);
        Music(world, art.TitleMusic, 0.5f);

        Panel ui = FullScreenPanel(world, "levelgridcanvas", Color.Clear, shown: true);
        var home = new level01_loader();
        Button homeButton = Button(world, "homeButton", "", new RectF(16, 16, 68, 68), ui.Entity, home.loadlevel01, art.Icons.Home);
        homeButton.Entity.Add(home);

        Picture(world, "characterPicture", look.Right, RectF.Centered(270, 150, 150, 170), ui.Entity);
        Text(world, "gridTitle", Words.Of(world).Format("{0}'s levels", theme.Name), new RectF(20, 240, 500, 70), 54, Palette.TextLight, ui.Entity, art.TitleFont, shadow: true);

        Panel card = Card(world, "gridCard", new RectF(20, 320, 500, 385), ui.Entity);
        card.Background = Palette.Panel.Fade(0.85f);
        Entity spacer = world.CreateEntity("Spacer", card.Entity);
        spacer.Add(new GridLayout { origin = new Vector2(35, 345), cellSize = new Vector2(CellWidth, CellHeight), spacing = new Vector2(25, 35), columns = 3 });

        // One record per level of the table, the first open from the start.
        var levels = new List<TLevel>(LevelsPerGrid);
        foreach (LevelRow row in LevelTable.Rows)
            if (row.Hero == hero) levels.Add(new TLevel { LevelText = row.Label, IsInteractable = row.Number == 1 });
        LevelGridManager<TLevel> grid = manager(spacer, new EntityTemplate("levelButton", w => LevelButtonTemplate(w, art, look)));
        grid.LevelList = levels;
        world.CreateEntity("LevelManager").Add(grid);

        var back = new back_button_level_manager();
        Button backButton = Button(world, "backButton", "Back", new RectF(110, 840, 320, 76), ui.Entity, back.Backbuttonlevelmanager, art.Icons.Back);
        backButton.Entity.Add(back);
        backButton.IsCancel = true;
        return ui.Entity;
    }

    /// <summary>
    /// One level's button, laid out from (0, 0) for the grid to move into its cell: the number, a
    /// lock while it cannot be clicked, and three star slots whose grey marks the grid hides to show
    /// the gold stars won beneath them.
    /// </summary>
    private static Entity LevelButtonTemplate(World world, GameAssets art, CharacterLook look)
    {
        Entity root = world.CreateEntity("levelButton");
        var button = root.Add(new Button
        {
            Rect = new RectF(0, 0, CellWidth, CellHeight),
            NormalColor = look.Accent,
            HoverColor = look.Accent.Lighter(0.25f),
            PressedColor = look.Accent.Darker(0.25f),
            TextColor = Palette.ButtonText,
            CornerRadius = 24f,
            // Return plays the last level that is open: the one to climb next.
            IsDefault = true,
        });
        Label number = Text(world, "LevelText", "", new RectF(0, 6, CellWidth, 86), 66, Palette.TextLight, root, art.TitleFont, shadow: true);
        Entity lockMark = world.CreateEntity("lock", root);
        Picture(world, "lockIcon", art.Icons.Lock, new RectF(CellWidth - 46, -10, 54, 54), lockMark);

        var stars = new Entity[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = new RectF(16 + i * 38, 92, 34, 34);
            Picture(world, "gold" + (i + 1), art.Icons.Star, slot, root);
            stars[i] = world.CreateEntity("star" + (i + 1), root);
            stars[i].Add(new UiImage { Sprite = art.Icons.StarEmpty, Rect = slot });
        }
        root.Add(new LevelButton { LevelText = number, star1 = stars[0], star2 = stars[1], star3 = stars[2] });
        root.Add(new LockedLook { button = button, lockedMark = lockMark });
        return root;
    }

    /// <summary>A button to another screen, carrying the behaviour whose operation it calls.</summary>
    private static Button Way(World world, Entity parent, string name, string text, Sprite icon, RectF rect, Behaviour carrier, Action go)
    {
        Button button = Button(world, name, text, rect, parent, go, icon, 28);
        return Carry(button, carrier);
    }

    /// <summary>A way to a character's grid, in that character's colour.</summary>
    private static Button Way(World world, Entity parent, string name, CharacterLook to, RectF rect, Behaviour carrier, Action go)
    {
        Button button = Button(world, name, to.Name, rect, parent, go, to.Right, 28);
        button.NormalColor = to.Accent;
        button.HoverColor = to.Accent.Lighter(0.25f);
        button.PressedColor = to.Accent.Darker(0.25f);
        return Carry(button, carrier);
    }

    private static Button Carry(Button button, Behaviour carrier)
    {
        button.Entity.Add(carrier);
        return button;
    }

    /// <summary>A way to a character who may still be locked: its activator keeps it shut until the character opens.</summary>
    private static void Locked(World world, GameAssets art, Button way, CharacterButtonActivator activator)
    {
        Entity lockMark = world.CreateEntity(way.Entity.Name + "Lock", way.Entity);
        Picture(world, way.Entity.Name + "LockIcon", art.Icons.Lock, new RectF(way.Rect.Right - 40, way.Rect.Y - 12, 44, 44), lockMark);
        way.Entity.Add(activator);
        way.Entity.Add(new LockedLook { button = way, lockedMark = lockMark });
    }
}
