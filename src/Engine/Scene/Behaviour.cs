using System.Collections;

namespace Tarvel.Engine;

/// <summary>
/// A scripted component. The engine calls, in order: <see cref="Awake"/> when created on an active object,
/// <see cref="OnEnable"/>, <see cref="Start"/> before the first update, then each frame <see cref="FixedUpdate"/>
/// (zero or more times), <see cref="Update"/>, <see cref="LateUpdate"/> and <see cref="OnGUI"/>;
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end. Whatever a callback throws is logged.
/// </summary>
public abstract partial class Behaviour : ToggleComponent
{
    internal bool startDone, startQueued;
    internal BehaviourCallbacks callbacks;
    internal readonly List<Routine> routines = new();

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    /// <summary>When not null, run as a routine right after <see cref="Start"/>.</summary>
    protected internal virtual IEnumerator? StartRoutine() => null;

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnGUI() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>Starts a routine: its first step runs now, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.owner == this) routine.Stop();
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines()
    {
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    internal override void EngineAwake()
    {
        callbacks = BehaviourCallbacksCache.Of(GetType());
        try { Awake(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Awake on '{name}'"); }
    }

    internal override void EngineEnable()
    {
        try { OnEnable(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnEnable on '{name}'"); }
        if (!startDone && !startQueued && live)
        {
            startQueued = true;
            World.QueueStart(this);
        }
    }

    internal override void EngineDisable()
    {
        StopAllRoutines();
        try { OnDisable(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnDisable on '{name}'"); }
    }

    internal override void EngineDestroy()
    {
        StopAllRoutines();
        try { OnDestroy(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnDestroy on '{name}'"); }
    }

    internal void RunStart()
    {
        startDone = true;
        try { Start(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Start on '{name}'"); }
        if (IsDestroyed || !live) return;
        IEnumerator? r = null;
        try { r = StartRoutine(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Start on '{name}'"); }
        if (r is not null) Routines.Start(this, r);
    }
}
