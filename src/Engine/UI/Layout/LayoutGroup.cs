using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Base of the groups that place their children. It is also a size source: its min, preferred and
/// flexible sizes come from its children, so groups nest. Children are laid out from the top-left
/// corner: axis 0 runs right, axis 1 runs down.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutSizeSource, ILayoutGroup
{
    private readonly Vector3[] _totals = new Vector3[2];
    [EditorField]
    private LayoutPadding padding;
    [EditorField]
    private Alignment childAlignment;
    private long _childSignature;

    /// <summary>The room kept free inside the group's edges: left, right, top, bottom.</summary>
    public LayoutPadding Padding
    {
        get => padding;
        set => Set(ref padding, value);
    }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public Alignment ChildAlignment
    {
        get => childAlignment;
        set => Set(ref childAlignment, value);
    }

    public int LayoutPriority => 0;

    /// <summary>The children taking part in the layout, gathered at the last horizontal input pass.</summary>
    protected List<RectTransform> Children { get; } = new();

    protected RectTransform Rect => UIRect.Require(this);

    public virtual void ComputeLayoutInput(int axis)
    {
        if (axis == 0)
            GatherChildren();
    }

    public abstract void ApplyLayout(int axis);

    public float GetMinSize(int axis) => _totals[axis].X;

    public float GetPreferredSize(int axis) => _totals[axis].Y;

    public float GetFlexibleSize(int axis) => _totals[axis].Z;

    /// <summary>Asks for a layout pass at the next canvas update.</summary>
    public void SetDirty() => LayoutRebuilder.MarkDirty(this);

    protected internal override void OnEnable()
    {
        LayoutRebuilder.Watch(this, true);
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        LayoutRebuilder.Watch(this, false);
        SetDirty();
    }

    protected internal override void OnRectSizeChanged() => SetDirty();

    /// <summary>
    /// Children are plain objects that tell nobody when they are switched on or off or resized; the
    /// rebuilder checks this cheap signature each frame instead.
    /// </summary>
    internal bool ChildrenChanged()
    {
        long signature = 17;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var size = child is RectTransform r ? r.SizeDelta : Vector2.Zero;
            signature = signature * 31 + child.InstanceId;
            signature = signature * 31 + (child.SceneObject.ActiveSelf ? 1 : 0);
            signature = signature * 31 + BitConverter.SingleToInt32Bits(size.X);
            signature = signature * 31 + BitConverter.SingleToInt32Bits(size.Y);
        }
        bool changed = signature != _childSignature;
        _childSignature = signature;
        return changed;
    }

    protected void SetTotals(int axis, float min, float preferred, float flexible) =>
        _totals[axis] = new Vector3(min, Math.Max(min, preferred), flexible);

    /// <summary>0, 0.5 or 1: how far into the free space along the axis children are pushed.</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? childAlignment.Horizontal() : childAlignment.Vertical();

    /// <summary>Start position (from the left or top edge) of a block of the given size, by the alignment.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float available = Size(Rect, axis);
        float surplus = available - requiredWithoutPadding - padding.Total(axis);
        return padding.Start(axis) + surplus * AlignmentOnAxis(axis);
    }

    protected static float Size(RectTransform rect, int axis) => axis == 0 ? rect.Rect.Width : rect.Rect.Height;

    /// <summary>Places a child with its edge at <paramref name="position"/> from the left/top and sets its size.</summary>
    protected static void PlaceChild(RectTransform child, int axis, float position, float size)
    {
        AnchorToStart(child, axis);
        var sizeDelta = child.SizeDelta;
        child.SizeDelta = axis == 0 ? new Vector2(size, sizeDelta.Y) : new Vector2(sizeDelta.X, size);
        SetEdge(child, axis, position, size);
    }

    /// <summary>Places a child with its edge at <paramref name="position"/>, keeping its size.</summary>
    protected static void PlaceChild(RectTransform child, int axis, float position)
    {
        float size = Size(child, axis);
        AnchorToStart(child, axis);
        SetEdge(child, axis, position, size);
    }

    // Anchors collapse on the parent's start edge so the size is the size delta.
    private static void AnchorToStart(RectTransform child, int axis)
    {
        var min = child.AnchorMin;
        var max = child.AnchorMax;
        float edge = axis == 0 ? 0 : 1;
        child.AnchorMin = axis == 0 ? new Vector2(edge, min.Y) : new Vector2(min.X, edge);
        child.AnchorMax = axis == 0 ? new Vector2(edge, max.Y) : new Vector2(max.X, edge);
    }

    private static void SetEdge(RectTransform child, int axis, float position, float size)
    {
        var p = child.AnchoredPosition;
        child.AnchoredPosition = axis == 0
            ? new Vector2(position + size * child.Pivot.X, p.Y)
            : new Vector2(p.X, -position - size * (1 - child.Pivot.Y));
    }

    private void GatherChildren()
    {
        Children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is RectTransform child && LayoutSizes.TakesPart(child))
                Children.Add(child);
        }
    }

    protected void Set<T>(ref T field, T value) => LayoutRebuilder.Set(this, ref field, value);
}
