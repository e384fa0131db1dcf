namespace Moonhost.Engine;

/// <summary>
/// Sets an object's layout sizes explicitly. Negative values leave the size to other sources;
/// its priority (1) outranks the graphics' own sizes (0).
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutSizeSource, ILayoutIgnorer
{
    [EditorField]
    private bool ignoreLayout;
    [EditorField]
    private float minWidth = -1, minHeight = -1;
    [EditorField]
    private float preferredWidth = -1, preferredHeight = -1;
    [EditorField]
    private float flexibleWidth = -1, flexibleHeight = -1;
    [EditorField]
    private int layoutPriority = 1;

    /// <summary>Leaves the object out of its parent's layout group, which then neither places nor sizes it.</summary>
    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => LayoutRebuilder.Set(this, ref ignoreLayout, value);
    }

    /// <summary>The width the layout never goes below; negative: not set here.</summary>
    public float MinWidth { get => minWidth; set => LayoutRebuilder.Set(this, ref minWidth, value); }

    /// <summary>The height the layout never goes below; negative: not set here.</summary>
    public float MinHeight { get => minHeight; set => LayoutRebuilder.Set(this, ref minHeight, value); }

    /// <summary>The width the layout gives when there is room; negative: not set here.</summary>
    public float PreferredWidth { get => preferredWidth; set => LayoutRebuilder.Set(this, ref preferredWidth, value); }

    /// <summary>The height the layout gives when there is room; negative: not set here.</summary>
    public float PreferredHeight { get => preferredHeight; set => LayoutRebuilder.Set(this, ref preferredHeight, value); }

    /// <summary>The share of the room left over that the object takes, relative to its siblings' shares; negative: not set here.</summary>
    public float FlexibleWidth { get => flexibleWidth; set => LayoutRebuilder.Set(this, ref flexibleWidth, value); }

    /// <summary>The share of the room left over that the object takes, relative to its siblings' shares; negative: not set here.</summary>
    public float FlexibleHeight { get => flexibleHeight; set => LayoutRebuilder.Set(this, ref flexibleHeight, value); }

    /// <summary>Among the size sources on one object, the values of the highest priority win.</summary>
    public int LayoutPriority { get => layoutPriority; set => LayoutRebuilder.Set(this, ref layoutPriority, value); }

    public void ComputeLayoutInput(int axis)
    {
    }

    public float GetMinSize(int axis) => axis == 0 ? minWidth : minHeight;

    public float GetPreferredSize(int axis) => axis == 0 ? preferredWidth : preferredHeight;

    public float GetFlexibleSize(int axis) => axis == 0 ? flexibleWidth : flexibleHeight;

    protected internal override void OnEnable() => LayoutRebuilder.MarkDirty(this);

    protected internal override void OnDisable() => LayoutRebuilder.MarkDirty(this);
}
