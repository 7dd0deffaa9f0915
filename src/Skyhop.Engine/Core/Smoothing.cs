using System.Numerics;

namespace Skyhop.Engine.Core;

/// <summary>Critically damped smoothing of a point toward a target.</summary>
public static class Smoothing
{
    private const float SettleFactor = 5.83f;

    /// <summary>
    /// One step of a critically damped spring from <paramref name="current"/> toward
    /// <paramref name="target"/>. It settles (within 2% of a still target) in about
    /// <paramref name="smoothTime"/>, never passes the target, and carries
    /// <paramref name="velocity"/> from step to step. A target moving at a steady speed v is
    /// trailed by about v × smoothTime / 2.9.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        // A critically damped spring is within 2% of a still target after 5.83 / omega seconds.
        float omega = SettleFactor / smoothTime;
        float decay = MathF.Exp(-omega * deltaTime);
        Vector3 change = current - target;
        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        Vector3 result = target + (change + temp) * decay;
        // Landing past the target would overshoot: stop on it instead.
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
