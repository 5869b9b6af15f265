/*
 * Checks the easing curves as plain functions, without a host. General rules run over each value
 * of the enum, while tables of known points and a sampled peak pin down the shape of particular
 * curves.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Read from the enum, so an ease added later is tested without touching this list.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_is_continuous(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);

        // Near the ends the curve meets the end values (no jump hidden by the clamps).
        Assert.Equal(0f, Eases.Evaluate(ease, 1e-4f), 2);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f - 1e-4f), 2);

        // No step between close samples anywhere: a wrong branch boundary shows up as a jump.
        var previous = Eases.Evaluate(ease, 0f);
        // The samples are 0.001 apart, so the 0.05 limit allows a slope of up to 50. Steep curves
        // pass, but a break between two branches does not.
        for (var i = 1; i <= 1000; i++)
        {
            var value = Eases.Evaluate(ease, i / 1000f);
            Assert.True(MathF.Abs(value - previous) < 0.05f, $"{ease} jumps at {i / 1000f}: {previous} -> {value}");
            previous = value;
        }
    }

    /// <summary>
    /// Points that can be worked out by hand: OutQuad at 0.5 is 1 - 0.5² = 0.75, OutSine at 1/3 is
    /// sin 30° = 0.5, and OutBounce first touches 1 at 1/2.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Fact]
    public void Overshooting_eases_leave_the_unit_range_on_the_way()
    {
        // The peak has to be sampled along the way, because both curves still end at 1.
        var backPeak = 0f;
        var elasticPeak = 0f;
        for (var i = 0; i <= 100; i++)
        {
            backPeak = MathF.Max(backPeak, Eases.Evaluate(Ease.OutBack, i / 100f));
            elasticPeak = MathF.Max(elasticPeak, Eases.Evaluate(Ease.OutElastic, i / 100f));
        }

        Assert.InRange(backPeak, 1.05f, 1.15f);
        Assert.True(elasticPeak > 1.1f);
    }
}
