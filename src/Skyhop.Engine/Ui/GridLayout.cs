using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Ui;

/// <summary>
/// Arranges the children of its entity in rows of cells, left to right and top to bottom, in
/// reference units. A child's elements are laid out from its own top-left corner (its first
/// element's rectangle), so each child keeps its inner arrangement and only moves as a whole.
/// Children added later are placed on the next frame, after the ones already there.
/// </summary>
public sealed class GridLayout : Behaviour
{
    /// <summary>Top-left corner of the first cell.</summary>
    public Vector2 origin;
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public int columns = 3;

    private int _arranged = -1;

    protected internal override void OnStarted() => Arrange();

    protected internal override void OnFrame()
    {
        if (Entity.Children.Count != _arranged) Arrange();
    }

    /// <summary>Puts every child in its cell now.</summary>
    public void Arrange()
    {
        IReadOnlyList<Entity> children = Entity.Children;
        int across = Math.Max(1, columns);
        for (int i = 0; i < children.Count; i++)
        {
            if (FirstElement(children[i]) is not { } first) continue;
            var cell = new Vector2(origin.X + (i % across) * (cellSize.X + spacing.X), origin.Y + (i / across) * (cellSize.Y + spacing.Y));
            Shift(children[i], cell - new Vector2(first.Rect.X, first.Rect.Y));
        }
        _arranged = children.Count;
    }

    /// <summary>The first user-interface element of an entity or, failing that, of its children.</summary>
    private static UiElement? FirstElement(Entity entity)
    {
        if (entity.Get<UiElement>() is { } own) return own;
        IReadOnlyList<Entity> children = entity.Children;
        for (int i = 0; i < children.Count; i++)
            if (FirstElement(children[i]) is { } found) return found;
        return null;
    }

    private static void Shift(Entity entity, Vector2 by)
    {
        if (by == Vector2.Zero) return;
        IReadOnlyList<Component> components = entity.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UiElement element)
                element.Rect = element.Rect with { X = element.Rect.X + by.X, Y = element.Rect.Y + by.Y };
        IReadOnlyList<Entity> children = entity.Children;
        for (int i = 0; i < children.Count; i++) Shift(children[i], by);
    }
}
