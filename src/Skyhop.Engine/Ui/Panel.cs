using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.Ui;

/// <summary>A screen-space container with an optional backdrop; shown or hidden as a whole.</summary>
public sealed class Panel : UiElement
{
    public Color Background { get; set; } = Color.Clear;

    public Sprite? BackgroundSprite { get; set; }

    /// <summary>Rounded corner radius in reference units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Presses on the panel stop here instead of reaching the world behind it.</summary>
    public bool BlocksPointer { get; set; }

    public void Show() => Entity.SetActive(true);

    public void Hide() => Entity.SetActive(false);
}
