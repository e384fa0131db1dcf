using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A posed bone. The local values start from the setup pose and are what animations write; the world
/// transform is the 2×2 matrix [A B; C D] plus (<see cref="WorldX"/>, <see cref="WorldY"/>) in skeleton
/// space, computed parent first by <see cref="Skeleton.UpdateWorldTransform"/>. A point (x, y) of the
/// bone lands at (A·x + B·y + WorldX, C·x + D·y + WorldY).
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    public float X;
    public float Y;
    public float Rotation;
    public float ScaleX;
    public float ScaleY;
    public float ShearX;
    public float ShearY;

    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    /// <summary>The direction of the bone's x axis in skeleton space, in degrees.</summary>
    public float WorldRotation => MathF.Atan2(C, A) * MathUtil.Rad2Deg;

    /// <summary>The length of the bone's x axis in skeleton space.</summary>
    public float WorldScaleX => MathF.Sqrt(A * A + C * C);

    /// <summary>The length of the bone's y axis in skeleton space.</summary>
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
        ShearX = Data.ShearX;
        ShearY = Data.ShearY;
    }

    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    /// <summary>
    /// World = parent world × local, where the local x axis points at Rotation + ShearX with length ScaleX
    /// and the local y axis at Rotation + 90 + ShearY with length ScaleY. A root's parent is the skeleton's
    /// own placement (position and flip scale).
    /// </summary>
    internal void UpdateWorldTransform(float pa, float pb, float pc, float pd, float px, float py)
    {
        var (sinX, cosX) = MathF.SinCos((Rotation + ShearX) * MathUtil.Deg2Rad);
        float la = cosX * ScaleX, lc = sinX * ScaleX;
        float lb, ld;
        if (ShearY == ShearX)
        {
            // The y axis stands a right angle on from the x axis: (cos, sin) of that is (−sin x, cos x).
            lb = -sinX * ScaleY;
            ld = cosX * ScaleY;
        }
        else
        {
            var (sinY, cosY) = MathF.SinCos((Rotation + 90f + ShearY) * MathUtil.Deg2Rad);
            lb = cosY * ScaleY;
            ld = sinY * ScaleY;
        }
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
        WorldX = pa * X + pb * Y + px;
        WorldY = pc * X + pd * Y + py;
    }

    internal void UpdateWorldTransform(Bone parent) =>
        UpdateWorldTransform(parent.A, parent.B, parent.C, parent.D, parent.WorldX, parent.WorldY);
}
