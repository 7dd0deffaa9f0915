using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Players;
using Skyhop.Game.State;
using static Skyhop.Game.Scenes.SceneKit;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The options' keys panel, opened from the Controls panel: left, right, pause and confirm on the
/// keyboard and on a gamepad, each a button that waits for the new key, "Reset to defaults" and Back.
/// </summary>
internal static class KeyBindingPanel
{
    /// <summary>
    /// Builds the Controls panel's button that opens the keys panel in its place, and the panel,
    /// hidden, beside the Controls panel under <paramref name="parent"/>; Back brings the Controls panel back.
    /// </summary>
    public static Panel Build(World world, GameAssets art, Entity controls, Entity parent, RectF opener)
    {
        Button open = Button(world, "keysButton", "Keys and buttons", opener, controls, () => { }, art.Icons.Tilt, 24);

        Panel panel = FullScreenPanel(world, "keyspanel", Color.Clear, shown: true, parent);
        panel.BlocksPointer = true;
        Entity host = panel.Entity;
        Card(world, "keysCard", new RectF(30, 90, 480, 800), host);
        Text(world, "keysTitle", "Keys", new RectF(30, 104, 480, 64), 48, Palette.TextDark, host, art.TitleFont);
        Text(world, "keysKeyboard", "Keyboard", new RectF(150, 180, 170, 32), 22, Palette.TextMuted, host, art.UiFont);
        Text(world, "keysPad", "Gamepad", new RectF(330, 180, 170, 32), 22, Palette.TextMuted, host, art.UiFont);

        var rebinding = host.Add(new KeyRebinding());
        int count = ControlBindings.Actions.Count;
        rebinding.keyButtons = new Button[count];
        rebinding.padButtons = new Button[count];
        for (int i = 0; i < count; i++)
        {
            int action = i;
            BoundAction bound = ControlBindings.Actions[i];
            float y = 220 + i * 84;
            Text(world, "keysLabel" + bound.Button, bound.Label, new RectF(44, y, 106, 70), 24, Palette.TextDark, host, art.UiFont, TextAlign.Left);
            rebinding.keyButtons[i] = Button(world, "keyFor" + bound.Button, "", new RectF(150, y, 170, 70), host, () => rebinding.capture_key(action), null, 20);
            rebinding.padButtons[i] = Button(world, "padFor" + bound.Button, "", new RectF(330, y, 170, 70), host, () => rebinding.capture_button(action), null, 20);
        }
        Hint(world, "keysHint", "Choose one, then press the new key or button.\n{cancel} or a click keeps the old one.", new RectF(44, 560, 452, 60), 20, Palette.TextMuted, host, art.UiFont);
        Button(world, "keysReset", "Reset to defaults", new RectF(90, 632, 360, 64), host, rebinding.reset_to_defaults, art.Icons.Restart, 26);
        Button back = Button(world, "keysBack", "Back", new RectF(90, 712, 360, 70), host, () =>
        {
            panel.Hide();
            controls.SetActive(true);
        }, art.Icons.Back);
        back.IsCancel = true;
        panel.Hide();

        open.AddClickHandler(() =>
        {
            controls.SetActive(false);
            panel.Show();
        });
        return panel;
    }
}
