using System.Numerics;
using System.Runtime.CompilerServices;

namespace Moonhost.Engine;

public sealed partial class ParticleSystem
{
    const float Gravity = 9.81f;

    /// <summary>Where new particles go: the object's placement when particles live in world space.</summary>
    readonly record struct SpawnPlacement(bool World, Matrix4x4 LocalToWorld, Quaternion Rotation, float CycleFraction);

    /// <summary>Ages, moves and retires the live particles, then emits for the step.</summary>
    internal void Simulate(float deltaTime)
    {
        if (_paused) return;
        float step = deltaTime * main.SimulationSpeed;
        if (step <= 0f || !_emitting && _count == 0) return;
        Capacity();
        Advance(step);
        if (_emitting) EmitOver(step);
    }

    // Compiled optimised at once: a profile taken in the first frames, while the system held no particles,
    // marks the loop body cold and the tiered code ran several times slower than a plain loop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Advance(float step)
    {
        var gravity = new Vector3(0f, -Gravity * main.GravityModifier, 0f);
        if (main.SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        var dv = gravity * step;
        var particles = _particles;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= step;
            if (p.RemainingLifetime <= 0f)
            {
                // The last particle takes the dead one's place and is visited next.
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity += dv;
            p.Position += p.Velocity * step;
        }
        _count = count;
    }

    /// <summary>Emits what the rate and the bursts owe for the time from the current cycle time to <paramref name="step"/> later,
    /// wrapping into new cycles while looping.</summary>
    void EmitOver(float step)
    {
        float duration = MathF.Max(0.0001f, main.Duration);
        float from = _time;
        float to = _time + step;
        // A frame longer than several cycles emits for the last few only.
        for (int cycles = 0; cycles < 4; cycles++)
        {
            float end = MathF.Min(to, duration);
            var placement = Placement(from / duration);
            if (emission.Enabled)
            {
                _emitDebt += emission.RateOverTime.Evaluate(from / duration, EngineRandom.Value) * (end - from);
                // The small allowance keeps float rounding of the step lengths from losing a whole particle.
                int due = (int)(_emitDebt + 1e-4f);
                _emitDebt -= due;
                for (int i = 0; i < due; i++) Spawn(placement);
                FireBursts(end, placement);
            }
            if (to < duration)
            {
                _time = to;
                return;
            }
            if (!main.Looping)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            to -= duration;
            from = 0f;
            ResetBursts();
        }
        _time = MathF.Min(to, duration);
    }

    void FireBursts(float until, SpawnPlacement placement)
    {
        var bursts = emission.Bursts;
        if (_burstsFired.Length != bursts.Count) ResetBursts();
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            while (_burstsFired[b] < Math.Max(1, burst.Cycles) && burst.Time + _burstsFired[b] * burst.Interval <= until)
            {
                _burstsFired[b]++;
                int count = EngineRandom.Range(burst.MinCount, Math.Max(burst.MinCount, burst.MaxCount) + 1);
                for (int i = 0; i < count; i++) Spawn(placement);
            }
        }
    }

    SpawnPlacement Placement(float cycleFraction = 0f)
    {
        var t = Transform;
        bool world = main.SimulationSpace == ParticleSimulationSpace.World;
        return new SpawnPlacement(world, world ? t.LocalToWorldMatrix : Matrix4x4.Identity, world ? t.Rotation : Quaternion.Identity, cycleFraction);
    }

    void Spawn(in SpawnPlacement placement)
    {
        if (_count >= Capacity()) return;
        float t = placement.CycleFraction;
        float lifetime = main.StartLifetime.Evaluate(t, EngineRandom.Value);
        if (lifetime <= 0f) return;
        var (position, direction) = SampleShape();
        float speed = main.StartSpeed.Evaluate(t, EngineRandom.Value);
        ref var p = ref _particles[_count++];
        p.Position = placement.World ? Vector3.Transform(position, placement.LocalToWorld) : position;
        p.Velocity = (placement.World ? Vector3.Transform(direction, placement.Rotation) : direction) * speed;
        p.StartSize = main.StartSize.Evaluate(t, EngineRandom.Value);
        p.Rotation = main.StartRotation.Evaluate(t, EngineRandom.Value);
        p.StartColor = main.StartColor.Evaluate(t, EngineRandom.Value);
        p.StartLifetime = lifetime;
        p.RemainingLifetime = lifetime;
        p.RandomValue = EngineRandom.Value;
    }

    /// <summary>A birth point and unit direction in the object's space.</summary>
    (Vector3 Position, Vector3 Direction) SampleShape()
    {
        if (!shape.Enabled) return (Vector3.Zero, Vector3.UnitZ);
        switch (shape.ShapeType)
        {
            case ParticleShapeType.Sphere:
            {
                var direction = RandomDirection();
                return (direction * (shape.Radius * MathF.Cbrt(EngineRandom.Value)), direction);
            }
            case ParticleShapeType.Box:
            {
                var s = shape.BoxSize;
                var position = new Vector3((EngineRandom.Value - 0.5f) * s.X, (EngineRandom.Value - 0.5f) * s.Y, (EngineRandom.Value - 0.5f) * s.Z);
                return (position, Vector3.UnitZ);
            }
            default:
            {
                // A point on the base disc; the further out, the more its direction leans out, up to the angle at the rim.
                float radial = MathF.Sqrt(EngineRandom.Value);
                float around = EngineRandom.Value * 2f * MathF.PI;
                var (sin, cos) = MathF.SinCos(around);
                float lean = shape.Angle * MathUtil.Deg2Rad * (shape.Radius > 0f ? radial : MathF.Sqrt(EngineRandom.Value));
                var (sinLean, cosLean) = MathF.SinCos(lean);
                var position = new Vector3(cos * radial * shape.Radius, sin * radial * shape.Radius, 0f);
                return (position, new Vector3(cos * sinLean, sin * sinLean, cosLean));
            }
        }
    }

    static Vector3 RandomDirection()
    {
        float z = EngineRandom.Value * 2f - 1f;
        float around = EngineRandom.Value * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var (sin, cos) = MathF.SinCos(around);
        return new Vector3(r * cos, r * sin, z);
    }
}
