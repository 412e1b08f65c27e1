/*
 * Turns a curve type and a moment in time into a value, keeping no state between calls. The tweens
 * call ChangeFloat or ChangeVector from Apply, and the vector form runs the scalar one per axis.
 * Each curve scales time to a fraction of the duration, shapes it, then multiplies by the change
 * and adds the start. Time is not clamped and the duration must be above zero, which TweenBase
 * ensures by calling Apply only inside the duration.
 */
using System.Numerics;
using MesaBank.Core;

namespace MesaBank.Animation;

/// <summary>
/// The easing curves: given the elapsed time t, the duration d, the start value b and the change c,
/// the value at t. Everything is single precision, so a curve gives the same number on every device.
/// </summary>
public static class TweenStatic
{
    private const float TwoPi = 6.2831855f;
    private const float BackS = 1.70158f;
    /// <summary>
    /// Must stay BackS + 1: at the end of BackIn the bracket is then exactly 1, which lands on b +
    /// c. The in-out pair below follows the same rule.
    /// </summary>
    private const float BackS1 = 2.70158f;
    private const float BackInOutS = 2.5949094f;
    private const float BackInOutS1 = 3.5949094f;
    private const float ElasticPeriod = 0.3f;
    // The float product 0.3f * 1.5f, one ulp above the float nearest to 0.45.
    private const float ElasticInOutPeriod = 0.45000002f;
    /// <summary>
    /// This is (11/4) squared, so the first arc of BounceOut reaches 1 at 4/11 of the duration.
    /// </summary>
    private const float BounceK = 7.5625f;

    /// <summary>The value of the curve at <paramref name="currentTime"/>; throws for a type that is not a curve.</summary>
    public static float ChangeFloat(TweenType tweenType, float currentTime, float duration, float inital, float delta)
    {
        float t = currentTime, d = duration, b = inital, c = delta;
        // TOTAL has no arm and throws. A new curve needs an arm here and, if numbered after
        // BackInOut, a higher limit in ChangeVector.
        return tweenType switch
        {
            TweenType.None => None(t, d, b, c),
            TweenType.EaseIn => EaseIn(t, d, b, c),
            TweenType.EaseOut => EaseOut(t, d, b, c),
            TweenType.EaseInOut => EaseInOut(t, d, b, c),
            TweenType.BounceIn => BounceIn(t, d, b, c),
            TweenType.BounceOut => BounceOut(t, d, b, c),
            TweenType.BounceInOut => BounceInOut(t, d, b, c),
            TweenType.ElasticIn => ElasticIn(t, d, b, c),
            TweenType.ElasticOut => ElasticOut(t, d, b, c),
            TweenType.ElasticInOut => ElasticInOut(t, d, b, c),
            TweenType.BackIn => BackIn(t, d, b, c),
            TweenType.BackOut => BackOut(t, d, b, c),
            TweenType.BackInOut => BackInOut(t, d, b, c),
            _ => throw Unknown(),
        };
    }

    /// <summary>The curve applied to each component alone, with the same time and duration.</summary>
    public static Vector3 ChangeVector(TweenType tweenType, float currentTime, float duration, Vector3 inital, Vector3 delta)
    {
        // Checked first so that a bad type raises before anything is computed.
        if ((uint)tweenType > (uint)TweenType.BackInOut) throw Unknown();
        // The unsigned cast above turns a negative type into a huge number, so one comparison
        // refuses values on both sides of the range.
        return new Vector3(
            ChangeFloat(tweenType, currentTime, duration, inital.X, delta.X),
            ChangeFloat(tweenType, currentTime, duration, inital.Y, delta.Y),
            ChangeFloat(tweenType, currentTime, duration, inital.Z, delta.Z));
    }

    private static ErroException Unknown() => new("TweenStatic", "Tipo de tween inexistente");

    private static float None(float t, float d, float b, float c) => c * t / d + b;

    private static float EaseIn(float t, float d, float b, float c)
    {
        float u = t / d;
        return c * u * u * u + b;
    }

    private static float EaseOut(float t, float d, float b, float c)
    {
        // u runs from -1 to 0, which mirrors EaseIn: half time gives 0.875 of the change instead
        // of 0.125.
        float u = t / d - 1;
        return c * (u * u * u + 1) + b;
    }

    private static float EaseInOut(float t, float d, float b, float c)
    {
        // u runs from 0 to 2, one unit per half. Both formulas give half the change at u = 1, so
        // the halves join without a jump.
        float u = t / (d * 0.5f);
        if (u < 1) return c * 0.5f * u * u * u + b;
        float v = u - 2;
        return c * 0.5f * (v * v * v + 2) + b;
    }

    private static float BounceOut(float t, float d, float b, float c)
    {
        // Four parabolas, split at 4/11, 8/11 and 10/11, where k is 1. Subtracting an arc's centre
        // puts its low point mid-arc: the second falls to 0.75 at 6/11, and half time gives
        // 0.765625.
        float u = t / d;
        float k;
        if (u < 0.36363637f)
        {
            k = BounceK * u * u;
        }
        else if (u < 0.72727275f)
        {
            float v = u - 0.54545456f;
            k = BounceK * v * v + 0.75f;
        }
        else if (u < 0.90909094f)
        {
            float v = u - 0.8181818f;
            k = BounceK * v * v + 0.9375f;
        }
        else
        {
            float v = u - 0.95454544f;
            k = BounceK * v * v + 0.984375f;
        }
        return c * k + b;
    }

    /// <summary>
    /// BounceOut with time reversed and the value flipped: at half time, b + c - 0.765625c leaves
    /// 0.234375 of the change.
    /// </summary>
    private static float BounceIn(float t, float d, float b, float c) => b + c - BounceOut(d - t, d, 0, c);

    private static float BounceInOut(float t, float d, float b, float c)
    {
        // Each half plays a whole bounce at double speed and half height. The inner start is 0 so
        // that b is added once, unhalved; a quarter of the way in gives about 0.117 of the change.
        if (t < d * 0.5f) return (c - BounceOut(d - 2 * t, d, 0, c)) * 0.5f + b;
        return BounceOut(2 * t - d, d, 0, c) * 0.5f + c * 0.5f + b;
    }

    private static float ElasticIn(float t, float d, float b, float c)
    {
        // Without this exit the sine leaves about 0.0005 of the change at time 0, so the start
        // would not be exact.
        if (t == 0) return b;
        float u = t / d;
        if (u == 1) return b + c;
        float p = d * ElasticPeriod;
        float s = p * 0.25f;
        float v = u - 1;
        return b - c * MathF.Pow(2, 10 * v) * MathF.Sin((v * d - s) * TwoPi / p);
    }

    private static float ElasticOut(float t, float d, float b, float c)
    {
        if (t == 0) return b;
        float u = t / d;
        // The decaying wave is still about 0.0005 of the change off here, so the end is returned
        // directly.
        if (u == 1) return b + c;
        float p = d * ElasticPeriod;
        float s = p * 0.25f;
        return c * MathF.Pow(2, -10 * u) * MathF.Sin((u * d - s) * TwoPi / p) + c + b;
    }

    private static float ElasticInOut(float t, float d, float b, float c)
    {
        if (t == 0) return b;
        float u = t / (d * 0.5f);
        if (u == 2) return b + c;
        float p = d * ElasticInOutPeriod;
        float s = p * 0.25f;
        // v runs from -1 to 1 and the swing is widest around 0, where both branches give b + c /
        // 2.
        float v = u - 1;
        float w = (v * d - s) * TwoPi / p;
        if (u < 1) return b - 0.5f * c * MathF.Pow(2, 10 * v) * MathF.Sin(w);
        return c * MathF.Pow(2, -10 * v) * MathF.Sin(w) * 0.5f + c + b;
    }

    private static float BackIn(float t, float d, float b, float c)
    {
        float u = t / d;
        return c * u * u * (BackS1 * u - BackS) + b;
    }

    private static float BackOut(float t, float d, float b, float c)
    {
        float u = t / d - 1;
        return c * (u * u * (BackS1 * u + BackS) + 1) + b;
    }

    private static float BackInOut(float t, float d, float b, float c)
    {
        float u = t / (d * 0.5f);
        // Dips below the start first: at a quarter of the duration u is 0.5 and the result is
        // about -0.1 of the change. The second half overshoots the end by the same amount.
        if (u < 1) return c * 0.5f * u * u * (BackInOutS1 * u - BackInOutS) + b;
        float v = u - 2;
        return c * 0.5f * (v * v * (BackInOutS1 * v + BackInOutS) + 2) + b;
    }
}
