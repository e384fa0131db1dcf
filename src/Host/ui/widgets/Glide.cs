using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>The smoothing step that the drag-and-glide widgets share for their release glides.</summary>
internal static class Glide
{
    /// <summary>
    /// One critically damped step toward <paramref name="target"/>. A speed limit of zero or less is no
    /// limit: taken literally it would clamp every step to nothing and the glide would never arrive.
    /// </summary>
    public static Vector2 Step(Vector2 current, Vector2 target, ref Vector2 velocity, float moveTime, int moveSpeed, float deltaTime) =>
        MathUtil.SmoothDamp(current, target, ref velocity, moveTime,
            moveSpeed > 0 ? moveSpeed : float.PositiveInfinity, deltaTime);
}
