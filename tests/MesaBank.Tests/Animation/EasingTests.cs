/*
 * Pins down the easing functions behind the tweens, called as type, elapsed time, duration, start
 * value and change. Known points fix the shape of each curve, and further tests cover the two
 * ends, the joints of the bounce, the dip of BackIn and the rejection of values that are not
 * curves. ChangeVector is held to the results of ChangeFloat, so the numbers need checking just
 * once. Several comparisons are exact to the last bit, which means that even a harmless-looking
 * reordering of the arithmetic can fail them.
 */
using System.Numerics;
using MesaBank.Animation;
using MesaBank.Core;

namespace MesaBank.Tests.Animation;

public class EasingTests
{
    /// <summary>
    /// Walks the enum from None up to, but not including, TOTAL, so a curve added between them is
    /// picked up by the tests that use this list. It relies on the values being consecutive.
    /// </summary>
    public static TheoryData<TweenType> Curves()
    {
        var data = new TheoryData<TweenType>();
        for (var t = TweenType.None; t < TweenType.TOTAL; t++) data.Add(t);
        return data;
    }

    /// <summary>
    /// The expected values follow from the curve at t / d, scaled by c and shifted by b. EaseIn is
    /// cubic: 0.5 cubed is 0.125, times 8 gives 1. In the last row BounceOut gives 0.765625
    /// halfway, and 100 + 200 * 0.765625 is 253.125.
    /// </summary>
    [Theory]
    [InlineData(TweenType.EaseInOut, 0.5f, 1f, 0f, 10f, 5f)]
    [InlineData(TweenType.EaseIn, 0.5f, 1f, 0f, 8f, 1f)]
    [InlineData(TweenType.EaseOut, 0.5f, 1f, 0f, 8f, 7f)]
    [InlineData(TweenType.None, 0.25f, 1f, 2f, 4f, 3f)]
    [InlineData(TweenType.EaseInOut, 0.25f, 1f, 0f, 1f, 0.0625f)]
    [InlineData(TweenType.BounceOut, 0.2f, 1f, 0f, 1f, 0.3025f)]
    [InlineData(TweenType.BounceOut, 0.5f, 1f, 0f, 1f, 0.765625f)]
    [InlineData(TweenType.BounceOut, 0.8f, 1f, 0f, 1f, 0.94f)]
    [InlineData(TweenType.BounceOut, 0.95f, 1f, 0f, 1f, 0.98453125f)]
    [InlineData(TweenType.BounceIn, 0.5f, 1f, 0f, 1f, 0.234375f)]
    [InlineData(TweenType.BounceInOut, 0.25f, 1f, 0f, 1f, 0.1171875f)]
    [InlineData(TweenType.BounceInOut, 0.75f, 1f, 0f, 1f, 0.8828125f)]
    [InlineData(TweenType.ElasticIn, 0.5f, 1f, 0f, 1f, -0.015625f)]
    [InlineData(TweenType.ElasticOut, 0.5f, 1f, 0f, 1f, 1.015625f)]
    [InlineData(TweenType.ElasticInOut, 0.25f, 1f, 0f, 1f, 0.011969444f)]
    [InlineData(TweenType.ElasticInOut, 0.75f, 1f, 0f, 1f, 0.988030556f)]
    [InlineData(TweenType.BackIn, 0.5f, 1f, 0f, 1f, -0.0876975f)]
    [InlineData(TweenType.BackOut, 0.5f, 1f, 0f, 1f, 1.0876975f)]
    [InlineData(TweenType.BackInOut, 0.25f, 1f, 0f, 1f, -0.09968184f)]
    [InlineData(TweenType.BackInOut, 0.75f, 1f, 0f, 1f, 1.09968184f)]
    // Duration, start and change scale the same shape.
    [InlineData(TweenType.EaseIn, 1f, 2f, 10f, -80f, 0f)]
    [InlineData(TweenType.BounceOut, 1f, 2f, 100f, 200f, 253.125f)]
    public void Curves_give_the_values_of_their_equations(TweenType type, float t, float d, float b, float c, float expected)
    {
        // The tolerance grows with the size of the values, as float rounding does: 1e-6 for the
        // unit curves, but 3e-4 for the row with 100 and 200.
        Assert.Equal(expected, TweenStatic.ChangeFloat(type, t, d, b, c), 1e-6f * MathF.Max(1, MathF.Abs(b) + MathF.Abs(c)));
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_starts_at_b_and_ends_at_b_plus_c(TweenType type)
    {
        (float d, float b, float c)[] cases = [(1f, 0f, 1f), (0.7f, 3f, -7.5f), (2.5f, -200f, 480f), (1f / 3f, 0.25f, 0.5f)];
        // The elastic curves must return b and b + c bit for bit at their ends. The others may be
        // off by rounding: for b = -200 and c = 480 the tolerance is 680 * 4e-7, about 0.00027.
        bool exact = type is TweenType.ElasticIn or TweenType.ElasticOut or TweenType.ElasticInOut;
        foreach (var (d, b, c) in cases)
        {
            float start = TweenStatic.ChangeFloat(type, 0, d, b, c);
            float end = TweenStatic.ChangeFloat(type, d, d, b, c);
            if (exact)
            {
                Assert.Equal(b, start);
                Assert.Equal(b + c, end);
            }
            else
            {
                float tolerance = 4e-7f * (MathF.Abs(b) + MathF.Abs(c));
                Assert.Equal(b, start, tolerance);
                Assert.Equal(b + c, end, tolerance);
            }
        }
    }

    [Theory]
    // The breakpoint itself belongs to the next bounce (strict less-than). At the first one both bounces meet at
    // exactly 1; at the second the next bounce gives one ulp less, which shows which branch ran.
    [InlineData(0.36363637f, 0, 1f)]
    [InlineData(0.36363637f, 1, 0.99999994f)]
    [InlineData(0.36363637f, -1, 0.99999988f)]
    [InlineData(0.72727275f, 0, 0.99999994f)]
    [InlineData(0.72727275f, 1, 0.99999988f)]
    [InlineData(0.90909094f, 0, 1f)]
    [InlineData(0.90909094f, 1, 0.99999994f)]
    public void BounceOut_breakpoints_belong_to_the_next_bounce(float breakpoint, int ulps, float expected)
    {
        float u = breakpoint;
        // Moves to the neighbouring float once per ulp, upwards for a positive count and downwards
        // for a negative one, so the test lands right beside the breakpoint.
        for (int i = 0; i < Math.Abs(ulps); i++) u = ulps > 0 ? MathF.BitIncrement(u) : MathF.BitDecrement(u);
        // Duration 1, start 0 and change 1 leave the curve unscaled. No tolerance is given,
        // because the expected values differ by a single ulp.
        Assert.Equal(expected, TweenStatic.ChangeFloat(TweenType.BounceOut, u, 1, 0, 1));
    }

    [Fact]
    public void BackIn_dips_below_its_start_for_the_first_63_percent()
    {
        float min = 0, argMin = 0;
        for (int i = 1; i <= 1000; i++)
        {
            float u = i / 1000f;
            float v = TweenStatic.ChangeFloat(TweenType.BackIn, u, 1, 0, 1);
            // The standard equation crosses zero at 1.70158 / 2.70158, about 0.62985. The samples
            // 0.629 and 0.630 lie on either side of it, so none falls into the gap between the two
            // limits.
            if (u < 0.6298f) Assert.True(v < 0, $"BackIn({u}) = {v} should be negative");
            if (u > 0.6299f) Assert.True(v > 0, $"BackIn({u}) = {v} should be positive");
            if (v < min) { min = v; argMin = u; }
        }
        Assert.Equal(-0.1f, min, 2e-4f);
        // The lowest point of the cubic lies at two thirds of its zero crossing, about 0.42, with
        // a value close to -0.1.
        Assert.InRange(argMin, 0.41f, 0.43f);
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void ChangeVector_eases_each_component_alone(TweenType type)
    {
        var initial = new Vector3(-40, 12.5f, 3);
        // The change of 0 in Y must keep 12.5 exactly, even on curves that overshoot; X and Z move
        // in opposite directions.
        var delta = new Vector3(250, 0, -1.5f);
        const float d = 0.8f;
        for (int i = 0; i <= 40; i++)
        {
            float t = d * i / 40;
            var v = TweenStatic.ChangeVector(type, t, d, initial, delta);
            Assert.Equal(initial.Y, v.Y);
            Assert.Equal(TweenStatic.ChangeFloat(type, t, d, initial.X, delta.X), v.X);
            Assert.Equal(TweenStatic.ChangeFloat(type, t, d, initial.Z, delta.Z), v.Z);
        }
    }

    /// <summary>
    /// Values below the first curve and from TOTAL upwards must throw instead of falling back to
    /// some curve, and ChangeVector must report the same message as ChangeFloat.
    /// </summary>
    [Theory]
    [InlineData(TweenType.TOTAL)]
    [InlineData((TweenType)(-1))]
    [InlineData((TweenType)14)]
    [InlineData((TweenType)int.MinValue)]
    public void A_type_that_is_not_a_curve_is_an_error(TweenType type)
    {
        var e1 = Assert.Throws<ErroException>(() => TweenStatic.ChangeFloat(type, 0.5f, 1, 0, 1));
        Assert.Equal("!!! ERRO !!! TweenStatic - Tipo de tween inexistente", e1.Message);
        var e2 = Assert.Throws<ErroException>(() => TweenStatic.ChangeVector(type, 0.5f, 1, Vector3.Zero, Vector3.One));
        Assert.Equal("!!! ERRO !!! TweenStatic - Tipo de tween inexistente", e2.Message);
    }
}
