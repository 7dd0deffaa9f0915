using Skyhop.Engine.Core;

namespace Skyhop.Game.Menus;

/// <summary>Sits on the pause button without doing anything.</summary>
public sealed class pause_button_off : Behaviour
{
}
