/*
 * Checks curve and gradient evaluation, the rounding and smoothing helpers of MathUtil, and how a
 * curve continues outside its keys. Expected values are worked out by hand from the Hermite,
 * linear or damping formulas, and compared to a number of decimal places where floats may round
 * differently. Curve tests build keys from a time and a value, with optional in and out tangents
 * that shape the segment on either side.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Math;

public class CurveTests
{
    /// <summary>
    /// Compared without a tolerance, so the ramp must give back t bit for bit, even for values such
    /// as 1/3 that a float cannot hold exactly.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(1f / 3f)]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    [InlineData(0.999f)]
    [InlineData(1f)]
    public void RampEvaluatesExactlyToT(float t) => Assert.Equal(t, Curve.Ramp().Evaluate(t));

    public static TheoryData<float, float> ThreeKeyValues => new()
    {
        // keys (0, 1, 0, 0), (2, 3, 0, 0), (4, -1, 0, 0): flat tangents give smoothstep between keys
        { -5f, 1f },    // before the first key: held
        { 0f, 1f },     // at keys
        { 2f, 3f },
        { 4f, -1f },
        { 9f, -1f },    // after the last key: held
        { 1f, 2f },     // midpoint of a flat-tangent segment: halfway
        { 0.5f, 1.3125f },   // 1 + 2·(3s² − 2s³), s = 0.25
        { 3f, 1f },
    };

    [Theory]
    [MemberData(nameof(ThreeKeyValues))]
    public void HermiteBetweenKeysAndHeldEnds(float time, float expected)
    {
        // The keys are passed out of time order, so the expected values also depend on the
        // constructor sorting them. Time 3 then lies midway between the values 3 and −1, which
        // gives 1.
        var curve = new Curve(new Keyframe(0, 1), new Keyframe(4, -1), new Keyframe(2, 3));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void TangentsShapeTheSegment()
    {
        // value 0 → 0 with out-tangent 1 and in-tangent −1 over [0, 1]: h = s − s², so 0.25 at the middle
        var curve = new Curve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 0, -1, 0));
        Assert.Equal(0.25f, curve.Evaluate(0.5f), 6);
    }

    [Fact]
    public void OneKeyIsConstantAndNoKeysIsZero()
    {
        Assert.Equal(0f, new Curve().Evaluate(3));
        var one = Curve.Constant(5, 7);
        Assert.Equal(7f, one.Evaluate(-100));
        Assert.Equal(7f, one.Evaluate(100));
    }

    [Fact]
    public void InfiniteTangentSteps()
    {
        var curve = new Curve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        // An infinite out-tangent holds the left key's value for the whole segment; the jump to 5
        // comes exactly at the next key.
        Assert.Equal(1f, curve.Evaluate(0.9f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void AddKeyKeepsOrderAndCloneIsIndependent()
    {
        var curve = new Curve(new Keyframe(0, 0), new Keyframe(2, 2));
        // The result is the index where the key was inserted: time 1 lands between 0 and 2.
        Assert.Equal(1, curve.AddKey(1, 10));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        var copy = curve.Clone();
        copy.AddKey(3, 3);
        Assert.Equal(3, curve.Length);
        Assert.Equal(4, copy.Length);
    }

    [Fact]
    public void GradientDefaultsToOpaqueWhite()
    {
        var g = new ColorGradient();
        Assert.Equal(Color.White, g.Evaluate(0.3f));
    }

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 0f)]
    [InlineData(0.25f, 1f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0.5f)]
    [InlineData(0.75f, 0f, 1f, 0f, 1f)]
    [InlineData(2f, 0f, 1f, 0f, 1f)]
    public void GradientBlendsLinearlyAndHoldsItsEnds(float t, float r, float g, float b, float a)
    {
        // Colour and alpha keys both span 0.25 to 0.75, so t 0.5 is (0.5 − 0.25) / 0.5 = half way:
        // half red, half green, alpha 0.5. Beyond those times the nearest key's value is held.
        var gradient = new ColorGradient();
        gradient.SetKeys(
            [new GradientColorKey(Color.Red, 0.25f), new GradientColorKey(Color.Green, 0.75f)],
            [new GradientAlphaKey(0f, 0.25f), new GradientAlphaKey(1f, 0.75f)]);
        var c = gradient.Evaluate(t);
        Assert.Equal(r, c.R, 5);
        Assert.Equal(g, c.G, 5);
        Assert.Equal(b, c.B, 5);
        Assert.Equal(a, c.A, 5);
    }

    [Fact]
    public void GradientRefusesMoreThanEightKeys()
    {
        // Nine keys is one over the limit, with times evenly spread from 0 to 1, so the count is
        // the only thing to refuse.
        var keys = Enumerable.Range(0, 9).Select(i => new GradientColorKey(Color.White, i / 8f)).ToArray();
        var e = Assert.Throws<ArgumentException>(() => new ColorGradient().ColorKeys = keys);
        Assert.Contains("at most 8 colour keys", e.Message);
    }

    /// <summary>
    /// Only exact halves go to the even neighbour: 1.5 and 2.5 both give 2, while 0.51 is no tie
    /// and rounds up to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(0.51f, 1f)]
    public void RoundingHalvesGoToEven(float value, float expected) => Assert.Equal(expected, MathUtil.RoundToEven(value));

    /// <summary>
    /// The clamp has to come first: 7 × 255 = 1785 does not fit in a byte.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]     // 127.5 rounds to the even 128
    [InlineData(-3f, 0)]
    [InlineData(7f, 255)]
    public void ColourToByteClampsThenRounds(float channel, byte expected) =>
        Assert.Equal(expected, ((Color32)new Color(channel, 0, 0, 1)).R);

    [Fact]
    public void SmoothDampFollowsTheCriticallyDampedStep()
    {
        // Hand-computed from the formula: T = 0.5, dt = 0.1: ω = 4, x = 0.4, e = 1 / (1 + 0.4 + 0.0768 + 0.01504)
        var velocity = Vector2.Zero;
        var result = MathUtil.SmoothDamp(Vector2.Zero, new Vector2(10, 0), ref velocity, 0.5f, float.PositiveInfinity, 0.1f);
        // The factor comes to about 0.6703. With temp = −4 the position is 10 − 14 × 0.6703 ≈
        // 0.616 and the velocity 16 × 0.6703 ≈ 10.7.
        float e = 1f / (1f + 0.4f + 0.48f * 0.16f + 0.235f * 0.064f);
        float temp = (0f + 4f * -10f) * 0.1f;          // change = −10
        float expectedVelocity = (0f - 4f * temp) * e;
        float expectedX = 10f + (-10f + temp) * e;
        Assert.Equal(expectedX, result.X, 4);
        Assert.Equal(expectedVelocity, velocity.X, 4);
    }

    [Fact]
    public void SmoothDampClampsSpeedAndNeverOvershoots()
    {
        var velocity = Vector2.Zero;
        // Speed 5 over smoothing time 1 limits the change to 5, which gives a step of about 0.09.
        // Without the limit the step would be about 1.73 and fail the check below.
        var result = MathUtil.SmoothDamp(Vector2.Zero, new Vector2(100, 0), ref velocity, 1f, 5f, 0.1f);
        Assert.True(result.X < 1f, $"max speed 5·T limits the change: {result.X}");
        var pos = new Vector2(0.999f, 0);
        // At this velocity a step of 0.1 would run far past the target 0.001 away, so the result
        // must stop on the target and the velocity drop to zero.
        velocity = new Vector2(100, 0);
        pos = MathUtil.SmoothDamp(pos, new Vector2(1, 0), ref velocity, 0.3f, float.PositiveInfinity, 0.1f);
        Assert.Equal(new Vector2(1, 0), pos);
        Assert.Equal(Vector2.Zero, velocity);
    }

    [Fact]
    public void NormalisingATinyVectorGivesZero()
    {
        // The length 1e-9 is treated as zero, so no direction is made out of rounding noise.
        Assert.Equal(Vector3.Zero, MathUtil.SafeNormalize(new Vector3(1e-9f, 0, 0)));
        Assert.Equal(Vector2.UnitY, MathUtil.SafeNormalize(new Vector2(0, 3)));
    }
}

public class CurveWrapTests
{
    [Theory]
    [InlineData(CurveWrap.Clamp, 2.5f, 2f)]
    [InlineData(CurveWrap.Loop, 2.5f, 0.5f)]
    [InlineData(CurveWrap.PingPong, 2.5f, 1.5f)]
    [InlineData(CurveWrap.PingPong, 3.25f, 0.75f)]
    [InlineData(CurveWrap.Loop, -0.5f, 1.5f)]
    public void WrapModesContinueTheKeyRange(CurveWrap wrap, float time, float expected)
    {
        // straight line 0 → 2 over [0, 2]
        var curve = new Curve(new Keyframe(0, 0, 1, 1), new Keyframe(2, 2, 1, 1)) { PreWrap = wrap, PostWrap = wrap };
        // Value equals time on this line, so each expected number is the wrapped time itself. Over
        // a range of 2, Loop takes 2.5 to 0.5 and −0.5 to 1.5, while PingPong runs back from the
        // end: 3.25 becomes 4 − 3.25 = 0.75.
        Assert.Equal(expected, curve.Evaluate(time), 5);
        // A clone must carry the wrap mode along with the keys.
        Assert.Equal(wrap, curve.Clone().PostWrap);
    }
}
