using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Moonhost.Engine;

/// <summary>
/// Hits the graphics of every root canvas of a context: each active, enabled raycast-target graphic
/// whose rect contains the point, inside every clip above it, passing every filter and canvas group
/// (see <see cref="Graphic.Raycast"/>). Topmost first: overlay canvases above camera canvases,
/// higher sorting orders (and camera depths) above lower, later siblings above earlier.
/// <para>
/// The raycaster keeps a flat list of the hittable graphics with their screen bounds for as long as
/// the scene's change stamp stays the same (across pointers and frames): each raycast then scans
/// rectangles and runs the exact test only where a bound contains the point. When only placements
/// changed, the list keeps its graphics and only the bounds of moved graphics (or of graphics whose
/// camera moved) are computed again.
/// </para>
/// </summary>
public sealed class GraphicRaycaster : IUIRaycaster
{
    private readonly EngineContext _context;
    private readonly HitList _list = new();
    private readonly List<Canvas> _roots = new();
    private UiSceneStamp _builtFor = UiSceneStamp.None;
    // Rebuilt beside the kept list when cache checks are on.
    private HitList? _check;

    public GraphicRaycaster(EngineContext context) => _context = context;

    /// <summary>Hittable graphics in hit order with their screen bounds, kept apart: the scan reads 16 contiguous bytes per graphic.</summary>
    private sealed class HitList
    {
        public readonly List<Vector4> Bounds = new();
        // The graphic's transform and its camera's, for the change-stamp checks after moves.
        public readonly List<(Graphic Graphic, Transform Transform, Camera? Camera, Transform? CameraTransform)> Entries = new();

        public bool SameAs(HitList other) =>
            CollectionsMarshal.AsSpan(Bounds).SequenceEqual(CollectionsMarshal.AsSpan(other.Bounds))
            && CollectionsMarshal.AsSpan(Entries).SequenceEqual(CollectionsMarshal.AsSpan(other.Entries));
    }

    public void RaycastAll(Vector2 screenPoint, List<UIRaycastHit> results)
    {
        // Materials do not change what can be hit, so only the scene's versions and the screen count.
        var stamp = UiSceneStamp.Of(_context);
        if (stamp.Scene != _builtFor.Scene || !stamp.SameStructureAs(_builtFor))
        {
            if (stamp.SameStructureAs(_builtFor))
                RefreshMoved(_list, _builtFor.Scene);
            else
                Build(_list);
            _builtFor = stamp;
        }
        if (CacheChecks.Enabled)
        {
            Build(_check ??= new HitList());
            if (!_check.SameAs(_list))
                throw new StaleCacheException(
                    $"The hit-test bounds kept for scene version {stamp.Scene} no longer match the scene; a change of what can be hit did not record a scene change.");
        }
        // One four-lane compare per graphic: (x, y, −x, −y) ≥ (min x, min y, −max x, −max y).
        var point = new Vector4(screenPoint.X, screenPoint.Y, -screenPoint.X, -screenPoint.Y).AsVector128();
        var bounds = CollectionsMarshal.AsSpan(_list.Bounds);
        var entries = _list.Entries;
        for (int i = 0; i < bounds.Length; i++)
        {
            if (!Vector128.GreaterThanOrEqualAll(point, bounds[i].AsVector128()))
                continue;
            var (graphic, _, camera, _) = entries[i];
            if (graphic.IsAlive && graphic.Raycast(screenPoint, camera))
                results.Add(new UIRaycastHit(graphic.SceneObject, camera, screenPoint));
        }
    }

    private void Build(HitList list)
    {
        list.Entries.Clear();
        list.Bounds.Clear();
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
            int start = list.Entries.Count;
            var camera = _roots[i].EventCamera;
            Collect(list, _roots[i].Transform, camera, camera?.Transform);
            list.Entries.Reverse(start, list.Entries.Count - start);
            list.Bounds.Reverse(start, list.Bounds.Count - start);
        }
    }

    /// <summary>Only placements changed since <paramref name="builtAt"/>: the same graphics in the same order, new bounds where a graphic or its camera moved.</summary>
    private static void RefreshMoved(HitList list, int builtAt)
    {
        var entries = list.Entries;
        var bounds = CollectionsMarshal.AsSpan(list.Bounds);
        for (int i = 0; i < bounds.Length; i++)
        {
            var (graphic, transform, camera, cameraTransform) = entries[i];
            if (graphic.IsAlive && (transform.ChangedSince(builtAt) || cameraTransform is not null && cameraTransform.ChangedSince(builtAt)))
                bounds[i] = Bound(graphic, camera);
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
    private static void Collect(HitList list, Transform t, Camera? camera, Transform? cameraTransform)
    {
        var components = t.SceneObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic)
            {
                list.Entries.Add((graphic, t, camera, cameraTransform));
                list.Bounds.Add(Bound(graphic, camera));
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveSelf)
                Collect(list, children[i], camera, cameraTransform);
        }
    }

    /// <summary>The screen bounds of the graphic's rect as (min x, min y, −max x, −max y), the form the scan compares.</summary>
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
        return new Vector4(min.X - 1, min.Y - 1, -(max.X + 1), -(max.Y + 1));
    }
}
