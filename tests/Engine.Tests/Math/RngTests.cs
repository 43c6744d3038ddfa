/*
 * Checks the random number sources by what they return: the static Rng, whose one shared state
 * Seed resets, and RandomStream, whose instances each carry their own. Seeds are fixed, so a
 * failure repeats. Ranges and shapes are checked by bounds on single draws and by averages over
 * many.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests;

public class RngTests
{
    [Fact]
    public void Seeding_repeats_the_sequence()
    {
        Rng.Seed(4817);
        // Elements are evaluated left to right, so both arrays draw in the same order; the int
        // widens to float.
        var first = new[] { Rng.value, Rng.Range(0f, 10f), Rng.Range(0, 1000) };
        Rng.Seed(4817);
        Assert.Equal(first, new[] { Rng.value, Rng.Range(0f, 10f), Rng.Range(0, 1000) });

        var a = new RandomStream(7);
        var b = new RandomStream(7);
        var c = new RandomStream(8);
        uint x = a.NextUInt();
        Assert.Equal(x, b.NextUInt());
        Assert.NotEqual(x, c.NextUInt());
    }

    [Fact]
    public void Ranges_keep_their_ends()
    {
        var r = new RandomStream(1);
        var seen = new bool[5];
        double sum = 0;
        const int n = 20000;
        for (int i = 0; i < n; i++)
        {
            // The upper end is excluded for ints: k is -2 to 2, so k + 2 indexes the five slots.
            int k = r.Range(-2, 3);
            Assert.InRange(k, -2, 2);
            seen[k + 2] = true;
            float f = r.Range(1.5f, 2.5f);
            Assert.InRange(f, 1.5f, 2.5f);
            float v = r.value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
        }
        Assert.All(seen, Assert.True);
        Assert.InRange(sum / n, 0.49, 0.51);
        Assert.Equal(4, r.Range(4, 4));
        Assert.Equal(3f, r.Range(3f, 3f));
        // With swapped ends the first argument is still the included one: 3, 4 or 5.
        Assert.InRange(r.Range(5, 2), 3, 5);
        Assert.InRange(r.Range(5f, 2f), 2f, 5f);
        // This width, 2^32 - 1, does not fit in an int.
        Assert.InRange(r.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Shapes_lie_where_named()
    {
        Rng.Seed(11);
        double meanRadius = 0;
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(Rng.onUnitSphere.Length(), 0.9999f, 1.0001f);
            float r = Rng.insideUnitSphere.Length();
            Assert.InRange(r, 0f, 1.0001f);
            meanRadius += r;
            Assert.InRange(Rng.insideUnitCircle.Length(), 0f, 1.0001f);
            Assert.InRange(Rng.rotation.Length(), 0.9999f, 1.0001f);
        }
        // Uniform in the ball: mean radius 3/4.
        Assert.InRange(meanRadius / 2000, 0.72, 0.78);
        Vector3 sum = Vector3.Zero;
        // Evenly spread directions nearly cancel: the mean of 2000 is about 1 / sqrt(2000) = 0.022
        // long.
        for (int i = 0; i < 2000; i++) sum += Quat.Rotate(Rng.rotation, Vector3.UnitZ);
        Assert.True((sum / 2000).Length() < 0.08f, $"rotations lean {sum / 2000}");
    }
}
