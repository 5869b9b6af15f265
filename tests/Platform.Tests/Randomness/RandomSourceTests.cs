/*
 * Checks the bounds, spread, scripting and repeatability of a seeded source of random numbers.
 * Seeds are fixed, so every run sees the same draws and a failure can be repeated.
 */
using Platform.Randomness;

namespace Platform.Tests.Randomness;

public class RandomSourceTests
{
    // The second bound is never drawn, whichever of the two is larger; the first one is.
    [Theory]
    [InlineData(0, 3, 0, 2)]
    [InlineData(40, 50, 40, 49)]
    [InlineData(-40, -50, -49, -40)]
    [InlineData(50, 40, 41, 50)]
    [InlineData(-50, -40, -50, -41)]
    [InlineData(-2, 2, -2, 1)]
    [InlineData(1, 2, 1, 1)]
    [InlineData(5, 5, 5, 5)]
    public void Integer_draws_cover_the_range_without_its_second_bound(int from, int to, int lowest, int highest)
    {
        var random = new RandomSource(11);
        var seen = new HashSet<int>();
        // At most ten values are possible in these ranges, so 2000 draws leave practically no
        // chance of missing one.
        for (var i = 0; i < 2000; i++)
        {
            seen.Add(random.Range(from, to));
        }

        // Compares the sorted distinct draws with the full run of integers, which catches both a
        // stray value and a missing one. For 40 and 50 that is ten numbers, 40 to 49; equal bounds
        // give just that number.
        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1), seen.Order());
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.75f, 2.25f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(2f, -2f)]
    [InlineData(3f, 3f)]
    public void Float_draws_stay_within_both_bounds_and_spread_over_them(float min, float max)
    {
        var random = new RandomSource(5);
        var low = Math.Min(min, max);
        var high = Math.Max(min, max);
        // Starting from the opposite extremes lets the first draw replace both.
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var i = 0; i < 5000; i++)
        {
            var value = random.Range(min, max);
            Assert.InRange(value, low, high);
            lowest = Math.Min(lowest, value);
            highest = Math.Max(highest, value);
        }

        // The draws must come within one hundredth of the range at each end, 0.015 for 0.75 to
        // 2.25. With equal bounds both sides are zero, which still passes.
        Assert.True(lowest - low <= (high - low) * 0.01f && high - highest <= (high - low) * 0.01f);
    }

    [Fact]
    public void Scripted_draws_come_first_in_order_clamped_into_the_asked_range_then_the_seed_goes_on()
    {
        var scripted = new RandomSource(9);
        var plain = new RandomSource(9);
        // One queue serves whole and fractional draws alike, one value for each of the five calls
        // below.
        scripted.Script(2, 0.25, 7, -3, 5);

        Assert.Equal(2, scripted.Range(0, 3));
        Assert.Equal(0.25f, scripted.Range(0f, 1f));
        Assert.Equal(2, scripted.Range(0, 3));       // 7 is past the excluded bound
        Assert.Equal(-1f, scripted.Range(1f, -1f));  // floats keep both ends
        Assert.Equal(41, scripted.Range(50, 40));    // reversed: 40 is the excluded bound
        Assert.Equal(0, scripted.ScriptedRemaining);
        // Scripted draws use up nothing of the seeded sequence: after five of them this is still
        // its first number, the same as the untouched source gives.
        Assert.Equal(plain.Range(0, 1000), scripted.Range(0, 1000));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_another_seed_other_ones()
    {
        static int[] Draws(ulong seed)
        {
            var random = new RandomSource(seed);
            return Enumerable.Range(0, 20).Select(_ => random.Range(0, 1_000_000)).ToArray();
        }

        Assert.Equal(Draws(3), Draws(3));
        Assert.NotEqual(Draws(3), Draws(4));
    }
}
