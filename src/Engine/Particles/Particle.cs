using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// One live particle. Kept by value in the system's array: the simulation walks it in place and never
/// allocates. Positions are in the system's simulation space (local to its object, or world).
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Size when born; size over lifetime scales it.</summary>
    public float StartSize;
    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;
    /// <summary>Colour when born; colour over lifetime tints it.</summary>
    public Color StartColor;
    public float StartLifetime;
    /// <summary>Seconds left before the particle dies.</summary>
    public float RemainingLifetime;
    /// <summary>A per-particle number in [0, 1] that picks its point between two over-lifetime curves.</summary>
    public float RandomValue;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? 1f - RemainingLifetime / StartLifetime : 1f;
}
