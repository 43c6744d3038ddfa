using System.Collections;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>
/// Holds at most one run of a routine on behalf of an owner behaviour. The handle runs nothing itself: the owner
/// starts and stops the runs. A run that the engine ends without finishing it (the owner's object was deactivated
/// or destroyed) stays held until <see cref="Stop"/> or a forced start.
/// </summary>
public abstract class CoroutineObjectBase : ICoroutineObjectBase
{
    Behaviour owner;
    Routine? coroutine;
    int lastRun, finishedRun;

    protected CoroutineObjectBase(Behaviour owner) => this.owner = owner;

    /// <summary>True while a run is held.</summary>
    public virtual bool IsProcessing() => coroutine is not null;

    public Behaviour GetOwner() => owner;

    public void SetOwner(Behaviour value) => owner = value;

    public Routine? GetCoroutine() => coroutine;

    public void SetCoroutine(Routine? value) => coroutine = value;

    /// <summary>Stops the held run; true when one was held.</summary>
    public bool Stop()
    {
        if (coroutine is null) return false;
        owner.StopRoutine(coroutine);
        coroutine = null;
        return true;
    }

    /// <summary>Whether a start may go ahead: nothing held (or forced) and an owner that can run routines.</summary>
    protected bool CanStart(bool force)
    {
        if (coroutine is not null && !force) return false;
        // The engine refuses routines on an inactive object or a disabled owner; refuse before touching the held run.
        return owner.IsAlive() && owner.sceneObject.activeInHierarchy && owner.isActiveAndEnabled;
    }

    /// <summary>Stops any held run and starts the wrapper made by <paramref name="process"/> for the new run.</summary>
    protected void Launch(Func<int, IEnumerator> process)
    {
        Stop();
        int run = ++lastRun;
        var handle = owner.StartRoutine(process(run));
        // A routine that ended inside the start call (it never waited, or it failed) leaves nothing held.
        if (handle.IsRunning && finishedRun != run) coroutine = handle;
    }

    /// <summary>Called by the wrapper when its routine has finished.</summary>
    protected void Finish(int run)
    {
        finishedRun = run;
        if (run == lastRun) coroutine = null;
    }
}
