using System.Collections;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>A routine handle for a routine that takes three arguments.</summary>
public class CoroutineObject<T1, T2, T3> : CoroutineObjectBase
{
    Func<T1, T2, T3, IEnumerator>? routine;

    public CoroutineObject(Behaviour owner) : base(owner) { }

    /// <summary>Starts a run; false when one is held and <paramref name="force"/> is off, or the owner cannot run routines.</summary>
    public bool Start(Func<T1, T2, T3, IEnumerator> routine, T1 arg1, T2 arg2, T3 arg3, bool force = false)
    {
        if (!CanStart(force)) return false;
        this.routine = routine;
        Launch(run => Process(run, arg1, arg2, arg3));
        return true;
    }

    /// <summary>The last routine given to <see cref="Start"/>.</summary>
    public Func<T1, T2, T3, IEnumerator>? GetRoutine() => routine;

    public void SetRoutine(Func<T1, T2, T3, IEnumerator>? value) => routine = value;

    /// <summary>The wrapper handed to the engine: runs the routine as a nested routine, then releases the run.</summary>
    protected IEnumerator Process(int run, T1 arg1, T2 arg2, T3 arg3)
    {
        var body = routine;
        if (body is not null) yield return body(arg1, arg2, arg3);
        Finish(run);
    }
}
