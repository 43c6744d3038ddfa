namespace Tarvel.Engine;

/// <summary>
/// Keyed motion for a hierarchy: curves per object path (relative to the animated root, "" for the root itself) and
/// property (<c>localPosition.x</c>, <c>localRotation.w</c>, <c>localEulerAngles.y</c>, <c>localScale.z</c> on
/// <see cref="Transform"/>; any float field or property of another component; a float parameter on
/// <see cref="Animator"/>), events, a length and a frame rate. Loaded from <c>.anim.json</c> files or built in code.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    readonly List<ClipCurve> curveList = new();
    readonly List<AnimationEvent> eventList = new();
    float setLength = -1f;
    float keyedLength;
    float rate = 60f;
    PoseSampler? sampleCache;

    /// <summary>Raised on every change of the curves, so bindings know to rebuild.</summary>
    internal int version;

    public AnimationClip() { }

    public AnimationClip(string name) => this.name = name ?? "";

    /// <summary>Seconds: as set, or else the time of the last key or event.</summary>
    public float length
    {
        get => setLength >= 0f ? setLength : keyedLength;
        set => setLength = float.IsFinite(value) && value >= 0f ? value : -1f;
    }

    /// <summary>Frames per second the clip was authored at.</summary>
    public float frameRate
    {
        get => rate;
        set { if (float.IsFinite(value) && value > 0f) rate = value; }
    }

    /// <summary>How the clip plays on past its end (<see cref="WrapMode.Default"/>: once).</summary>
    public WrapMode wrapMode { get; set; }

    /// <summary>True for looping and ping-pong clips.</summary>
    public bool isLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>True when the clip has no curves.</summary>
    public bool empty => curveList.Count == 0;

    internal IReadOnlyList<ClipCurve> curves => curveList;

    /// <summary>Events sorted by time, shared (internal readers must not change them).</summary>
    internal List<AnimationEvent> eventsSorted => eventList;

    /// <summary>Copies of the clip's events in time order; setting replaces them all.</summary>
    public AnimationEvent[] events
    {
        get
        {
            var copy = new AnimationEvent[eventList.Count];
            for (int i = 0; i < copy.Length; i++) copy[i] = eventList[i].Copy();
            return copy;
        }
        set
        {
            eventList.Clear();
            if (value is not null)
                foreach (var e in value)
                    if (e is not null) Insert(e.Copy());
            Measure();
        }
    }

    /// <summary>Adds a copy of <paramref name="evt"/>, kept in time order.</summary>
    public void AddEvent(AnimationEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        Insert(evt.Copy());
        Measure();
    }

    void Insert(AnimationEvent e)
    {
        if (!float.IsFinite(e.time)) e.time = 0f;
        int at = eventList.Count;
        while (at > 0 && eventList[at - 1].time > e.time) at--;
        eventList.Insert(at, e);
    }

    /// <summary>
    /// Sets the curve of <paramref name="propertyName"/> on the <paramref name="type"/> component of the object at
    /// <paramref name="relativePath"/>; a null curve removes it. Transform properties outside position, rotation,
    /// Euler angles and scale are refused with a warning.
    /// </summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        relativePath ??= "";
        CurveChannel channel = CurveChannel.Float;
        int component = 0;
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (!ClipCurve.TryParseTransformProperty(propertyName, out channel, out component))
            {
                Log.Warning($"Clip '{name}': '{propertyName}' is not an animatable transform property");
                return;
            }
            type = typeof(Transform);
        }
        for (int i = 0; i < curveList.Count; i++)
        {
            var c = curveList[i];
            if (c.path == relativePath && c.type == type && Same(c, channel, component, propertyName))
            {
                curveList.RemoveAt(i);
                break;
            }
        }
        if (curve is not null)
        {
            // The clip keeps its own copy, as edits to the caller's curve must not change a bound clip behind its back.
            var own = new AnimationCurve(curve.keys) { preWrapMode = curve.preWrapMode, postWrapMode = curve.postWrapMode };
            curveList.Add(new ClipCurve(relativePath, type, propertyName, own, channel, component));
        }
        version++;
        Measure();
    }

    static bool Same(ClipCurve c, CurveChannel channel, int component, string property) =>
        channel == CurveChannel.Float ? c.channel == CurveChannel.Float && c.property == property : c.channel == channel && c.component == component;

    /// <summary>Removes every curve (events stay).</summary>
    public void ClearCurves()
    {
        curveList.Clear();
        version++;
        Measure();
    }

    /// <summary>Poses the hierarchy under <paramref name="root"/> as the clip has it at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(SceneObject? root, float time)
    {
        if (IsDestroyed || !root.IsAlive()) return;
        if (sampleCache is null || sampleCache.root != root.transform || !sampleCache.IsRootAlive)
            sampleCache = new PoseSampler(root.transform, null, rootMotion: false);
        sampleCache.SampleOne(this, time);
    }

    void Measure()
    {
        float max = 0f;
        foreach (var c in curveList)
        {
            int n = c.curve.length;
            if (n > 0) max = MathF.Max(max, c.curve[n - 1].time);
        }
        foreach (var e in eventList) max = MathF.Max(max, e.time);
        keyedLength = max;
    }

    /// <summary>The clip time that <paramref name="time"/> seconds of play reach, by the clip's wrap mode (or <paramref name="loop"/>).</summary>
    internal float WrapTime(float time, bool loop)
    {
        float len = length;
        if (!(len > 0f)) return 0f;
        if (loop) return wrapMode == WrapMode.PingPong ? Mathf.PingPong(time, len) : Mathf.Repeat(time, len);
        return Math.Clamp(time, 0f, len);
    }
}
