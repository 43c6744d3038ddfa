namespace Tarvel.Engine;

/// <summary>A <see cref="WorkerTask"/> that makes a value.</summary>
public sealed class WorkerTask<T> : WorkerTask
{
    internal T value = default!;

    internal WorkerTask() { }

    /// <summary>The value the work made; throws unless the work <see cref="WorkerTask.succeeded"/>.</summary>
    public T result => succeeded ? value : throw new InvalidOperationException("The work has not succeeded");
}
