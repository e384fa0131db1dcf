using System.Numerics;

namespace Moonhost.Host;

/// <summary>
/// The answer of <see cref="PhysicsExtension.CheckFallDown"/>. <see cref="Height"/> is the ground height
/// under the target (the start's height when no ground was found at all). <see cref="Direction"/> is the
/// move for <see cref="FallDownForm.NoGround"/> and the unit horizontal downhill direction for
/// <see cref="FallDownForm.Edge"/>, where <see cref="MovesUphill"/> tells whether the move does not head downhill.
/// </summary>
public readonly record struct FallDownCheck(FallDownForm Form, bool AtEdge, float Height, Vector3 Direction, bool MovesUphill)
{
    internal static FallDownCheck Safe(float height) => new(FallDownForm.Safe, false, height, Vector3.Zero, false);
    internal static FallDownCheck NoGround(float height, Vector3 move) => new(FallDownForm.NoGround, true, height, move, false);
    internal static FallDownCheck Edge(float height, Vector3 downhill, bool movesUphill) => new(FallDownForm.Edge, true, height, downhill, movesUphill);
}
