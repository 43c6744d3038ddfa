namespace Tarvel.Engine;

/// <summary>
/// Legacy clip playback by name on the object's hierarchy: play, cross-fade over a duration, per-state speed, time and
/// wrap mode, and queued plays. With <see cref="playAutomatically"/> the default <see cref="clip"/> starts at the first
/// animation step after the component is enabled (so code that just instantiated a template can switch it off).
/// Events of playing clips go to the behaviours on this object. Unknown clip names are ignored. Advances in the
/// engine's animation step with game time; a warm frame allocates nothing.
/// </summary>
public sealed class Animation : ToggleComponent, ISceneFields
{
    [SerializeField] AnimationClip? defaultClip;
    [SerializeField] List<AnimationClip?> clipList = new();
    [SerializeField] List<string> clipNames = new();

    /// <summary>Start the default clip by itself once enabled.</summary>
    public bool playAutomatically = true;

    /// <summary>The wrap mode new states take (<see cref="WrapMode.Default"/>: the clip's own).</summary>
    public WrapMode wrapMode = WrapMode.Default;

    readonly struct Queued(AnimationState state, float fade)
    {
        public readonly AnimationState state = state;
        public readonly float fade = fade;
    }

    readonly List<AnimationState> states = new();
    readonly Dictionary<string, AnimationState> byName = new(StringComparer.Ordinal);
    readonly List<Queued> queue = new();
    readonly List<AnimationState> ending = new();
    readonly List<PendingEvent> pending = new();
    readonly List<Behaviour> receivers = new();
    readonly AnimationEvent scratch = new();
    PoseSampler? sampler;
    bool built, autoChecked;

    /// <summary>The default clip, played by <see cref="Play()"/> and automatically.</summary>
    public AnimationClip? clip
    {
        get => defaultClip.IsAlive() ? defaultClip : null;
        set => defaultClip = value;
    }

    /// <summary>True while any state plays.</summary>
    public bool isPlaying
    {
        get
        {
            Build();
            foreach (var s in states)
                if (s.enabled) return true;
            return false;
        }
    }

    /// <summary>The state named <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            Build();
            return name is not null && byName.TryGetValue(name, out var s) && s.clip.IsAlive() ? s : null;
        }
    }

    public int GetClipCount()
    {
        Build();
        return states.Count;
    }

    /// <summary>The clip of the state named <paramref name="name"/>, or null.</summary>
    public AnimationClip? GetClip(string name) => this[name]?.clip;

    /// <summary>Fills <paramref name="into"/> (cleared first) with every state, in the order the clips were added.</summary>
    public void GetStates(List<AnimationState> into)
    {
        into.Clear();
        Build();
        foreach (var s in states)
            if (s.clip.IsAlive()) into.Add(s);
    }

    /// <summary>Adds <paramref name="clip"/> under <paramref name="newName"/>, replacing a state of that name.</summary>
    public void AddClip(AnimationClip? clip, string newName)
    {
        if (!clip.IsAlive() || string.IsNullOrEmpty(newName)) return;
        Build();
        RemoveClip(newName);
        clipList.Add(clip);
        clipNames.Add(newName);
        AddState(clip, newName);
    }

    /// <summary>Removes the state named <paramref name="name"/>.</summary>
    public void RemoveClip(string name)
    {
        Build();
        if (name is null || !byName.Remove(name, out var s)) return;
        states.Remove(s);
        queue.RemoveAll(q => q.state == s);
        int i = clipNames.IndexOf(name);
        if (i >= 0)
        {
            clipNames.RemoveAt(i);
            clipList.RemoveAt(i);
        }
    }

    /// <summary>Plays the default clip; false without one.</summary>
    public bool Play()
    {
        var c = clip;
        if (c is null) return false;
        Build();
        var s = StateOf(c) ?? AddDefaultState(c);
        return Play(s.name);
    }

    /// <summary>
    /// Plays the state named <paramref name="name"/> at full weight and stops the others; a state that already plays
    /// keeps its time. False when there is no such state.
    /// </summary>
    public bool Play(string name)
    {
        var target = this[name];
        if (target is null) return false;
        foreach (var s in states)
            if (s != target) StopState(s);
        target.enabled = true;
        target.weight = 1f;
        return true;
    }

    /// <summary>Fades the state named <paramref name="name"/> in over <paramref name="fadeLength"/> seconds and the others out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var target = this[name];
        if (target is null) return;
        if (!(fadeLength > 0f))
        {
            Play(name);
            return;
        }
        if (!target.enabled)
        {
            target.enabled = true;
            target.SetWeightFaded(0f);
        }
        FadeTo(target, 1f, fadeLength, stop: false);
        foreach (var s in states)
            if (s != target && s.enabled) FadeTo(s, 0f, fadeLength, stop: true);
    }

    static void FadeTo(AnimationState s, float target, float seconds, bool stop)
    {
        s.fading = true;
        s.fadeTarget = target;
        s.fadeRate = MathF.Abs(target - s.weight) / seconds;
        s.stopWhenFaded = stop;
        if (s.fadeRate <= 0f) s.fadeRate = float.PositiveInfinity;
    }

    /// <summary>Plays the state once the others have stopped (or now); the state, or null when there is none.</summary>
    public AnimationState? PlayQueued(string name, QueueMode queue = QueueMode.CompleteOthers) => Enqueue(name, -1f, queue);

    /// <summary>Cross-fades into the state once the others have stopped (or now); the state, or null when there is none.</summary>
    public AnimationState? CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode queue = QueueMode.CompleteOthers) =>
        Enqueue(name, MathF.Max(0f, fadeLength), queue);

    AnimationState? Enqueue(string name, float fade, QueueMode mode)
    {
        var s = this[name];
        if (s is null) return null;
        if (mode == QueueMode.PlayNow) Start(s, fade);
        else queue.Add(new Queued(s, fade));
        return s;
    }

    void Start(AnimationState s, float fade)
    {
        s.time = 0f;
        if (fade > 0f) CrossFade(s.name, fade);
        else Play(s.name);
    }

    /// <summary>Stops every state (and drops queued plays); stopped states rewind.</summary>
    public void Stop()
    {
        Build();
        queue.Clear();
        foreach (var s in states) StopState(s);
    }

    /// <summary>Stops the state named <paramref name="name"/>; it rewinds.</summary>
    public void Stop(string name)
    {
        var s = this[name];
        if (s is not null) StopState(s);
    }

    static void StopState(AnimationState s)
    {
        s.enabled = false;
        s.time = 0f;
        s.weight = 0f;
    }

    /// <summary>Rewinds every state.</summary>
    public void Rewind()
    {
        Build();
        foreach (var s in states) s.time = 0f;
    }

    public void Rewind(string name)
    {
        var s = this[name];
        if (s is not null) s.time = 0f;
    }

    public bool IsPlaying(string name) => this[name]?.enabled ?? false;

    /// <summary>Poses the hierarchy from the playing states now, without advancing them.</summary>
    public void Sample()
    {
        if (IsDestroyed || !IsAttached) return;
        Build();
        Pose();
    }

    /// <summary>One animation step of <paramref name="dt"/> seconds: fades, clocks, queue, pose, events.</summary>
    internal void Step(float dt)
    {
        Build();
        if (!autoChecked)
        {
            autoChecked = true;
            if (playAutomatically && !isPlaying) Play();
        }
        pending.Clear();
        ending.Clear();
        foreach (var s in states)
        {
            if (!s.enabled || !s.clip.IsAlive()) continue;
            if (s.fading)
            {
                float w = Mathf.MoveTowards(s.weight, s.fadeTarget, s.fadeRate * dt);
                s.SetWeightFaded(w);
                if (w == s.fadeTarget)
                {
                    s.fading = false;
                    if (s.stopWhenFaded && w <= 0f) { StopState(s); continue; }
                }
            }
            float prev = s.time;
            s.time = prev + dt * s.speed;
            float len = s.length;
            var mode = s.EffectiveWrap;
            bool loops = s.Loops;
            if (mode == WrapMode.Once && (s.speed >= 0f ? s.time >= len : s.time <= 0f))
            {
                s.time = s.speed >= 0f ? len : 0f;
                ending.Add(s);
            }
            AnimationEvents.Collect(s.clip, prev, s.time, loops, s.weight, s, false, pending);
        }
        if (queue.Count > 0 && ending.Count == CountPlaying()) StartQueued();
        Pose();
        foreach (var s in ending)
            if (s.enabled) StopState(s);
        for (int i = 0; i < pending.Count; i++)
        {
            if (IsDestroyed) break;
            AnimationEvents.Deliver(sceneObject, pending[i], receivers, scratch);
        }
        pending.Clear();
    }

    int CountPlaying()
    {
        int n = 0;
        foreach (var s in states)
            if (s.enabled) n++;
        return n;
    }

    void StartQueued()
    {
        var q = queue[0];
        queue.RemoveAt(0);
        foreach (var s in ending) StopState(s);
        ending.Clear();
        if (q.state.clip.IsAlive()) Start(q.state, q.fade);
    }

    void Pose()
    {
        sampler ??= new PoseSampler(transform, null, rootMotion: false);
        bool any = false;
        sampler.BeginFrame();
        sampler.BeginLayer();
        foreach (var s in states)
        {
            if (!s.enabled || !(s.weight > 0f) || !s.clip.IsAlive()) continue;
            sampler.Add(s.clip, s.SampleTime, s.weight);
            any = true;
        }
        if (!any) return;
        sampler.EndLayer();
        sampler.Apply();
    }

    AnimationState? StateOf(AnimationClip c)
    {
        foreach (var s in states)
            if (s.clip == c) return s;
        return null;
    }

    AnimationState AddDefaultState(AnimationClip c)
    {
        string n = c.name.Length > 0 && !byName.ContainsKey(c.name) ? c.name : $"{c.name} (default)";
        clipList.Add(c);
        clipNames.Add(n);
        return AddState(c, n);
    }

    AnimationState AddState(AnimationClip c, string n)
    {
        var s = new AnimationState(this, n, c);
        states.Add(s);
        byName[n] = s;
        return s;
    }

    void Build()
    {
        if (built) return;
        built = true;
        for (int i = 0; i < clipList.Count && i < clipNames.Count; i++)
        {
            var c = clipList[i];
            string n = clipNames[i];
            if (!c.IsAlive() || string.IsNullOrEmpty(n) || byName.ContainsKey(n)) continue;
            AddState(c, n);
        }
        var d = clip;
        if (d is not null && StateOf(d) is null) AddDefaultState(d);
    }

    // The stored fields (default clip, named clips and the public settings) carry everything scene files need.
    void ISceneFields.WriteSceneFields(SceneFieldWriter writer) { }

    void ISceneFields.ReadSceneFields(SceneFieldReader reader) { }

    internal override void EngineEnable()
    {
        autoChecked = false;
        AnimationSystem.Add(this);
    }

    internal override void EngineDisable() => AnimationSystem.Remove(this);

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        built = false;
        states.Clear();
        byName.Clear();
    }
}
