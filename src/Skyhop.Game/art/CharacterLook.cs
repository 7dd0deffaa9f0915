using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Art;

/// <summary>One playable character: its name, its sprites looking each way and its colour for the menus.</summary>
public sealed class CharacterLook
{
    public CharacterLook(string name, Sprite left, Sprite right, Color accent)
    {
        Name = name;
        Left = left;
        Right = right;
        Accent = accent;
    }

    public string Name { get; }
    public Sprite Left { get; }
    public Sprite Right { get; }
    public Color Accent { get; }
}
