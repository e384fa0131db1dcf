using System.Numerics;
using System.Runtime.InteropServices;

namespace Moonhost.Engine;

/// <summary>
/// Hits the graphics of every root canvas of a context: each active, enabled raycast-target graphic
/// whose rect contains the point, inside every clip above it, passing every filter and canvas group
/// (see <see cref="Graphic.Raycast"/>). Topmost first: overlay canvases above camera canvases,
/// higher sorting orders (and camera depths) above lower, later siblings above earlier.
/// <para>
/// During one dispatch the geometry does not change, so the raycaster keeps a flat list of the
/// graphics with their screen bounds for the whole dispatch: each pointer then scans rectangles
/// and runs the exact test only where a bound contains the point. Outside a dispatch every call
/// reads the current scene.
/// </para>
/// </summary>
public sealed class GraphicRaycaster : IUIRaycaster
{
    private readonly EngineContext _context;
    // Bounds apart from the graphics: the scan reads 16 contiguous bytes per graphic.
    private readonly List<Vector4> _bounds = new();
    private readonly List<(Graphic Graphic, Camera? Camera)> _entries = new();
    private readonly List<Canvas> _roots = new();
    private readonly Func<int> _dispatchSerial;
    private int _builtFor = -1;

    /// <param name="dispatchSerial">A number that stays the same during one dispatch and changes between dispatches; negative outside.</param>
    public GraphicRaycaster(EngineContext context, Func<int> dispatchSerial)
    {
        _context = context;
        _dispatchSerial = dispatchSerial;
    }

    public void RaycastAll(Vector2 screenPoint, List<UIRaycastHit> results)
    {
        int serial = _dispatchSerial();
        if (serial < 0 || serial != _builtFor)
            Build();
        _builtFor = serial;
        var bounds = CollectionsMarshal.AsSpan(_bounds);
        for (int i = 0; i < bounds.Length; i++)
        {
            var b = bounds[i];
            if (screenPoint.X < b.X || screenPoint.Y < b.Y || screenPoint.X > b.Z || screenPoint.Y > b.W)
                continue;
            var (graphic, camera) = _entries[i];
            if (graphic.IsAlive && graphic.Raycast(screenPoint, camera))
                results.Add(new UIRaycastHit(graphic.SceneObject, camera, screenPoint));
        }
    }

    private void Build()
    {
        _entries.Clear();
        _bounds.Clear();
        _roots.Clear();
        var canvases = RenderSystem.For(_context).Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsAlive && canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
                _roots.Add(canvas);
        }
        _roots.Sort(TopmostFirst);
        for (int i = 0; i < _roots.Count; i++)
        {
            int start = _entries.Count;
            Collect(_roots[i].Transform, _roots[i].EventCamera);
            _entries.Reverse(start, _entries.Count - start);
            _bounds.Reverse(start, _bounds.Count - start);
        }
    }

    private static readonly Comparison<Canvas> TopmostFirst = CompareTopmostFirst;

    private static int CompareTopmostFirst(Canvas a, Canvas b)
    {
        var ca = a.EventCamera;
        var cb = b.EventCamera;
        if ((ca is null) != (cb is null))
            return ca is null ? -1 : 1;
        if (ca is not null && cb is not null && ca.Depth != cb.Depth)
            return cb.Depth.CompareTo(ca.Depth);
        return b.SortingOrder.CompareTo(a.SortingOrder);
    }

    // Draw order: depth-first, components before children, later siblings after earlier ones.
    private void Collect(Transform t, Camera? camera)
    {
        var components = t.SceneObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic)
            {
                _entries.Add((graphic, camera));
                _bounds.Add(Bound(graphic, camera));
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveSelf)
                Collect(children[i], camera);
        }
    }

    /// <summary>The screen bounds (min x, min y, max x, max y) of the graphic's rect.</summary>
    private static Vector4 Bound(Graphic graphic, Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        graphic.RectTransform.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var screen = RectTransformUtility.WorldToScreenPoint(camera, corner);
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
        }
        // A pixel of slack: the exact test decides, the bound only has to contain the rect.
        return new Vector4(min.X - 1, min.Y - 1, max.X + 1, max.Y + 1);
    }
}
