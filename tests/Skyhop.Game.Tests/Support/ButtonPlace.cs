using Skyhop.Desktop;
using Skyhop.Engine.Ui;
using Skyhop.Game.Tests.Language;

namespace Skyhop.Game.Tests.Support;

/// <summary>
/// Where a button of a screen sits in the 540 x 960 layout, read from the game itself, so the window
/// tests click what the player sees without keeping a copy of the screens' coordinates.
/// </summary>
internal static class ButtonPlace
{
    /// <summary>The centre of <paramref name="button"/> once the buttons in <paramref name="opened"/> are clicked in turn.</summary>
    public static (float X, float Y) Centre(string scene, string button, params string[] opened)
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = scene, DataDir = TempFolder.Create(), Assets = TestAssets.Shared });
        try
        {
            session.RunFrames(2);
            ScreenWalk.Clicks(session, opened);
            UiElement element = session.Shown.Find(button)!.Require<UiElement>();
            Assert.True(element.Visible, $"{button} is not on screen");
            return (element.Rect.Center.X, element.Rect.Center.Y);
        }
        finally
        {
            session.Shutdown();
        }
    }
}
