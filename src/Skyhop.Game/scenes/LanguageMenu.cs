using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Language;
using static Skyhop.Game.Scenes.SceneKit;

namespace Skyhop.Game.Scenes;

/// <summary>The options card's language button.</summary>
internal static class LanguageMenu
{
    public static void Build(World world, GameAssets art, Entity optionsContent, RectF rect)
    {
        var choice = new LanguageChoice();
        choice.button = Button(world, "languageButton", "", rect, optionsContent, choice.Next, null, 22);
        // Outside the options, which start hidden: it opens them again after a change of language.
        world.CreateEntity("languageChoice").Add(choice);
    }
}
