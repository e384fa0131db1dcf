using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// A scroll view inside an outer one that scrolls across it. The first movement of each drag decides
/// who owns the whole drag: along this view's axis it scrolls itself, otherwise the outer view gets
/// every event of that drag, whatever direction the finger takes later.
/// </summary>
public sealed class NestedScrollView : ScrollView
{
    /// <summary>The outer scroll view that gets the cross drags.</summary>
    public ScrollView? parent_scroll;
    internal bool isSelf;

    public override void OnBeginDrag(PointerEvent e)
    {
        float dx = MathF.Abs(e.Delta.X);
        float dy = MathF.Abs(e.Delta.Y);
        isSelf = Vertical ? dy > dx : dy < dx;
        if (isSelf)
            base.OnBeginDrag(e);
        else
            parent_scroll?.OnBeginDrag(e);
    }

    public override void OnDrag(PointerEvent e)
    {
        if (isSelf)
            base.OnDrag(e);
        else
            parent_scroll?.OnDrag(e);
    }

    public override void OnEndDrag(PointerEvent e)
    {
        if (isSelf)
            base.OnEndDrag(e);
        else
            parent_scroll?.OnEndDrag(e);
    }
}
