/*
 * Builds the assist panel and the button that opens it, as two views that take turns on the
 * screen. The panel hangs under options beside the options card's content, and its buttons call
 * methods of one AssistChoices component, which in turn holds those buttons in its fields. The
 * opener and Back are mirror images: each turns one view on and the other off, so a change to one
 * handler needs the same change in the other.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Assist;
using Skyhop.Game.Menus;
using static Skyhop.Game.Scenes.SceneKit;

namespace Skyhop.Game.Scenes;

/// <summary>The options' assist panel, opened from the options card in place of it.</summary>
internal static class AssistMenu
{
    /// <summary>Builds the panel, inactive, and the button on the options card that opens it.</summary>
    public static void Build(World world, GameAssets art, Entity options, Entity optionsContent, RectF opener)
    {
        // A child of options and not of optionsContent, because the opener turns optionsContent
        // off while this panel has to stay visible.
        Entity panel = world.CreateEntity("assistpanel", options);
        Card(world, "assistCard", new RectF(30, 90, 480, 800), panel);
        Text(world, "assistTitle", "Assist", new RectF(30, 104, 480, 64), 48, Palette.TextDark, panel, art.TitleFont);
        Text(world, "assistHint", "Helps for a gentler climb. A run with any of them on says so at its end and keeps to a board of its own.",
            new RectF(50, 176, 440, 60), 20, Palette.TextMuted, panel, art.UiFont);

        // Made before the buttons because its methods are their click handlers. The buttons start
        // with empty captions and are stored in its fields, which is how the component reaches
        // them afterwards.
        var choices = panel.Add(new AssistChoices());
        choices.speed = Button(world, "assistSpeed", "", new RectF(50, 256, 440, 72), panel, choices.NextSpeed, art.Icons.Play, 26);
        Text(world, "assistSpeedHint", "The whole game runs slower: 100%, 80% or 60%", new RectF(50, 332, 440, 30), 18, Palette.TextMuted, panel, art.UiFont);
        choices.wideLanding = Button(world, "assistWideLanding", "", new RectF(50, 376, 440, 72), panel, choices.ToggleWideLanding, art.Icons.Star, 26);
        Text(world, "assistWideHint", "Tiles catch you a little beyond their edges", new RectF(50, 452, 440, 30), 18, Palette.TextMuted, panel, art.UiFont);
        choices.rescue = Button(world, "assistRescue", "", new RectF(50, 496, 440, 72), panel, choices.ToggleRescue, art.Icons.Tilt, 24);
        Text(world, "assistRescueHint", "The floor throws you back up once per run", new RectF(50, 572, 440, 30), 18, Palette.TextMuted, panel, art.UiFont);

        // Two half-width buttons share this row: 50 + 214 ends at 264, the next starts at 276, and
        // 276 + 214 ends at 490, level with the 440-wide buttons above.
        choices.highContrast = Button(world, "assistHighContrast", "", new RectF(50, 616, 214, 64), panel, choices.ToggleHighContrast, null, 21);
        choices.reducedMotion = Button(world, "assistReducedMotion", "", new RectF(276, 616, 214, 64), panel, choices.ToggleReducedMotion, null, 21);

        choices.textSize = Button(world, "assistTextSize", "", new RectF(50, 692, 440, 60), panel, choices.NextTextSize, null, 24);

        Button done = Button(world, "assistBack", "Back", new RectF(90, 782, 360, 70), panel, () =>
        {
            optionsContent.SetActive(true);
            panel.SetActive(false);
        }, art.Icons.Back);
        // A second handler on the same button, so leaving by Back also saves the preferences.
        done.AddClickHandler(world.Prefs.Save);
        done.IsCancel = true;
        panel.SetActive(false);

        Button(world, "assistButton", "Assist", opener, optionsContent, () =>
        {
            panel.SetActive(true);
            optionsContent.SetActive(false);
        }, art.Icons.Star, 28);
    }
}
