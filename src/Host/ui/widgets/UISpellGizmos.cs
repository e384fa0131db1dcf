using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// A placement aid for the editor: a circle of half the object's width around it, in its own plane.
/// It draws nothing at run time; <see cref="CirclePoints"/> gives the outline an editor view draws.
/// </summary>
public sealed class UISpellGizmos : Behaviour
{
    public float theta_ = 0.01f;
    public Color color_ = new(0f, 1f, 0f, 1f);

    /// <summary>The closed outline in world space, one point per step of <see cref="theta_"/> radians, the first repeated last.</summary>
    public List<Vector3> CirclePoints()
    {
        float radius = (SceneObject.GetComponent<RectTransform>()?.Rect.Width ?? 0f) * 0.5f;
        float step = MathF.Max(0.0001f, theta_);
        var frame = Matrix4x4.CreateScale(Transform.LossyScale)
            * Matrix4x4.CreateFromQuaternion(Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f))
            * Matrix4x4.CreateTranslation(Transform.Position);
        // Counted steps, not a summed angle: tiny steps would drift and lose points.
        int steps = (int)MathF.Ceiling(2f * MathF.PI / step);
        var points = new List<Vector3>(steps + 1);
        for (int i = 0; i < steps; i++)
        {
            float t = i * step;
            points.Add(Vector3.Transform(new Vector3(radius * MathF.Cos(t), 0f, radius * MathF.Sin(t)), frame));
        }
        points.Add(points[0]);
        return points;
    }
}
