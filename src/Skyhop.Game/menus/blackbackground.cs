using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>Shows the black backdrop when its scene starts.</summary>
public sealed class blackbackground : Behaviour
{
    public required Panel black;

    protected override void OnStarted() => black.Show();
}
