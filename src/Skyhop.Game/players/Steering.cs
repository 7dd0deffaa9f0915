using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Players;

/// <summary>The arithmetic that the character's steering behaviours share.</summary>
internal static class Steering
{
    /// <summary>
    /// The farthest left and right the character's centre may go and still be seen whole: half its
    /// picture's width inside the view's edges, at its depth from the main camera.
    /// </summary>
    public static (float Left, float Right) Borders(Entity character)
    {
        float halfWidth = character.Require<SpriteRenderer>().Bounds.Size.X / 2f;
        Camera camera = character.World.MainCamera!;
        float depth = character.Position.Z - camera.Entity.Position.Z;
        float left = camera.ViewportToWorldPoint(new Vector3(0f, 0f, depth)).X + halfWidth;
        float right = camera.ViewportToWorldPoint(new Vector3(1f, 0f, depth)).X - halfWidth;
        return (left, right);
    }

    /// <summary>
    /// The game's time stands (the pause): the steering reads no taps or pushes and moves nothing,
    /// since its step is taken per frame, not per second.
    /// </summary>
    public static bool TimeStands(World world) => world.Clock.TimeScale == 0f;

    /// <summary>
    /// One frame's sideways step towards x + wanted, never more than clock × 0.5 units; early in the
    /// game's life that holds a strong tilt back, later the wanted step is taken whole.
    /// </summary>
    public static float StepTowards(float x, float wanted, float clock)
    {
        float maxStep = clock * 0.5f;
        return x + Math.Clamp(wanted, -maxStep, maxStep);
    }
}
