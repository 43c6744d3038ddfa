/*
 * Checks AnimationCurve.Evaluate against values worked out by hand. Inside the keys, a time is
 * placed in the span between two neighbours and follows a cubic Hermite through their tangents, a
 * weighted curve if the keys are marked for it, or a step if a tangent is infinite. Outside the
 * keys, the wrap modes either hold the end value or map the time back into the range. Curves come
 * from the Linear and EaseInOut factories or from explicit keys, which are kept sorted by time.
 */
namespace Tarvel.Engine.Tests;

public class AnimationCurveTests
{
    [Fact]
    public void Linear_and_ease_in_out()
    {
        // The slope is (6 − 2) / (3 − 1) = 2, so time 1.5 gives 2 + 0.5 · 2 = 3.
        var line = AnimationCurve.Linear(1f, 2f, 3f, 6f);
        Assert.Equal(2f, line.Evaluate(1f), 5);
        Assert.Equal(3f, line.Evaluate(1.5f), 5);
        Assert.Equal(5f, line.Evaluate(2.5f), 5);
        Assert.Equal(6f, line.Evaluate(3f), 5);

        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        foreach (float t in new[] { 0f, 0.1f, 0.25f, 0.5f, 0.9f, 1f })
            Assert.Equal(3f * t * t - 2f * t * t * t, ease.Evaluate(t), 5);
        var scaled = AnimationCurve.EaseInOut(2f, 10f, 4f, 20f);
        // Time 3 is halfway from 2 to 4, where the ease is 0.5, hence 10 + 0.5 · 10.
        Assert.Equal(15f, scaled.Evaluate(3f), 4);

        // Equal start and end times collapse to one key that keeps the first value, 7; the 9 is
        // dropped.
        var point = AnimationCurve.Linear(1f, 7f, 1f, 9f);
        Assert.Equal(1, point.length);
        Assert.Equal(7f, point.Evaluate(5f));
    }

    [Fact]
    public void Hermite_through_tangents()
    {
        // Keys (0, 0) with out slope 2 and (2, 1) with in slope −1: hand-worked cubic Hermite at t = 0.5 (s = 0.25).
        var c = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 1f, -1f, 0f));
        // Tangents are slopes per unit of time, so each is multiplied by the span length 2 before
        // it enters the Hermite formula. The sum is 0.5625 + 0.15625 + 0.09375 = 0.8125.
        float s = 0.25f, m0 = 2f * 2f, m1 = -1f * 2f;
        float expected = (s * s * s - 2f * s * s + s) * m0 + (-2f * s * s * s + 3f * s * s) * 1f + (s * s * s - s * s) * m1;
        Assert.Equal(expected, c.Evaluate(0.5f), 5);

        // The landing dip: flat keys (0, 0), (0.2, −1), (1, 0).
        var dip = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, -1f), new Keyframe(1f, 0f));
        Assert.Equal(-1f, dip.Evaluate(0.2f), 6);
        // Time 0.6 is the middle of the span 0.2 to 1, and with flat ends that is the mean of −1
        // and 0.
        Assert.Equal(-0.5f, dip.Evaluate(0.6f), 5);
        Assert.Equal(0f, dip.Evaluate(1.5f));
    }

    [Fact]
    public void Keys_are_sorted_and_ends_are_held()
    {
        var c = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        Assert.Equal(0f, c[0].time);
        Assert.Equal(0f, c.Evaluate(-5f));
        Assert.Equal(10f, c.Evaluate(5f));
        // AddKey returns the index of the new key, or −1 if the time is already taken; the
        // existing value 4 then stays.
        Assert.Equal(1, c.AddKey(0.5f, 4f));
        Assert.Equal(-1, c.AddKey(0.5f, 8f));
        Assert.Equal(4f, c.Evaluate(0.5f), 6);
        // Assigning keys replaces the whole set and sorts it again.
        c.keys = [new Keyframe(3f, 1f), new Keyframe(2f, 0f)];
        Assert.Equal(2, c.length);
        Assert.Equal(2f, c.keys[0].time);

        // An empty curve gives 0, and a single key gives its own value at any time.
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(1f, 3f)).Evaluate(-9f));
    }

    [Fact]
    public void Wrap_modes()
    {
        // On this curve value equals time, so each result shows the wrapped time directly. Loop
        // takes −3.5 to −3.5 + 4 = 0.5; PingPong has a period of 4 and takes 2.5 to 4 − 2.5 = 1.5.
        var c = AnimationCurve.Linear(0f, 0f, 2f, 2f);
        c.preWrapMode = CurveWrapMode.Loop;
        c.postWrapMode = CurveWrapMode.PingPong;
        Assert.Equal(1.5f, c.Evaluate(-0.5f), 5);
        Assert.Equal(0.5f, c.Evaluate(-3.5f), 5);
        Assert.Equal(1.5f, c.Evaluate(2.5f), 5);
        Assert.Equal(0f, c.Evaluate(4f), 5);
        Assert.Equal(0.5f, c.Evaluate(4.5f), 5);
        c.preWrapMode = CurveWrapMode.PingPong;
        c.postWrapMode = CurveWrapMode.Loop;
        Assert.Equal(0.5f, c.Evaluate(-0.5f), 5);
        Assert.Equal(0.5f, c.Evaluate(2.5f), 5);
        c.preWrapMode = CurveWrapMode.Clamp;
        Assert.Equal(0f, c.Evaluate(-0.5f));
    }

    [Fact]
    public void Looping_wave_keeps_its_shape()
    {
        // These keys carry weights but set no weightedMode. The keys span 0 to 2, so 10.5 wraps to
        // 0.5, −0.5 to 1.5 and 6.3 to 0.3.
        var wave = new AnimationCurve(
            new Keyframe(0f, 0f, 3.633036f, 3.633036f, 0.3333333f, 0.1579228f),
            new Keyframe(0.5f, 1f, 0.006286651f, 0.006286651f, 0.3333333f, 0.3333333f),
            new Keyframe(1f, 0f, -3.619263f, -3.619263f, 0.3333333f, 0.1500669f),
            new Keyframe(1.5f, -1f, 0f, 0f, 0.3333333f, 0.3333333f),
            new Keyframe(2f, 0f, 3.835659f, 3.835659f, 0.2075124f, 0.3333333f))
        {
            preWrapMode = CurveWrapMode.Loop,
            postWrapMode = CurveWrapMode.Loop,
        };
        Assert.Equal(1f, wave.Evaluate(0.5f), 5);
        Assert.Equal(-1f, wave.Evaluate(1.5f), 5);
        Assert.Equal(1f, wave.Evaluate(10.5f), 5);
        Assert.Equal(-1f, wave.Evaluate(-0.5f), 5);
        Assert.Equal(wave.Evaluate(0.3f), wave.Evaluate(6.3f), 4);
        Assert.InRange(wave.Evaluate(0.25f), 0.5f, 1.2f);
    }

    [Fact]
    public void Weighted_keys_bend_the_span()
    {
        // With the default third weights a weighted span is the Hermite span.
        var plain = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1.5f), new Keyframe(1f, 1f, -0.5f, 0f));
        // The span between two keys uses only the out side of the left key and the in side of the
        // right one, so marking these two is enough.
        var a = plain[0]; a.weightedMode = WeightedMode.Out;
        var b = plain[1]; b.weightedMode = WeightedMode.In;
        var weighted = new AnimationCurve(a, b);
        foreach (float t in new[] { 0.1f, 0.4f, 0.77f })
            Assert.Equal(plain.Evaluate(t), weighted.Evaluate(t), 4);

        // Full weights on flat tangents: x(u) = ((2u − 1)³ + 1) / 2 and y(u) = 3u² − 2u³, hand-solved at s = 0.25.
        var k0 = new Keyframe(0f, 0f, 0f, 0f, 1f, 1f) { weightedMode = WeightedMode.Both };
        var k1 = new Keyframe(1f, 1f, 0f, 0f, 1f, 1f) { weightedMode = WeightedMode.Both };
        var heavy = new AnimationCurve(k0, k1);
        // Solves x(u) = 0.25 for u, about 0.103, which gives a height near 0.030. The unweighted
        // curve would give 0.156, so ignoring the weights fails clearly.
        double u = (1.0 + Math.Cbrt(2 * 0.25 - 1)) / 2;
        Assert.Equal((float)(3 * u * u - 2 * u * u * u), heavy.Evaluate(0.25f), 4);
        Assert.Equal(0.5f, heavy.Evaluate(0.5f), 4);

        // The same weights without the weighted mark change nothing.
        k0.weightedMode = WeightedMode.None;
        k1.weightedMode = WeightedMode.None;
        // 3 · 0.25² − 2 · 0.25³ = 0.15625, the plain Hermite value for flat tangents.
        Assert.Equal(0.15625f, new AnimationCurve(k0, k1).Evaluate(0.25f), 5);
    }

    [Fact]
    public void Infinite_tangent_steps()
    {
        // The infinite out tangent holds 1 right up to the next key, and the jump to 5 falls
        // exactly on that key's time.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }
}
