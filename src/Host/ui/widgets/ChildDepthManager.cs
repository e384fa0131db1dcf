using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Keeps the children of its object in draw order by height: the highest in the world is drawn first,
/// lower ones in front of it. The order is checked every <see cref="update_inteval_"/> seconds.
/// </summary>
public sealed class ChildDepthManager : Behaviour
{
    /// <summary>Seconds between passes; zero or less sorts every frame.</summary>
    public float update_inteval_ = 0.2f;
    internal readonly List<Transform> child_transform_list_ = new();
    private Action? _pass;

    protected override void Start()
    {
        SortChildren();
        if (update_inteval_ > 0)
            InvokeRepeating(_pass ??= SortChildren, update_inteval_, update_inteval_);
    }

    protected override void Update()
    {
        // A repeating call needs a positive period; without one the order is kept every frame.
        if (update_inteval_ <= 0)
            SortChildren();
    }

    /// <summary>
    /// An insertion sort that only moves a child in the hierarchy when it is out of place, so a group
    /// already in order costs no reordering; children of equal height keep their order.
    /// </summary>
    internal void SortChildren()
    {
        var list = child_transform_list_;
        list.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
            list.Add(Transform.GetChild(i));
        for (int j = 1; j < list.Count; j++)
        {
            if (list[j].Position.Y <= list[j - 1].Position.Y)
                continue;
            int i = j;
            while (i > 0 && list[i - 1].Position.Y < list[i].Position.Y)
            {
                (list[i - 1], list[i]) = (list[i], list[i - 1]);
                i--;
            }
            list[i].SetSiblingIndex(i);
        }
        list.Clear();
    }
}
