using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets.Skills;

public sealed class UISpellGizmosTests : IDisposable
{
    readonly HostEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0.5f, 1f, 14)]     // 13 steps round the circle, then back to the first point
    [InlineData(0.01f, 1f, 630)]
    [InlineData(0f, 1f, 62833)]    // no step at all is taken as the smallest one
    [InlineData(0.5f, 3f, 14)]     // the object's scale scales the circle
    public void The_outline_is_a_closed_circle_of_half_the_width_in_the_object_s_plane(float theta, float scale, int count)
    {
        var o = new SceneObject("Skill");
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(4f, 10f);
        rect.Position = new Vector3(1f, 2f, 3f);
        rect.LocalScale = new Vector3(scale);
        var gizmos = o.AddComponent<UISpellGizmos>();
        gizmos.theta_ = theta;

        var points = gizmos.CirclePoints();
        Assert.Equal(count, points.Count);
        Assert.Equal(points[0], points[^1]);
        Assert.All(points, p =>
        {
            Assert.Equal(3f, p.Z, 3);
            Assert.Equal(2f * scale, Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(1f, 2f)), 3);
        });
        Assert.Equal(new Color(0f, 1f, 0f, 1f), gizmos.color_);
    }
}
