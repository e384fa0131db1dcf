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

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => LayoutRebuilder.Set(this, ref ignoreLayout, value);
    }

    public float MinWidth { get => minWidth; set => LayoutRebuilder.Set(this, ref minWidth, value); }

    public float MinHeight { get => minHeight; set => LayoutRebuilder.Set(this, ref minHeight, value); }

    public float PreferredWidth { get => preferredWidth; set => LayoutRebuilder.Set(this, ref preferredWidth, value); }

    public float PreferredHeight { get => preferredHeight; set => LayoutRebuilder.Set(this, ref preferredHeight, value); }

    public float FlexibleWidth { get => flexibleWidth; set => LayoutRebuilder.Set(this, ref flexibleWidth, value); }

    public float FlexibleHeight { get => flexibleHeight; set => LayoutRebuilder.Set(this, ref flexibleHeight, value); }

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
