namespace Tarvel.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets made in code.
/// A destroyed object stays a valid reference but is no longer alive; ask <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    static int nextId;

    /// <summary>Creation order across the whole run; also the object's identity.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref nextId);

    /// <summary>Set once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool destroyPending;

    /// <summary>The object's name; for components, their scene object's name.</summary>
    public virtual string name { get; set; } = "";

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys at the end of the frame; the object stays usable until then.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.destroyPending) return;
        obj.destroyPending = true;
        obj.OnDestroyRequested();
        World.QueueDestroy(obj);
    }

    /// <summary>Destroys after <paramref name="seconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float seconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (seconds <= 0f) { Destroy(obj); return; }
        World.QueueTimedDestroy(obj, Time.time + seconds);
    }

    /// <summary>Destroys at once, callbacks included.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Called when a deferred destroy is queued (colliders stop answering queries at once).</summary>
    internal virtual void OnDestroyRequested() { }

    /// <summary>Runs the destroy: callbacks, then marks the object dead.</summary>
    internal virtual void DestroyNow() => IsDestroyed = true;
}

/// <summary>Aliveness test that is safe on null references.</summary>
public static class EngineObjectExtensions
{
    /// <summary>False for null or destroyed objects.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
