/*
 * Checks two components that keep a label over a target: one works in world space through the
 * perspective main camera, the other in the local space of its parent. Each test points a follower
 * at _target and reads its transform back, either straight after SetTarget or after a further
 * frame. The fade test needs no target; its figures depend on the scene's 0.1 s frames.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.UI.Hud;

public sealed class FollowerTests : IDisposable
{
    readonly HudScene _scene = new(frameTime: 0.1f);
    readonly SceneObject _target = new("Moon");

    public void Dispose() => _scene.Dispose();

    // The main camera sees 20 units across its 600 pixels of height at distance 10, 40 at distance 20.
    [Theory]
    [InlineData(5f, 2.5f, 0f, 0f, 5f, 2.5f, 20f)]
    [InlineData(5f, 2.5f, 0f, 30f, 6f, 2.5f, 20f)]      // 30 pixels right: one unit at this depth
    [InlineData(10f, 5f, 10f, 30f, 12f, 5f, 40f)]       // twice as far: two units, and twice the scale
    public void The_follower_stands_over_its_target_through_the_perspective_camera_and_keeps_its_screen_size(
        float tx, float ty, float tz, float offsetX, float x, float y, float unitsPerScreen)
    {
        var follower = new SceneObject("Label").AddComponent<UIFollowTarget>();
        _target.Transform.Position = new Vector3(tx, ty, tz);
        follower.SetTarget(_target, offsetX, 0f);

        // No frame runs after SetTarget, so the call itself must place and scale the follower.
        var p = follower.Transform.Position;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
        Assert.Equal(tz, p.Z, 3);
        Assert.Equal(unitsPerScreen * 60f / 90f, follower.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_follower_fades_in_linearly_over_0_4_seconds_after_activation()
    {
        var o = new SceneObject("Label");
        // Inactive while it is put together, so that the group is assigned before activation
        // starts the fade.
        o.SetActive(false);
        var follower = o.AddComponent<UIFollowTarget>();
        follower.canvas_group_ = o.AddComponent<CanvasGroup>();
        o.SetActive(true);
        var alphas = new List<float> { follower.canvas_group_.Alpha };
        // Each 0.1 s frame adds 0.1 / 0.4 = 0.25; the fifth shows that alpha stops at 1.
        for (int i = 0; i < 5; i++)
        {
            _scene.Frame();
            alphas.Add(follower.canvas_group_.Alpha);
        }
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f, 1f], alphas.Select(a => MathF.Round(a, 4)));
    }

    static RectTransform Rect(string name, Transform parent, Vector2 at)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, keepWorld: false);
        rect.SizeDelta = new Vector2(200f, 200f);
        rect.AnchoredPosition = at;
        return rect;
    }

    [Fact]
    public void The_2d_follower_tracks_its_target_in_its_parent_s_space_and_waits_while_it_is_behind_the_main_camera()
    {
        var parent = Rect("Panel", _scene.Canvas, new Vector2(100f, 50f));
        var label = Rect("Label", parent, Vector2.Zero).SceneObject.AddComponent<UIFollowTarget2D>();
        _target.Transform.Position = new Vector3(50f, 20f, 0f);

        label.SetTarget(_target, 3f, 4f);
        // Target minus panel plus offset: 50 − 100 + 3 = −47 and 20 − 50 + 4 = −26.
        Assert.Equal(new Vector3(-47f, -26f, 0f), Round(label.Transform.LocalPosition));

        _target.Transform.Position = new Vector3(80f, 20f, 0f);
        _scene.Frame();
        Assert.Equal(new Vector3(-17f, -26f, 0f), Round(label.Transform.LocalPosition));

        // z −30 lies behind the camera at z −10, so the label keeps −17 instead of going to 203.
        _target.Transform.Position = new Vector3(300f, 20f, -30f);
        _scene.Frame();
        Assert.Equal(new Vector3(-17f, -26f, 0f), Round(label.Transform.LocalPosition));

        label.SetTarget(null, 0f, 0f);
        // A null target leaves the previous one in place.
        Assert.Same(_target.Transform, label.target_point_);
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
