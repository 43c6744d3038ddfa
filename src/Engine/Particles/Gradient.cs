namespace Tarvel.Engine;

/// <summary>
/// Colour and alpha over time 0..1, each blended linearly between its keys and held flat before the first and after
/// the last. With no keys it is opaque white.
/// </summary>
public sealed class Gradient
{
    GradientColorKey[] colors = [];
    GradientAlphaKey[] alphas = [];

    /// <summary>A copy of the colour keys; setting sorts them by time.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colors.Clone();
        set => colors = Sorted(value ?? []);
    }

    /// <summary>A copy of the alpha keys; setting sorts them by time.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphas.Clone();
        set => alphas = Sorted(value ?? []);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        colors = Sorted(colorKeys ?? []);
        alphas = Sorted(alphaKeys ?? []);
    }

    public Color Evaluate(float time)
    {
        var c = Color.white;
        var k = colors;
        if (k.Length > 0)
        {
            if (time <= k[0].time) c = k[0].color;
            else if (time >= k[^1].time) c = k[^1].color;
            else
            {
                int i = 1;
                while (k[i].time < time) i++;
                float span = k[i].time - k[i - 1].time;
                c = Color.LerpUnclamped(k[i - 1].color, k[i].color, span > 0f ? (time - k[i - 1].time) / span : 1f);
            }
        }
        var a = alphas;
        if (a.Length == 0) c.a = 1f;
        else if (time <= a[0].time) c.a = a[0].alpha;
        else if (time >= a[^1].time) c.a = a[^1].alpha;
        else
        {
            int i = 1;
            while (a[i].time < time) i++;
            float span = a[i].time - a[i - 1].time;
            c.a = a[i - 1].alpha + (a[i].alpha - a[i - 1].alpha) * (span > 0f ? (time - a[i - 1].time) / span : 1f);
        }
        return c;
    }

    internal Gradient Copy() => new() { colors = colors, alphas = alphas };

    static GradientColorKey[] Sorted(GradientColorKey[] keys)
    {
        var k = (GradientColorKey[])keys.Clone();
        for (int i = 1; i < k.Length; i++)
            for (int j = i; j > 0 && k[j - 1].time > k[j].time; j--) (k[j - 1], k[j]) = (k[j], k[j - 1]);
        return k;
    }

    static GradientAlphaKey[] Sorted(GradientAlphaKey[] keys)
    {
        var k = (GradientAlphaKey[])keys.Clone();
        for (int i = 1; i < k.Length; i++)
            for (int j = i; j > 0 && k[j - 1].time > k[j].time; j--) (k[j - 1], k[j]) = (k[j], k[j - 1]);
        return k;
    }
}
