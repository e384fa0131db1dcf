using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// A showcase of the Bezier path for scripts, which cannot reach the curve: moves its object (local
/// position) along a smoothed path through <see cref="points_"/> at constant speed, once every
/// <see cref="period_"/> seconds, and lays the path out on <see cref="path_"/> when given.
/// </summary>
public sealed class BezierFollower : Behaviour
{
    private const int PathSamples = 48;

    public Vector3[] points_ = [];
    public float period_ = 3f;
    /// <summary>Optional: a line that shows the path (its points are set in the follower's parent space).</summary>
    public LineRenderer? path_;
    private BezierCurve? _curve;
    private float _elapsed;

    protected override void OnCreate()
    {
        if (points_.Length < 2)
            return;
        var curve = new BezierCurve();
        while (curve.nodes_.Count < points_.Length)
            curve.AddNode(curve.nodes_.Count - 1);
        for (int i = 0; i < points_.Length; i++)
            curve.nodes_[i].pos = points_[i];
        for (int i = 0; i < points_.Length; i++)
            curve.RelaxNode(i);
        _curve = curve;
        if (path_ is null)
            return;
        path_.UseWorldSpace = false;
        path_.PositionCount = PathSamples + 1;
        for (int i = 0; i <= PathSamples; i++)
            path_.SetPosition(i, curve.GetPos(i / (float)PathSamples));
    }

    protected override void Update()
    {
        if (_curve is null)
            return;
        _elapsed += Time.DeltaTime;
        // A period of no length holds the object at the path's start rather than dividing by zero.
        float percent = period_ > 0f ? _elapsed % period_ / period_ : 0f;
        Transform.LocalPosition = _curve.GetPos(percent);
    }
}
