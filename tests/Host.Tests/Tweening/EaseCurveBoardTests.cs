/*
 * Runs an EaseCurveBoard in a headless engine of 1280 by 720 and checks what it builds and how it
 * animates. The tests put a holder with a RectTransform under a canvas, add the board, and run
 * frames before they look at the child cells, since the plots and markers are read only once
 * frames have passed. Cells are found by child index, which must match the order of the Ease
 * values, and their parts by the names "Plot" and "Marker".
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host.Tweening;

namespace Moonhost.Tests.Tweening;

public class EaseCurveBoardTests
{
    [Fact]
    public void Every_curve_gets_a_plot_and_a_marker_that_runs_exactly_along_it()
    {
        using var context = new EngineContext(new HeadlessBackend(1280, 720, 0.01f));
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var holder = new SceneObject("Board", typeof(RectTransform));
        holder.Transform.SetParent(canvas.Transform, false);
        var rect = holder.RectTransform!;
        // Anchors at 0 and 1 stretch the holder over the canvas, which gives the cells a real size
        // to divide.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        holder.AddComponent<EaseCurveBoard>();

        context.RunFrames(37); // part way through the first pass of 1.6 s

        var eases = Enum.GetValues<Ease>();
        Assert.Equal(eases.Length, rect.ChildCount);
        for (int i = 0; i < eases.Length; i++)
        {
            var plot = (RectTransform)rect.GetChild(i).Find("Plot")!;
            var curve = plot.GetComponent<EaseCurvePlot>()!;
            Assert.Equal(eases[i], curve.Ease);
            Assert.InRange(curve.Mesh.VertexCount, 4, 64 * 4);

            var marker = (RectTransform)plot.Find("Marker")!.Transform;
            var size = plot.Rect;
            // Time is read back from the marker's own X, so the check needs no knowledge of how
            // far the tween has run.
            float t = marker.AnchoredPosition.X / size.Width;
            // Near 0 and 1 the curves meet, so a marker stuck at an end could pass the height
            // check; the range rules that out.
            Assert.InRange(t, 0.05f, 0.95f);
            // The duration is 1 because t is already a fraction of the run.
            float expected = EaseCurvePlot.ValueToY(new Rect(0, 0, size.Width, size.Height), EaseManager.Evaluate(eases[i], t, 1, 1.70158f, 0));
            Assert.True(Math.Abs(expected - marker.AnchoredPosition.Y) < 0.5f,
                $"{eases[i]}: marker at y {marker.AnchoredPosition.Y}, curve at {expected} for t {t}");
        }
    }

    [Fact]
    public void Disabling_the_board_stops_its_tweens_and_enabling_restarts_them()
    {
        using var context = new EngineContext(new HeadlessBackend(1280, 720, 0.01f));
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var holder = new SceneObject("Board", typeof(RectTransform));
        holder.Transform.SetParent(canvas.Transform, false);
        holder.RectTransform!.AnchorMax = Vector2.One;
        var board = holder.AddComponent<EaseCurveBoard>();
        context.RunFrames(5);
        var marker = (RectTransform)holder.Transform.GetChild(0).Find("Plot/Marker")!;

        board.Enabled = false;
        var stopped = marker.AnchoredPosition;
        context.RunFrames(5);
        Assert.Equal(stopped, marker.AnchoredPosition);

        // Enabling starts over from the beginning: the same time later, the marker is where it was.
        board.Enabled = true;
        // Five frames match the five run before disabling. A board that resumed would stand at ten
        // frames' worth of movement and fail here.
        context.RunFrames(5);
        Assert.Equal(stopped, marker.AnchoredPosition);
        // Three more frames prove that the marker moves again, so the equality above does not come
        // from a marker standing still.
        context.RunFrames(3);
        Assert.NotEqual(stopped, marker.AnchoredPosition);
        Assert.Equal(Enum.GetValues<Ease>().Length, holder.Transform.ChildCount); // built once
    }

    [Fact]
    public void Each_plot_spans_its_part_of_the_cell_and_is_drawn_across_it()
    {
        using var context = new EngineContext(new HeadlessBackend(1280, 720, 0.01f));
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var holder = new SceneObject("Board", typeof(RectTransform));
        holder.Transform.SetParent(canvas.Transform, false);
        holder.RectTransform!.AnchorMin = Vector2.Zero;
        holder.RectTransform!.AnchorMax = Vector2.One;
        holder.AddComponent<EaseCurveBoard>();
        context.RunFrames(3);

        var cell = (RectTransform)holder.Transform.GetChild(0);
        var plot = (RectTransform)cell.Find("Plot")!;
        // The plot reaches from 0.08 to 0.92 of its cell, which is 84% of the width.
        float width = cell.Rect.Width * (0.92f - 0.08f);
        Assert.InRange(plot.Rect.Width, width - 0.5f, width + 0.5f);
        var xs = plot.GetComponent<EaseCurvePlot>()!.Mesh.Vertices.ToArray().Select(v => v.Position.X).ToArray();
        // Mesh positions are centred on the plot, so the line runs from minus half the width to
        // plus half, with 2 units of slack.
        Assert.InRange(xs.Min(), -width / 2 - 2, -width / 2 + 2);
        Assert.InRange(xs.Max(), width / 2 - 2, width / 2 + 2);
    }
}
