using Skyhop.Desktop;
using Skyhop.Engine.Ui;
using Skyhop.Game.Tests.Language;

namespace Skyhop.Game.Tests.Support;

/// <summary>
/// Where a button (or any element) of a screen sits in the 540 x 960 layout, read from the game itself, so the window
/// tests click what the player sees without keeping a copy of the screens' coordinates.
/// </summary>
internal static class ButtonPlace
{
    /// <summary>The centre of <paramref name="button"/> once the buttons in <paramref name="opened"/> are clicked in turn.</summary>
    public static (float X, float Y) Centre(string scene, string button, params string[] opened)
    {
        RectF rect = Rect(scene, button, opened);
        return (rect.Center.X, rect.Center.Y);
    }

    /// <summary>Where <paramref name="element"/> is once the buttons in <paramref name="opened"/> are clicked in turn.</summary>
    public static RectF Rect(string scene, string element, params string[] opened)
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = scene, DataDir = TempFolder.Create(), Assets = TestAssets.Shared });
        try
        {
            session.RunFrames(2);
            ScreenWalk.Clicks(session, opened);
            UiElement shown = session.Shown.Find(element)!.Require<UiElement>();
            Assert.True(shown.Visible, $"{element} is not on screen");
            return shown.Rect;
        }
        finally
        {
            session.Shutdown();
        }
    }
}
