using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.Ui;

/// <summary>A picture on the screen.</summary>
public sealed class UiImage : UiElement
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;
}
