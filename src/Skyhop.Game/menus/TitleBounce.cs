/*
 * Moves the entity along an arc between two points, working out its place each frame from the
 * total time alone.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Menus;

/// <summary>The title's character hopping from one tile to the other and back, turning each time.</summary>
public sealed class TitleBounce : Behaviour
{
    public Vector3 from;
    public Vector3 to;
    public float height = 1.6f;
    public float hopSeconds = 0.9f;
    public required Sprite leftSprite;
    public required Sprite rightSprite;

    private float _time;

    protected override void OnFrame()
    {
        _time += World.Clock.FrameTime;
        // The whole part counts finished hops and the rest is progress: 2.25 s at 0.9 s per hop is
        // 2.5, so hop 2 (even, outward) is half done.
        int hop = (int)(_time / hopSeconds);
        float u = _time / hopSeconds - hop;
        bool outward = hop % 2 == 0;
        Vector3 start = outward ? from : to;
        Vector3 end = outward ? to : from;
        Vector3 p = Vector3.Lerp(start, end, u);
        // Adds a parabola that is 0 at both ends and peaks at height: u = 0.5 gives 4 × 1.6 × 0.25
        // = 1.6.
        p.Y += 4f * height * u * (1f - u);
        Entity.Position = p;
        if (Entity.Get<SpriteRenderer>() is { } renderer)
            renderer.Sprite = end.X >= start.X ? rightSprite : leftSprite;
    }
}
