using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.WorldObjects;

/// <summary>The sky deepens toward night as the climb goes higher.</summary>
public sealed class HeightTint : Behaviour
{
    public Color low = Color.White;
    public Color high = Color.White;

    /// <summary>Height in world units at which the sky is fully <see cref="high"/>.</summary>
    public float fullAt = 400f;

    private SpriteRenderer _renderer = null!;

    protected override void OnCreated() => _renderer = Entity.Require<SpriteRenderer>();

    protected override void OnFrame()
    {
        float t = Entity.Position.Y / fullAt;
        _renderer.Color = Color.Lerp(low, high, t);
    }
}
