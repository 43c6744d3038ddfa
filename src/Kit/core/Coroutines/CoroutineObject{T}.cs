using System.Collections;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>A routine handle for a routine that takes one argument.</summary>
public class CoroutineObject<T> : CoroutineObjectBase
{
    Func<T, IEnumerator>? routine;

    public CoroutineObject(Behaviour owner) : base(owner) { }

    /// <summary>Starts a run; false when one is held and <paramref name="force"/> is off, or the owner cannot run routines.</summary>
    public bool Start(Func<T, IEnumerator> routine, T arg, bool force = false)
    {
        if (!CanStart(force)) return false;
        this.routine = routine;
        Launch(run => Process(run, arg));
        return true;
    }

    /// <summary>The last routine given to <see cref="Start"/>.</summary>
    public Func<T, IEnumerator>? GetRoutine() => routine;

    public void SetRoutine(Func<T, IEnumerator>? value) => routine = value;

    /// <summary>The wrapper handed to the engine: runs the routine as a nested routine, then releases the run.</summary>
    protected IEnumerator Process(int run, T arg)
    {
        var body = routine;
        if (body is not null) yield return body(arg);
        Finish(run);
    }
}
