/*
 * Checks what the float and vector plugins hand to a setter under the options for snapping and
 * axis constraints, and which plugin the manager picks for a set of types. The tweens use plain
 * getters and setters over local variables, and the harness advances them by fixed steps.
 * SetOptions has to come before the first pass, and before From, because From writes a value at
 * once.
 */
using System.Numerics;
using Moonhost.Host.Tweening;

namespace Moonhost.Tests.Tweening;

public class TweenPluginTests
{
    [Fact]
    public void Snapping_hands_only_whole_numbers_to_the_setter_with_halves_to_even()
    {
        using var h = new TweenHarness();
        var seen = new List<float>();
        h.Manager.To(() => 0f, seen.Add, 10f, 1f).SetOptions(true);

        for (int i = 0; i < 20; i++)
        {
            h.Pass(0.05f);
        }

        Assert.All(seen, v => Assert.Equal(MathF.Round(v), v));
        // The fifth pass reaches 0.25 s and a raw value of 2.5, which goes to the even 2 and not
        // to 3.
        Assert.Equal(2f, seen[4]);
        Assert.Equal(10f, seen[^1]);
    }

    [Fact]
    public void A_3_vector_tween_constrained_to_Y_leaves_the_other_components_to_whoever_sets_them()
    {
        using var h = new TweenHarness();
        var position = new Vector3(1f, 2f, 3f);
        h.Manager.To(() => position, v => position = v, new Vector3(0f, 5f, 0f), 1f)
            .SetOptions(AxisConstraint.Y, false);

        h.Pass(0.5f);
        Assert.Equal(new Vector3(1f, 3.5f, 3f), position);

        // Changes made between passes must survive. The setter receives a whole vector, so the
        // tween has to take X and Z from the getter at each step and compute only Y, here from 2
        // to 5.
        position.X = 7f;
        position.Z = -1f;
        h.Pass(0.5f);
        Assert.Equal(new Vector3(7f, 5f, -1f), position);
    }

    [Fact]
    public void A_from_call_with_constraint_X_moves_only_x_at_once()
    {
        using var h = new TweenHarness();
        var position = new Vector3(1f, 2f, 3f);
        // From turns the tween round: 9 is written at once as the start, and the old value 1
        // becomes the end, so X passes 5 halfway.
        var t = h.Manager.To(() => position, v => position = v, new Vector3(9f, 0f, 0f), 1f)
            .SetOptions(AxisConstraint.X, false)
            .From();
        Assert.Equal(new Vector3(9f, 2f, 3f), position);

        h.Pass(0.5f);
        Assert.Equal(new Vector3(5f, 2f, 3f), position);
        h.Pass(0.5f);
        Assert.Equal(new Vector3(1f, 2f, 3f), position);
        Assert.True(t!.is_complete_);
    }

    [Fact]
    public void A_from_call_with_snapping_snaps_every_component_it_writes()
    {
        using var h = new TweenHarness();
        var position = new Vector3(1.4f, 2.5f, 3.5f);
        h.Manager.To(() => position, v => position = v, new Vector3(0.5f, 0f, 0f), 1f)
            .SetOptions(AxisConstraint.X, true)
            .From(true);

        // The argument true makes the start relative: X is 1.4 + 0.5 = 1.9 and snaps to 2. Y and Z
        // are not tweened but are snapped as well, 2.5 to 2 and 3.5 to 4.
        Assert.Equal(new Vector3(2f, 2f, 4f), position);
    }

    [Fact]
    public void An_unconstrained_3_vector_tween_moves_every_component_and_snaps_each()
    {
        using var h = new TweenHarness();
        var scale = Vector3.One;
        h.Manager.To(() => scale, v => scale = v, new Vector3(2f, 4f, 6f), 1f).SetOptions(true);

        h.Pass(0.5f);

        // Halfway the raw values are 1.5, 2.5 and 3.5.
        Assert.Equal(new Vector3(2f, 2f, 4f), scale);
    }

    /// <summary>
    /// Halfway both components stand at 5. A two-component vector has no Z or W, and these
    /// constraints act like None.
    /// </summary>
    [Theory]
    [InlineData(AxisConstraint.X, 5f, 9f)]
    [InlineData(AxisConstraint.Y, 1f, 5f)]
    [InlineData(AxisConstraint.None, 5f, 5f)]
    [InlineData(AxisConstraint.Z, 5f, 5f)]
    [InlineData(AxisConstraint.W, 5f, 5f)]
    public void A_2_vector_tween_honours_X_and_Y_and_moves_everything_otherwise(
        AxisConstraint constraint, float x, float y)
    {
        using var h = new TweenHarness();
        var anchored = new Vector2(1f, 9f);
        h.Manager.To(() => anchored, v => anchored = v, new Vector2(9f, 1f), 1f).SetOptions(constraint, false);

        h.Pass(0.5f);

        Assert.Equal(new Vector2(x, y), anchored);
    }

    [Fact]
    public void Default_plugins_match_value_types_and_are_shared()
    {
        Assert.IsType<FloatPlugin>(TweenPluginManager.GetDefaultPlugin<float, float, FloatOptions>());
        Assert.IsType<Vector2Plugin>(TweenPluginManager.GetDefaultPlugin<Vector2, Vector2, VectorOptions>());
        Assert.Same(
            TweenPluginManager.GetDefaultPlugin<Vector3, Vector3, VectorOptions>(),
            TweenPluginManager.GetDefaultPlugin<Vector3, Vector3, VectorOptions>());
        // The value, end and options types must match together; a combination without a plugin
        // gives null and does not throw.
        Assert.Null(TweenPluginManager.GetDefaultPlugin<float, float, VectorOptions>());
        Assert.Null(TweenPluginManager.GetDefaultPlugin<Vector2, Vector3, VectorOptions>());
        Assert.Null(TweenPluginManager.GetDefaultPlugin<int, int, FloatOptions>());
    }
}
