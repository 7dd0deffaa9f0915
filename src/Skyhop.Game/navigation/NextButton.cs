using Skyhop.Engine.Core;

namespace Skyhop.Game.Navigation;

/// <summary>The win panel's next button: back to the level grid of the level's character.</summary>
public abstract class NextButton : Behaviour
{
    /// <summary>The scene number of the character's level grid.</summary>
    protected abstract int GridScene { get; }

    public void loadlevelscreen()
    {
        World.Scenes.Load(GridScene);
        World.Log.Write("Load level button is clicked");
    }
}
