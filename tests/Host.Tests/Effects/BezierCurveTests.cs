/*
 * Checks the Bezier path by hand-computable cases: measuring, looking up points by share of the
 * length, editing nodes, and the two shared meshes. Paths lie on one axis, so a point is a single
 * number and the expected values follow from plain fractions. Straight builds such a path through
 * the curve's own AddNode, overwrites the nodes and has them measured again, while other tests
 * start from the two nodes a new curve brings. No engine is needed, as the curve and meshes are
 * used directly.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.Effects;

public sealed class BezierCurveTests
{
    /// <summary>Nodes on the x axis with handles a third of the way to each neighbour: the parameter runs at
    /// constant speed, so lengths and table entries are known by hand.</summary>
    static BezierCurve Straight(params float[] xs)
    {
        // A new curve already holds two nodes, so the loop only appends what is missing, and xs
        // needs at least two entries to describe the whole curve.
        var curve = new BezierCurve();
        while (curve.nodes_.Count < xs.Length)
            curve.AddNode(curve.nodes_.Count - 1);
        for (int i = 0; i < xs.Length; i++)
        {
            var node = curve.nodes_[i];
            // The end nodes have no neighbour on one side, so a distance of 1 stands in there;
            // that outer handle belongs to no segment. With handles at thirds the cubic reduces to
            // x0 + d * t, which is why table entry j can be expected at j / 20.
            float before = i > 0 ? xs[i] - xs[i - 1] : 1f, after = i < xs.Length - 1 ? xs[i + 1] - xs[i] : 1f;
            node.pos = new Vector3(xs[i], 0, 0);
            node.in_pos = new Vector3(xs[i] - before / 3f, 0, 0);
            node.out_pos = new Vector3(xs[i] + after / 3f, 0, 0);
        }
        // Measuring waits until all nodes are placed, because a segment depends on two nodes:
        // measured inside the first loop, it would still see the next node's old position.
        for (int i = 0; i < xs.Length; i++)
            curve.OnNodeChange(i);
        return curve;
    }

    [Fact]
    public void A_new_curve_is_a_measured_straight_path_along_z()
    {
        var curve = new BezierCurve();
        Assert.Equal(2, curve.nodes_.Count);
        var (first, last) = (curve.nodes_[0], curve.nodes_[1]);
        // The default path is straight but not evenly paced. The first handle is 10/3 long, half
        // the node distance of 20/3, while the last node's handles are a third of it, 20/9, giving
        // 60/9 - 20/9 = 40/9 and 60/9 + 20/9 = 80/9.
        Assert.Equal(new Vector3(0, 0, -10f / 3f), first.in_pos);
        Assert.Equal(new Vector3(0, 0, 10f / 3f), first.out_pos);
        Assert.Equal(new Vector3(0, 0, 20f / 3f), last.pos);
        Assert.Equal(40f / 9f, last.in_pos.Z, 5);
        Assert.Equal(80f / 9f, last.out_pos.Z, 5);
        // The segment's z at t = 0.9999: the last piece is not measured.
        Assert.Equal(6.666000f, curve.length_, 3);
        // Twenty steps need 21 entries, since both ends are stored. The first entry is 0.0001
        // rather than 0.
        Assert.Equal(21, first.length_map!.Length);
        Assert.Equal(0.0001f, first.length_map[0], 6);
        Assert.Equal(1f, first.length_map[20]);
        // A segment's length is kept on the node that starts it, so the last node has none.
        Assert.Equal(0f, last.length);
    }

    /// <summary>
    /// Fractions outside 0 to 1 are held at the ends. The inner rows tell length from parameter: at
    /// t = 0.25 this cubic is already at about z = 2.14, but a quarter of the length is 1.67, so
    /// the lookup has to go through the arc length table.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 6.666f / 4f)]
    [InlineData(0.5f, 6.666f / 2f)]
    [InlineData(1f, 20f / 3f)]
    [InlineData(3f, 20f / 3f)]
    public void Points_are_found_by_fraction_of_the_length(float percent, float z)
    {
        var p = new BezierCurve().GetPos(percent);
        Assert.Equal(0f, p.X);
        Assert.Equal(z, p.Z, 2);
    }

    [Fact]
    public void Segment_length_and_arc_length_table_match_the_hand_computed_straight_segment()
    {
        var curve = Straight(0, 10);
        var node = curve.nodes_[0];
        // Measured only up to t = 0.9999, a 10 long segment gives 9.999.
        Assert.Equal(9.999f, node.length, 2);
        for (int j = 1; j < 20; j++)
            Assert.Equal(j / 20f, node.length_map![j], 3);
    }

    /// <summary>
    /// For 0.9 the distance is 27, which is 17 into the second segment of 20, so the fraction is
    /// 0.85.
    /// </summary>
    [Theory]
    // nodes at x = 0, 10, 30; fraction of 30 → point x, segment, fraction of the segment
    [InlineData(0.5f, 15f, 1, 0.25f)]
    [InlineData(0.1f, 3f, 0, 0.3f)]
    [InlineData(0.9f, 27f, 1, 0.85f)]
    public void Info_reports_the_segment_and_its_fraction(float percent, float x, int segment, float fraction)
    {
        var curve = Straight(0, 10, 30);
        var p = curve.GetInfo(percent, out int index, out float process);
        Assert.Equal(x, p.X, 1);
        Assert.Equal(segment, index);
        Assert.Equal(fraction, process, 2);
    }

    [Fact]
    public void A_distance_landing_on_a_node_stays_inside_the_table()
    {
        var curve = Straight(0, 10, 30);
        // About 9.999 / 29.997, a distance that ends exactly where segment 0 does. The lookup must
        // answer segment 0 at fraction 1, not segment 1 at 0, and must not read past the last
        // table entry.
        var p = curve.GetInfo(curve.nodes_[0].length / curve.length_, out int index, out float process);
        Assert.Equal(10f, p.X, 2);
        Assert.Equal(0, index);
        Assert.Equal(1f, process);
        // The full length returns the last node exactly, although the measured length falls
        // slightly short of 30.
        Assert.Equal(new Vector3(30, 0, 0), curve.GetInfo(1f, out index, out process));
        Assert.Equal((1, 1f), (index, process));
    }

    [Fact]
    public void The_cubic_weights_the_four_control_points()
    {
        // At t = 0.5 the weights are 1/8, 3/8, 3/8 and 1/8, so x = 3/8 + 9/8 + 4/8 = 2 and y = 6/8
        // + 6/8 = 1.5.
        var p = BezierCurve.CalculateBezier(0.5f, Vector3.Zero, new Vector3(1, 2, 0), new Vector3(3, 2, 0), new Vector3(4, 0, 0));
        Assert.Equal(new Vector3(2, 1.5f, 0), p);
        Assert.Equal(new Vector3(4, 0, 0), BezierCurve.CalculateBezier(1f, Vector3.Zero, Vector3.One, Vector3.One, new Vector3(4, 0, 0)));
    }

    [Fact]
    public void Nodes_are_added_to_continue_the_path_and_removed_down_to_two()
    {
        var curve = new BezierCurve();
        // A path needs two nodes to have a segment, so this removal is ignored without an
        // exception.
        curve.RemoveNode(0);
        Assert.Equal(2, curve.nodes_.Count);

        curve.AddNode(1);   // appended: past the last node's out handle
        // The last node sits at 60/9 with its out handle at 80/9; going the same 20/9 once more
        // gives 100/9. The new handle is a third of the 40/9 between the nodes, hence 40/27 below.
        Assert.Equal(new Vector3(0, 0, 100f / 9f), curve.nodes_[2].pos);
        Assert.Equal(100f / 9f - 40f / 27f, curve.nodes_[2].in_pos.Z, 4);
        curve.AddNode(0);   // between: the midpoint of its neighbours
        Assert.Equal(10f / 3f, curve.nodes_[1].pos.Z, 5);
        curve.AddNode(-1);  // in front: mirrored through the first node's in handle
        Assert.Equal(-20f / 3f, curve.nodes_[0].pos.Z, 4);
        Assert.Equal(5, curve.nodes_.Count);
        float before = curve.length_;

        // Index 4 is the end node at 100/9, so removing it takes a whole segment off the path.
        // Index 7 afterwards is out of range and changes nothing.
        curve.RemoveNode(4);
        Assert.Equal(4, curve.nodes_.Count);
        Assert.True(curve.length_ < before);
        curve.RemoveNode(7);
        Assert.Equal(4, curve.nodes_.Count);
    }

    [Fact]
    public void Relaxing_a_node_on_top_of_its_neighbours_gives_still_handles_not_not_a_number()
    {
        // With all three positions equal, the distance to either neighbour is zero, and
        // normalising such a direction would divide zero by zero. One NaN in a handle would spread
        // to the length, the table and the points looked up.
        var curve = Straight(0, 0, 0);
        foreach (var n in curve.nodes_)
            n.pos = new Vector3(1, 2, 3);
        curve.RelaxNode(1);

        var node = curve.nodes_[1];
        Assert.Equal(node.pos, node.in_pos);
        Assert.Equal(node.pos, node.out_pos);
        Assert.False(float.IsNaN(curve.length_));
        Assert.All(curve.nodes_[0].length_map!, v => Assert.False(float.IsNaN(v)));
        var p = curve.GetPos(0.5f);
        Assert.False(float.IsNaN(p.X + p.Y + p.Z));
    }

    [Fact]
    public void The_shared_meshes_are_built_once_with_their_corners_and_flipped_v()
    {
        var rect = MeshUtil.GetRectMesh();
        Assert.Same(rect, MeshUtil.GetRectMesh());
        Assert.Equal([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)], rect.Vertices);
        var quad = MeshUtil.GetQuadMesh();
        Assert.Same(quad, MeshUtil.GetQuadMesh());
        Assert.Equal([new(-1, -1, 0), new(1, -1, 0), new(-1, 1, 0), new(1, 1, 0)], quad.Vertices);
        foreach (var mesh in new[] { rect, quad })
        {
            // The vertices run bottom left, bottom right, top left, top right, so v is 1 at the
            // bottom and 0 at the top. The two triangles share the edge between corners 1 and 2
            // and wind the same way.
            Assert.Equal([new(0, 1), new(1, 1), new(0, 0), new(1, 0)], mesh.Uv);
            Assert.Equal([0, 1, 2, 2, 1, 3], mesh.Triangles);
        }
    }
}
