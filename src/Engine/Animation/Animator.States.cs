/*
 * Runs each layer's state machine and answers questions about it. A layer has two playbacks,
 * current and next; next holds a state only during a transition, and the two are swapped when it
 * takes over. Play and CrossFade only record a request on the layer, which StepLayer applies at
 * its start before advancing time, collecting events, checking transitions and sending update
 * calls. Parameters decide which transitions fire, and firing one clears the triggers it tested.
 * Callbacks go out through Notify and MachineChange, which log exceptions and carry on.
 */
namespace Tarvel.Engine;

public sealed partial class Animator
{
    const int CallEnter = 0, CallUpdate = 1, CallExit = 2, CallMove = 3, CallIK = 4;

    /// <summary>
    /// The order matters. Requests come before the advance, so a requested state moves in this same
    /// step, while a transition fired at the end first advances in the next one. No transition is
    /// checked while another runs, so only a request can interrupt a fade.
    /// </summary>
    void StepLayer(int li, float dt)
    {
        var l = layerRuns[li];
        if (!l.entered)
        {
            l.entered = true;
            if (l.current.state is not null)
            {
                MachineChange(l, l.current.state);
                Notify(li, l, l.current, CallEnter);
            }
        }
        if (l.hasRequest) ApplyRequest(li, l);
        Advance(l.current, dt);
        if (l.inTransition)
        {
            Advance(l.next, dt);
            // The fade runs on the animator's step and not on state speed, and the absolute value
            // lets it finish when time runs backwards.
            l.transitionTime += MathF.Abs(dt);
        }
        // Events are collected before transitions are handled, because those may swap or restart
        // the playbacks whose time span is needed here.
        if (fireEvents)
        {
            float lw = li == 0 ? 1f : l.weight;
            float p = TransitionProgress(l);
            // The source fades out as the destination fades in. At progress 0.25 on a layer of
            // weight 0.8, the source's events get 0.75 * 0.8 = 0.6 and the destination's 0.2.
            Collect(l.current, (l.inTransition ? 1f - p : 1f) * lw);
            if (l.inTransition) Collect(l.next, p * lw);
        }
        if (l.inTransition)
        {
            if (l.transitionTime >= l.transitionDuration) CompleteTransition(li, l);
        }
        else CheckTransitions(li, l);
        // After a completed transition, current is already the new state, so the state that just
        // exited gets no update call.
        Notify(li, l, l.current, CallUpdate);
        if (l.inTransition) Notify(li, l, l.next, CallUpdate);
    }

    void Collect(Playback p, float weight)
    {
        var s = p.state;
        // Without movement there is no span to search, as with a speed of 0.
        if (s is null || !s.clip.IsAlive() || p.time == p.prev) return;
        AnimationEvents.Collect(s.clip, p.prev, p.time, s.loop, weight, null, true, pending);
    }

    /// <summary>
    /// Moves a playback on and keeps the previous time, so events and exit times can be tested over
    /// the span between them. A dt of 0.02 with speed 1.5 and multiplier 2 adds 0.06 seconds; a
    /// negative product plays backwards. wasFresh is true only for the first advance after a start.
    /// </summary>
    void Advance(Playback p, float dt)
    {
        p.prev = p.time;
        p.wasFresh = p.fresh;
        p.fresh = false;
        var s = p.state;
        p.time += s is null ? dt : dt * s.speed * SpeedMultiplier(s);
    }

    float SpeedMultiplier(AnimatorControllerState s)
    {
        // A state without a speed parameter, or with one the controller lacks, plays at its own
        // speed.
        if (s.speedParameterHash == 0 || !paramIndex.TryGetValue(s.speedParameterHash, out int i)) return 1f;
        return paramTypes[i] == AnimatorControllerParameterType.Float ? floats[i] : ints[i];
    }

    /// <summary>
    /// Fires at most one transition per step: any-state transitions first, then the state's own,
    /// each in list order. A layer without a current state can still leave through an any-state
    /// transition.
    /// </summary>
    void CheckTransitions(int li, LayerRun l)
    {
        var cur = l.current;
        var any = l.def.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.canTransitionToSelf && t.destinationState == cur.state) continue;
            if (Eligible(t, cur)) { Fire(li, l, t); return; }
        }
        if (cur.state is null) return;
        var own = cur.state.transitions;
        for (int i = 0; i < own.Count; i++)
            if (Eligible(own[i], cur)) { Fire(li, l, own[i]); return; }
    }

    bool Eligible(AnimatorControllerTransition t, Playback cur)
    {
        var conditions = t.conditions;
        // With neither an exit time nor a condition there is nothing to trigger it, so it never
        // fires.
        if (!t.hasExitTime && conditions.Count == 0) return false;
        if (t.hasExitTime && !ExitTimeReached(cur, t.exitTime)) return false;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    /// <summary>
    /// Times are compared in cycles of the state. A non-looping state passes once it reaches the
    /// exit time and stays eligible; a looping one passes only in a step that crosses the exit
    /// point, once per cycle, and not while playing backwards.
    /// </summary>
    static bool ExitTimeReached(Playback p, float exitTime)
    {
        float len = p.state?.cycleLength ?? 1f;
        float a = p.prev / len, b = p.time / len;
        if (p.state is null || !p.state.loop) return b >= exitTime;
        if (b < a || (b == a && !p.wasFresh)) return false;
        float e = MathF.Max(0f, exitTime);
        // The first exit point e + k (k = 0, 1, ...) after the previous time; the first step of a state includes its start.
        float k = MathF.Max(0f, MathF.Ceiling(a - e));
        // Moves on if rounding fell short or the point was already counted last step. For exit
        // time 0.75 and a step from 1.7 to 1.8 cycles, k is 1 and 1.75 is crossed. A step starting
        // exactly at 1.75 goes on to 2.75, unless it is the state's first.
        if (e + k < a || (e + k == a && !p.wasFresh)) k += 1f;
        return e + k <= b;
    }

    /// <summary>
    /// Values of every type are compared as floats. An unknown parameter fails the condition in
    /// every mode, including IfNot.
    /// </summary>
    bool Holds(in AnimatorCondition c)
    {
        if (!paramIndex.TryGetValue(c.parameterHash, out int i)) return false;
        float v = paramTypes[i] == AnimatorControllerParameterType.Float ? floats[i] : ints[i];
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => v == c.threshold,
            AnimatorConditionMode.NotEqual => v != c.threshold,
            _ => false,
        };
    }

    /// <summary>
    /// Uses up the triggers this transition tested, whatever their mode; others stay set. Triggers
    /// belong to the animator and not to the layer, so a layer checked later no longer sees them.
    /// </summary>
    void Fire(int li, LayerRun l, AnimatorControllerTransition t)
    {
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (paramIndex.TryGetValue(conditions[i].parameterHash, out int p) && paramTypes[p] == AnimatorControllerParameterType.Trigger) ints[p] = 0;
        var dest = t.destinationState;
        // A relative duration counts in lengths of the source state: 0.25 of a 2 second state
        // fades for 0.5 seconds. The offset is likewise a fraction of the destination's length.
        float duration = t.hasFixedDuration ? t.duration : t.duration * (l.current.state?.cycleLength ?? 1f);
        BeginTransition(li, l, dest, duration, t.offset * dest.cycleLength, t.isAnyState);
    }

    /// <summary>
    /// Starts a fade, or switches at once when the duration is zero, negative or NaN, so
    /// transitionDuration is above zero whenever inTransition is set. In a fade, the destination's
    /// enter call comes now and the source's exit call only in CompleteTransition, so both states
    /// are live in between.
    /// </summary>
    void BeginTransition(int li, LayerRun l, AnimatorControllerState dest, float duration, float offsetSeconds, bool fromAny)
    {
        if (l.inTransition)
        {
            // Interrupted: the state being entered becomes the source.
            Notify(li, l, l.current, CallExit);
            (l.current, l.next) = (l.next, l.current);
            l.inTransition = false;
        }
        l.next.Start(dest, offsetSeconds);
        if (!(duration > 0f))
        {
            // Exit is sent before the swap, while current is still the old state. The machine
            // change follows, so a sub-machine is entered before the state inside it.
            Notify(li, l, l.current, CallExit);
            (l.current, l.next) = (l.next, l.current);
            l.next.Start(null, 0f);
            MachineChange(l, dest);
            Notify(li, l, l.current, CallEnter);
            return;
        }
        l.inTransition = true;
        l.transitionFromAny = fromAny;
        l.transitionTime = 0f;
        l.transitionDuration = duration;
        MachineChange(l, dest);
        Notify(li, l, l.next, CallEnter);
    }

    /// <summary>
    /// The machine change was already reported when the transition began, so only the source's exit
    /// remains. The swap reuses both playback objects and leaves next empty.
    /// </summary>
    void CompleteTransition(int li, LayerRun l)
    {
        l.inTransition = false;
        Notify(li, l, l.current, CallExit);
        (l.current, l.next) = (l.next, l.current);
        l.next.Start(null, 0f);
    }

    void ApplyRequest(int li, LayerRun l)
    {
        // Cleared before any callback runs, so a request made from one is kept for the next step.
        l.hasRequest = false;
        var dest = l.requestState;
        if (dest is null) return;
        float offset = l.requestOffset;
        if (float.IsNaN(offset))
        {
            // Played without a time: a state already playing alone goes on; any other starts at 0.
            if (l.requestIsPlay && !l.inTransition && l.current.state == dest) return;
            offset = 0f;
        }
        // An immediate switch ends both sides of a running transition and restarts current in
        // place. It exits and enters even if the destination is the state already playing.
        if (l.requestIsPlay || !(l.requestDuration > 0f))
        {
            if (l.inTransition)
            {
                Notify(li, l, l.next, CallExit);
                l.inTransition = false;
            }
            Notify(li, l, l.current, CallExit);
            l.current.Start(dest, offset);
            l.next.Start(null, 0f);
            MachineChange(l, dest);
            Notify(li, l, l.current, CallEnter);
            return;
        }
        BeginTransition(li, l, dest, l.requestDuration, offset, false);
    }

    /// <summary>
    /// Tells behaviours on state machines when the layer moves in or out of their machine. A
    /// machine holding both the old and the new state gets no call, so moving between two of its
    /// children is not reported to it. The new path is stored before the callbacks run.
    /// </summary>
    void MachineChange(LayerRun l, AnimatorControllerState dest)
    {
        string old = l.machine, now = dest.machinePath;
        if (old == now) return;
        l.machine = now;
        foreach (var (path, hash, b) in l.machineBehaviours)
        {
            if (path.Length == 0) continue;
            bool was = Inside(old, path), nowIn = Inside(now, path);
            if (was == nowIn) continue;
            try
            {
                if (nowIn) b.OnStateMachineEnter(this, hash);
                else b.OnStateMachineExit(this, hash);
            }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.{(nowIn ? "OnStateMachineEnter" : "OnStateMachineExit")} on '{name}'"); }
        }
    }

    /// <summary>
    /// Calls each behaviour attached to the playback's state. They all get the same info, taken
    /// before the first call, so changes made by one do not show in what the next receives. The
    /// loop stops if a callback destroys the animator.
    /// </summary>
    void Notify(int li, LayerRun l, Playback p, int call)
    {
        var s = p.state;
        if (s is null || s.index >= l.stateBehaviours.Length) return;
        var list = l.stateBehaviours[s.index];
        if (list.Length == 0) return;
        var info = InfoOf(p);
        for (int i = 0; i < list.Length; i++)
        {
            var b = list[i];
            try
            {
                switch (call)
                {
                    case CallEnter: b.OnStateEnter(this, info, li); break;
                    case CallUpdate: b.OnStateUpdate(this, info, li); break;
                    case CallExit: b.OnStateExit(this, info, li); break;
                    case CallMove: b.OnStateMove(this, info, li); break;
                    default: b.OnStateIK(this, info, li); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} (state '{s.name}') on '{name}'"); }
            if (IsDestroyed) return;
        }
    }

    AnimatorStateInfo InfoOf(Playback p)
    {
        var s = p.state;
        if (s is null) return default;
        float len = s.cycleLength;
        // The normalised time is not wrapped: two and a half loops give 2.5.
        return new AnimatorStateInfo(s, p.time / len, len, s.speed, SpeedMultiplier(s));
    }

    // Requests from code, applied at the layer's next step ---------------------------------------------------------

    /// <summary>Switches to the state at once (no fade) at <paramref name="normalizedTime"/>; without a time a state already playing goes on.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// Negative infinity stands for no time given; Request turns it into NaN, which ApplyRequest
    /// tests for.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(stateNameHash, layer, play: true, duration: 0f, durationNormalized: false, offset: normalizedTime, offsetNormalized: true);

    /// <summary>Switches to the state at once at <paramref name="fixedTime"/> seconds.</summary>
    public void PlayInFixedTime(string stateName, int layer = -1, float fixedTime = float.NegativeInfinity) =>
        PlayInFixedTime(StringToHash(stateName), layer, fixedTime);

    public void PlayInFixedTime(int stateNameHash, int layer = -1, float fixedTime = float.NegativeInfinity) =>
        Request(stateNameHash, layer, play: true, duration: 0f, durationNormalized: false, offset: fixedTime, offsetNormalized: false);

    /// <summary>Cross-fades into the state over a fraction of the current state's length, starting it at a normalised time (0 without one).</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset);

    public void CrossFade(int stateHashName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(stateHashName, layer, play: false, normalizedTransitionDuration, durationNormalized: true, normalizedTimeOffset, offsetNormalized: true);

    /// <summary>Cross-fades into the state over <paramref name="fixedTransitionDuration"/> seconds, starting it at <paramref name="fixedTimeOffset"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f) =>
        CrossFadeInFixedTime(StringToHash(stateName), fixedTransitionDuration, layer, fixedTimeOffset);

    public void CrossFadeInFixedTime(int stateHashName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f) =>
        Request(stateHashName, layer, play: false, fixedTransitionDuration, durationNormalized: false, fixedTimeOffset, offsetNormalized: false);

    /// <summary>
    /// Resolves the state now and stores the request for the layer's next step; a second call
    /// before then replaces the first. Layer -1 searches the layers in order and takes the first
    /// that has the state, or layer 0 for an empty name.
    /// </summary>
    void Request(int hash, int layer, bool play, float duration, bool durationNormalized, float offset, bool offsetNormalized)
    {
        if (!EnsureBound() || layerRuns.Length == 0) return;
        if (layer >= layerRuns.Length || layer < -1)
        {
            Warn(unchecked(hash ^ (layer * 16777619)), $"layer {layer} does not exist");
            return;
        }
        int li = layer < 0 ? 0 : layer;
        AnimatorControllerState? dest = null;
        if (hash == 0 || hash == EmptyHash)
        {
            // The empty name means the state the layer plays now.
            var l0 = layerRuns[li];
            // Takes the state the layer is heading for: a pending request first, then a
            // transition's destination, then the current state.
            dest = l0.hasRequest ? l0.requestState : l0.inTransition ? l0.next.state : l0.current.state;
        }
        else if (layer >= 0) dest = layerRuns[li].def.FindState(hash);
        else
        {
            for (int i = 0; i < layerRuns.Length && dest is null; i++)
            {
                dest = layerRuns[i].def.FindState(hash);
                if (dest is not null) li = i;
            }
        }
        if (dest is null)
        {
            if (hash != 0 && hash != EmptyHash) Warn(hash, $"no state with hash {hash} on layer {layer}");
            return;
        }
        var l = layerRuns[li];
        float len = dest.cycleLength;
        l.hasRequest = true;
        l.requestIsPlay = play;
        l.requestState = dest;
        float sourceLength = l.current.state?.cycleLength ?? 1f;
        // The fraction is turned into seconds with the length of the state current at the time of
        // the call, not when the request is applied. CrossFade with 0.25 during a 2 second state
        // stores 0.5.
        l.requestDuration = float.IsFinite(duration) ? MathF.Max(0f, durationNormalized ? duration * sourceLength : duration) : 0f;
        // Stored in seconds: a normalised 0.5 in a 1.2 second state becomes 0.6.
        l.requestOffset = float.IsNegativeInfinity(offset) || float.IsNaN(offset) ? float.NaN : offsetNormalized ? offset * len : offset;
    }

    static readonly int EmptyHash = StringToHash("");

    // Queries -------------------------------------------------------------------------------------------------

    /// <summary>The state layer <paramref name="layerIndex"/> plays (the source while in transition); default without one.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        LayerAt(layerIndex) is { } l ? InfoOf(l.current) : default;

    /// <summary>The state a transition leads to; default when not in transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        LayerAt(layerIndex) is { inTransition: true } l ? InfoOf(l.next) : default;

    public bool IsInTransition(int layerIndex) => LayerAt(layerIndex)?.inTransition ?? false;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex) =>
        LayerAt(layerIndex) is { inTransition: true } l ? new AnimatorTransitionInfo(TransitionProgress(l), l.transitionDuration, l.transitionFromAny) : default;

    /// <summary>True when layer <paramref name="layerIndex"/> has a state with that short-name or full-path hash.</summary>
    public bool HasState(int layerIndex, int stateID) => LayerAt(layerIndex)?.def.FindState(stateID) is not null;

    /// <summary>Fills <paramref name="into"/> (cleared first) with the clips the layer's current state plays and their weights.</summary>
    public void GetCurrentAnimatorClipInfo(int layerIndex, List<AnimatorClipInfo> into)
    {
        into.Clear();
        if (LayerAt(layerIndex) is not { } l || l.current.state is not { } s || !s.clip.IsAlive()) return;
        // This is the share within the layer's transition; the layer's own weight is not included.
        into.Add(new AnimatorClipInfo(s.clip, l.inTransition ? 1f - TransitionProgress(l) : 1f));
    }

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex)
    {
        var list = new List<AnimatorClipInfo>(1);
        GetCurrentAnimatorClipInfo(layerIndex, list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the clip of the state a transition leads to.</summary>
    public void GetNextAnimatorClipInfo(int layerIndex, List<AnimatorClipInfo> into)
    {
        into.Clear();
        if (LayerAt(layerIndex) is not { inTransition: true } l || l.next.state is not { } s || !s.clip.IsAlive()) return;
        into.Add(new AnimatorClipInfo(s.clip, TransitionProgress(l)));
    }

    /// <summary>
    /// Tests the same conditions as the list version, so the count matches what that one fills in.
    /// </summary>
    public int GetCurrentAnimatorClipInfoCount(int layerIndex) =>
        LayerAt(layerIndex) is { current.state: { } s } && s.clip.IsAlive() ? 1 : 0;

    public string GetLayerName(int layerIndex) => LayerAt(layerIndex)?.def.name ?? "";

    /// <summary>The index of the layer named <paramref name="layerName"/>, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        if (!EnsureBound()) return -1;
        for (int i = 0; i < layerRuns.Length; i++)
            if (layerRuns[i].def.name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layerIndex) => LayerAt(layerIndex)?.weight ?? 0f;

    /// <summary>Sets a layer's weight (0 to 1); the base layer always plays at full weight.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (LayerAt(layerIndex) is { } l && layerIndex > 0 && float.IsFinite(weight)) l.weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>
    /// Every query by index comes through here, so asking may bind the controller. Negative and too
    /// large indices give null, which the callers turn into their default answers.
    /// </summary>
    LayerRun? LayerAt(int index) => EnsureBound() && (uint)index < (uint)layerRuns.Length ? layerRuns[index] : null;
}
