/*
 * Produces smooth noise by hashing the four lattice corners around a point to gradients and
 * blending their contributions. The permutation table is built once from a constant seed and only
 * read afterwards. Lattice indices wrap, so the pattern repeats every 256 units on both axes.
 */
namespace Tarvel.Engine;

/// <summary>Two-dimensional gradient noise on a 256-cell lattice with a fixed permutation.</summary>
static class GradientNoise
{
    const float Diagonal = 0.70710678f;

    // Largest magnitude of the raw noise with unit gradients: half the diagonal of a cell.
    const float Scale = 0.5f / 0.70710678f;

    static readonly byte[] perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        // The second half repeats the first, so Sample's highest index, 255 + 255 + 1 = 511, needs
        // no further wrapping.
        var p = new byte[512];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        var rng = new RandomStream(0x5EED);
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 256; i++) p[256 + i] = p[i];
        return p;
    }

    public static float Sample(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        // The mask also wraps negatives: x = -0.3 floors to -1, giving cell 255 with dx 0.7.
        int ix = (int)fx & 255, iy = (int)fy & 255;
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);

        int a = perm[ix] + iy, b = perm[ix + 1] + iy;
        float n00 = Grad(perm[a], dx, dy);
        float n10 = Grad(perm[b], dx - 1f, dy);
        float n01 = Grad(perm[a + 1], dx, dy - 1f);
        float n11 = Grad(perm[b + 1], dx - 1f, dy - 1f);

        float nx0 = n00 + (n10 - n00) * u;
        float nx1 = n01 + (n11 - n01) * u;
        float n = nx0 + (nx1 - nx0) * v;
        float r = 0.5f + n * Scale;
        // Infinite or NaN input ends up as NaN, which Clamp01 would pass through, so it becomes
        // the midpoint.
        return float.IsNaN(r) ? 0.5f : Mathf.Clamp01(r);
    }

    /// <summary>
    /// Flat at 0 and 1, so neighbouring cells join without a visible crease.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    // Eight unit gradients at 45 degree steps.
    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x,
        1 => -x,
        2 => y,
        3 => -y,
        4 => (x + y) * Diagonal,
        5 => (-x + y) * Diagonal,
        6 => (x - y) * Diagonal,
        _ => (-x - y) * Diagonal,
    };
}
