using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A camera looking along its own +z. Screen space is pixels with the origin bottom-left; viewport space is
/// 0..1 over the camera's <see cref="ViewportRect"/>; screen z (and viewport z) is the distance along the
/// camera's forward axis.
/// </summary>
public partial class Camera : Behaviour
{
    private float fieldOfView = 60f;
    private float orthographicSize = 5f;
    private float nearClip = 0.3f;
    private float farClip = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the vertical extent of the view, in world units (orthographic).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = MathUtil.Clamp(value, 0.00001f, 179f);
    }

    public float NearClip { get => nearClip; set => nearClip = value; }

    public float FarClip { get => farClip; set => farClip = value; }

    /// <summary>The part of the target this camera draws to, in 0..1 of the target size.</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }

    /// <summary>Candidate for <see cref="Main"/>.</summary>
    public bool IsMain { get; set; }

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

    /// <summary>Pixel size of what the camera draws into (the screen).</summary>
    public Vector2 TargetSize => new(Context.Backend.Width, Context.Backend.Height);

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

    protected internal override void OnEnable() => Context.EnabledCameras.Add(this);

    protected internal override void OnDisable() => Context.EnabledCameras.Remove(this);

    /// <summary>Half extents of the view at distance 1 (perspective) or of the whole view (orthographic).</summary>
    private Vector2 HalfExtent()
    {
        float halfHeight = Orthographic ? orthographicSize : MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        return new Vector2(halfHeight * Aspect, halfHeight);
    }

    /// <summary>World point to viewport (0..1 across the viewport, z = distance along forward).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var half = HalfExtent();
        float depth = local.Z;
        float scale = Orthographic ? 1f : depth;
        if (scale == 0f) scale = 1e-7f;
        return new Vector3(0.5f + local.X / (scale * half.X) / 2f, 0.5f + local.Y / (scale * half.Y) / 2f, depth);
    }

    /// <summary>Viewport point (z = distance along forward) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtent();
        float scale = Orthographic ? 1f : viewport.Z;
        var local = new Vector3((viewport.X - 0.5f) * 2f * half.X * scale, (viewport.Y - 0.5f) * 2f * half.Y * scale, viewport.Z);
        return CameraLocalToWorld(local);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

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
        var viewport = ScreenToViewportPoint(new Vector3(screen, 0f));
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClip));
        if (Orthographic) return new Ray(near, Transform.Forward);
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClip + 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector3 viewport) => ScreenPointToRay(ViewportToScreenPoint(viewport));

    /// <summary>Camera space ignores the camera's own scale, so distances are world distances.</summary>
    private Vector3 CameraLocalToWorld(Vector3 local) => Transform.Position + Vector3.Transform(local, Transform.Rotation);
}
