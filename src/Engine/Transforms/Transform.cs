using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// invalidated down the subtree on every change. Euler angles use the order z, then x, then y, and read
/// back in [0, 360).
/// </summary>
public partial class Transform : Component
{
    internal Transform? parent;
    internal readonly List<Transform> children = [];

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Vector3 localEulerHint;
    private bool eulerHintValid = true;

    private bool worldDirty = true;
    // Colliders on this object taking part in queries; while any do, a move lists the transform once in
    // SceneGraph.CollidersMoved, so that queries re-place only colliders that moved.
    internal int colliderCount;
    internal bool movedForColliders;
    // The scene version of the last change of this transform or an ancestor.
    private int changedAt;
    private Matrix4x4 localToWorld;
    private Quaternion worldRotation;
    private Vector3 lossyScale;

    internal Transform() { }

    /// <summary>Set on every change of this transform or an ancestor; clear it yourself after reading.</summary>
    public bool HasChanged { get; set; } = true;

    public virtual Vector3 LocalPosition
    {
        get
        {
            ThrowIfDead();
            return localPosition;
        }
        set
        {
            ThrowIfDead();
            SetLocalPositionRaw(value);
        }
    }

    public Quaternion LocalRotation
    {
        get
        {
            ThrowIfDead();
            return localRotation;
        }
        set
        {
            ThrowIfDead();
            localRotation = Quaternion.Normalize(value);
            eulerHintValid = false;
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get
        {
            ThrowIfDead();
            return localScale;
        }
        set
        {
            ThrowIfDead();
            localScale = value;
            Invalidate();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get
        {
            ThrowIfDead();
            return eulerHintValid ? MathUtil.NormalizeAngles(localEulerHint) : MathUtil.ToEuler(localRotation);
        }
        set
        {
            ThrowIfDead();
            localRotation = MathUtil.FromEuler(value);
            localEulerHint = value;
            eulerHintValid = true;
            Invalidate();
        }
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return localToWorld.Translation;
        }
        set
        {
            ThrowIfDead();
            LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        set
        {
            ThrowIfDead();
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale as the product of the local scales up the chain (exact without rotated, non-uniform
    /// parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return lossyScale;
        }
    }

    /// <summary>World +x of this transform; setting turns the transform so +x points along the value.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathUtil.RotationBetween(Vector3.UnitX, value);
    }

    /// <summary>World +y; setting turns the transform so +y points along the value.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathUtil.RotationBetween(Vector3.UnitY, value);
    }

    /// <summary>World +z; setting turns the transform to look along the value with world +y up.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.RotationLookingAlong(value, Vector3.UnitY);
    }

    /// <summary>Row-vector matrix: world point = local point × LocalToWorldMatrix.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : default;

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>World point to local; a zero scale on an axis maps that axis to 0.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var local = parent is null ? point : parent.InverseTransformPoint(point);
        ThrowIfDead();
        return MathUtil.SafeDivide(Vector3.Transform(local - localPosition, Quaternion.Inverse(localRotation)), localScale);
    }

    /// <summary>Rotates a direction; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector)
    {
        var local = parent is null ? vector : parent.InverseTransformVector(vector);
        ThrowIfDead();
        return MathUtil.SafeDivide(Vector3.Transform(local, Quaternion.Inverse(localRotation)), localScale);
    }

    public void Translate(Vector3 offset, bool worldSpace = false) =>
        Position += worldSpace ? offset : TransformDirection(offset);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var delta = MathUtil.FromEuler(eulerDegrees);
        if (worldSpace) Rotation = delta * Rotation;
        else LocalRotation = localRotation * delta;
    }

    /// <summary>Turns the transform so +z points at <paramref name="target"/> with +y toward world up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp) => Rotation = MathUtil.RotationLookingAlong(target - Position, worldUp);

    public void LookAt(Transform target) => LookAt(target.Position);

    internal void SetLocalPositionRaw(Vector3 value)
    {
        localPosition = value;
        Invalidate();
    }

    /// <summary>Copies the local placement of another transform (cloning, upgrading).</summary>
    internal void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        localEulerHint = source.localEulerHint;
        eulerHintValid = source.eulerHintValid;
        Invalidate();
    }

    /// <summary>Marks this transform and every descendant as changed, dropping cached world values.</summary>
    internal void Invalidate()
    {
        worldDirty = true;
        HasChanged = true;
        if (owner is not null)
        {
            var scene = owner.Context.Scene;
            scene.Moved();
            changedAt = scene.Version;
            if (colliderCount != 0 && !movedForColliders)
            {
                movedForColliders = true;
                scene.CollidersMoved.Add(this);
            }
        }
        var list = children;
        for (int i = 0; i < list.Count; i++) list[i].InvalidateFromParent();
    }

    /// <summary>True when this transform or an ancestor changed after the scene had <paramref name="version"/>.</summary>
    internal bool ChangedSince(int version) => unchecked(changedAt - version) > 0;

    /// <summary>The parent moved or resized; rectangle transforms recompute their placement here.</summary>
    internal virtual void InvalidateFromParent() => Invalidate();

    private void EnsureWorld()
    {
        ThrowIfDead();
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.EnsureWorld();
            localToWorld = local * parent.localToWorld;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            lossyScale = parent.lossyScale * localScale;
        }
        worldDirty = false;
    }

    internal override void FinishDestroy()
    {
        children.Clear();
        base.FinishDestroy();
    }
}
