using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using static Skyhop.Game.Scenes.SceneKit;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The Credits screen, opened from the options in place of the options card: the game's version and
/// licence, and the people whose libraries and fonts the game is built on and ships with.
/// </summary>
internal static class CreditsPanel
{
    public const string Licence = "Free software under the MIT License:\nsee the LICENSE file that came with the game.";

    public const string Libraries =
        ".NET 10 by the .NET Foundation and contributors (MIT)\n" +
        "Raylib-cs 7.0.2 by Chris Dill and contributors (zlib)\n" +
        "raylib 5.5 by Ramon Santamaria and contributors (zlib), with GLFW (zlib), miniaudio (MIT-0) and stb (public domain)\n" +
        "System.CommandLine and Microsoft.Data.Sqlite by the .NET Foundation (MIT)\n" +
        "SQLite (public domain) through SQLitePCLRaw by SourceGear (Apache 2.0)";

    public const string Fonts =
        "DejaVu Sans and DejaVu Sans Bold by the DejaVu fonts team, after Bitstream Vera (Bitstream Vera licence; DejaVu's changes are in the public domain)";

    public const string Art = "Pictures, music and sounds: drawn and played by the game's own code.";

    /// <summary>The version line at the top of the screen.</summary>
    public static string VersionLine => "Skyhop " + GameVersion.Text;

    /// <summary>Builds the Credits screen under <paramref name="options"/>, hidden; Back shows <paramref name="optionsContent"/> again.</summary>
    public static Entity Build(World world, GameAssets art, Entity options, Entity optionsContent)
    {
        Entity panel = world.CreateEntity("creditsPanel", options);
        Card(world, "creditsCard", new RectF(30, 60, 480, 850), panel);
        Text(world, "creditsTitle", "Credits", new RectF(30, 72, 480, 60), 44, Palette.TextDark, panel, art.TitleFont);
        Text(world, "creditsVersion", VersionLine, new RectF(50, 132, 440, 36), 26, Palette.Accent, panel, art.TitleFont);
        Text(world, "creditsLicence", Licence, new RectF(50, 170, 440, 54), 19, Palette.TextDark, panel, art.UiFont);
        Text(world, "creditsMadeWith", "Made with", new RectF(50, 226, 440, 32), 23, Palette.TextDark, panel, art.TitleFont, TextAlign.Left);
        Text(world, "creditsLibraries", Libraries, new RectF(50, 262, 440, 276), 19, Palette.TextDark, panel, art.UiFont, TextAlign.Left);
        Text(world, "creditsFontsTitle", "Fonts", new RectF(50, 548, 440, 32), 23, Palette.TextDark, panel, art.TitleFont, TextAlign.Left);
        Text(world, "creditsFonts", Fonts, new RectF(50, 582, 440, 72), 19, Palette.TextDark, panel, art.UiFont, TextAlign.Left);
        Text(world, "creditsArt", Art, new RectF(50, 668, 440, 50), 19, Palette.TextMuted, panel, art.UiFont, TextAlign.Left);

        Button back = Button(world, "creditsBack", "Back", new RectF(90, 790, 360, 70), panel, () =>
        {
            panel.SetActive(false);
            optionsContent.SetActive(true);
        }, art.Icons.Back);
        back.IsCancel = true;
        back.IsDefault = true;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>What the options' Credits button does: the credits take the options card's place.</summary>
    public static void Open(Entity credits, Entity optionsContent)
    {
        optionsContent.SetActive(false);
        credits.SetActive(true);
    }
}
