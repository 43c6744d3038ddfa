/*
 * Pins the edge behaviour of the Mathf helpers: wrapping, angles, interpolation, clamping,
 * rounding, approximate comparison and noise. Each test calls pure functions with fixed inputs and
 * shares no state with the others. The cases concentrate on places where similar functions tend to
 * differ, such as zero lengths, negative input, halves and limits in the wrong order.
 */
namespace Tarvel.Engine.Tests;

public class MathfTests
{
    /// <summary>
    /// The result lies from 0 up to but not including length: −1 with length 3 gives 2, and 6 gives
    /// 0. A zero length gives 0 rather than NaN.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 2f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(6f, 3f, 0f)]
    [InlineData(7.5f, 2.5f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void Repeat_wraps_into_the_length(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.Repeat(t, length), 5);

    /// <summary>
    /// The period is twice the length: 3 with length 2 is one past the peak and gives 1, as does
    /// −1, which wraps to 3 first. A zero length gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void PingPong_goes_up_and_back(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.PingPong(t, length), 5);

    /// <summary>
    /// The difference is wrapped into the range above −180 up to and including 180. From 10 to 350
    /// is 340, hence −20; 180 and −180 both give 180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 30f, 30f)]
    [InlineData(0f, 190f, -170f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 4);

    [Fact]
    public void Angle_interpolation_wraps_round()
    {
        // The result is not wrapped: 350 + 0.5 · 20 is 360, not 0, so this line needs the
        // remainder and the next one expects 360.
        Assert.Equal(0f, Mathf.LerpAngle(350f, 10f, 0.5f) % 360f, 4);
        Assert.Equal(360f, Mathf.LerpAngle(350f, 10f, 0.5f), 4);
        Assert.Equal(355f, Mathf.MoveTowardsAngle(350f, 10f, 5f), 4);
        // The step of 25 exceeds the 20 degrees left, so the target itself, 10, is returned and
        // not 370.
        Assert.Equal(10f, Mathf.MoveTowardsAngle(350f, 10f, 25f), 4);
        Assert.Equal(4f, Mathf.MoveTowards(2f, 10f, 2f));
        Assert.Equal(10f, Mathf.MoveTowards(9f, 10f, 2f));
        Assert.Equal(-1f, Mathf.MoveTowards(1f, -10f, 2f));
    }

    [Fact]
    public void Interpolation_and_clamps()
    {
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 3f));
        Assert.Equal(30f, Mathf.LerpUnclamped(0f, 10f, 3f));
        Assert.Equal(0.25f, Mathf.InverseLerp(2f, 6f, 3f));
        Assert.Equal(1f, Mathf.InverseLerp(2f, 6f, 9f));
        // Equal ends give 0 instead of a division by zero.
        Assert.Equal(0f, Mathf.InverseLerp(4f, 4f, 4f));
        Assert.Equal(0.5f, Mathf.SmoothStep(0f, 1f, 0.5f), 6);
        Assert.Equal(0.15625f, Mathf.SmoothStep(0f, 1f, 0.25f), 6);
        Assert.Equal(2f, Mathf.SmoothStep(2f, 4f, -1f));
        // Limits given the wrong way round do not throw.
        Assert.Equal(0f, Mathf.Clamp(5f, 1f, 0f));
        Assert.Equal(3, Mathf.Clamp(7, -3, 3));
        Assert.Equal(1f, Mathf.Clamp01(1.5f));
        // Zero counts as positive here, unlike MathF.Sign, which returns 0.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.001f));
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.6f, 3)]
    public void Rounding_is_half_to_even(float f, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(f));
        // Round gives a float; for −0.5 a negative zero would still pass, as it equals 0.
        Assert.Equal(expected, Mathf.Round(f));
    }

    [Fact]
    public void Floor_and_ceil()
    {
        // Floor goes down, not toward zero: a cast to int would give −1.
        Assert.Equal(-2, Mathf.FloorToInt(-1.5f));
        Assert.Equal(-1, Mathf.CeilToInt(-1.5f));
        Assert.Equal(2f, Mathf.Ceil(1.01f));
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.000002f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(1e6f, 1e6f + 2f, false)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(float.Epsilon, 0f, false)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, true)]
    [InlineData(float.NaN, float.NaN, false)]
    public void Approximately_is_relative(float a, float b, bool expected)
    {
        // The tolerance grows with the operands: a gap of 0.5 passes at a million, while 0.000002
        // fails at 1. It has no useful floor near zero, so even float.Epsilon differs from 0.
        // Equal infinities match and NaN does not match itself. Both orders are tried because the
        // result must be symmetric.
        Assert.Equal(expected, Mathf.Approximately(a, b));
        Assert.Equal(expected, Mathf.Approximately(b, a));
    }

    [Fact]
    public void Epsilon_is_the_smallest_positive_float()
    {
        Assert.True(Mathf.Epsilon > 0f);
        Assert.Equal(0f, Mathf.Epsilon / 2f);
    }

    [Fact]
    public void PerlinNoise_is_smooth_and_in_range()
    {
        // Both extremes start at the opposite end of the 0 to 1 range, so the samples can only
        // move them apart.
        float min = 1f, max = 0f, biggestStep = 0f;
        for (int i = 0; i < 200; i++)
            for (int j = 0; j < 200; j++)
            {
                float x = i * 0.037f - 3.3f, y = j * 0.041f + 7.1f;
                float n = Mathf.PerlinNoise(x, y);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
                biggestStep = MathF.Max(biggestStep, MathF.Abs(Mathf.PerlinNoise(x + 0.001f, y) - n));
            }
        // The two bands also demand spread: a constant function would stay in range yet fail one
        // of them.
        Assert.InRange(min, 0f, 0.3f);
        Assert.InRange(max, 0.7f, 1f);
        // Moving x by 0.001 may change the noise by less than 0.01, which catches jumps at cell
        // borders.
        Assert.True(biggestStep < 0.01f, $"step {biggestStep}");
        Assert.Equal(Mathf.PerlinNoise(1.3f, 2.7f), Mathf.PerlinNoise(1.3f, 2.7f));
        Assert.NotEqual(Mathf.PerlinNoise(1.3f, 2.7f), Mathf.PerlinNoise(2.7f, 1.3f));
        Assert.InRange(Mathf.PerlinNoise(-1e5f, 3e5f), 0f, 1f);
    }
}
