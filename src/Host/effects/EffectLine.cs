using System.Numerics;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>Places the two end points (world space) of every line renderer below it: a laser or tether
/// between two points the scripts move.</summary>
[CustomLuaClass]
public sealed class EffectLine : Behaviour
{
    [NotEditorData] public LineRenderer[] line_comps_ = [];

    protected override void OnCreate()
    {
        line_comps_ = SceneObject.GetComponentsInChildren<LineRenderer>(includeInactive: true);
        foreach (var line in line_comps_)
            line.UseWorldSpace = true;
    }

    public void SetPosition(float begin_x, float begin_y, float begin_z, float end_x, float end_y, float end_z)
    {
        foreach (var line in line_comps_)
        {
            if (line.PositionCount < 2)
                line.PositionCount = 2;
            line.SetPosition(0, new Vector3(begin_x, begin_y, begin_z));
            line.SetPosition(1, new Vector3(end_x, end_y, end_z));
        }
    }
}
