/*
 * Loads the title scene, although the method name and log line speak of level 01.
 */
using Skyhop.Engine.Core;

namespace Skyhop.Game.Navigation;

/// <summary>Back to the title.</summary>
public sealed class level01_loader : Behaviour
{
    public void loadlevel01()
    {
        World.Scenes.Load(SceneNumbers.Title);
        World.Log.Write("Level01 is loaded");
    }
}
