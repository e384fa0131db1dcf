using System.Numerics;

namespace Moonhost.Engine;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A transform placed by a rectangle relative to its parent's rectangle.
/// </summary>
/// <remarks>
/// With the parent rect P (zero-size under a plain transform), per axis:
/// <code>
///   size     = P.size × (anchorMax − anchorMin) + sizeDelta
///   rect     = (−pivot.x × w, −pivot.y × h, w, h)          (local, relative to the pivot)
///   pivot at = P.min + P.size × lerp(anchorMin, anchorMax, pivot) + anchoredPosition
/// </code>
/// The pivot's position is this transform's local position (its z is the anchored z).
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private float anchoredZ;
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 size;
    private Vector2 notifiedSize = new(float.NaN, float.NaN);
    private bool sizeChangeQueued;

    internal RectTransform() { }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            anchorMin = value;
            Changed();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            anchorMax = value;
            Changed();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            pivot = value;
            Changed();
        }
    }

    /// <summary>The pivot's offset from its anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            anchoredPosition = value;
            Changed();
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition, anchoredZ);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            anchoredZ = value.Z;
            Changed();
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            sizeDelta = value;
            Changed();
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            ThrowIfDead();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Setting moves the pivot there by changing the anchored position.</summary>
    public override Vector3 LocalPosition
    {
        get => base.LocalPosition;
        set
        {
            ThrowIfDead();
            var reference = AnchorReference(ParentRect());
            anchoredPosition = new Vector2(value.X, value.Y) - reference;
            anchoredZ = value.Z;
            Changed();
        }
    }

    /// <summary>World positions of the rectangle's corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("GetWorldCorners needs room for 4 corners.", nameof(corners));
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Local corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("GetLocalCorners needs room for 4 corners.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long along one axis without touching the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect().Size;
        int i = (int)axis;
        var delta = sizeDelta;
        float span = i == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y;
        float parentLength = i == 0 ? parentSize.X : parentSize.Y;
        if (i == 0) delta.X = size - parentLength * span;
        else delta.Y = size - parentLength * span;
        SizeDelta = delta;
    }

    /// <summary>Offset of the rectangle's min corner from the min anchor point.</summary>
    public Vector2 MinCornerOffset
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - MinCornerOffset;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Changed();
        }
    }

    /// <summary>Offset of the rectangle's max corner from the max anchor point.</summary>
    public Vector2 MaxCornerOffset
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - MaxCornerOffset;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Changed();
        }
    }

    /// <summary>Takes over a plain transform's place, children and local values (adding a rectangle transform).</summary>
    internal void TakeOver(Transform plain)
    {
        parent = plain.parent;
        if (parent is not null)
        {
            int index = parent.children.IndexOf(plain);
            parent.children[index] = this;
        }
        else
        {
            var roots = Context.Scene.roots;
            int index = roots.IndexOf(plain);
            if (index >= 0) roots[index] = this;
        }
        foreach (var child in plain.children)
        {
            child.parent = this;
            children.Add(child);
        }
        plain.children.Clear();
        CopyLocalFrom(plain);
        var local = plain.LocalPosition;
        anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(ParentRect());
        anchoredZ = local.Z;
        Recalculate();
        // Gaining a rectangle is not a size change.
        notifiedSize = size;
    }

    /// <summary>Copies the rectangle settings of another rectangle transform (cloning).</summary>
    internal void CopyRectFrom(RectTransform source)
    {
        anchorMin = source.anchorMin;
        anchorMax = source.anchorMax;
        pivot = source.pivot;
        anchoredPosition = source.anchoredPosition;
        anchoredZ = source.anchoredZ;
        sizeDelta = source.sizeDelta;
        Recalculate();
    }

    internal override void InvalidateFromParent() => Recalculate();

    internal override void OnParentChanged() => Recalculate();

    internal override void PlaceInWorld(Vector3 worldPosition, Quaternion worldRot, Vector3 worldScale)
    {
        base.PlaceInWorld(worldPosition, worldRot, worldScale);
        Recalculate();
    }

    private void Changed()
    {
        ThrowIfDead();
        Recalculate();
    }

    private Rect ParentRect() => parent is RectTransform p ? p.Rect : default;

    private Vector2 AnchorReference(Rect parentRect) =>
        parentRect.Min + parentRect.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);

    /// <summary>Derives size and pivot position from the settings and the parent rect, then lets the subtree
    /// follow (through <see cref="Transform.Invalidate"/>).</summary>
    private void Recalculate()
    {
        if (!IsAlive) return;
        var parentRect = ParentRect();
        size = parentRect.Size * (anchorMax - anchorMin) + sizeDelta;
        var p = AnchorReference(parentRect) + anchoredPosition;
        if (size != notifiedSize && !sizeChangeQueued && owner is not null)
        {
            sizeChangeQueued = true;
            Context.RectSizeChanges.Add(this);
        }
        SetLocalPositionRaw(new Vector3(p, anchoredZ));
    }

    /// <summary>Called in the canvas-update phase: true (once) when the size differs from the last notified one.</summary>
    internal bool TakeSizeChange()
    {
        sizeChangeQueued = false;
        if (!IsAlive || size == notifiedSize) return false;
        notifiedSize = size;
        return true;
    }
}
