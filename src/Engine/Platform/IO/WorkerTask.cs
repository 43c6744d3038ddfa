namespace Tarvel.Engine;

/// <summary>
/// Work run on the thread pool whose outcome the main thread polls once a frame (a routine can yield it).
/// The outcome is published when <see cref="isDone"/> turns true and never changes afterwards.
/// </summary>
public class WorkerTask : IAsyncWait
{
    const int Running = 0, Succeeded = 1, Faulted = 2, Cancelled = 3;

    int outcome;
    volatile bool done;
    Exception? fault;

    private protected WorkerTask() { }

    /// <summary>Starts <paramref name="work"/> on the thread pool.</summary>
    public static WorkerTask Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var t = new WorkerTask();
        t.Start(work);
        return t;
    }

    /// <summary>Starts <paramref name="work"/> on the thread pool; its value is <see cref="WorkerTask{T}.result"/>.</summary>
    public static WorkerTask<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var t = new WorkerTask<T>();
        t.Start(() => t.value = work());
        return t;
    }

    /// <summary>The work has ended, one way or another.</summary>
    public bool isDone => done;

    /// <summary>The work ran to its end.</summary>
    public bool succeeded => done && outcome == Succeeded;

    /// <summary>The work threw.</summary>
    public bool isFaulted => done && outcome == Faulted;

    /// <summary>The work stopped by throwing <see cref="OperationCanceledException"/>.</summary>
    public bool isCancelled => done && outcome == Cancelled;

    /// <summary>The innermost cause of a fault (or of the cancellation), else null.</summary>
    public Exception? exception => done ? fault : null;

    /// <summary>The message of <see cref="exception"/>, or "" when there is none.</summary>
    public string error => exception?.Message ?? "";

    private protected void Start(Action body)
    {
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            var (task, work) = ((WorkerTask, Action))state!;
            task.Execute(work);
        }, (this, body));
    }

    void Execute(Action body)
    {
        try
        {
            body();
            outcome = Succeeded;
        }
        catch (OperationCanceledException e)
        {
            fault = e;
            outcome = Cancelled;
        }
        catch (Exception e)
        {
            fault = Innermost(e);
            outcome = Faulted;
        }
        finally
        {
            done = true;
        }
    }

    /// <summary>The innermost exception of a chain (the first inner one of an aggregate).</summary>
    public static Exception Innermost(Exception e)
    {
        while (true)
        {
            if (e is AggregateException { InnerExceptions.Count: > 0 } a) e = a.InnerExceptions[0];
            else if (e.InnerException is not null) e = e.InnerException;
            else return e;
        }
    }
}
