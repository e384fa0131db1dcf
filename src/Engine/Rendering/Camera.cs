using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A camera looking along its own +z. Screen space is pixels with the origin bottom-left; viewport space is
/// 0..1 over the camera's <see cref="ViewportRect"/>; screen z (and viewport z) is the distance along the
/// camera's forward axis.
/// </summary>
public partial class Camera : Behaviour
{
    [EditorField] private bool orthographic;
    [EditorField] private float fieldOfView = 60f;
    [EditorField] private float orthographicSize = 5f;
    [EditorField] private float nearClip = 0.3f;
    [EditorField] private float farClip = 1000f;
    [EditorField] private Rect viewportRect = new(0, 0, 1, 1);
    [EditorField] private float depth;
    [EditorField] private bool isMain;

    public bool Orthographic { get => orthographic; set => Set(ref orthographic, value); }

    /// <summary>Half the vertical extent of the view, in world units (orthographic).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => Set(ref orthographicSize, value);
    }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => Set(ref fieldOfView, MathUtil.Clamp(value, 0.00001f, 179f));
    }

    public float NearClip { get => nearClip; set => Set(ref nearClip, value); }

    public float FarClip { get => farClip; set => Set(ref farClip, value); }

    /// <summary>The part of the target this camera draws to, in 0..1 of the target size.</summary>
    public Rect ViewportRect { get => viewportRect; set => Set(ref viewportRect, value); }

    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get => depth; set => Set(ref depth, value); }

    /// <summary>Candidate for <see cref="Main"/>.</summary>
    public bool IsMain { get => isMain; set => Set(ref isMain, value); }

    /// <summary>The first enabled camera marked main, or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in EngineContext.Current.EnabledCameras)
                if (camera.IsMain) return camera;
            return null;
        }
    }

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => EngineContext.Current.EnabledCameras;

    /// <summary>Pixel size of what the camera draws into (its render target, else the screen).</summary>
    public Vector2 TargetSize => TargetTexture is { } target
        ? new Vector2(target.Width, target.Height)
        : new Vector2(Context.Backend.Width, Context.Backend.Height);

    /// <summary>The viewport in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var target = TargetSize;
            var v = ViewportRect;
            return new Rect(v.X * target.X, v.Y * target.Y, v.Width * target.X, v.Height * target.Y);
        }
    }

    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height > 0 ? p.Width / p.Height : 1f;
        }
    }

    /// <summary>Every setting moves what the camera shows and where screen points land, so each change counts as a scene change.</summary>
    private void Set<T>(ref T field, T value)
    {
        field = value;
        SceneChanged();
    }

    protected internal override void OnEnable() => Context.EnabledCameras.Add(this);

    protected internal override void OnDisable() => Context.EnabledCameras.Remove(this);

    /// <summary>World units per screen pixel at distance 1 (perspective) or anywhere (orthographic). Pixels are
    /// square, so one factor serves both axes and conversions of whole pixels stay exact.</summary>
    private float UnitsPerPixel()
    {
        float halfHeight = orthographic ? orthographicSize : MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        float pixels = PixelRect.Height;
        return pixels > 0 ? 2f * halfHeight / pixels : 0f;
    }

    /// <summary>World point to screen pixels; z is the distance along the camera's forward axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float perPixel = UnitsPerPixel() * (Orthographic ? 1f : local.Z);
        if (perPixel == 0f) perPixel = 1e-7f;
        var centre = PixelRect.Center;
        return new Vector3(centre.X + local.X / perPixel, centre.Y + local.Y / perPixel, local.Z);
    }

    /// <summary>Screen point (z = distance along forward) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float perPixel = UnitsPerPixel() * (Orthographic ? 1f : screen.Z);
        var centre = PixelRect.Center;
        var local = new Vector3((screen.X - centre.X) * perPixel, (screen.Y - centre.Y) * perPixel, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = PixelRect;
        return new Vector3(p.Width == 0 ? 0 : (screen.X - p.X) / p.Width, p.Height == 0 ? 0 : (screen.Y - p.Y) / p.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = PixelRect;
        return new Vector3(p.X + viewport.X * p.Width, p.Y + viewport.Y * p.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point (z of the point is ignored).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, nearClip));
        if (Orthographic) return new Ray(near, Transform.Forward);
        return new Ray(near, near - Transform.Position);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector3 viewport) => ScreenPointToRay(ViewportToScreenPoint(viewport));
}
