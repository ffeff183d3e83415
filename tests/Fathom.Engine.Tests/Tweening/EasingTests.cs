/*
 * Pins down the easing curves through Easing.Evaluate, from several independent sides. Exact end
 * points and known midpoints fix single values, the mirror relations tie the Out and InOut curves
 * to their In curve, and the range and overshoot tests check the shape between those points. Most
 * checks run over the shared Samples grid, while the overshoot test scans a finer one through
 * Extreme.
 */
using Fathom.Engine.Tweening;

namespace Fathom.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Read from the enum itself, so a new curve enters these theories without an edit. The name
    /// list, the midpoint rows and the family pairs have to be extended by hand.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    // (In, Out) of each family.
    public static TheoryData<Ease, Ease> InAndOut => new()
    {
        { Ease.InSine, Ease.OutSine }, { Ease.InQuad, Ease.OutQuad }, { Ease.InCubic, Ease.OutCubic },
        { Ease.InQuart, Ease.OutQuart }, { Ease.InQuint, Ease.OutQuint }, { Ease.InExpo, Ease.OutExpo },
        { Ease.InCirc, Ease.OutCirc }, { Ease.InElastic, Ease.OutElastic }, { Ease.InBack, Ease.OutBack },
        { Ease.InBounce, Ease.OutBounce },
    };

    // (In, InOut); Penner's elastic and back in-out curves use their own period and overshoot, so they are checked by their points.
    public static TheoryData<Ease, Ease> InAndInOut => new()
    {
        { Ease.InSine, Ease.InOutSine }, { Ease.InQuad, Ease.InOutQuad }, { Ease.InCubic, Ease.InOutCubic },
        { Ease.InQuart, Ease.InOutQuart }, { Ease.InQuint, Ease.InOutQuint }, { Ease.InExpo, Ease.InOutExpo },
        { Ease.InCirc, Ease.InOutCirc }, { Ease.InBounce, Ease.InOutBounce },
    };

    /// <summary>
    /// 201 times from 0 to 1 in steps of 0.005, with both ends included.
    /// </summary>
    private static readonly float[] Samples = Enumerable.Range(0, 201).Select(i => i / 200f).ToArray();

    [Fact]
    public void The_enumeration_numbers_the_curves_in_their_standard_order_from_zero()
    {
        // Names and numbers are both pinned, so inserting a curve in the middle fails here: it
        // would shift the number of each curve after it. The 31 names take the numbers 0 to 30.
        var expected = new[]
        {
            "Linear", "InSine", "OutSine", "InOutSine", "InQuad", "OutQuad", "InOutQuad", "InCubic", "OutCubic", "InOutCubic",
            "InQuart", "OutQuart", "InOutQuart", "InQuint", "OutQuint", "InOutQuint", "InExpo", "OutExpo", "InOutExpo",
            "InCirc", "OutCirc", "InOutCirc", "InElastic", "OutElastic", "InOutElastic", "InBack", "OutBack", "InOutBack",
            "InBounce", "OutBounce", "InOutBounce",
        };
        Assert.Equal(expected, Enum.GetValues<Ease>().Select(e => e.ToString()));
        Assert.Equal(Enumerable.Range(0, expected.Length), Enum.GetValues<Ease>().Select(e => (int)e));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_is_exactly_0_at_the_start_and_1_at_the_end_and_clamps_outside(Ease ease)
    {
        // Compared without a precision, so a curve whose formula only comes close to 0 or 1 at its
        // ends fails.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// One row per curve. The power curves give 0.5 to their exponent, so InQuint is 0.5^5 =
    /// 0.03125, and each Out value is 1 minus its In value. The in-out curves are at 0.5 because
    /// their two halves join there.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.86602540f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Each_curve_passes_its_known_midpoint(Ease ease, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 5);
    }

    [Theory]
    [MemberData(nameof(InAndOut))]
    public void The_out_curve_mirrors_the_in_curve(Ease easeIn, Ease easeOut)
    {
        // At t = 0.25 OutQuad must equal 1 - InQuad(0.75) = 1 - 0.5625 = 0.4375. Four decimals
        // leave room for float rounding, as the two sides are computed along different paths.
        foreach (var t in Samples)
            Assert.Equal(1f - Easing.Evaluate(easeIn, 1f - t), Easing.Evaluate(easeOut, t), 4);
    }

    [Theory]
    [MemberData(nameof(InAndInOut))]
    public void The_in_out_curve_is_the_in_curve_at_double_speed_then_its_mirror(Ease easeIn, Ease easeInOut)
    {
        foreach (var t in Samples)
        {
            // For InOutQuad, t = 0.25 expects InQuad(0.5) / 2 = 0.125 and t = 0.75 expects 1 -
            // InQuad(0.5) / 2 = 0.875. At t = 0.5 the second branch applies and gives 1 - 1 / 2 =
            // 0.5.
            var expected = t < 0.5f ? Easing.Evaluate(easeIn, 2f * t) / 2f : 1f - Easing.Evaluate(easeIn, 2f - 2f * t) / 2f;
            Assert.Equal(expected, Easing.Evaluate(easeInOut, t), 4);
        }
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Only_back_and_elastic_leave_the_unit_range_and_only_bounce_turns_back(Ease ease)
    {
        var values = Samples.Select(t => Easing.Evaluate(ease, t)).ToArray();
        var name = ease.ToString();
        if (name.EndsWith("Back") || name.EndsWith("Elastic"))
        {
            // Leaving the range on one side is enough, since an In curve dips below 0 and its Out
            // mirror rises above 1. The margin of 0.01 keeps rounding noise from passing as
            // overshoot.
            Assert.True(values.Min() < -0.01f || values.Max() > 1.01f, $"{ease} should overshoot");
            return;
        }
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        // Bounce curves stay in the range but fall back between bounces, so the rising check below
        // does not apply to them. Equal neighbours are allowed there.
        if (name.EndsWith("Bounce")) return;
        for (var i = 1; i < values.Length; i++)
            Assert.True(values[i] >= values[i - 1], $"{ease} decreases at t={Samples[i]}");
    }

    [Fact]
    public void Back_and_elastic_overshoot_by_their_known_amounts_at_their_known_places()
    {
        // Steps of 0.0001 are needed because the places and heights of the extremes are checked to
        // two and three decimals. The 0.005 grid could miss a peak by too much.
        var fine = Enumerable.Range(0, 10001).Select(i => i / 10000f).ToArray();
        var (inBackT, inBackMin) = Extreme(fine, Ease.InBack, min: true);
        Assert.Equal(-0.1000f, inBackMin, 3);
        Assert.Equal(0.42f, inBackT, 2);
        var (outBackT, outBackMax) = Extreme(fine, Ease.OutBack, min: false);
        Assert.Equal(1.1000f, outBackMax, 3);
        // The Out extremes are the In extremes mirrored: 1 - 0.42 = 0.58 in time and 1 - (-0.1) =
        // 1.1 in height. The elastic pair below relates in the same way.
        Assert.Equal(0.58f, outBackT, 2);
        var (_, inOutBackMin) = Extreme(fine, Ease.InOutBack, min: true);
        var (_, inOutBackMax) = Extreme(fine, Ease.InOutBack, min: false);
        Assert.Equal(-0.1002f, inOutBackMin, 3);
        Assert.Equal(1.1002f, inOutBackMax, 3);
        var (outElasticT, outElasticMax) = Extreme(fine, Ease.OutElastic, min: false);
        Assert.Equal(1.3731f, outElasticMax, 3);
        Assert.InRange(outElasticT, 0.13f, 0.14f);
        var (inElasticT, inElasticMin) = Extreme(fine, Ease.InElastic, min: true);
        Assert.Equal(-0.3731f, inElasticMin, 3);
        Assert.InRange(inElasticT, 0.86f, 0.87f);
    }

    [Fact]
    public void A_time_that_is_not_a_number_or_an_unknown_curve_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Evaluate(Ease.OutQuad, float.NaN));
        // 31 is the first number after the last curve, so this catches a range check that is off
        // by one.
        Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Evaluate((Ease)31, 0.5f));
    }

    /// <summary>
    /// Scans the times in order and returns the lowest or highest value with its time. On equal
    /// values the earliest time wins, because the comparison is strict.
    /// </summary>
    private static (float T, float Value) Extreme(float[] ts, Ease ease, bool min)
    {
        // Starts from the worst possible value so that the first sample replaces it. An empty
        // array would return this start value.
        var best = (T: 0f, Value: min ? float.MaxValue : float.MinValue);
        foreach (var t in ts)
        {
            var v = Easing.Evaluate(ease, t);
            if (min ? v < best.Value : v > best.Value) best = (t, v);
        }
        return best;
    }
}
