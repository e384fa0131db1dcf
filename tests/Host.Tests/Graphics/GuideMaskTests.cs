/*
 * Checks the mesh a GuideMask builds around its target, the touches it blocks and the way it hooks
 * the target's UIEventListener. The mesh is four quads in the order left, above, right, below,
 * each running bottom left, top left, top right, bottom right; the vertex numbers in the tests
 * rest on that order. Tests call SetTarget with a target, an event type and an alpha, then run a
 * frame, because the mesh follows during the frame. IsRaycastLocationValid returns true where the
 * mask takes the touch and false where the touch passes through.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.Events;

namespace Moonhost.Tests.Graphics;

public sealed class GuideMaskTests
{
    /// <summary>A full-screen mask (800 × 600 around the centre) over a target control.</summary>
    private static (GraphicsScene Scene, GuideMask Mask, Image Target) Build(bool cameraCanvas, Vector2 position, Vector2 size)
    {
        // The scene is handed to the caller, who has to dispose it; the tests do so with a using
        // declaration right after the call.
        var scene = new GraphicsScene(cameraCanvas);
        var target = scene.Add<Image>("Target", position, size);
        var mask = scene.Add<GuideMask>("Mask", Vector2.Zero, new Vector2(800, 600));
        return (scene, mask, target);
    }

    /// <summary>
    /// Each rectangle appears once on an overlay canvas and once on a camera canvas, and both must
    /// give the same numbers. The last one spans x 350 to 410 and y -310 to -270, past the mask's
    /// edges at 400 and -300.
    /// </summary>
    public static TheoryData<bool, Vector2, Vector2> Targets => new()
    {
        { false, new Vector2(0, 0), new Vector2(100, 60) },
        { true, new Vector2(0, 0), new Vector2(100, 60) },
        { false, new Vector2(-250, 120), new Vector2(40, 200) },
        { true, new Vector2(-250, 120), new Vector2(40, 200) },
        { false, new Vector2(380, -290), new Vector2(60, 40) },   // partly off the mask: the hole is not clipped
        { true, new Vector2(380, -290), new Vector2(60, 40) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_hole_spans_the_targets_rectangle_and_touches_pass_only_inside_it(bool cameraCanvas, Vector2 position, Vector2 size)
    {
        var (scene, mask, target) = Build(cameraCanvas, position, size);
        using var _ = scene;
        mask.SetTarget(target.SceneObject, 0, 0.6f);
        scene.Frame();

        var positions = GraphicsScene.Positions(mask);
        Assert.Equal(16, positions.Length);
        // For the target at (-250, 120) sized 40 × 200, low is (-270, 20) and high is (-230, 220).
        // Vertex 13 must then be (-270, 20), vertex 6 has x -230 and vertex 4 has y 220.
        var low = position - size / 2;
        var high = position + size / 2;
        Assert.Equal(low.X, positions[13].X, 3);   // strip below the hole: (hx0, hy0) then (hx1, hy0)
        Assert.Equal(low.Y, positions[13].Y, 3);
        Assert.Equal(high.X, positions[6].X, 3);   // strip above it: (hx1, y1)
        Assert.Equal(high.Y, positions[4].Y, 3);   // (hx0, hy1)

        var camera = scene.Canvas.EventCamera;
        var screenLow = new Vector2(400, 300) + low;
        var screenHigh = new Vector2(400, 300) + high;
        var middle = (screenLow + screenHigh) / 2;
        // The target's rectangle holds its low edges; its high edges already belong to the mask
        // (a hundredth of a pixel either side, as the camera's projection rounds).
        const float Hair = 0.01f;
        Assert.False(mask.IsRaycastLocationValid(middle, camera));
        Assert.False(mask.IsRaycastLocationValid(screenLow, camera));
        Assert.False(mask.IsRaycastLocationValid(screenHigh - new Vector2(Hair), camera));
        Assert.True(mask.IsRaycastLocationValid(new Vector2(screenHigh.X + Hair, middle.Y), camera));
        Assert.True(mask.IsRaycastLocationValid(new Vector2(middle.X, screenHigh.Y + Hair), camera));
        Assert.True(mask.IsRaycastLocationValid(screenLow - new Vector2(Hair, 0), camera));
        Assert.True(mask.IsRaycastLocationValid(screenLow - new Vector2(0, Hair), camera));
    }

    [Fact]
    public void The_four_strips_frame_the_hole_in_the_masks_own_space()
    {
        using var scene = new GraphicsScene();
        // This target makes a hole from x -50 to 150 and y -20 to 80 in a mask reaching 500 and
        // 300 from its centre. The left and right strips take the full height, while those above
        // and below are only as wide as the hole, so no two strips overlap.
        var target = scene.Add<Image>("Target", new Vector2(50, 30), new Vector2(200, 100));
        var mask = scene.Add<GuideMask>("Mask", Vector2.Zero, new Vector2(1000, 600));
        mask.SetTarget(target.SceneObject, 0, 1);
        scene.Frame();

        Vector2[] expected =
        [
            new(-500, -300), new(-500, 300), new(-50, 300), new(-50, -300),
            new(-50, 80), new(-50, 300), new(150, 300), new(150, 80),
            new(150, -300), new(150, 300), new(500, 300), new(500, -300),
            new(-50, -300), new(-50, -20), new(150, -20), new(150, -300),
        ];
        // Rounding to three decimals removes floating-point noise, so the corners can be compared
        // exactly and in order.
        Assert.Equal(expected, GraphicsScene.Positions(mask).Select(p => new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3))));
        // Each quad is two triangles, 0 1 2 and 2 3 0, shifted by 4 for each following strip.
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4, 8, 9, 10, 10, 11, 8, 12, 13, 14, 14, 15, 12], mask.Mesh.Indices.ToArray());
        Assert.All(mask.Mesh.Vertices.ToArray(), v => Assert.Equal(Vector2.Zero, v.Uv0));
    }

    [Fact]
    public void The_hole_is_rebuilt_when_the_target_moves_and_not_while_it_stays()
    {
        var (scene, mask, target) = Build(false, Vector2.Zero, new Vector2(100, 100));
        using var _ = scene;
        mask.SetTarget(target.SceneObject, 0, 1);
        scene.Frame();
        // The version is taken after the first build, so a needless rebuild in the next frame
        // would change it.
        int version = mask.MeshVersion;

        scene.Frame();
        Assert.Equal(version, mask.MeshVersion);

        // Nothing tells the mask about this move; it has to notice by itself during the frame. The
        // hole's left edge goes from -50 to -49.
        target.RectTransform.AnchoredPosition = new Vector2(1, 0);
        scene.Frame();
        Assert.Equal(-49f, GraphicsScene.Positions(mask)[13].X, 3);
    }

    [Fact]
    public void A_hidden_or_destroyed_target_empties_the_mask_and_lets_every_touch_through()
    {
        var (scene, mask, target) = Build(true, Vector2.Zero, new Vector2(100, 100));
        using var _ = scene;
        mask.SetTarget(target.SceneObject, 1, 1);
        scene.Frame();
        Assert.Equal(16, mask.Mesh.VertexCount);

        target.SceneObject.SetActive(false);
        scene.Frame();
        Assert.Equal(0, mask.Mesh.VertexCount);
        // The point (10, 10) lies far outside the target, where a working mask would block, so
        // false here shows that the whole mask lets touches through.
        Assert.False(mask.IsRaycastLocationValid(new Vector2(10, 10), scene.UiCamera));

        // Showing the target again brings the hole back without another SetTarget, so the mask
        // keeps its target while that is hidden.
        target.SceneObject.SetActive(true);
        scene.Frame();
        Assert.Equal(16, mask.Mesh.VertexCount);

        EngineObject.DestroyImmediate(target.SceneObject);
        scene.Frame();
        Assert.Equal(0, mask.Mesh.VertexCount);
        Assert.False(mask.IsRaycastLocationValid(new Vector2(10, 10), scene.UiCamera));
    }

    [Fact]
    public void Switching_away_from_a_destroyed_target_does_not_fail()
    {
        var (scene, mask, target) = Build(false, Vector2.Zero, new Vector2(100, 100));
        using var _ = scene;
        var next = scene.Add<Image>("Next", new Vector2(200, 0), new Vector2(50, 50));
        mask.SetTarget(target.SceneObject, 1, 1);
        // No frame runs between destroying the target and the next SetTarget, so the mask still
        // refers to the dead object when it has to let go of the old listener.
        EngineObject.DestroyImmediate(target.SceneObject);

        mask.SetTarget(next.SceneObject, 2, 1);

        // The target was created with an Image only, so the listener found here was added by
        // SetTarget, and event type 2 filled its drag slot.
        Assert.NotNull(next.SceneObject.GetComponent<UIEventListener>()!.onDrag);
    }

    [Fact]
    public void Switching_targets_empties_both_slots_of_the_previous_listener()
    {
        var (scene, mask, target) = Build(false, Vector2.Zero, new Vector2(100, 100));
        using var _ = scene;
        var next = scene.Add<Image>("Next", new Vector2(200, 0), new Vector2(50, 50));
        mask.SetTarget(target.SceneObject, 1, 1);
        var listener = target.SceneObject.GetComponent<UIEventListener>()!;
        // The mask itself filled only onClick, for event type 1. The switch must clear the drag
        // slot as well, even though its handler came from elsewhere.
        listener.onDrag = _ => { };   // filled by other code

        mask.SetTarget(next.SceneObject, 7, 1);

        Assert.Null(listener.onClick);
        Assert.Null(listener.onDrag);
        var kept = next.SceneObject.GetComponent<UIEventListener>()!;
        Assert.Null(kept.onClick);    // an unknown event type leaves the new listener empty
        Assert.Null(kept.onDrag);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void The_alpha_is_clamped_and_the_tint_kept(float alpha, float expected)
    {
        var (scene, mask, target) = Build(false, Vector2.Zero, new Vector2(100, 100));
        using var _ = scene;
        mask.Color = new Color(0.1f, 0.2f, 0.3f, 0.9f);

        // The new alpha replaces the old 0.9 instead of multiplying it: 1.7 becomes 1, -0.2
        // becomes 0 and 0.4 stays, while red, green and blue are untouched.
        mask.SetTarget(target.SceneObject, 0, alpha);

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, expected), mask.Color);
        scene.Frame();
        Assert.True(mask.IsRaycastLocationValid(new Vector2(10, 10), null)); // even an invisible mask blocks outside the hole
    }

    [Fact]
    public void Without_a_ui_camera_the_mask_stays_empty_but_still_blocks_outside_the_target()
    {
        // The scene is built by hand because GraphicsScene would create the UI camera that has to
        // be missing here.
        using var engine = new Moonhost.Tests.Host.HostEngine();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var target = new SceneObject("Target").AddComponent<RectTransform>();
        target.SetParent(canvas.Transform, keepWorld: false);
        target.SizeDelta = new Vector2(100, 100);
        var maskObject = new SceneObject("Mask");
        maskObject.AddComponent<RectTransform>().SetParent(canvas.Transform, keepWorld: false);
        var mask = maskObject.AddComponent<GuideMask>();

        mask.SetTarget(target.SceneObject, 0, 1);
        engine.Context.RunFrame();

        Assert.Equal(0, mask.Mesh.VertexCount);
        // The target spans x 350 to 450 and y 250 to 350 on screen, so (10, 10) is outside it and
        // (400, 300) is its centre. The answer depends on the target's rectangle, not on the empty
        // mesh.
        Assert.True(mask.IsRaycastLocationValid(new Vector2(10, 10), null));
        Assert.False(mask.IsRaycastLocationValid(new Vector2(400, 300), null));
    }

    [Fact]
    public void A_click_on_the_framed_target_fires_the_masks_trigger_and_a_drag_fires_on_each_move()
    {
        using var scene = new GraphicsScene();
        var target = scene.Add<Image>("Target", Vector2.Zero, new Vector2(100, 100));
        var trigger = scene.Add<CustomEventTrigger>("Mask", Vector2.Zero, new Vector2(800, 600));
        var mask = trigger.SceneObject.AddComponent<GuideMask>();
        var fired = new List<string>();
        trigger.AddListener(fired.Add);
        // The listener exists before SetTarget is called, so the mask has to reuse it; the last
        // assertion checks that it is still the one found on the target.
        var listener = target.SceneObject.AddComponent<UIEventListener>();

        mask.SetTarget(target.SceneObject, 1, 1);
        // The handlers are called directly, with no input or raycast involved, and the null event
        // data shows that forwarding does not depend on it. One click and two drags give three
        // entries, each an empty string.
        listener.OnPointerClick(null!);
        mask.SetTarget(target.SceneObject, 2, 1);
        listener.OnDrag(null!);
        listener.OnDrag(null!);

        Assert.Equal(["", "", ""], fired);
        Assert.Same(listener, target.SceneObject.GetComponent<UIEventListener>());
    }
}
