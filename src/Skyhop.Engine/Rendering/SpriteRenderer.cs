using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Rendering;

/// <summary>Draws a sprite at its entity's position; higher sort orders are drawn on top.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public int SortOrder { get; set; }

    public bool FlipX { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>The drawn area in world units; empty without a sprite.</summary>
    public Bounds Bounds
    {
        get
        {
            Vector3 p = Entity.Position;
            if (Sprite is null) return new Bounds(p, Vector3.Zero);
            Vector3 s = Entity.WorldScale;
            Vector2 size = Sprite.Size;
            return new Bounds(p, new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), 0f));
        }
    }

    internal override void OnActiveChanged(bool active) => World.Drawn.SetActive(this, active);
}
