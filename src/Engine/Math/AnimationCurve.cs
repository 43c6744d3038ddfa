namespace Tarvel.Engine;

/// <summary>
/// A curve through keys sorted by time. Between two keys it is the cubic Hermite curve of their tangents, or a
/// cubic Bezier curve whose handles reach the tangent weights along the span when either side is weighted.
/// An infinite tangent holds the left key's value until the next key. Before the first key and after the last the
/// wrap modes apply; an empty curve evaluates to 0.
/// </summary>
public sealed class AnimationCurve
{
    [SerializeField] Keyframe[] keyframes;

    /// <summary>How the curve continues before its first key.</summary>
    public CurveWrapMode preWrapMode;

    /// <summary>How the curve continues after its last key.</summary>
    public CurveWrapMode postWrapMode;

    public AnimationCurve() => keyframes = [];

    /// <summary>A curve through <paramref name="keys"/> (sorted by time; keys at equal times keep their order).</summary>
    public AnimationCurve(params Keyframe[] keys) => keyframes = Sorted(keys);

    /// <summary>A copy of the keys; setting replaces them all (sorted by time).</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyframes.Clone();
        set => keyframes = Sorted(value);
    }

    public int length => keyframes.Length;

    public Keyframe this[int index] => keyframes[index];

    /// <summary>Adds a key with flat tangents; the index it took, or −1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key; the index it took, or −1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int at = 0;
        while (at < keyframes.Length && keyframes[at].time < key.time) at++;
        if (at < keyframes.Length && keyframes[at].time == key.time) return -1;
        var next = new Keyframe[keyframes.Length + 1];
        Array.Copy(keyframes, 0, next, 0, at);
        next[at] = key;
        Array.Copy(keyframes, at, next, at + 1, keyframes.Length - at);
        keyframes = next;
        return at;
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd); one key when the times are equal.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-curve with flat ends from (timeStart, valueStart) to (timeEnd, valueEnd); one key when the times are equal.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var k = keyframes;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1) return k[0].value;
        float first = k[0].time, last = k[n - 1].time;
        if (time < first)
        {
            if (preWrapMode == CurveWrapMode.Clamp || !(last > first)) return k[0].value;
            time = Wrap(time, first, last, preWrapMode);
        }
        else if (time > last)
        {
            if (postWrapMode == CurveWrapMode.Clamp || !(last > first)) return k[n - 1].value;
            time = Wrap(time, first, last, postWrapMode);
        }
        else if (float.IsNaN(time))
        {
            return k[0].value;
        }

        // The last key whose time is at or before the given time, short of the final key.
        int lo = 0, hi = n - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid - 1;
        }
        return Segment(k[lo], k[lo + 1], time);
    }

    static float Wrap(float t, float first, float last, CurveWrapMode mode)
    {
        float span = last - first;
        return mode == CurveWrapMode.PingPong ? first + Mathf.PingPong(t - first, span) : first + Mathf.Repeat(t - first, span);
    }

    static float Segment(in Keyframe a, in Keyframe b, float t)
    {
        if (t >= b.time) return b.value;
        if (t <= a.time) return a.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float dt = b.time - a.time;
        float s = (t - a.time) / dt;
        float m0 = a.outTangent * dt, m1 = b.inTangent * dt;
        bool weightedOut = (a.weightedMode & WeightedMode.Out) != 0;
        bool weightedIn = (b.weightedMode & WeightedMode.In) != 0;
        if (!weightedOut && !weightedIn)
        {
            float s2 = s * s, s3 = s2 * s;
            return (2f * s3 - 3f * s2 + 1f) * a.value + (s3 - 2f * s2 + s) * m0 + (-2f * s3 + 3f * s2) * b.value + (s3 - s2) * m1;
        }
        float w0 = weightedOut ? Mathf.Clamp01(a.outWeight) : Keyframe.DefaultWeight;
        float w1 = weightedIn ? Mathf.Clamp01(b.inWeight) : Keyframe.DefaultWeight;
        float u = SolveBezier(w0, 1f - w1, s);
        return Bezier(a.value, a.value + w0 * m0, b.value - w1 * m1, b.value, u);
    }

    static float Bezier(float p0, float p1, float p2, float p3, float u)
    {
        float v = 1f - u;
        return v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3;
    }

    // The parameter u at which the time handle curve (0, c1, c2, 1) reaches s. With handles inside 0..1 that curve
    // never decreases, so Newton steps kept inside a shrinking bracket converge.
    static float SolveBezier(float c1, float c2, float s)
    {
        float lo = 0f, hi = 1f, u = s;
        for (int i = 0; i < 32; i++)
        {
            float f = Bezier(0f, c1, c2, 1f, u) - s;
            if (MathF.Abs(f) < 1e-7f) break;
            if (f > 0f) hi = u; else lo = u;
            float v = 1f - u;
            float d = 3f * (v * v * c1 + 2f * v * u * (c2 - c1) + u * u * (1f - c2));
            float next = d > 1e-6f ? u - f / d : -1f;
            u = next > lo && next < hi ? next : 0.5f * (lo + hi);
        }
        return u;
    }

    static Keyframe[] Sorted(Keyframe[]? keys)
    {
        if (keys is null || keys.Length == 0) return [];
        var copy = (Keyframe[])keys.Clone();
        // Insertion sort: stable, and curves have few keys.
        for (int i = 1; i < copy.Length; i++)
        {
            var key = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].time > key.time)
            {
                copy[j + 1] = copy[j];
                j--;
            }
            copy[j + 1] = key;
        }
        return copy;
    }
}
