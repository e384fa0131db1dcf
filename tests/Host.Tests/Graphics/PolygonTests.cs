/*
 * Checks the fan-shaped mesh that UIPolygon builds from a list of values. Vertex 0 is the centre
 * and vertex i + 1 is the tip of spoke i, at its value times half the chart's width. SetValue
 * hands over the list and says whether to animate, and the mesh follows in the next frame. Tests
 * that change a field or the list directly must call MarkDirty before that frame.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.Graphics;

public sealed class PolygonTests : IDisposable
{
    private readonly GraphicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>A chart 200 wide, so a value of 1 reaches 100 from the centre.</summary>
    private UIPolygon Chart(int rot = 0)
    {
        // The height of 120 differs from the width on purpose of the check: a radius of 100 can
        // only come from the width.
        var chart = _scene.Add<UIPolygon>("Chart", Vector2.Zero, new Vector2(200, 120));
        chart.rot_ = rot;
        return chart;
    }

    /// <summary>
    /// Atan2 gives -180 to 180 degrees; adding 360 and taking the remainder moves this to 0 up to
    /// 360, so a point straight down reads 270 and not -90.
    /// </summary>
    private static float Angle(Vector3 p) => (MathF.Atan2(p.Y, p.X) * 180 / MathF.PI + 360) % 360;

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Full_values_reach_the_radius_a_whole_number_of_degrees_apart(int sides)
    {
        var chart = Chart(rot: 90);
        chart.SetValue(Enumerable.Repeat(1f, sides).ToList(), false);
        _scene.Frame();

        var v = chart.Mesh.Vertices.ToArray();
        Assert.Equal(sides + 1, v.Length);
        Assert.Equal(Vector3.Zero, v[0].Position);
        // Integer division gives the whole-degree step, 51 for seven sides. With the rotation of
        // 90 the seventh spoke is at 90 + 306 = 396, which wraps to 36.
        int step = 360 / sides;
        for (int i = 0; i < sides; i++)
        {
            Assert.Equal(100f, v[i + 1].Position.Length(), 3);
            Assert.Equal((90f + step * i) % 360, Angle(v[i + 1].Position), 2);
        }
        var triangles = chart.Mesh.Indices.ToArray().Chunk(3).Select(t => (t[0], t[1], t[2])).ToArray();
        Assert.Equal(sides, triangles.Length);
        // The last triangle closes the fan back to the first spoke. Four sides give (0, 1, 2), (0,
        // 2, 3), (0, 3, 4) and (0, 4, 1).
        Assert.Equal((0, sides, 1), triangles[^1]);
        Assert.All(triangles[..^1].Select((t, k) => (t, k)), x => Assert.Equal((0, x.k + 1, x.k + 2), x.t));
    }

    [Fact]
    public void Seven_spokes_leave_a_wider_last_gap()
    {
        var chart = Chart();
        chart.SetValue(Enumerable.Repeat(1f, 7).ToList(), false);
        _scene.Frame();

        Assert.Equal(306f, Angle(chart.Mesh.Vertices[7].Position), 2);   // 6 × 51; the gap back to 0 is 54
    }

    [Fact]
    public void Each_spoke_is_scaled_by_its_value_and_a_missing_value_draws_full_length()
    {
        var chart = Chart();
        chart.SetValue(new List<float> { 1f, 0f, 0.5f, 1.5f }, false);
        _scene.Frame();

        var p = chart.Mesh.Vertices.ToArray().Select(v => new Vector2(MathF.Round(v.Position.X, 3), MathF.Round(v.Position.Y, 3))).ToArray();
        // The spokes point to 0, 90, 180 and 270 degrees. A value of 0 falls on the centre, and
        // 1.5 reaches 150, so values above 1 are not cut off.
        Assert.Equal([new(0, 0), new(100, 0), new(0, 0), new(-50, 0), new(0, -150)], p);

        chart.sides_ = 5;   // more spokes than values
        chart.MarkDirty();
        _scene.Frame();
        Assert.Equal(100f, chart.Mesh.Vertices[5].Position.Length(), 3);
    }

    [Fact]
    public void No_values_draw_the_centre_alone_and_one_spoke_a_single_degenerate_triangle()
    {
        var chart = Chart();
        chart.Color = new Color(1, 0, 0, 0.5f);
        chart.SetValue(new List<float>(), false);
        _scene.Frame();
        Assert.Equal(1, chart.Mesh.VertexCount);
        Assert.Equal(0, chart.Mesh.IndexCount);
        Assert.Equal((Color32)chart.Color, chart.Mesh.Vertices[0].Color);

        chart.SetValue(new List<float> { 1f }, false);
        _scene.Frame();
        // With one spoke only the closing triangle is left, and its last two corners are the same
        // vertex.
        Assert.Equal([0, 1, 1], chart.Mesh.Indices.ToArray());
    }

    [Fact]
    public void Without_animation_the_chart_draws_the_callers_own_list()
    {
        var chart = Chart();
        var values = new List<float> { 1, 1, 1 };
        chart.SetValue(values, false);
        _scene.Frame();

        // The list is changed without another SetValue, and the chart still shows 0.25 as 25
        // units, so it reads the list it was given and not a copy.
        values[0] = 0.25f;
        chart.MarkDirty();
        _scene.Frame();

        Assert.Equal(25f, chart.Mesh.Vertices[1].Position.Length(), 3);
    }

    [Fact]
    public void Animated_values_grow_from_the_centre_and_restart_for_a_new_set()
    {
        var chart = Chart();   // frames are 0.01 s long
        chart.SetValue(new List<float> { 1f, 0.5f, 1f }, true);
        _scene.Frame();
        Assert.True(chart.is_play_anim_);
        float first = chart.Mesh.Vertices[1].Position.Length();
        Assert.InRange(first, 1f, 10f);
        for (int i = 0; i < 9; i++)
            _scene.Frame();
        // Ten frames make 0.1 s, and the first value is about half grown, so full growth takes
        // roughly 0.2 s.
        Assert.InRange(chart.cur_list![0], 0.45f, 0.55f);

        chart.SetValue(new List<float> { 1f, 1f, 1f, 1f }, true);
        // A new set starts again from zeros at its own length, even though the previous growth was
        // only half done. The 25 frames that follow last 0.25 s, enough to finish it.
        Assert.Equal([0f, 0f, 0f, 0f], chart.cur_list);
        for (int i = 0; i < 25; i++)
            _scene.Frame();

        Assert.False(chart.is_play_anim_);
        Assert.Equal([1f, 1f, 1f, 1f], chart.cur_list);
        Assert.Equal(100f, chart.Mesh.Vertices[4].Position.Length(), 3);
    }
}
