using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Keeps the active children of its object (name plates over characters, say) in draw order by their
/// distance from the main camera: the farthest first, the nearest on top.
/// </summary>
public sealed class UIInfoSort : Behaviour
{
    internal float interval_time_ = 0.5f;
    internal float cur_time_;
    internal readonly List<Transform> trans_list = new();
    internal readonly Dictionary<Transform, Vector3> pos_dic_ = new();
    private Comparison<Transform>? _farthestFirst;

    protected override void OnCreate() => cur_time_ = interval_time_;

    protected override void Update()
    {
        if (cur_time_ > 0)
        {
            cur_time_ -= Time.DeltaTime;
            return;
        }
        cur_time_ = interval_time_;
        if (Camera.Main is { } camera)
            SortChildren(camera);
    }

    internal void SortChildren(Camera camera)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.SceneObject.ActiveSelf)
                continue;
            trans_list.Add(child);
            pos_dic_[child] = camera.WorldToScreenPoint(child.Position);
        }
        trans_list.Sort(_farthestFirst ??= (a, b) => pos_dic_[b].Z.CompareTo(pos_dic_[a].Z));
        foreach (var child in trans_list)
            child.SetAsLastSibling();
        trans_list.Clear();
        pos_dic_.Clear();
    }
}
