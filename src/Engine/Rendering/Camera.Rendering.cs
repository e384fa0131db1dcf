using System.Numerics;

namespace Moonhost.Engine;

/// <summary>What a camera draws into and how: clearing, layers, render target and its matrices.</summary>
public partial class Camera
{
    [EditorField] ClearMode clearMode = ClearMode.SolidColor;
    [EditorField] Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    [EditorField] int cullingMask = -1;
    [EditorField] RenderTarget? targetTexture;

    public ClearMode ClearMode { get => clearMode; set => clearMode = value; }

    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }

    /// <summary>Layers drawn (bit i = layer i).</summary>
    public int CullingMask { get => cullingMask; set => Set(ref cullingMask, value); }

    /// <summary>The render target drawn into instead of the screen, or none.</summary>
    public RenderTarget? TargetTexture { get => targetTexture; set => Set(ref targetTexture, value); }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>World to camera space (x right, y up, z forward); the camera's scale is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorldMatrix, out var view);
            return view;
        }
    }

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Camera space to clip space (row vectors, clip z from −1 at the near plane to +1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            if (!Orthographic)
                return Engine.ProjectionMatrix.Perspective(FieldOfView, Aspect, NearClip, FarClip);
            float h = OrthographicSize, w = h * Aspect;
            return Engine.ProjectionMatrix.Orthographic(-w, w, -h, h, NearClip, FarClip);
        }
    }

    /// <summary>The viewport in whole pixels of the target.</summary>
    internal RectInt PixelRectInt
    {
        get
        {
            var r = PixelRect;
            int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y);
            return new RectInt(x, y, (int)MathF.Round(r.X + r.Width) - x, (int)MathF.Round(r.Y + r.Height) - y);
        }
    }
}
