/*
 * Answers how much room an object asks for on one axis (0 for width, 1 for height) by polling the
 * size sources on that object. The public getters all go through Get, where the highest layout
 * priority wins. LinearLayoutGroup calls them both when it totals its children and when it places
 * them. Component lists are rented per call and returned in a finally block, so no result is kept
 * between calls.
 */
namespace Moonhost.Engine;

/// <summary>Reads the layout sizes of an object from its size sources.</summary>
public static class LayoutSizes
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, 0, 0);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => Math.Max(Get(rect, axis, 0, 0), Get(rect, axis, 1, 0));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, 2, 0);

    /// <summary>True when the object takes part in its parent's layout (active and not ignoring it).</summary>
    public static bool TakesPart(RectTransform rect)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
            return false;
        var ignorers = ScratchList<ILayoutIgnorer>.Rent();
        try
        {
            rect.SceneObject.GetComponents(ignorers);
            foreach (var ignorer in ignorers)
            {
                // An ignorer counts only while it is an enabled Behaviour; one such ignorer is
                // enough to leave the layout.
                if (ignorer is Behaviour { Enabled: true } && ignorer.IgnoreLayout)
                    return false;
            }
            return true;
        }
        finally
        {
            ScratchList<ILayoutIgnorer>.Return(ignorers);
        }
    }

    private static float Get(RectTransform rect, int axis, int which, float fallback)
    {
        var sources = ScratchList<ILayoutSizeSource>.Rent();
        try
        {
            rect.SceneObject.GetComponents(sources);
            float value = fallback;
            int best = int.MinValue;
            foreach (var source in sources)
            {
                if (source is Behaviour { IsActiveAndEnabled: false })
                    continue;
                float v = which switch
                {
                    0 => source.GetMinSize(axis),
                    1 => source.GetPreferredSize(axis),
                    _ => source.GetFlexibleSize(axis),
                };
                // A negative size means no answer: a source of priority 5 returning -1 leaves the
                // 30 from a priority 0 source standing.
                if (v < 0)
                    continue;
                if (source.LayoutPriority > best)
                {
                    best = source.LayoutPriority;
                    value = v;
                }
                else if (source.LayoutPriority == best && v > value)
                {
                    // Equal priorities take the larger size, so 20 and 30 give 30 in either
                    // component order.
                    value = v;
                }
            }
            return value;
        }
        finally
        {
            ScratchList<ILayoutSizeSource>.Return(sources);
        }
    }
}
