/*
 * Pins the numeric results of EaseManager.Evaluate, whose arguments are the ease, the time, the
 * duration, an overshoot or amplitude, and a period. Shared end points are checked for the whole
 * Ease list, then single values between them, then the special inputs: a period of 0, a small
 * amplitude, a value outside the enum and a duration of 0. The bounce functions are also called
 * directly, because the in and in-out forms must agree with the out form.
 */
using Moonhost.Host.Tweening;

namespace Moonhost.Tests.Tweening;

public class EaseManagerTests
{
    /// <summary>
    /// Back curves take this as their overshoot, while elastic curves take the same argument as the
    /// amplitude of their wave.
    /// </summary>
    private const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// Pairs each Ease value with three durations, so that a curve which forgets to divide by the
    /// duration fails at 2 or 0.35 even if it passes at 1.
    /// </summary>
    public static TheoryData<Ease, float> EveryCurveAndDuration()
    {
        var data = new TheoryData<Ease, float>();
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            foreach (float duration in new[] { 1f, 2f, 0.35f })
            {
                data.Add(ease, duration);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryCurveAndDuration))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease, float duration)
    {
        Assert.Equal(0f, EaseManager.Evaluate(ease, 0f, duration, DefaultOvershoot, 0f), 1e-5f);
        Assert.Equal(1f, EaseManager.Evaluate(ease, duration, duration, DefaultOvershoot, 0f), 1e-5f);
    }

    /// <summary>
    /// Time counts as a fraction of the duration: InOutQuad at 1.5 of 2 is 0.75, and 1 - 2 * 0.25²
    /// gives 0.875. InBounce at 0.3 is 1 minus OutBounce at 0.7, so 1 - 0.930625 gives 0.069375.
    /// </summary>
    [Theory]
    [InlineData(Ease.InSine, 0.5f, 1f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.25f, 1f, 0.38268343f)]
    [InlineData(Ease.InOutSine, 0.5f, 2f, 0.14644661f)]
    [InlineData(Ease.InQuad, 0.5f, 1f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 1f, 0.75f)]
    [InlineData(Ease.InOutQuad, 1.5f, 2f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 1f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 1f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 1f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 1f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 1f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 1f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.5f, 1f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 1f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 1f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.5f, 1f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 1f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 1f, 0.015625f)]
    [InlineData(Ease.InOutExpo, 0.75f, 1f, 0.984375f)]
    [InlineData(Ease.InCirc, 0.5f, 1f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 1f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.75f, 1f, 0.9330127f)]
    [InlineData(Ease.InElastic, 0.5f, 1f, -0.05288374f)]
    [InlineData(Ease.OutElastic, 0.25f, 1f, 0.7008444f)]
    [InlineData(Ease.InOutElastic, 0.5f, 2f, 0.02579667f)]
    [InlineData(Ease.InOutElastic, 1.5f, 2f, 1.0018578f)]
    [InlineData(Ease.InBack, 0.5f, 1f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, 1f, -0.09968184f)]
    [InlineData(Ease.OutBounce, 0.5f, 1f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.8f, 1f, 0.94f)]
    [InlineData(Ease.InBounce, 0.3f, 1f, 0.069375f)]
    [InlineData(Ease.InOutBounce, 0.2f, 1f, 0.11375f)]
    [InlineData(Ease.InOutBounce, 0.7f, 1f, 0.955f)]
    [InlineData(Ease.Linear, 0.3f, 1.5f, 0.2f)]
    public void Curves_follow_their_formulas_in_between(Ease ease, float time, float duration, float expected)
    {
        Assert.Equal(expected, EaseManager.Evaluate(ease, time, duration, DefaultOvershoot, 0f), 1e-6f);
    }

    [Theory]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InElastic)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutElastic)]
    public void Back_and_elastic_curves_leave_the_unit_range_in_between(Ease ease)
    {
        // Starting from the unit range means that min and max move only when a sample falls
        // outside it.
        float min = 0f, max = 1f;
        for (int i = 1; i < 100; i++)
        {
            float e = EaseManager.Evaluate(ease, i / 100f, 1f, DefaultOvershoot, 0f);
            min = Math.Min(min, e);
            max = Math.Max(max, e);
        }
        // One side is enough, since InBack dips below 0 and OutBack rises above 1. InBack at 0.5,
        // for example, gives about -0.088.
        Assert.True(min < -0.01f || max > 1.01f, $"{ease} stayed within [{min}, {max}]");
    }

    /// <summary>
    /// The implied period is 0.3 of the duration for the in and out forms and 0.45 for the in-out
    /// form: 2 s gives 0.6 and 0.9, and 1 s gives 0.45.
    /// </summary>
    [Theory]
    [InlineData(Ease.InElastic, 2f, 0.6f)]
    [InlineData(Ease.OutElastic, 2f, 0.6f)]
    [InlineData(Ease.InOutElastic, 2f, 0.9f)]
    [InlineData(Ease.InOutElastic, 1f, 0.45f)]
    public void A_period_of_0_is_derived_from_the_duration(Ease ease, float duration, float impliedPeriod)
    {
        for (float t = 0.05f; t < duration; t += 0.1f)
        {
            float derived = EaseManager.Evaluate(ease, t, duration, DefaultOvershoot, 0f);
            Assert.Equal(EaseManager.Evaluate(ease, t, duration, DefaultOvershoot, impliedPeriod), derived, 1e-6f);
        }
        // A period half as long again must change the result; otherwise the comparisons above
        // would also pass for a curve that ignores its period.
        Assert.NotEqual(
            EaseManager.Evaluate(ease, 0.35f * duration, duration, DefaultOvershoot, impliedPeriod * 1.5f),
            EaseManager.Evaluate(ease, 0.35f * duration, duration, DefaultOvershoot, 0f));
    }

    [Fact]
    public void Elastic_amplitude_below_1_acts_as_1_and_above_scales_the_wave()
    {
        Assert.Equal(
            EaseManager.Evaluate(Ease.OutElastic, 0.25f, 1f, 1f, 0f),
            EaseManager.Evaluate(Ease.OutElastic, 0.25f, 1f, 0.2f, 0f),
            1e-6f);
        // With amplitude 1 and period 0.3 the wave is shifted by 0.075, so its sine at 0.25 is
        // -0.5, and 1 - 0.5 * 2^-2.5 gives 0.9116.
        Assert.Equal(0.91161165f, EaseManager.Evaluate(Ease.OutElastic, 0.25f, 1f, 0.2f, 0f), 1e-6f);
        // Amplitude 2 changes the shift to 0.025 as well as the height. The sine is then -1, and 1
        // - 2 * 2^-2.5 gives 0.6464.
        Assert.Equal(0.6464466f, EaseManager.Evaluate(Ease.OutElastic, 0.25f, 1f, 2f, 0f), 1e-6f);
    }

    [Theory]
    [InlineData(31)]
    [InlineData(-1)]
    [InlineData(1000)]
    public void An_ease_value_outside_the_list_evaluates_as_linear(int value)
    {
        // Linear at 0.5 of 2 is exactly 0.25, so no tolerance is needed.
        Assert.Equal(0.25f, EaseManager.Evaluate((Ease)value, 0.5f, 2f, DefaultOvershoot, 0f));
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.OutBounce)]
    public void A_curve_over_no_time_is_already_at_its_end(Ease ease)
    {
        // Dividing the time by the duration would give 0/0, which is NaN, so a duration of 0 has
        // to be answered with the end value instead.
        Assert.Equal(1f, EaseManager.Evaluate(ease, 0f, 0f, DefaultOvershoot, 0f));
    }

    [Fact]
    public void Bounce_functions_mirror_each_other()
    {
        // Steps of 0.125 are exact in binary, so t reaches 1 without drift and the mirrored values
        // can be compared exactly.
        for (float t = 0f; t <= 1f; t += 0.125f)
        {
            Assert.Equal(1f - EaseManager.OutBounce(1f - t, 1f), EaseManager.InBounce(t, 1f));
        }
        // The two halves of the in-out form have to join at the middle.
        Assert.Equal(0.5f, EaseManager.InOutBounce(0.5f, 1f), 1e-6f);
    }
}
