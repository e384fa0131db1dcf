/*
 * Overwrites its rect's size on each constrained axis when LayoutRebuilder calls ApplyLayout,
 * which happens before a group on the same object places its children. Changed modes, enabling,
 * disabling and rect size changes mark the layout dirty again.
 */
namespace Moonhost.Engine;

/// <summary>Sizes its own rect to its min or preferred layout size (a scroll view's content, a label that grows).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    [EditorField]
    private FitMode horizontalFit;
    [EditorField]
    private FitMode verticalFit;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set => LayoutRebuilder.Set(this, ref horizontalFit, value);
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set => LayoutRebuilder.Set(this, ref verticalFit, value);
    }

    public void ApplyLayout(int axis)
    {
        var fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained)
            return;
        var rect = UIRect.Require(this);
        // Any mode other than Unconstrained and MinSize takes the preferred size. Both sizes rely
        // on the input pass the rebuilder has just run for this axis.
        float size = fit == FitMode.MinSize ? LayoutSizes.GetMinSize(rect, axis) : LayoutSizes.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis == 0 ? RectAxis.Horizontal : RectAxis.Vertical, size);
    }

    protected internal override void OnEnable() => LayoutRebuilder.MarkDirty(this);

    protected internal override void OnDisable() => LayoutRebuilder.MarkDirty(this);

    protected internal override void OnRectSizeChanged() => LayoutRebuilder.MarkDirty(this);
}
