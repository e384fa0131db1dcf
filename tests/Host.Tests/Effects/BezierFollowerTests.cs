/*
 * Runs a follower in a headless engine and reads where its object stands after a known number of
 * frames. Follower sets up the component on an inactive object and then activates it, after which
 * RunFrames moves the clock in steps of 0.25 s. Position along the path is elapsed time over
 * period, wrapped at 1, times the path length of 30.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Effects;

public sealed class BezierFollowerTests : IDisposable
{
    /// <summary>
    /// Objects are created without naming an engine yet are driven by this one, so it has to exist
    /// before a test builds its scene.
    /// </summary>
    readonly HostEngine _engine = new(frameTime: 0.25f);

    public void Dispose() => _engine.Dispose();

    static BezierFollower Follower(float period, LineRenderer? path = null)
    {
        var go = new SceneObject("Follower");
        // The object stays inactive until points, period and line are set, so that activation
        // finds the finished configuration.
        go.SetActive(false);
        var follower = go.AddComponent<BezierFollower>();
        // Straight through x = 0, 10 and 30: the point at a fraction of the length is that fraction of 30.
        follower.points_ = [Vector3.Zero, new Vector3(10, 0, 0), new Vector3(30, 0, 0)];
        follower.period_ = period;
        follower.path_ = path;
        go.SetActive(true);
        return follower;
    }

    /// <summary>
    /// Nine frames are 2.25 s, 0.25 s into the second period: 0.125 of 30 is 3.75.
    /// </summary>
    [Theory]
    // frames of 0.25 s with a period of 2 s → x along the 30 long path
    [InlineData(2, 7.5f)]
    [InlineData(4, 15f)]
    [InlineData(6, 22.5f)]
    [InlineData(9, 3.75f)]   // past one period it starts again
    public void The_object_moves_along_the_path_at_constant_speed_and_loops(int frames, float x)
    {
        var follower = Follower(2f);
        _engine.Context.RunFrames(frames);
        var p = follower.Transform.LocalPosition;
        Assert.Equal(x, p.X, 0.1f);
        Assert.Equal(0f, p.Y, 0.01f);
    }

    [Fact]
    public void A_period_of_zero_holds_the_object_at_the_start()
    {
        // Elapsed time over a zero period has no usable value, so the object has to stay on the
        // first point rather than take a NaN position.
        var follower = Follower(0f);
        _engine.Context.RunFrames(3);
        Assert.Equal(Vector3.Zero, follower.Transform.LocalPosition);
    }

    [Fact]
    public void The_path_line_is_laid_from_the_first_to_the_last_point()
    {
        var line = new SceneObject("Path").AddComponent<LineRenderer>();
        // No frame is run here: activation alone lays the line, in local coordinates. Its middle
        // entry lies at x = 15, half the length, although the middle node is at x = 10, so the
        // entries are spaced by length and not by node.
        Follower(2f, line);
        Assert.False(line.UseWorldSpace);
        Assert.True(line.PositionCount > 10);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Equal(30f, line.GetPosition(line.PositionCount - 1).X, 0.01f);
        Assert.Equal(15f, line.GetPosition(line.PositionCount / 2).X, 0.1f);
    }
}
