/*
 * Checks the random helpers by drawing many times and testing every result against its allowed
 * range. Float draws must keep a distance from a given value, integer draws must differ from it,
 * and positions must stay inside a flat circle or rectangle. Ranges that hold no valid result get
 * tests of their own, because a helper that simply redraws until it succeeds would never return
 * there.
 */
using System.Numerics;
using Tarvel.Engine;
using KitMath = NimbrelFPSRuntime.CoreModules.Mathematics.Math;

namespace NimbrelFPSRuntime.Tests.Core;

public sealed class RandomMathTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts from the same seed and
    /// repeats the same draws.
    /// </summary>
    public RandomMathTests() => Rng.Seed(1234);

    /// <summary>
    /// The rows cover a normal range, reversed bounds, a tolerance that leaves only 0.999 to 1, and
    /// a value outside the range.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 2f)]
    [InlineData(5f, 10f, 0f, 2f)]
    [InlineData(0f, 0f, 1f, 0.999f)]
    [InlineData(20f, 0f, 10f, 1f)]
    public void Float_draws_keep_at_least_the_tolerance_away_from_the_value(float value, float min, float max, float tolerance)
    {
        for (int i = 0; i < 500; i++)
        {
            float r = KitMath.RandomValue(value, min, max, tolerance);
            Assert.InRange(r, MathF.Min(min, max), MathF.Max(min, max));
            // The factor leaves room for float rounding at the edge of the excluded zone.
            Assert.True(MathF.Abs(r - value) >= tolerance * 0.9999f, $"{r} is too close to {value}");
        }
    }

    [Fact]
    public void Float_draw_without_a_qualifying_value_returns_at_once_from_the_range()
    {
        // Nothing between 0.9 and 1.1 is 0.5 away from 1, so any number from the range is
        // accepted.
        Assert.InRange(KitMath.RandomValue(1f, 0.9f, 1.1f, 0.5f), 0.9f, 1.1f);
        Assert.Equal(3f, KitMath.RandomValue(3f, 3f, 3f, 1f));
        // With a tolerance of zero or less, the value itself comes back.
        Assert.Equal(7f, KitMath.RandomValue(7f, 0f, 10f, 0f));
        Assert.Equal(7f, KitMath.RandomValue(7f, 0f, 10f, -1f));
        // Only the end point lies far enough away.
        Assert.Equal(1f, KitMath.RandomValue(0f, 0f, 1f, 1f));
    }

    [Fact]
    public void Integer_draws_differ_from_the_value_and_cover_the_rest_of_the_range()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            int r = KitMath.RandomValue(2, 0, 5);
            Assert.NotEqual(2, r);
            // The upper bound is exclusive, so 0 to 5 without 2 leaves 0, 1, 3 and 4.
            Assert.InRange(r, 0, 4);
            seen.Add(r);
        }
        Assert.Equal([0, 1, 3, 4], seen.Order());
    }

    /// <summary>
    /// Where no other value exists, the draw gives the start of the range, not the value passed in:
    /// 9 on the range 4 to 4 gives 4.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 4, 4)]
    [InlineData(9, 4, 4, 4)]
    [InlineData(5, 5, 6, 5)]
    [InlineData(6, 6, 5, 6)]
    public void Integer_draws_on_ranges_without_another_value_end_at_once(int value, int min, int max, int expected) =>
        Assert.Equal(expected, KitMath.RandomValue(value, min, max));

    [Fact]
    public void Integer_draws_on_a_reversed_range_follow_the_engine_draw()
    {
        for (int i = 0; i < 200; i++)
        {
            int r = KitMath.RandomValue(3, 5, 1);
            // On a reversed range the first bound is included and the second is not: 5 to 1 gives
            // 2 to 5, and without 3 that leaves 2, 4 and 5.
            Assert.InRange(r, 2, 5);
            Assert.NotEqual(3, r);
        }
    }

    [Fact]
    public void Random_positions_stay_in_their_horizontal_shapes()
    {
        var centre = new Vector3(10, 2, -4);
        for (int i = 0; i < 200; i++)
        {
            var c = KitMath.RandomPositionInCircle(centre, 3f);
            Assert.Equal(2f, c.Y);
            Assert.True(KitMath.Distance2D(centre, c) <= 3.0001f);
            var r = KitMath.RandomPositionInRectangle(centre, 4f, 2f);
            Assert.Equal(2f, r.Y);
            // The 4 is the extent along Z and the 2 the extent along X, each halved around the
            // centre: X is 10 ± 1 and Z is -4 ± 2.
            Assert.InRange(r.X, 9f, 11f);
            Assert.InRange(r.Z, -6f, -2f);
        }
    }
}
