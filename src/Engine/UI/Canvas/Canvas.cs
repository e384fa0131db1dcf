using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// The root of a 2D UI. A root canvas sizes and places its rectangle every frame: its rect is the
/// screen size ÷ the scale factor. Its graphics draw in depth-first hierarchy order (later siblings
/// on top), batched by texture, material and clip rectangle; hit testing runs in the reverse order.
/// A canvas below another canvas is part of that root canvas.
/// </summary>
public sealed partial class Canvas : Behaviour
{
    public const string UiCameraObjectName = "UICamera";

    [EditorField] CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [EditorField] Camera? worldCamera;
    [EditorField] float planeDistance = 100f;
    [EditorField] int sortingOrder;
    [EditorField] CanvasScaleMode scaleMode = CanvasScaleMode.ConstantPixelSize;
    [EditorField] Vector2 referenceResolution = new(800, 600);
    [EditorField] float matchWidthOrHeight;
    [EditorField] float referencePixelsPerUnit = 100f;
    [EditorField] float scaleFactor = 1f;
    float _placedScale;

    /// <summary>ScreenSpaceOverlay draws over everything at screen size; ScreenSpaceCamera through a camera at PlaneDistance; WorldSpace as a rectangle in the world.</summary>
    public CanvasRenderMode RenderMode { get => renderMode; set { renderMode = value; SceneChanged(); } }

    /// <summary>The camera of a screen-space-camera canvas; when none, the camera on the root object "UICamera".</summary>
    public Camera? WorldCamera { get => worldCamera; set { worldCamera = value; SceneChanged(); } }

    /// <summary>Distance in front of the camera at which a screen-space-camera canvas is placed.</summary>
    public float PlaneDistance { get => planeDistance; set { planeDistance = value; SceneChanged(); } }

    /// <summary>Root canvases draw in increasing order (per camera, and among overlays).</summary>
    public int SortingOrder { get => sortingOrder; set { sortingOrder = value; SceneChanged(); } }

    /// <summary>ConstantPixelSize keeps ScaleFactor; ScaleWithScreenSize scales ReferenceResolution to the screen (see MatchWidthOrHeight).</summary>
    public CanvasScaleMode ScaleMode { get => scaleMode; set { scaleMode = value; SceneChanged(); } }

    /// <summary>The screen size the layout is designed for, with ScaleWithScreenSize.</summary>
    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; SceneChanged(); } }

    /// <summary>0 matches the reference width, 1 the height, in between blends logarithmically.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set { matchWidthOrHeight = value; SceneChanged(); } }

    /// <summary>Canvas units per pixel of sprite at 1:1 (sprites with this many pixels per unit draw 1 pixel per unit).</summary>
    public float ReferencePixelsPerUnit { get => referencePixelsPerUnit; set { referencePixelsPerUnit = value; SceneChanged(); } }

    /// <summary>Screen pixels per canvas unit. Settable for constant-pixel-size canvases; computed otherwise.</summary>
    public float ScaleFactor
    {
        get => RootCanvas.scaleFactor;
        set
        {
            if (!(value > 0))
                throw new ArgumentOutOfRangeException(nameof(value), $"Canvas '{Name}' needs a positive scale factor; {value} was given.");
            scaleFactor = value;
            SceneChanged();
        }
    }

    public RectTransform RectTransform => SceneObject.RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c)
                    root = c;
            return root;
        }
    }

    /// <summary>The camera that draws (and raycasts) this canvas; none for overlay canvases.</summary>
    public Camera? RenderCamera => RootCanvas.RenderMode switch
    {
        CanvasRenderMode.ScreenSpaceCamera => RootCanvas.ResolveUiCamera(),
        CanvasRenderMode.WorldSpace => RootCanvas.WorldCamera ?? Camera.Main,
        _ => null,
    };

    /// <summary>The camera UI events use for this canvas (none for overlay).</summary>
    public Camera? EventCamera => RenderCamera;

    internal bool IsDrawnBy(Camera? camera) => RenderMode switch
    {
        CanvasRenderMode.ScreenSpaceOverlay => camera == null,
        CanvasRenderMode.ScreenSpaceCamera => ResolveUiCamera() is { } own && own.IsActiveAndEnabled ? own == camera : camera == null,
        _ => camera != null && (camera.CullingMask & (1 << SceneObject.Layer)) != 0,
    };

    Camera? ResolveUiCamera()
    {
        if (WorldCamera is { IsAlive: true } own)
            return own;
        return SceneObject.Find(UiCameraObjectName) is { } ui && ui.Transform.Parent == null ? ui.GetComponent<Camera>() : null;
    }

    /// <summary>Sizes and places a root canvas for the current screen (not world canvases).</summary>
    internal void UpdatePlacement()
    {
        var device = RenderSystem.For(Context).Device;
        float width = device.FramebufferWidth, height = device.FramebufferHeight;
        if (ScaleMode == CanvasScaleMode.ScaleWithScreenSize && ReferenceResolution.X > 0 && ReferenceResolution.Y > 0)
        {
            float logW = MathF.Log2(width / ReferenceResolution.X), logH = MathF.Log2(height / ReferenceResolution.Y);
            scaleFactor = MathF.Pow(2, logW + (logH - logW) * MathUtil.Clamp01(MatchWidthOrHeight));
        }
        if (scaleFactor != _placedScale)
        {
            // Text rasterises at its size × the scale factor: a new scale needs new glyphs.
            if (_placedScale != 0)
                foreach (var label in SceneObject.GetComponentsInChildren<TextLabel>(includeInactive: true))
                    label.MarkDirty();
            _placedScale = scaleFactor;
        }
        if (RenderMode == CanvasRenderMode.WorldSpace)
            return;
        var rt = RectTransform;
        float s = scaleFactor > 0 ? scaleFactor : 1f;
        var size = new Vector2(width / s, height / s);
        SetIfChanged(rt, size);
        var camera = RenderMode == CanvasRenderMode.ScreenSpaceCamera ? ResolveUiCamera() : null;
        if (camera == null)
        {
            Place(rt, new Vector3(width / 2, height / 2, 0), Quaternion.Identity, new Vector3(s, s, s));
            return;
        }
        float worldPerPixel = camera.Orthographic
            ? 2f * camera.OrthographicSize / Math.Max(1f, camera.PixelRect.Height)
            : 2f * PlaneDistance * MathF.Tan(camera.FieldOfView * (MathF.PI / 180f) * 0.5f) / Math.Max(1f, camera.PixelRect.Height);
        var ct = camera.Transform;
        var centre = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, PlaneDistance));
        float k = worldPerPixel * s;
        Place(rt, centre, ct.Rotation, new Vector3(k, k, k));
    }

    static void SetIfChanged(RectTransform rt, Vector2 size)
    {
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero) rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }

    static void Place(RectTransform rt, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (rt.Position != position) rt.Position = position;
        if (rt.Rotation != rotation) rt.Rotation = rotation;
        if (rt.LocalScale != scale) rt.LocalScale = scale;
    }

    protected internal override void OnEnable()
    {
        RenderSystem.For(Context).Add(this);
        if (IsRootCanvas)
            UpdatePlacement();
        InvalidateBatch();
    }

    protected internal override void OnDisable()
    {
        RenderSystem.For(Context).Remove(this);
        InvalidateBatch();
    }
}
