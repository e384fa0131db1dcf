namespace Moonhost.Engine;

/// <summary>Children in one row (horizontal) or one column (vertical), with spacing between them.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    [EditorField]
    private float spacing;
    [EditorField]
    private bool childControlWidth = true;
    [EditorField]
    private bool childControlHeight = true;
    [EditorField]
    private bool childForceExpandWidth = true;
    [EditorField]
    private bool childForceExpandHeight = true;

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    /// <summary>The gap between neighbouring children.</summary>
    public float Spacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    /// <summary>The group sets its children's widths from their layout sizes (else it only places them).</summary>
    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => Set(ref childControlWidth, value);
    }

    /// <summary>The group sets its children's heights from their layout sizes (else it only places them).</summary>
    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => Set(ref childControlHeight, value);
    }

    /// <summary>Children count as flexible (at least 1) in width, sharing any free space.</summary>
    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => Set(ref childForceExpandWidth, value);
    }

    /// <summary>Children count as flexible (at least 1) in height, sharing any free space.</summary>
    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => Set(ref childForceExpandHeight, value);
    }

    public override void ComputeLayoutInput(int axis)
    {
        base.ComputeLayoutInput(axis);
        float padding = Padding.Total(axis);
        bool along = axis == MainAxis;
        float min = padding, preferred = padding, flexible = 0;
        foreach (var child in Children)
        {
            var (cMin, cPreferred, cFlexible) = ChildSizes(child, axis);
            if (along)
            {
                min += cMin + spacing;
                preferred += cPreferred + spacing;
                flexible += cFlexible;
            }
            else
            {
                min = Math.Max(min, cMin + padding);
                preferred = Math.Max(preferred, cPreferred + padding);
                flexible = Math.Max(flexible, cFlexible);
            }
        }
        if (along && Children.Count > 0)
        {
            min -= spacing;
            preferred -= spacing;
        }
        SetTotals(axis, min, preferred, flexible);
    }

    public override void ApplyLayout(int axis)
    {
        if (axis == MainAxis)
            ApplyAlong(axis);
        else
            ApplyAcross(axis);
    }

    // Along the main axis children shrink from preferred toward min when space is short, and share
    // any surplus by flexibility (or, with no flexibility, the block is placed by the alignment).
    private void ApplyAlong(int axis)
    {
        float size = Size(Rect, axis);
        float min = GetMinSize(axis), preferred = GetPreferredSize(axis), flexible = GetFlexibleSize(axis);
        float position = Padding.Start(axis);
        float perFlexible = 0;
        float surplus = size - preferred;
        if (surplus > 0)
        {
            if (flexible == 0)
                position = StartOffset(axis, preferred - Padding.Total(axis));
            else
                perFlexible = surplus / flexible;
        }
        float shrink = min == preferred ? 0 : MathUtil.Clamp01((size - min) / (preferred - min));
        bool control = Controls(axis);
        float alignment = AlignmentOnAxis(axis);
        foreach (var child in Children)
        {
            var (cMin, cPreferred, cFlexible) = ChildSizes(child, axis);
            float childSize = MathUtil.Lerp(cMin, cPreferred, shrink) + cFlexible * perFlexible;
            if (control)
                PlaceChild(child, axis, position, childSize);
            else
                PlaceChild(child, axis, position + (childSize - Size(child, axis)) * alignment);
            position += childSize + spacing;
        }
    }

    private void ApplyAcross(int axis)
    {
        float size = Size(Rect, axis);
        float inner = size - Padding.Total(axis);
        bool control = Controls(axis);
        float alignment = AlignmentOnAxis(axis);
        foreach (var child in Children)
        {
            var (cMin, cPreferred, cFlexible) = ChildSizes(child, axis);
            float required = Math.Clamp(inner, cMin, cFlexible > 0 ? Math.Max(cMin, size) : cPreferred);
            float start = StartOffset(axis, required);
            if (control)
                PlaceChild(child, axis, start, required);
            else
                PlaceChild(child, axis, start + (required - Size(child, axis)) * alignment);
        }
    }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        float min, preferred, flexible;
        if (Controls(axis))
        {
            min = LayoutSizes.GetMinSize(child, axis);
            preferred = LayoutSizes.GetPreferredSize(child, axis);
            flexible = LayoutSizes.GetFlexibleSize(child, axis);
        }
        else
        {
            min = preferred = Size(child, axis);
            flexible = 0;
        }
        if (axis == 0 ? childForceExpandWidth : childForceExpandHeight)
            flexible = Math.Max(flexible, 1);
        return (min, preferred, flexible);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayout : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Children one under the other, top to bottom.</summary>
public sealed class VerticalLayout : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}
