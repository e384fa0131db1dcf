using System.Numerics;

namespace Moonhost.Host;

/// <summary>
/// A 3D path of cubic Bezier segments between nodes, with smoothed handles and a per-segment arc-length table,
/// so that <see cref="GetPos"/> by fraction of the length moves at constant speed along the path.
/// </summary>
public sealed class BezierCurve
{
    public const int calc_count = 10000;
    public const int length_count = 20;

    public List<BezierNode> nodes_ = [];
    public float length_;

    public BezierCurve()
    {
        AddNode(0);
        AddNode(1);
    }

    /// <summary>Inserts a node after node <paramref name="i"/>, placed to continue the path, and smooths it.</summary>
    public void AddNode(int i)
    {
        int index = Math.Clamp(i + 1, 0, nodes_.Count);
        var node = new BezierNode();
        nodes_.Insert(index, node);
        int count = nodes_.Count;
        if (count > 1)
        {
            if (index > 0 && index == count - 1)
                node.pos = 2f * nodes_[index - 1].out_pos - nodes_[index - 1].pos;
            else if (index > 0)
                node.pos = (nodes_[index - 1].pos + nodes_[index + 1].pos) * 0.5f;
            else
                node.pos = 2f * nodes_[1].in_pos - nodes_[1].pos;
        }
        RelaxNode(index);
    }

    /// <summary>Removes node <paramref name="i"/>; a path keeps at least two nodes. The neighbours' handles stay.</summary>
    public void RemoveNode(int i)
    {
        if (i < 0 || i >= nodes_.Count || nodes_.Count <= 2)
            return;
        nodes_.RemoveAt(i);
        if (i > 0 && i < nodes_.Count)
            GenNodeLength(nodes_[i - 1], nodes_[i]);
        GenTotalLength();
    }

    /// <summary>Points node <paramref name="i"/>'s handles along the blend of its neighbour directions, a third
    /// of that direction's length either side, then re-measures.</summary>
    public void RelaxNode(int i)
    {
        if (i < 0 || i >= nodes_.Count)
            return;
        var node = nodes_[i];
        Vector3 d;
        if (nodes_.Count == 1)
            d = new Vector3(0f, 0f, 10f);
        else if (i == 0)
            d = nodes_[1].pos - node.pos;
        else
        {
            var d1 = node.pos - nodes_[i - 1].pos;
            if (i == nodes_.Count - 1)
                d = d1;
            else
            {
                var d2 = nodes_[i + 1].pos - node.pos;
                float sum = d1.Length() + d2.Length();
                // Neighbours on the node itself give 0 / 0; halfway is the even blend.
                float t = sum > 0f ? Math.Clamp(d1.Length() / sum, 0f, 1f) : 0.5f;
                d = d1 + (d2 - d1) * t;
            }
        }
        float m = d.Length();
        var n = m > 1e-5f ? d / m : Vector3.Zero;
        node.in_pos = node.pos - n * m / 3f;
        node.out_pos = node.pos + n * m / 3f;
        OnNodeChange(i);
    }

    /// <summary>Re-measures the segments touching node <paramref name="i"/> and the total length.</summary>
    public void OnNodeChange(int i)
    {
        if (i > 0)
            GenNodeLength(nodes_[i - 1], nodes_[i]);
        if (i < nodes_.Count - 1)
            GenNodeLength(nodes_[i], nodes_[i + 1]);
        GenTotalLength();
    }

    public Vector3 GetPos(float percent) => GetInfo(percent, out _, out _);

    /// <summary>The point at fraction <paramref name="percent"/> of the path's length, with the segment it lies
    /// on and the fraction of that segment's length.</summary>
    public Vector3 GetInfo(float percent, out int node_index, out float node_process)
    {
        int count = nodes_.Count;
        if (percent <= 0f || length_ == 0f)
        {
            node_index = 0;
            node_process = 0f;
            return nodes_[0].pos;
        }
        if (percent >= 1f)
        {
            node_index = count - 2;
            node_process = 1f;
            return nodes_[count - 1].pos;
        }
        float d = length_ * percent;
        int k = 0;
        // Rounding may carry the distance past the last segment; it then stays on that segment.
        while (k < count - 2 && d > nodes_[k].length)
        {
            d -= nodes_[k].length;
            k++;
        }
        var node = nodes_[k];
        float f = node.length > 0f ? Math.Clamp(d / node.length, 0f, 1f) : 0f;
        node_index = k;
        node_process = f;
        var map = node.length_map!;
        // f = 1 would read one past the table's end; its last interval covers it.
        int j = Math.Min((int)MathF.Floor(f * length_count), length_count - 1);
        float u = map[j] + (map[j + 1] - map[j]) * Math.Clamp(f * length_count - j, 0f, 1f);
        return CalculateBezier(u, node, nodes_[k + 1]);
    }

    public static Vector3 CalculateBezier(float t, BezierNode a, BezierNode b) =>
        CalculateBezier(t, a.pos, a.out_pos, b.in_pos, b.pos);

    public static Vector3 CalculateBezier(float t, Vector3 p, Vector3 a, Vector3 b, Vector3 q)
    {
        float s = 1f - t;
        return s * s * s * p + 3f * s * s * t * a + 3f * s * t * t * b + t * t * t * q;
    }

    /// <summary>Measures segment <paramref name="a"/> → <paramref name="b"/> into a's length and arc-length table.</summary>
    public static void GenNodeLength(BezierNode a, BezierNode b)
    {
        // Two passes over the samples instead of a 10,000-entry buffer: the table needs the total first.
        float length = 0f;
        var previous = a.pos;
        for (int k = 1; k < calc_count; k++)
        {
            var point = CalculateBezier((float)k / calc_count, a, b);
            length += Vector3.Distance(previous, point);
            previous = point;
        }
        var map = new float[length_count + 1];
        if (length > 0f)
        {
            map[length_count] = 1f;
            int j = 0;
            float s = 0f;
            previous = a.pos;
            for (int k = 1; k < calc_count; k++)
            {
                var point = CalculateBezier((float)k / calc_count, a, b);
                s += Vector3.Distance(previous, point);
                previous = point;
                if (j < s / length * length_count)
                {
                    map[j] = (float)k / calc_count;
                    j++;
                }
            }
        }
        a.length = length;
        a.length_map = map;
    }

    public void GenTotalLength()
    {
        float total = 0f;
        for (int i = 0; i < nodes_.Count - 1; i++)
            total += nodes_[i].length;
        length_ = total;
    }
}
