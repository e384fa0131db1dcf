using System.Numerics;

namespace Moonhost.Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with their object.</summary>
    Local,
    /// <summary>Particles stay where they were born when their object moves.</summary>
    World,
}

public enum ParticleShapeType
{
    /// <summary>From a disc of the radius, spreading by the angle about the object's +z.</summary>
    Cone,
    /// <summary>From inside a sphere of the radius, outward.</summary>
    Sphere,
    /// <summary>From inside a box of the box size, along +z.</summary>
    Box,
}

public enum ParticleStopBehavior
{
    /// <summary>Emission ends; live particles finish their lives.</summary>
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>What every particle starts with, and how the system as a whole runs.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle; curves of start values run over it.</summary>
    public float Duration = 5f;
    public bool Looping = true;
    public MinMaxCurve StartLifetime = new(5f);
    public MinMaxCurve StartSpeed = new(5f);
    public MinMaxCurve StartSize = new(1f);
    /// <summary>Degrees.</summary>
    public MinMaxCurve StartRotation = new(0f);
    public MinMaxGradient StartColor = new(Color.White);
    /// <summary>Multiplies the world's gravity (9.81 down the world's −y).</summary>
    public float GravityModifier;
    public ParticleSimulationSpace SimulationSpace;
    /// <summary>Multiplies the frame time of this system.</summary>
    public float SimulationSpeed = 1f;
    public bool PlayOnAwake = true;
    public int MaxParticles = 1000;
}

/// <summary>A number of particles emitted at once at a time of the cycle, optionally repeated.</summary>
public sealed class ParticleBurst
{
    public float Time;
    public int MinCount = 30;
    public int MaxCount = 30;
    /// <summary>How many times it fires per cycle (at Time, Time + Interval, ...).</summary>
    public int Cycles = 1;
    public float Interval = 0.01f;

    public ParticleBurst() { }

    public ParticleBurst(float time, int count)
    {
        Time = time;
        MinCount = MaxCount = count;
    }
}

public sealed class ParticleEmissionModule
{
    public bool Enabled = true;
    /// <summary>Particles per second, over the cycle.</summary>
    public MinMaxCurve RateOverTime = new(10f);
    public List<ParticleBurst> Bursts = [];
}

public sealed class ParticleShapeModule
{
    public bool Enabled = true;
    public ParticleShapeType ShapeType;
    /// <summary>Cone spread in degrees from the axis.</summary>
    public float Angle = 25f;
    public float Radius = 1f;
    public Vector3 BoxSize = Vector3.One;
}

public sealed class ParticleColorOverLifetimeModule
{
    public bool Enabled;
    public MinMaxGradient Color = new(Engine.Color.White);
}

public sealed class ParticleSizeOverLifetimeModule
{
    public bool Enabled;
    public MinMaxCurve Size = new(Engine.Curve.Ramp());
}
