using Skyhop.Engine.Core;

namespace Skyhop.Game.Navigation;

/// <summary>Back to the title scene.</summary>
public sealed class titleback : Behaviour
{
    public void ttititleback() => World.Scenes.Load(SceneNumbers.Title);
}
