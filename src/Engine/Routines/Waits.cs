namespace Tarvel.Engine;

/// <summary>Waits N seconds of game time; reusable. Resumes in the first frame whose elapsed time is at least N.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; set; } = seconds;
}

/// <summary>Waits N seconds of unscaled time; reusable.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; set; } = seconds;
}

/// <summary>Waits for the end of the frame, after the GUI pass.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits for the next fixed step, after the physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Waits until a predicate holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    internal Func<bool> Predicate { get; } = predicate;
}

/// <summary>Waits while a predicate holds, checked once a frame.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    internal Func<bool> Predicate { get; } = predicate;
}

/// <summary>Something a routine can wait on until it is done (a request, a scene load).</summary>
public interface IAsyncWait
{
    bool isDone { get; }
}
