using System.Runtime.CompilerServices;

namespace Moonhost.Host.Tweening;

/// <summary>
/// Maps an elapsed time within a duration to an eased fraction (0 at the start, 1 at the end; the back
/// and elastic curves overshoot in between).
/// </summary>
/// <remarks>
/// Arithmetic is single precision throughout so that every platform produces the same values; only the
/// trigonometric functions, arcsine and powers of two are taken in double precision from the
/// single-precision argument and narrowed back. Square roots stay single precision.
/// </remarks>
public static class EaseManager
{
    private const float HalfPi = 1.5707964f;
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;

    /// <summary>
    /// Evaluates <paramref name="ease"/> at <paramref name="time"/> of <paramref name="duration"/>.
    /// <paramref name="overshootOrAmplitude"/> is the overshoot of the back curves and the amplitude of
    /// the elastic ones; <paramref name="period"/> is the elastic period (0 picks one from the duration).
    /// A duration of 0 or less has no time to ease over and answers 1: such a tween is already at its end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(Ease ease, float time, float duration, float overshootOrAmplitude, float period) =>
        duration <= 0f ? 1f : Curve(ease, time, duration, overshootOrAmplitude, period);

    /// <summary><see cref="Evaluate"/> for a <paramref name="duration"/> known to be above 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Curve(Ease ease, float time, float duration, float overshootOrAmplitude, float period)
    {
        float s = time / duration;
        switch (ease)
        {
            case Ease.InSine:
                return 1f - Cos(s * HalfPi);
            case Ease.OutSine:
                return Sin(s * HalfPi);
            case Ease.InOutSine:
                return -0.5f * (Cos(Pi * time / duration) - 1f);
            case Ease.InQuad:
                return s * s;
            case Ease.OutQuad:
                return -s * (s - 2f);
            case Ease.InOutQuad:
                return InOutQuad(Half(time, duration));
            case Ease.InCubic:
                return s * s * s;
            case Ease.OutCubic:
                s -= 1f;
                return s * s * s + 1f;
            case Ease.InOutCubic:
                return InOutCubic(Half(time, duration));
            case Ease.InQuart:
                return s * s * s * s;
            case Ease.OutQuart:
                s -= 1f;
                return -(s * s * s * s - 1f);
            case Ease.InOutQuart:
                return InOutQuart(Half(time, duration));
            case Ease.InQuint:
                return s * s * s * s * s;
            case Ease.OutQuint:
                s -= 1f;
                return s * s * s * s * s + 1f;
            case Ease.InOutQuint:
                return InOutQuint(Half(time, duration));
            case Ease.InExpo:
                return time == 0f ? 0f : Pow2(10f * (s - 1f));
            case Ease.OutExpo:
                return time == duration ? 1f : 1f - Pow2(-10f * time / duration);
            case Ease.InOutExpo:
                return InOutExpo(time, duration);
            case Ease.InCirc:
                return -(MathF.Sqrt(1f - s * s) - 1f);
            case Ease.OutCirc:
                s -= 1f;
                return MathF.Sqrt(1f - s * s);
            case Ease.InOutCirc:
                return InOutCirc(Half(time, duration));
            case Ease.InElastic:
                return InElastic(time, duration, overshootOrAmplitude, period);
            case Ease.OutElastic:
                return OutElastic(time, duration, overshootOrAmplitude, period);
            case Ease.InOutElastic:
                return InOutElastic(time, duration, overshootOrAmplitude, period);
            case Ease.InBack:
                return s * s * ((overshootOrAmplitude + 1f) * s - overshootOrAmplitude);
            case Ease.OutBack:
                s -= 1f;
                return s * s * ((overshootOrAmplitude + 1f) * s + overshootOrAmplitude) + 1f;
            case Ease.InOutBack:
                return InOutBack(Half(time, duration), overshootOrAmplitude);
            case Ease.InBounce:
                return InBounce(time, duration);
            case Ease.OutBounce:
                return OutBounce(time, duration);
            case Ease.InOutBounce:
                return InOutBounce(time, duration);
            default:
                return s;
        }
    }

    /// <summary>The bounce that lands at the end: four parabolic arcs of shrinking height.</summary>
    public static float OutBounce(float time, float duration)
    {
        float s = time / duration;
        if (s < 0.36363637f)
        {
            return 7.5625f * s * s;
        }
        if (s < 0.72727275f)
        {
            s -= 0.54545456f;
            return 7.5625f * s * s + 0.75f;
        }
        if (s < 0.90909094f)
        {
            s -= 0.8181818f;
            return 7.5625f * s * s + 0.9375f;
        }
        s -= 0.95454544f;
        return 7.5625f * s * s + 0.984375f;
    }

    /// <summary><see cref="OutBounce"/> mirrored in time and value: the bounces come first.</summary>
    public static float InBounce(float time, float duration) => 1f - OutBounce(duration - time, duration);

    /// <summary><see cref="InBounce"/> over the first half, <see cref="OutBounce"/> over the second.</summary>
    public static float InOutBounce(float time, float duration)
    {
        if (time < duration * 0.5f)
        {
            return InBounce(time * 2f, duration) * 0.5f;
        }
        return OutBounce(time * 2f - duration, duration) * 0.5f + 0.5f;
    }

    /// <summary>Time measured in half durations, for the curves that change formula half way.</summary>
    private static float Half(float time, float duration) => time / (duration * 0.5f);

    private static float InOutQuad(float u)
    {
        if (u < 1f)
        {
            return 0.5f * u * u;
        }
        u -= 1f;
        return -0.5f * (u * (u - 2f) - 1f);
    }

    private static float InOutCubic(float u)
    {
        if (u < 1f)
        {
            return 0.5f * u * u * u;
        }
        u -= 2f;
        return 0.5f * (u * u * u + 2f);
    }

    private static float InOutQuart(float u)
    {
        if (u < 1f)
        {
            return 0.5f * u * u * u * u;
        }
        u -= 2f;
        return -0.5f * (u * u * u * u - 2f);
    }

    private static float InOutQuint(float u)
    {
        if (u < 1f)
        {
            return 0.5f * u * u * u * u * u;
        }
        u -= 2f;
        return 0.5f * (u * u * u * u * u + 2f);
    }

    private static float InOutExpo(float time, float duration)
    {
        if (time == 0f)
        {
            return 0f;
        }
        if (time == duration)
        {
            return 1f;
        }
        float u = Half(time, duration);
        if (u < 1f)
        {
            return 0.5f * Pow2(10f * (u - 1f));
        }
        return 0.5f * (2f - Pow2(-10f * (u - 1f)));
    }

    private static float InOutCirc(float u)
    {
        if (u < 1f)
        {
            return -0.5f * (MathF.Sqrt(1f - u * u) - 1f);
        }
        u -= 2f;
        return 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
    }

    private static float InOutBack(float u, float overshoot)
    {
        float b = overshoot * 1.525f;
        if (u < 1f)
        {
            return 0.5f * (u * u * ((b + 1f) * u - b));
        }
        u -= 2f;
        return 0.5f * (u * u * ((b + 1f) * u + b) + 2f);
    }

    private static float InElastic(float time, float duration, float amplitude, float period)
    {
        if (time == 0f)
        {
            return 0f;
        }
        float s = time / duration;
        if (s == 1f)
        {
            return 1f;
        }
        float p = period != 0f ? period : duration * 0.3f;
        ElasticShape(amplitude, p, out float a, out float q);
        s -= 1f;
        return -(a * Pow2(10f * s) * Sin((s * duration - q) * TwoPi / p));
    }

    private static float OutElastic(float time, float duration, float amplitude, float period)
    {
        if (time == 0f)
        {
            return 0f;
        }
        float s = time / duration;
        if (s == 1f)
        {
            return 1f;
        }
        float p = period != 0f ? period : duration * 0.3f;
        ElasticShape(amplitude, p, out float a, out float q);
        return a * Pow2(-10f * s) * Sin((s * duration - q) * TwoPi / p) + 1f;
    }

    private static float InOutElastic(float time, float duration, float amplitude, float period)
    {
        if (time == 0f)
        {
            return 0f;
        }
        float u = Half(time, duration);
        if (u == 2f)
        {
            return 1f;
        }
        float p = period != 0f ? period : duration * 0.45f;
        ElasticShape(amplitude, p, out float a, out float q);
        bool firstHalf = u < 1f;
        u -= 1f;
        float wave = Sin((u * duration - q) * TwoPi / p);
        if (firstHalf)
        {
            return -0.5f * a * Pow2(10f * u) * wave;
        }
        return a * Pow2(-10f * u) * wave * 0.5f + 1f;
    }

    /// <summary>
    /// Amplitude and phase shift of the elastic curves: below an amplitude of 1 the wave keeps
    /// amplitude 1 and starts a quarter period early; above, the shift makes the wave pass through the end.
    /// </summary>
    private static void ElasticShape(float amplitude, float period, out float a, out float q)
    {
        if (amplitude < 1f)
        {
            a = 1f;
            q = period / 4f;
        }
        else
        {
            a = amplitude;
            q = period / TwoPi * (float)Math.Asin(1f / amplitude);
        }
    }

    private static float Sin(float x) => (float)Math.Sin(x);

    private static float Cos(float x) => (float)Math.Cos(x);

    private static float Pow2(float x) => (float)Math.Pow(2.0, x);
}
