using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.Ui;

/// <summary>
/// A screen-space element laid out in the 540 x 960 reference area and scaled to the window.
/// Elements are drawn in creation order; a hidden panel hides everything under it.
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>Place in reference units (540 x 960), from the top-left.</summary>
    public RectF Rect { get; set; }

    public bool Visible => IsAttached && Entity.ActiveInHierarchy;

    /// <summary>The rectangle in screen pixels.</summary>
    public RectF ScreenRect => Rect.Scaled(World.Screen.UiScale);

    internal override void OnAttached() => World.Ui.Register(this);
}
