/*
 * Lays out the title's character selection: a two-by-two grid of cards with Back and Classic
 * beneath. Build makes one tezar_manager on the panel and gives each card one of its methods as
 * the click action. The private Card method draws a card and, when it is given both a preceding
 * character and a lock factory, adds the lock's picture, hint and components. The panel is
 * returned still shown, so the caller decides when to hide it.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Levels;
using Skyhop.Game.Navigation;
using static Skyhop.Game.Scenes.SceneKit;
using Skyhop.Game.Language;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The title's character selection (the level-selector panel): one card per character, Tezar
/// always open and the other three locked until the character before has won its sixth level.
/// </summary>
internal static class CharacterSelectPanel
{
    /// <summary>
    /// Build's card positions are written out to match this size. Columns at 40 and 280 leave a gap
    /// of 20 (40 + 220 = 260), and rows at 180 and 510 leave 30 (180 + 300 = 480). The lower row
    /// ends at 810, 40 above the bottom buttons, so a new size needs new positions too.
    /// </summary>
    private const float CardWidth = 220f, CardHeight = 300f;

    /// <summary>Builds the panel over the title and returns it; the caller's Levels button opens it.</summary>
    public static Panel Build(World world, GameAssets art, Panel start)
    {
        Panel panel = FullScreenPanel(world, "levelselectorcanvas", Color.Clear, shown: true);
        panel.BackgroundSprite = art.TitleSky;
        panel.BlocksPointer = true;
        Text(world, "levelSelectTitle", "Choose your climber", new RectF(10, 80, 520, 70), 44, Palette.TextLight, panel.Entity, art.TitleFont, shadow: true);

        var openers = panel.Entity.Add(new tezar_manager());
        CharacterLook[] looks = art.Characters;
        // Passing null for both lock arguments makes Card return early, without any lock parts.
        Button tezar = Card(world, art, panel.Entity, looks[0], 40, 180, openers.Tezarmanageropener, opensWith: null, lockedBy: null);
        tezar.IsDefault = true;
        // The look passed after the opener is the character named in the lock's hint, here the one
        // before. The activator comes as a function because it needs the card's button, which
        // exists only once Card has made it.
        Card(world, art, panel.Entity, looks[1], 280, 180, openers.Olvanemanageropener, looks[0], b => new olvane_activater { olvane = b });
        Card(world, art, panel.Entity, looks[2], 40, 510, openers.Kobrinmanageropener, looks[1], b => new Kobrin_activator { kobrin = b });
        Card(world, art, panel.Entity, looks[3], 280, 510, openers.Pimsymanageropener, looks[2], b => new Pimsy_activator { pimsy = b });

        // Made ahead of the button so that the click handler can capture it, then added to the
        // button's own entity below.
        var previous = new previous_player_selection();
        Button back = Button(world, "levelSelectBack", "Back", new RectF(40, 850, 220, 76), panel.Entity, () =>
        {
            previous.Nextplayerloader();
            panel.Hide();
            start.Show();
        }, art.Icons.Back);
        back.Entity.Add(previous);
        back.IsCancel = true;

        // For a player who came for levels and would rather just climb.
        var classic = new classic_button();
        Button endless = Button(world, "levelSelectClassic", "Classic", new RectF(280, 850, 220, 76), panel.Entity, classic.open_classic_scene, art.Icons.Play);
        endless.Entity.Add(classic);
        return panel;
    }

    /// <summary>A character's card: its picture and name, and for a locked one a lock and what opens it.</summary>
    private static Button Card(World world, GameAssets art, Entity parent, CharacterLook look, float x, float y, Action open,
        CharacterLook? opensWith, Func<Button, CharacterButtonActivator>? lockedBy)
    {
        // The button has no caption of its own; name, picture and marks are separate children.
        // Their rectangles still add x and y, since being a child of the card does not shift them.
        Button card = Button(world, look.Name + "Button", "", new RectF(x, y, CardWidth, CardHeight), parent, open);
        card.NormalColor = look.Accent;
        card.HoverColor = look.Accent.Lighter(0.25f);
        card.PressedColor = look.Accent.Darker(0.25f);
        card.CornerRadius = 26f;
        float middle = x + CardWidth / 2f;
        UiImage picture = Picture(world, look.Name + "Picture", look.Right, RectF.Centered(middle, y + 105, 132, 150), card.Entity);
        Text(world, look.Name + "Name", look.Name, new RectF(x, y + 188, CardWidth, 52), 40, Palette.TextLight, card.Entity, art.TitleFont, shadow: true);
        // The levels line sits under an entity of its own, so that it can be switched as a whole
        // against the lock's mark.
        Entity openMark = world.CreateEntity(look.Name + "Open", card.Entity);
        Text(world, look.Name + "Levels", "6 levels", new RectF(x, y + 238, CardWidth, 34), 22, Palette.TextLight, openMark, art.UiFont, shadow: true);
        // Either argument missing means an open card. It leaves before LockedLook is added, so its
        // levels line stays as built.
        if (opensWith is null || lockedBy is null) return card;

        Entity lockedMark = world.CreateEntity(look.Name + "Locked", card.Entity);
        Picture(world, look.Name + "Lock", art.Icons.Lock, RectF.Centered(middle, y + 110, 92, 92), lockedMark);
        // Shares the height y + 238 with the levels line, so the two marks are meant to be seen
        // one at a time. The name is filled in here, while building: with Tezar before it, the
        // English text reads "Win Tezar's level 6".
        Text(world, look.Name + "Hint", Words.Of(world).Format("Win {0}'s level 6", opensWith.Name), new RectF(x + 6, y + 238, CardWidth - 12, 34), 21,
            Palette.TextLight, lockedMark, art.UiFont, shadow: true);
        // Runs the factory now that the button exists, and puts the activator on the same entity
        // as the button it was given.
        card.Entity.Add(lockedBy(card));
        card.Entity.Add(new LockedLook { button = card, lockedMark = lockedMark, openMark = openMark, picture = picture });
        return card;
    }
}
