/*
 * Puts one button behind a panel that covers it and blocks the pointer, and another inside that
 * panel, then presses Tab and Return to see which of the two takes the focus and the click.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Engine.Tests;

public class KeyboardFocusTests
{
    [Fact]
    public void The_keys_do_not_reach_buttons_behind_an_open_panel()
    {
        var world = new World();
        var clicks = new List<string>();
        Button hud = world.CreateEntity("hudButton").Add(new Button { Rect = new RectF(20, 20, 60, 60) });
        hud.AddClickHandler(() => clicks.Add("hud"));
        Panel veil = world.CreateEntity("veil").Add(new Panel { Rect = new RectF(0, 0, 540, 960), BlocksPointer = true });
        Button resume = world.CreateEntity("resume", veil.Entity).Add(new Button { Rect = new RectF(100, 400, 300, 80) });
        resume.AddClickHandler(() => clicks.Add("resume"));

        // Two presses, as a single one could land on resume by luck; if hud were reachable, the
        // second would move on to it.
        world.PressKey("tab");
        world.PressKey("tab");
        Assert.Same(resume, world.Ui.KeyboardFocus);
        world.PressKey("return");
        Assert.Equal(["resume"], clicks);

        veil.Hide();
        world.PressKey("tab");
        Assert.Same(hud, world.Ui.KeyboardFocus);
        veil.Show(); // the panel comes back over the focused button: the focus goes
        world.Run();
        Assert.Null(world.Ui.KeyboardFocus);
        Assert.NotEqual(ButtonState.Hovered, hud.State);
    }
}
