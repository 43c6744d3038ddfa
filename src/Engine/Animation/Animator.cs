using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Runs a <see cref="RuntimeAnimatorController"/> on the object's hierarchy: per layer a state machine of states with
/// a clip or a fixed length, transitions with exit times and conditions on the parameters, cross-fades, state
/// behaviours, then the blended pose of the clips that exist, root motion (applied when <see cref="applyRootMotion"/>,
/// or handed to behaviours that implement <c>OnAnimatorMove</c>), an IK pass per layer that asks for one, and the
/// clips' events for the behaviours on this object. Without clips the states still keep their time and transitions.
/// Without a controller it does nothing. Animators step in the engine's animation step, after routines and before
/// <c>LateUpdate</c>; a warm step allocates nothing.
/// </summary>
public sealed partial class Animator : ToggleComponent, ISceneFields
{
    [SerializeField] RuntimeAnimatorController? controller;
    [SerializeField] Avatar? avatarMap;

    /// <summary>Move the object by the clips' root motion (else the root motion is only reported).</summary>
    public bool applyRootMotion;

    /// <summary>Deliver the clips' events to the behaviours on this object.</summary>
    public bool fireEvents = true;

    /// <summary>Playback rate of the whole animator.</summary>
    public float speed = 1f;

    public AnimatorCullingMode cullingMode;

    public AnimatorUpdateMode updateMode;

    /// <summary>Keep states and parameters when disabled (else they go back to the defaults).</summary>
    public bool keepAnimatorStateOnDisable;

    /// <summary>Warn about parameters and states the controller lacks (once each).</summary>
    public bool logWarnings = true;

    /// <summary>A hand-driven mixer that has taken this animator over.</summary>
    internal AnimationMixer? mixer;

    sealed class Playback
    {
        public AnimatorControllerState? state;
        public float time, prev;
        public bool fresh, wasFresh;

        public void Start(AnimatorControllerState? s, float seconds)
        {
            state = s;
            time = prev = seconds;
            fresh = true;
            wasFresh = false;
        }
    }

    sealed class LayerRun
    {
        public AnimatorControllerLayer def = null!;
        public float weight;
        public Playback current = new(), next = new();
        public bool inTransition, transitionFromAny;
        public float transitionTime, transitionDuration;
        public bool entered;
        public string machine = "";
        public StateMachineBehaviour[][] stateBehaviours = [];
        public (string path, int hash, StateMachineBehaviour behaviour)[] machineBehaviours = [];

        public bool hasRequest, requestIsPlay;
        public AnimatorControllerState? requestState;
        public float requestDuration, requestOffset;
    }

    static readonly HashSet<int> warnedHashes = new();

    RuntimeAnimatorController? bound;
    int boundVersion = -1;
    LayerRun[] layerRuns = [];
    PoseSampler? sampler;
    readonly List<PendingEvent> pending = new();
    readonly List<Behaviour> behaviours = new();
    readonly AnimationEvent scratch = new();

    /// <summary>The name hash of a state or parameter name: FNV-1a over the UTF-16 code units; never 0 (a 0 result reads 1).</summary>
    public static int StringToHash(string? name)
    {
        uint h = 2166136261u;
        if (name is not null)
        {
            foreach (char c in name)
            {
                h ^= c;
                h *= 16777619u;
            }
        }
        return h == 0u ? 1 : unchecked((int)h);
    }

    /// <summary>The controller run by this animator; setting it starts every layer afresh in its default state.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => controller.IsAlive() ? controller : null;
        set
        {
            controller = value;
            Unbind();
        }
    }

    /// <summary>The humanoid bone map; without one, bones are looked for under their role names ("Hips", "LeftFoot" ...).</summary>
    public Avatar? avatar
    {
        get => avatarMap.IsAlive() ? avatarMap : null;
        set
        {
            avatarMap = value;
            ForgetBones();
        }
    }

    /// <summary>True when the avatar maps humanoid bones.</summary>
    public bool isHuman => avatar?.isHuman ?? false;

    /// <summary>True once a controller is bound and its layers run.</summary>
    public bool isInitialized => EnsureBound();

    public int layerCount => EnsureBound() ? layerRuns.Length : 0;

    /// <summary>Steps the animator by <paramref name="deltaTime"/> seconds now (scaled by <see cref="speed"/>).</summary>
    public void Update(float deltaTime)
    {
        if (IsDestroyed || !IsAttached) return;
        Step(float.IsFinite(deltaTime) ? deltaTime : 0f);
    }

    /// <summary>Forgets the bound clips, rest pose and bones, and starts every layer afresh; parameters keep their values.</summary>
    public void Rebind()
    {
        sampler = null;
        ForgetBones();
        if (EnsureBound()) ResetLayers();
    }

    internal void Step(float deltaTime)
    {
        if (mixer is not null && mixer.IsValid()) return;
        if (!EnsureBound()) return;
        float dt = deltaTime * speed;
        pending.Clear();
        for (int i = 0; i < layerRuns.Length; i++) StepLayer(i, dt);
        if (IsDestroyed || !EnsureBound()) return;
        if (!lookAxesTaken)
            foreach (var l in layerRuns)
                if (l.def.iKPass) { TakeLookAxes(); break; }
        Evaluate();
        RootMotion(deltaTime);
        bool posed = false;
        for (int i = 0; i < layerRuns.Length; i++)
        {
            if (!layerRuns[i].def.iKPass) continue;
            if (!posed) { TakeAnimatedPose(); posed = true; }
            IKPass(i);
        }
        if (fireEvents)
        {
            for (int i = 0; i < pending.Count; i++)
            {
                if (IsDestroyed) break;
                AnimationEvents.Deliver(sceneObject, pending[i], behaviours, scratch);
            }
        }
        pending.Clear();
    }

    void Evaluate()
    {
        bool anyClip = false;
        for (int i = 0; i < layerRuns.Length && !anyClip; i++)
        {
            var states = layerRuns[i].def.states;
            for (int s = 0; s < states.Count && !anyClip; s++) anyClip = states[s].clip.IsAlive();
        }
        if (!anyClip)
        {
            ClearMotion();
            return;
        }
        if (sampler is null)
        {
            sampler = new PoseSampler(transform, this, rootMotion: true);
            foreach (var l in layerRuns)
                foreach (var s in l.def.states) sampler.Bind(s.clip);
        }
        sampler.BeginFrame();
        for (int i = 0; i < layerRuns.Length; i++)
        {
            var l = layerRuns[i];
            float lw = i == 0 ? 1f : l.weight;
            if (!(lw > 0f)) continue;
            sampler.BeginLayer(i > 0 && l.def.blendingMode == AnimatorLayerBlendingMode.Additive);
            float p = TransitionProgress(l);
            AddPlay(l.current, l.inTransition ? 1f - p : 1f, i == 0);
            if (l.inTransition) AddPlay(l.next, p, i == 0);
            sampler.EndLayer(lw);
        }
        sampler.Apply();
    }

    void AddPlay(Playback p, float w, bool motion)
    {
        var s = p.state;
        if (s is null || !(w > 0f) || !s.clip.IsAlive()) return;
        var c = s.clip;
        sampler!.Add(c, c.WrapTime(p.time, s.loop), w);
        if (motion) sampler.AddRootMotion(c, p.prev, p.time, s.loop, w);
    }

    static float TransitionProgress(LayerRun l) =>
        !l.inTransition ? 0f : l.transitionDuration > 0f ? Math.Clamp(l.transitionTime / l.transitionDuration, 0f, 1f) : 1f;

    bool EnsureBound()
    {
        var c = runtimeAnimatorController;
        if (c is null)
        {
            if (bound is not null) Unbind();
            return false;
        }
        if (c == bound && c.version == boundVersion) return true;
        Bind(c);
        return true;
    }

    void Bind(RuntimeAnimatorController c)
    {
        bool same = c == bound;
        bound = c;
        boundVersion = c.version;
        BindParameters(c, keepValues: same);
        var runs = new LayerRun[c.layers.Count];
        for (int i = 0; i < runs.Length; i++)
        {
            var def = c.layers[i];
            var run = new LayerRun { def = def, weight = i == 0 ? 1f : Math.Clamp(def.defaultWeight, 0f, 1f) };
            if (same && i < layerRuns.Length && layerRuns[i].def == def) run.weight = layerRuns[i].weight;
            BindBehaviours(run);
            runs[i] = run;
        }
        layerRuns = runs;
        sampler = null;
        ResetLayers();
    }

    void Unbind()
    {
        bound = null;
        boundVersion = -1;
        layerRuns = [];
        sampler = null;
        UnbindParameters();
        ClearMotion();
    }

    void ResetLayers()
    {
        foreach (var l in layerRuns)
        {
            l.current.Start(l.def.defaultState, 0f);
            l.next.Start(null, 0f);
            l.inTransition = false;
            l.transitionFromAny = false;
            l.transitionTime = l.transitionDuration = 0f;
            l.entered = false;
            l.machine = "";
            l.hasRequest = false;
        }
    }

    static void BindBehaviours(LayerRun run)
    {
        var def = run.def;
        var machines = new (string, int, StateMachineBehaviour)[def.machineBehaviours.Count];
        for (int i = 0; i < machines.Length; i++)
        {
            var (path, b) = def.machineBehaviours[i];
            machines[i] = (path, StringToHash(path.Length == 0 ? def.name : $"{def.name}.{path}"), b.CloneForAnimator());
        }
        run.machineBehaviours = machines;
        run.stateBehaviours = new StateMachineBehaviour[def.states.Count][];
        var list = new List<StateMachineBehaviour>();
        for (int s = 0; s < def.states.Count; s++)
        {
            var st = def.states[s];
            list.Clear();
            foreach (var (path, _, b) in machines)
                if (Inside(st.machinePath, path)) list.Add(b);
            foreach (var b in st.behaviourList) list.Add(b.CloneForAnimator());
            run.stateBehaviours[s] = list.ToArray();
        }
    }

    static bool Inside(string statePath, string machinePath) =>
        machinePath.Length == 0 || statePath == machinePath ||
        (statePath.Length > machinePath.Length && statePath.StartsWith(machinePath, StringComparison.Ordinal) && statePath[machinePath.Length] == '.');

    /// <summary>The first state behaviour of type <typeparamref name="T"/> of this animator, or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (!EnsureBound()) return null;
        foreach (var l in layerRuns)
        {
            foreach (var (_, _, b) in l.machineBehaviours)
                if (b is T hit) return hit;
            foreach (var arr in l.stateBehaviours)
                foreach (var b in arr)
                    if (b is T hit) return hit;
        }
        return null;
    }

    /// <summary>Every state behaviour of type <typeparamref name="T"/> of this animator, each once.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var list = new List<T>();
        if (!EnsureBound()) return [];
        foreach (var l in layerRuns)
        {
            foreach (var (_, _, b) in l.machineBehaviours)
                if (b is T hit && !list.Contains(hit)) list.Add(hit);
            foreach (var arr in l.stateBehaviours)
                foreach (var b in arr)
                    if (b is T hit && !list.Contains(hit)) list.Add(hit);
        }
        return list.ToArray();
    }

    void Warn(int hash, string what)
    {
        if (logWarnings && warnedHashes.Add(hash)) Log.Warning($"Animator on '{name}': {what}");
    }

    internal static void ResetStatics() => warnedHashes.Clear();

    internal override void EngineEnable() => AnimationSystem.Add(this);

    internal override void EngineDisable()
    {
        AnimationSystem.Remove(this);
        if (!keepAnimatorStateOnDisable && bound is not null)
        {
            ResetParameters();
            ResetLayers();
        }
        ClearMotion();
    }

    internal override void EngineDestroy()
    {
        mixer?.Destroy();
        Unbind();
    }

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        Unbind();
        ForgetBones();
        mixer = null;
    }

    // The stored fields (controller, avatar and the public settings) carry everything scene files need.
    void ISceneFields.WriteSceneFields(SceneFieldWriter writer) { }

    void ISceneFields.ReadSceneFields(SceneFieldReader reader) { }

    Vector3 ToWorldDelta(Vector3 local)
    {
        var s = transform.parent?.lossyScale ?? Vector3.One;
        return Vector3.Transform(local, transform.rotation) * s;
    }
}
