/*
 * Drives the title scene through real pointer, keyboard and gamepad input to check that the
 * credits open from the options, show the expected names and give way to the options again. Input
 * is set on the world and takes effect only as frames are run, so the helpers pair each change
 * with frames. What the player sees is read back through VisibleText, where "Raylib-cs" serves as
 * the marker that the credits are showing. The last test opens no session: it compares the project
 * files with the panel's list of libraries.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Skyhop.Desktop;
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Menus;

/// <summary>The Credits screen of the options, reached as a player reaches it.</summary>
public class CreditsTests
{
    /// <summary>
    /// Checks that the button is visible before pressing, so a click cannot pass on a control the
    /// player could not see. The press and the release need frames of their own to be noticed.
    /// </summary>
    private static void Click(GameSession session, string name)
    {
        Button button = session.World.Find(name)!.Require<Button>();
        Assert.True(button.Visible, $"{name} can be seen");
        Vector2 at = button.ScreenRect.Center;
        session.World.Input.SetPointer(0, true, at);
        session.RunFrames(2);
        session.World.Input.SetPointer(0, false, at);
        session.RunFrame();
    }

    /// <summary>Every label the player can see now, top to bottom.</summary>
    private static string VisibleText(World world) =>
        string.Join("\n", world.ActiveEntities
            .Select(e => e.Get<Label>()).OfType<Label>().Where(l => l.Visible).OrderBy(l => l.Rect.Y).Select(l => l.Text));

    /// <summary>
    /// The marker text is looked for before, during and after the visit, so finding it can only be
    /// the credits panel's doing.
    /// </summary>
    [Fact]
    public void The_options_open_the_credits_with_the_version_licence_and_libraries_and_Escape_goes_back()
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = "0", Assets = TestAssets.Shared });
        session.RunFrames(2);
        Click(session, "optionsButton");
        Assert.DoesNotContain("Raylib-cs", VisibleText(session.World));

        Click(session, "creditsButton");

        string shown = VisibleText(session.World);
        // The pattern is anchored only at the start: "1.2.3" passes, and so does "1.2.3-beta".
        Assert.Matches(new Regex(@"^\d+\.\d+\.\d+"), Game.GameVersion.Text);
        Assert.Contains("Skyhop " + Game.GameVersion.Text, shown);
        Assert.Contains("MIT License", shown);
        foreach (string credit in new[] { "Raylib-cs", "raylib", "GLFW", "DejaVu", ".NET", "SQLite", "SQLitePCLRaw", "Microsoft.Data.Sqlite", "System.CommandLine" })
            Assert.Contains(credit, shown);
        // A null from Find counts as hidden here, just as an inactive entity does.
        Assert.False(session.World.Find("optionsContent")?.ActiveInHierarchy ?? false, "the options card gives way to the credits");

        session.World.Input.SetKey("escape", true);
        session.RunFrames(2);
        session.World.Input.SetKey("escape", false);
        session.RunFrames(2);

        Assert.DoesNotContain("Raylib-cs", VisibleText(session.World));
        Assert.True(session.World.Find("creditsButton")!.Require<Button>().Visible, "Escape leads back to the options");
        Assert.Equal(0, session.World.Log.ErrorCount);
    }

    /// <summary>
    /// Both rows walk the same route, once with Tab, Return and Escape and once with the d-pad, A
    /// and B.
    /// </summary>
    [Theory]
    [InlineData(false, "tab", "tab", "return", "escape")]
    [InlineData(true, "pad-down", "pad-down", "pad-a", "pad-b")]
    public void The_keyboard_or_a_pad_alone_reaches_the_credits_and_leaves_them_for_the_options(bool pad, string toOptions, string toCredits, string confirm, string cancel)
    {
        GameSession session = GameSession.Create(new SessionOptions { Scene = "0", Assets = TestAssets.Shared });
        session.World.Input.SetGamepadConnected(pad);
        session.RunFrames(2);
        void Press(string key)
        {
            session.World.Input.SetKey(key, true);
            session.RunFrame();
            session.World.Input.SetKey(key, false);
            session.RunFrame();
        }
        void MoveTo(string name, string key)
        {
            // Stops at the wanted focus or after 40 presses, so an unreachable button ends in the
            // failed assertion below, not in an endless loop.
            for (int i = 0; i < 40 && session.World.Ui.KeyboardFocus?.Entity.Name != name; i++) Press(key);
            Assert.Equal(name, session.World.Ui.KeyboardFocus?.Entity.Name);
        }

        MoveTo("optionsButton", toOptions);
        Press(confirm);
        MoveTo("creditsButton", toCredits);
        Press(confirm);
        Assert.Contains("Skyhop " + Game.GameVersion.Text, VisibleText(session.World));

        Press(cancel);
        Assert.DoesNotContain("Raylib-cs", VisibleText(session.World));
        Assert.True(session.World.Find("optionsContent")!.ActiveInHierarchy, "the options come back");

        // Once more, leaving by the credits' own Back button.
        MoveTo("creditsButton", toCredits);
        Press(confirm);
        MoveTo("creditsBack", toCredits);
        Press(confirm);
        Assert.True(session.World.Find("optionsContent")!.ActiveInHierarchy, "Back shows the options again");
        Assert.Equal(0, session.World.Log.ErrorCount);
    }

    [Fact]
    public void Every_library_the_game_is_built_from_has_its_credit()
    {
        // Climbs from the test binaries to the folder holding the solution file. GetDirectoryName
        // gives null above the drive's root, which ends the search with an exception.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Skyhop.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("not in the repository");
        // The projects compiled into the program a player gets.
        string[] shipped = ["Skyhop.Engine", "Skyhop.Game", "Skyhop.Desktop"];
        var packages = shipped
            .SelectMany(name => XDocument.Load(Path.Combine(root, "src", name, name + ".csproj")).Descendants("PackageReference"))
            .Select(reference => (string)reference.Attribute("Include")!)
            .ToList();

        // Guards the loop below, which would pass without checking anything if no package
        // references were found.
        Assert.Contains("Raylib-cs", packages);
        foreach (string package in packages) Assert.Contains(package, Scenes.CreditsPanel.Libraries);
    }
}
