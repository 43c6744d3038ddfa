using System.Collections;

namespace Tarvel.Engine;

/// <summary>The handle of one running routine, owned by a behaviour.</summary>
public sealed class Routine
{
    internal readonly Behaviour? owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal RoutineSlot slot;
    internal int readyFrame;
    internal float resumeAt;
    internal bool unscaledWait;
    internal Routine? waitingOn;
    internal Func<bool>? asyncDone;
    internal readonly int order;
    static int nextOrder;

    internal Routine(Behaviour? owner)
    {
        this.owner = owner;
        order = ++nextOrder;
    }

    /// <summary>False once the routine has finished, was stopped, or its owner went away.</summary>
    public bool IsRunning { get; internal set; }

    /// <summary>The behaviour that owns this routine.</summary>
    public Behaviour? Owner => owner;

    /// <summary>Ends the routine; it never resumes.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        owner?.routines.Remove(this);
    }
}

/// <summary>Where in the frame a waiting routine is looked at.</summary>
internal enum RoutineSlot
{
    Frame = 0,
    FixedStep = 1,
    EndOfFrame = 2,
}
