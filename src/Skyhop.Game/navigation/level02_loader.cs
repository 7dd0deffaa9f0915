/*
 * Loads the classic climb by its scene number, then logs it as level 2.
 */
using Skyhop.Engine.Core;

namespace Skyhop.Game.Navigation;

/// <summary>To the classic climb.</summary>
public sealed class level02_loader : Behaviour
{
    public void loadlevel_02()
    {
        World.Scenes.Load(SceneNumbers.Classic);
        World.Log.Write("Level 2 is loaded");
    }
}
