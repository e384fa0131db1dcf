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
        set => Set(ref ignoreLayout, value);
    }

    public float MinWidth { get => minWidth; set => Set(ref minWidth, value); }

    public float MinHeight { get => minHeight; set => Set(ref minHeight, value); }

    public float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }

    public float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }

    public float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }

    public float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }

    public int LayoutPriority { get => layoutPriority; set => Set(ref layoutPriority, value); }

    public void ComputeLayoutInput(int axis)
    {
    }

    public float GetMinSize(int axis) => axis == 0 ? minWidth : minHeight;

    public float GetPreferredSize(int axis) => axis == 0 ? preferredWidth : preferredHeight;

    public float GetFlexibleSize(int axis) => axis == 0 ? flexibleWidth : flexibleHeight;

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();

    private void SetDirty()
    {
        if (IsAlive && SceneObject.RectTransform is { } rect)
            LayoutRebuilder.MarkDirty(rect);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }
}
