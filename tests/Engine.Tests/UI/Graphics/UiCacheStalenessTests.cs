/*
 * Runs a table of named scene changes and checks that cached hit-test bounds and canvas batches
 * never outlive them. For each case the caches are filled, the change is applied, and hits from
 * the long-lived event system are compared with those of a new GraphicRaycaster before and after
 * the next frame. The frame's draws are then compared with those after a forced rebatch. Two
 * further tests cover the change stamp itself: a change that bypasses it must throw, and idle
 * frames must not advance it.
 */
using System.Numerics;
using System.Text;
using Moonhost.Engine;

namespace Moonhost.Tests.UI.Graphics;

/// <summary>
/// The event system's hit-test bounds and the canvas batches are kept while the scene's change stamp
/// stays the same. After every kind of change, hits must equal those of a raycaster that keeps
/// nothing (at once, and after the frame) and the frame's draws must equal a forced full rebuild.
/// </summary>
[Collection(MaterialChangeCollection.Name)]
public class UiCacheStalenessTests
{
    /// <summary>A stretched panel over a 400 × 300 screen holding image A (0..100) and, on top, image B (50..150).</summary>
    sealed class Fixture : IDisposable
    {
        public readonly UiScene Scene = new(400, 300);
        public readonly RectTransform Panel;
        public readonly Image A, B;
        public readonly UIEventSystem Events;

        public Fixture()
        {
            // The panel has no graphic, so it is never a hit itself. With anchors at 0 and 1 and
            // no SizeDelta it follows the canvas size, which lets the resize case reach its
            // children.
            var panel = new SceneObject("Panel", typeof(RectTransform));
            Panel = panel.RectTransform!;
            Panel.SetParent(Scene.CanvasObject.Transform, keepWorld: false);
            Panel.AnchorMin = Vector2.Zero;
            Panel.AnchorMax = Vector2.One;
            Panel.SizeDelta = Vector2.Zero;
            A = Scene.Add<Image>("A", new Vector2(50, 50), new Vector2(100, 100), Panel);
            B = Scene.Add<Image>("B", new Vector2(100, 100), new Vector2(100, 100), Panel);
            Events = UIEventSystem.For(Scene.Context);
        }

        public void UseCameraCanvas()
        {
            // The canvas finds its camera by this object name, so the object must exist under it
            // before the mode is used; the rename and disable cases take that camera away again.
            var camera = new SceneObject(Canvas.UiCameraObjectName).AddComponent<Camera>();
            camera.Orthographic = true;
            camera.Transform.Position = new Vector3(0, 0, -10);
            Scene.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        }

        public Camera UiCamera => SceneObject.Find(Canvas.UiCameraObjectName)!.GetComponent<Camera>()!;

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Lies inside both A (0..100) and B (50..150), so B is hit first until a change uncovers A or
    /// moves both away.
    /// </summary>
    static readonly Vector2 Probe = new(75, 75);

    /// <summary>
    /// Arrange runs before the caches are filled and prepares the state that Change then alters.
    /// TopAfterFrame names the object hit first at Probe once a frame has run; null means that
    /// nothing is hit there.
    /// </summary>
    sealed record Case(Action<Fixture> Change, string? TopAfterFrame, Action<Fixture>? Arrange = null);

    /// <summary>
    /// Expected names follow from the geometry around Probe (75, 75). Moving the panel by 200 puts
    /// A at x 200..300 and B at 250..350, so nothing is left under the probe. A zero pivot moves B
    /// to 100..200 and uncovers A. Fading or recolouring B keeps it on top, because only the draws
    /// change. A new kind of change needs just an entry here, as the theory takes its cases from
    /// the keys.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["move the parent"] = new(f => f.Panel.AnchoredPosition = new Vector2(200, 0), null),
        ["scale the parent"] = new(f => f.Panel.LocalScale = new Vector3(0.5f, 0.5f, 1), null),
        ["rotate the parent"] = new(f => f.Panel.LocalEulerAngles = new Vector3(0, 0, 180), null),
        ["move the graphic's local position"] = new(f => f.B.Transform.LocalPosition += new Vector3(200, 0, 0), "A"),
        ["reparent the graphic"] = new(f => f.B.Transform.SetParent(f.Scene.Add<RectMask>("Shelf", new Vector2(300, 150), new Vector2(200, 300), f.Panel).Transform, keepWorld: false), "A"),
        ["deactivate the graphic's object"] = new(f => f.B.SceneObject.SetActive(false), "A"),
        ["deactivate the parent"] = new(f => f.Panel.SceneObject.SetActive(false), null),
        ["reactivate the graphic's object"] = new(f => f.B.SceneObject.SetActive(true), "B", f => f.B.SceneObject.SetActive(false)),
        ["disable the graphic"] = new(f => f.B.Enabled = false, "A"),
        ["turn raycast target off"] = new(f => f.B.RaycastTarget = false, "A"),
        ["turn raycast target on"] = new(f => f.B.RaycastTarget = true, "B", f => f.B.RaycastTarget = false),
        ["enable the graphic"] = new(f => f.B.Enabled = true, "B", f => f.B.Enabled = false),
        ["change the anchors"] = new(f => f.B.RectTransform.AnchorMin = f.B.RectTransform.AnchorMax = Vector2.One, "A"),
        ["change the pivot"] = new(f => f.B.RectTransform.Pivot = Vector2.Zero, "A"),
        ["change the size"] = new(f => f.B.RectTransform.SizeDelta = new Vector2(20, 20), "A"),
        ["change the sibling order"] = new(f => f.B.Transform.SetAsFirstSibling(), "A"),
        ["destroy the graphic's object"] = new(f => EngineObject.DestroyImmediate(f.B.SceneObject), "A"),
        ["destroy the graphic"] = new(f => EngineObject.DestroyImmediate(f.B), "A"),
        ["add a graphic on top"] = new(f => f.Scene.Add<Image>("C", Probe, new Vector2(10, 10), f.Panel), "C"),
        ["block raycasts with a canvas group"] = new(f => f.B.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false, "A"),
        ["fade with a canvas group"] = new(f => f.B.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.25f, "B"),
        ["change a canvas group's alpha"] = new(f => f.B.GetComponent<CanvasGroup>()!.Alpha = 0.25f, "B", f => f.B.SceneObject.AddComponent<CanvasGroup>()),
        ["change the colour"] = new(f => f.B.Color = new Color(1, 0, 0, 1), "B"),
        ["change the sprite"] = new(f => f.B.Sprite = Sprite.FromTexture(new Texture(4, 4)), "B"),
        ["change the material"] = new(f => f.B.Material!.Color = new Color(0, 1, 0, 1), "B", f => f.B.Material = new Material(Shader.Ui)),
        ["clip with a mask"] = new(f => f.Panel.SceneObject.AddComponent<RectMask>(), "B"),
        ["resize the screen"] = new(f =>
        {
            ((HeadlessBackend)f.Scene.Context.Backend).SetSize(200, 150);
            // The device keeps its own framebuffer size, so it is set along with the backend's.
            f.Scene.Device.FramebufferWidth = 200;
            f.Scene.Device.FramebufferHeight = 150;
        }, "A", f =>
        {
            // B is pinned to the top-right corner, so a smaller screen moves it off the probe.
            f.B.RectTransform.AnchorMin = f.B.RectTransform.AnchorMax = Vector2.One;
            // From the corner (400, 300) this is the usual centre (100, 100), so B starts on the
            // probe. At 200 x 150 the centre becomes (-100, -50) and A is uncovered.
            f.B.RectTransform.AnchoredPosition = new Vector2(-300, -200);
        }),
        ["add a canvas above"] = new(f => AddCanvasWithImageD(f, sortingOrder: 1), "D"),
        ["change a canvas's sorting order"] = new(f => f.Scene.Canvas.SortingOrder = -10, "D", f => AddCanvasWithImageD(f, sortingOrder: -5)),
        ["switch to a camera canvas"] = new(f => f.UseCameraCanvas(), "B"),
        ["move the UI camera"] = new(f => f.UiCamera.Transform.Position += new Vector3(3, 0, 0), "B", f => f.UseCameraCanvas()),
        ["change the camera's size"] = new(f => f.UiCamera.OrthographicSize = 2, "B", f => f.UseCameraCanvas()),
        // The canvas keeps its size but centres on the left half: the probe lands right of both images.
        ["change the camera's viewport"] = new(f => f.UiCamera.ViewportRect = new Rect(0, 0, 0.5f, 1), null, f => f.UseCameraCanvas()),
        ["disable the UI camera"] = new(f => f.UiCamera.Enabled = false, "B", f => f.UseCameraCanvas()),
        ["rename the UI camera"] = new(f => f.UiCamera.SceneObject.Name = "Other", "B", f => f.UseCameraCanvas()),
    };

    /// <summary>
    /// D is anchored to the bottom-left corner and centred on Probe, covering 70..80, so which
    /// image is hit first depends only on the two canvases' sorting orders.
    /// </summary>
    static void AddCanvasWithImageD(Fixture f, int sortingOrder)
    {
        var canvas = new SceneObject("Top", typeof(RectTransform), typeof(Canvas));
        canvas.GetComponent<Canvas>()!.SortingOrder = sortingOrder;
        var d = new SceneObject("D", typeof(RectTransform), typeof(Image));
        d.Transform.SetParent(canvas.Transform, keepWorld: false);
        var rect = d.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(10, 10);
        rect.AnchoredPosition = Probe;
    }

    /// <summary>
    /// Passes only the names, and the test looks up the delegates, so each case shows in the
    /// results under its own name.
    /// </summary>
    public static TheoryData<string> Changes => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void Hits_and_draws_reflect_the_change_in_the_same_frame(string change)
    {
        var c = Cases[change];
        using var f = new Fixture();
        c.Arrange?.Invoke(f);
        f.Scene.Frame();
        f.Scene.Frame();
        AssertHitsMatchAFreshRaycaster(f); // fills the kept bounds

        c.Change(f);

        // No frame has run since the change, so the kept bounds must notice it by themselves.
        AssertHitsMatchAFreshRaycaster(f);
        f.Scene.Frame();
        AssertHitsMatchAFreshRaycaster(f);
        // Taken before InvalidateBatch, while the draws still come from whatever the canvas chose
        // to keep. The second signature, after the forced rebatch, is the reference.
        string drawn = DrawSignature(f.Scene);
        Assert.Equal(c.TopAfterFrame ?? "", TopHit(f));
        f.Scene.Canvas.InvalidateBatch();
        f.Scene.Frame();
        Assert.Equal(DrawSignature(f.Scene), drawn);
    }

    [Fact]
    public void A_change_that_records_no_scene_change_fails_instead_of_serving_stale_values()
    {
        using var f = new Fixture();
        f.Scene.Frame();
        AssertHitsMatchAFreshRaycaster(f);

        // Reverses the child list directly, so sibling order changes while the stamp does not.
        // Bounds and batches were both filled above, and each reader must throw rather than return
        // the old order.
        f.Panel.children.Reverse(); // behind the stamp's back

        Assert.Throws<StaleCacheException>(() => f.Events.RaycastAll(Probe, []));
        Assert.Throws<StaleCacheException>(() => f.Scene.Render.Render());
    }

    /// <summary>
    /// Combines a camera canvas, a mask, a group, a label and a resting mouse, whose per-frame work
    /// could write to the scene. If any of it recorded a change, the stamp would move every frame
    /// and the caches would never be reused. The first two frames let the layout settle before the
    /// version is read.
    /// </summary>
    [Fact]
    public void Idle_frames_record_no_scene_change()
    {
        using var f = new Fixture();
        f.UseCameraCanvas();
        f.Panel.SceneObject.AddComponent<RectMask>();
        f.B.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = f.Scene.Add<TextLabel>("label", new Vector2(50, 50), new Vector2(40, 40), f.B.Transform);
        label.Font = new FixedMetricFont();
        label.Text = "idle";
        f.Events.Input.Injector.MoveMouse(Probe);
        f.Scene.Frame();
        f.Scene.Frame();
        int version = f.Scene.Context.Scene.Version;

        for (int i = 0; i < 3; i++)
            f.Scene.Frame();

        Assert.Equal(version, f.Scene.Context.Scene.Version);
    }

    /// <summary>
    /// The first entry of the result is the topmost hit; an empty name stands for no hit, matching
    /// the null in a Case.
    /// </summary>
    static string TopHit(Fixture f)
    {
        var hits = new List<UIRaycastHit>();
        f.Events.RaycastAll(Probe, hits);
        return hits.Count > 0 ? hits[0].Object.Name : "";
    }

    /// <summary>Probes a grid over the screen with the kept bounds and with a raycaster that builds them afresh.</summary>
    static void AssertHitsMatchAFreshRaycaster(Fixture f)
    {
        // Created anew on each call, so it cannot hold bounds from before the change. The event
        // system's raycaster, by contrast, lives as long as the fixture.
        var fresh = new GraphicRaycaster(f.Scene.Context);
        var kept = new List<UIRaycastHit>();
        var expected = new List<UIRaycastHit>();
        // Steps of 20 from 5 give 20 columns and 15 rows, 300 points. The grid keeps this size
        // after the screen shrinks, so points outside the smaller screen are compared too.
        for (float x = 5; x < 400; x += 20)
        {
            for (float y = 5; y < 300; y += 20)
            {
                var point = new Vector2(x, y);
                kept.Clear();
                expected.Clear();
                f.Events.RaycastAll(point, kept);
                fresh.RaycastAll(point, expected);
                // Compares the lists element by element, so the order of the hits has to match as
                // well as the set.
                Assert.Equal(expected, kept);
            }
        }
    }

    /// <summary>Every draw of the last frame: texture, clip and each vertex's position and colour.</summary>
    static string DrawSignature(UiScene scene)
    {
        var s = new StringBuilder();
        foreach (var command in scene.Device.LastFrame)
        {
            s.Append($"draw {command.Texture.InstanceId} {command.Clip}:");
            var vertices = command.Buffer.Vertices;
            // A command covers only a range of its buffer's indices. Following them writes each
            // vertex out once per use, so the text depends on what is drawn and in which order,
            // not on where a vertex sits in the buffer. A kept batch and a rebuilt one may
            // therefore lay out vertices differently and still compare equal.
            var indices = command.Buffer.Indices.Slice(command.FirstIndex, command.IndexCount);
            foreach (int index in indices)
            {
                var v = vertices[index];
                s.Append($" {v.Position} {v.Color}");
            }
            s.AppendLine();
        }
        return s.ToString();
    }
}
