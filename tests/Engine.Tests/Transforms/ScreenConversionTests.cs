/*
 * Checks conversions between screen pixels, viewport positions, world points and a rectangle's
 * local points, for orthographic and perspective cameras and for no camera at all. NewCamera and
 * Target build a setup whose results can be worked out by hand, and several tests convert a point
 * and then convert it back. The failure cases turn or move the rectangle until the view ray cannot
 * hit its plane. The last tests cover a camera limited to part of the screen and the choice of
 * Camera.Main.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Engine.Transforms;

/// <summary>Screen 800×600. Cameras sit at z = −10 looking along +z at a 200×100 rectangle centred on the origin.</summary>
public class ScreenConversionTests
{
    /// <summary>
    /// Sets both the orthographic size and the field of view, so callers switch projection with the
    /// flag alone.
    /// </summary>
    private static Camera NewCamera(bool orthographic)
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Orthographic = orthographic;
        // Orthographic size is half the view height: 2 · 300 units fill 600 pixels.
        camera.OrthographicSize = 300;   // one world unit per pixel
        camera.FieldOfView = 90;         // half height 10 at the rectangle's distance
        return camera;
    }

    private static RectTransform Target()
    {
        var r = new SceneObject("rect").AddComponent<RectTransform>();
        r.SizeDelta = new Vector2(200, 100);
        return r;
    }

    /// <summary>
    /// MemberData needs this to stay public and static. The columns are the projection, the screen
    /// point and the expected local point. For the perspective row (550, 375), x = 150 / 400 ·
    /// 13.33 = 5 and y = 75 / 300 · 10 = 2.5.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> Points => new()
    {
        // orthographic: screen (400 + x, 300 + y) sees world (x, y)
        { true, 450, 320, 50, 20 },
        { true, 300, 250, -100, -50 },
        // perspective: at distance 10 the view is 2·10·(4/3) wide and 20 high
        { false, 550, 375, 5, 2.5f },
        { false, 400, 300, 0, 0 },
        { false, 100, 0, -10, -10 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void ScreenPointToLocalPointAndBack(bool orthographic, float sx, float sy, float lx, float ly)
    {
        using var engine = new EngineFixture();
        var camera = NewCamera(orthographic);
        var rect = Target();
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(sx, sy), camera, out var local));
        Assert.Equal(lx, local.X, 3);
        Assert.Equal(ly, local.Y, 3);
        // Feeds the computed local point, not the expected one, back through the camera, so both
        // directions have to agree.
        var screen = RectTransformUtility.WorldToScreenPoint(camera, rect.TransformPoint(new Vector3(local, 0)));
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
    }

    /// <summary>
    /// Under this camera the rectangle covers x from 300 to 500 and y from 250 to 350. With
    /// half-open edges, two rectangles that share an edge cannot both claim a point on it.
    /// </summary>
    [Theory]
    [InlineData(300, 250, true)]    // min corner: inclusive
    [InlineData(500, 300, false)]   // max x edge: exclusive
    [InlineData(499.5f, 349.5f, true)]
    [InlineData(400, 350, false)]   // max y edge: exclusive
    [InlineData(299, 300, false)]
    public void RectangleContainsScreenPointEdges(float sx, float sy, bool inside)
    {
        using var engine = new EngineFixture();
        var camera = NewCamera(orthographic: true);
        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(Target(), new Vector2(sx, sy), camera));
    }

    [Fact]
    public void RayParallelToTheRectanglesPlaneFails()
    {
        using var engine = new EngineFixture();
        var camera = NewCamera(orthographic: true);
        var rect = Target();
        // A quarter turn about y puts the plane's normal along x, at right angles to the view ray
        // along +z, so there is no single crossing point to return.
        rect.EulerAngles = new Vector3(0, 90, 0);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(400, 300), camera, out _));
    }

    [Fact]
    public void RectangleBehindThePerspectiveCameraFails()
    {
        using var engine = new EngineFixture();
        var camera = NewCamera(orthographic: false);
        var rect = Target();
        // The camera at z = −10 looks towards +z, so the plane at z = −20 could only be met at a
        // negative distance along the ray.
        rect.Position = new Vector3(0, 0, -20);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(420, 300), camera, out _));
    }

    [Fact]
    public void WithoutACameraScreenPixelsAreWorldUnits()
    {
        using var engine = new EngineFixture();
        var canvas = new SceneObject("overlay").AddComponent<RectTransform>();
        canvas.SizeDelta = new Vector2(800, 600);
        canvas.Position = new Vector3(400, 300, 0);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas, new Vector2(10, 20), null, out var local));
        // The local point is the pixel minus the pivot position: (10 − 400, 20 − 300).
        Assert.Equal(new Vector2(-390, -280), local);
        // The canvas covers pixels from (0, 0) up to (800, 600), with the same inclusive min and
        // exclusive max edges as under a camera.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(canvas, new Vector2(0, 0), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(canvas, new Vector2(800, 10), null));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ViewportAndScreenRoundTrip(bool orthographic)
    {
        using var engine = new EngineFixture();
        var camera = NewCamera(orthographic);
        camera.Transform.EulerAngles = new Vector3(10, 20, 0);
        var world = new Vector3(3, -2, 15);
        // The z of the screen point has to carry depth, since x and y alone fit every point along
        // the view ray.
        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
        var viewport = camera.WorldToViewportPoint(world);
        Assert.True(Vector3.Distance(world, camera.ViewportToWorldPoint(viewport)) < 1e-3f);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Measured from the ray's own origin, because orthographic rays are parallel and start at
        // different places. For unit vectors the length of the cross product is the sine of the
        // angle between them, so near zero means they are aligned.
        var toWorld = world - ray.Origin;
        Assert.True(Vector3.Cross(Vector3.Normalize(toWorld), ray.Direction).Length() < 1e-3f, "the ray passes through the point");
    }

    [Fact]
    public void ViewportRectLimitsTheScreenArea()
    {
        using var engine = new EngineFixture();
        var camera = NewCamera(orthographic: true);
        camera.ViewportRect = new Rect(0.5f, 0, 0.5f, 1);
        Assert.Equal(new Rect(400, 0, 400, 600), camera.PixelRect);
        // The camera faces the origin, which therefore lands in the middle of the right half: 400
        // + 400 / 2 = 600.
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(600, centre.X, 3);
        Assert.Equal(300, centre.Y, 3);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraMarkedMain()
    {
        using var engine = new EngineFixture();
        var a = NewCamera(true);
        var b = NewCamera(true);
        Assert.Null(Camera.Main);
        b.IsMain = true;
        Assert.Same(b, Camera.Main);
        a.IsMain = true;
        // Here a wins although b was marked earlier: a was created first, and the order of marking
        // does not decide.
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
    }
}
