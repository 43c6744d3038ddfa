using System.Collections;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>
/// Base of the kit's custom waits: a routine yields the instruction and the engine advances it once per frame
/// until <see cref="Update"/> says the wait is over. Adds pausing, termination from outside and notifications.
/// An instance can be yielded again; the advance that follows a completion only rearms it.
/// </summary>
public abstract class NimbrelYieldInstruction : IEnumerator, INimbrelYieldInstruction
{
    object? current;
    bool isExecuting;
    bool isPaused;
    bool isStopped;
    Action<NimbrelYieldInstruction>? onStarted, onPaused, onTerminated, onDone;

    /// <summary>Advanced by the engine once per frame; true keeps the routine waiting.</summary>
    public virtual bool MoveNext()
    {
        if (isStopped)
        {
            ResetEnumerator();
            return false;
        }
        if (!isExecuting)
        {
            isExecuting = true;
            OnStarted();
            Volatile.Read(ref onStarted)?.Invoke(this);
        }
        if (isPaused) return true;
        if (Update()) return true;
        OnDone();
        Volatile.Read(ref onDone)?.Invoke(this);
        isStopped = true;
        return false;
    }

    /// <summary>What the engine sees as the current element; null waits one frame.</summary>
    public virtual object? Current => current;

    void IEnumerator.Reset() => ResetEnumerator();

    /// <summary>The enumerator reset: clears the paused and stopped flags (the executing flag stays).</summary>
    protected virtual void ResetEnumerator()
    {
        isPaused = false;
        isStopped = false;
    }

    public virtual bool IsExecuting() => isExecuting;

    public virtual bool IsPaused() => isPaused;

    public bool IsStopped() => isStopped;

    public object? GetCurrent() => current;

    public void SetCurrent(object? value) => current = value;

    /// <summary>Pauses a running wait: it goes on without testing until <see cref="Resume"/>.</summary>
    public virtual void Pause()
    {
        if (!isExecuting || isPaused) return;
        isPaused = true;
        OnPaused();
        Volatile.Read(ref onPaused)?.Invoke(this);
    }

    public virtual void Resume()
    {
        isPaused = false;
        OnResumed();
    }

    /// <summary>Ends a running wait from outside; the waiting routine resumes at the next advance, without the done hook.</summary>
    public virtual void Terminate()
    {
        if (!Stop()) return;
        OnTerminated();
        Volatile.Read(ref onTerminated)?.Invoke(this);
    }

    /// <summary>Marks the wait as over without any notification; false when it never ran.</summary>
    public bool Stop()
    {
        if (!isExecuting) return false;
        ResetEnumerator();
        isStopped = true;
        return true;
    }

    /// <summary>Terminates, then drops every subscriber.</summary>
    public void Reset()
    {
        Terminate();
        Interlocked.Exchange(ref onStarted, null);
        Interlocked.Exchange(ref onPaused, null);
        Interlocked.Exchange(ref onTerminated, null);
        Interlocked.Exchange(ref onDone, null);
    }

    public virtual event Action<NimbrelYieldInstruction> OnStartedCallback
    {
        add => CallbackList.Add(ref onStarted, value);
        remove => CallbackList.Remove(ref onStarted, value);
    }

    public virtual event Action<NimbrelYieldInstruction> OnPausedCallback
    {
        add => CallbackList.Add(ref onPaused, value);
        remove => CallbackList.Remove(ref onPaused, value);
    }

    public virtual event Action<NimbrelYieldInstruction> OnTerminatedCallback
    {
        add => CallbackList.Add(ref onTerminated, value);
        remove => CallbackList.Remove(ref onTerminated, value);
    }

    public virtual event Action<NimbrelYieldInstruction> OnDoneCallback
    {
        add => CallbackList.Add(ref onDone, value);
        remove => CallbackList.Remove(ref onDone, value);
    }

    protected virtual void OnStarted() { }

    protected virtual void OnPaused() { }

    protected virtual void OnResumed() { }

    protected virtual void OnTerminated() { }

    protected virtual void OnDone() { }

    /// <summary>The per-frame test: true while the wait must go on.</summary>
    protected abstract bool Update();
}
