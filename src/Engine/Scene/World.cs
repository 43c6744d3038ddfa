/*
 * Runs the engine one frame at a time and keeps the registries through which scene objects and
 * components are found. Frame advances the clocks, starts queued behaviours, runs the fixed steps,
 * then the update, render and GUI stages, and ends with destroys, the pending scene load and list
 * compaction. A behaviour enters the dispatch lists only through QueueStart and RunPendingStarts,
 * and leaves them through UnregisterComponent or Reset. Lookups by name and type rely on lists
 * ordered by InstanceId. Exceptions from systems and after-frame work are logged at the call, so
 * one failure does not end the frame.
 */
using System.Diagnostics;
using System.Reflection;

namespace Tarvel.Engine;

/// <summary>
/// The running world: object and component registries, the per-frame dispatch and the frame order.
/// Main thread only.
/// </summary>
public static class World
{
    /// <summary>
    /// Kept sorted by Order, and not emptied by Reset: systems outlive a world, and Reset only asks
    /// each one to clear its own state.
    /// </summary>
    static readonly List<EngineSystem> systems = new();
    /// <summary>
    /// Each list is kept in ascending InstanceId by AddName, so the first active entry is the
    /// oldest object of that name.
    /// </summary>
    static readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by exact runtime type, not by base class. A list stays in place after its last
    /// component leaves, so the types cached in assignable can be looked up here without a check.
    /// </summary>
    static readonly Dictionary<Type, List<Component>> byType = new();
    /// <summary>
    /// Maps a queried class or interface to the registered concrete types that satisfy it. It is
    /// valid only until a new concrete type is registered.
    /// </summary>
    static readonly Dictionary<Type, Type[]> assignable = new();
    static readonly List<Behaviour> pendingStart = new();
    /// <summary>
    /// Holds the behaviours being started, so that pendingStart is free to receive new ones
    /// meanwhile.
    /// </summary>
    static readonly List<Behaviour> startBatch = new();
    static readonly List<EngineObject> destroyQueue = new();
    static readonly List<(EngineObject obj, float at)> timedDestroys = new();
    static readonly DispatchList fixedList = new(), updateList = new(), lateList = new(), guiList = new();
    static readonly List<Action> afterFrame = new();
    static readonly List<SceneObject> allObjects = new();
    static int typeVersion;
    static Action? guiInvoker;

    /// <summary>Called around each behaviour's <c>OnGUI</c> (true before, false after); the GUI module resets its per-call state here.</summary>
    internal static Action<Behaviour, bool>? guiCallHook;

    /// <summary>True while a frame is being run.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>True once the application has begun to quit.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>
    /// Re-sorts the whole list on every registration, so the frame loops can walk it in order
    /// without sorting.
    /// </summary>
    internal static void AddSystem(EngineSystem s)
    {
        lock (systems)
        {
            systems.Add(s);
            // Stable: systems of equal order keep their registration order.
            var sorted = systems.OrderBy(x => x.Order).ToList();
            // ToList has already copied the sorted result. Clearing before that would leave the
            // lazy query reading an empty list.
            systems.Clear();
            systems.AddRange(sorted);
        }
    }

    /// <summary>Registers work that runs after <c>LateUpdate</c> every frame, before rendering.</summary>
    public static void AddAfterFrame(Action work) => afterFrame.Add(work);

    /// <summary>
    /// Matches by delegate equality, so the caller must keep the delegate it added; a newly written
    /// lambda would not be found, and nothing is removed then.
    /// </summary>
    public static void RemoveAfterFrame(Action work) => afterFrame.Remove(work);

    /// <summary>Clears the whole world for a new host: objects, scenes, clock and every module's state.</summary>
    internal static void Reset(Func<double> clock)
    {
        InFrame = false;
        IsQuitting = false;
        byName.Clear();
        byType.Clear();
        assignable.Clear();
        pendingStart.Clear();
        destroyQueue.Clear();
        timedDestroys.Clear();
        fixedList.Clear(); updateList.Clear(); lateList.Clear(); guiList.Clear();
        afterFrame.Clear();
        allObjects.Clear();
        Routines.Reset();
        Scenes.Reset();
        Time.Reset(clock);
        Screen.Reset();
        Application.Reset();
        // Systems are reset last, when the registries, the clock and the other modules are already
        // back to their initial state. One that throws does not keep the rest from resetting.
        foreach (var s in systems)
        {
            try { s.Reset(); }
            catch (Exception e) { Log.Exception(e, $"{s.GetType().Name}.Reset"); }
        }
    }

    /// <summary>Runs one frame: <paramref name="realDelta"/> seconds of real time have passed.</summary>
    internal static void Frame(float realDelta)
    {
        // A clock that steps backwards counts as no time passed, so unscaledTime never decreases
        // here.
        if (realDelta < 0f) realDelta = 0f;
        InFrame = true;
        try
        {
            Time.frameCount++;
            Time.unscaledDeltaTime = realDelta;
            Time.unscaledTime += realDelta;
            // The cap applies before the scale, and a negative scale counts as zero. With a cap of
            // 0.1 and a scale of 2, a 0.5 second hitch advances scaled time by 0.2, while
            // unscaledTime still moves by 0.5.
            float scaled = MathF.Min(realDelta, Time.maximumDeltaTime) * MathF.Max(0f, Time.timeScale);
            Time.ScaledDelta = scaled;
            Time.frameTime += scaled;

            foreach (var s in systems) Run(s, static x => x.BeginFrame(), "BeginFrame");

            // Comes before the fixed steps so that a behaviour started now gets its FixedUpdate
            // and Update in this same frame.
            RunPendingStarts();

            float fd = Time.fixedDeltaTime;
            int steps = 0;
            // Lets the fixed clock catch up with frame time in whole steps. With a step of 0.02, a
            // frame time of 0.05 runs two steps, to 0.04; at 0.10 the next frame runs three. The
            // small tolerance keeps rounding from delaying a step that is due. At most 20 steps
            // run per frame, and time still owed is left for later frames.
            while (Time.fixedTime + fd <= Time.frameTime + 1e-5f && steps < 20)
            {
                steps++;
                Time.fixedTime += fd;
                Time.fixedUnscaledTime = Time.unscaledTime;
                Time.inFixedTimeStep = true;
                try
                {
                    // Within one step behaviours go first, then the systems advance by the same
                    // step, then routines waiting on it resume and can see the result.
                    fixedList.Run(BehaviourCallbacks.FixedUpdate);
                    foreach (var s in systems)
                    {
                        try { s.FixedStep(fd); }
                        catch (Exception e) { Log.Exception(e, $"{s.GetType().Name}.FixedStep"); }
                    }
                    Routines.Resume(RoutineSlot.FixedStep);
                }
                finally { Time.inFixedTimeStep = false; }
            }

            updateList.Run(BehaviourCallbacks.Update);
            Routines.Resume(RoutineSlot.Frame);
            foreach (var s in systems) Run(s, static x => x.Animate(), "Animate");
            lateList.Run(BehaviourCallbacks.LateUpdate);
            // An index loop lets work add further work while it runs; the addition is executed in
            // this same pass, where a foreach would throw.
            for (int i = 0; i < afterFrame.Count; i++)
            {
                try { afterFrame[i](); }
                catch (Exception e) { Log.Exception(e, "after-frame work"); }
            }
            foreach (var s in systems) Run(s, static x => x.Render(), "Render");

            // Created once and kept, so the same delegate is handed to the systems every frame.
            guiInvoker ??= static () => guiList.Run(BehaviourCallbacks.OnGUI);
            bool guiOwned = false;
            foreach (var s in systems)
            {
                // The compound |= does not short-circuit, so later systems still get their Gui
                // call after one has returned true. A system that throws does not count as owning
                // the GUI.
                try { guiOwned |= s.Gui(guiInvoker); }
                catch (Exception e) { Log.Exception(e, $"{s.GetType().Name}.Gui"); }
            }
            // With no system claiming the GUI, OnGUI is dispatched directly so that behaviours
            // still receive it.
            if (!guiOwned) guiInvoker();

            Routines.Resume(RoutineSlot.EndOfFrame);
            // Destroys wait until the end-of-frame routines have run, and come before the scene
            // load so that the load does not meet objects already queued for removal.
            RunDestroys();
            Scenes.RunPendingLoad();
            // None of the four lists is being run at this point, and this frame's destroys are
            // done.
            fixedList.Compact(); updateList.Compact(); lateList.Compact(); guiList.Compact();
            foreach (var s in systems) Run(s, static x => x.EndFrame(), "EndFrame");
        }
        finally
        {
            // Also reached when something without its own catch throws, so the flag cannot stay
            // true between frames.
            InFrame = false;
        }
    }

    static void Run(EngineSystem s, Action<EngineSystem> hook, string what)
    {
        try { hook(s); }
        catch (Exception e) { Log.Exception(e, $"{s.GetType().Name}.{what}"); }
    }

    /// <summary>Quits: every behaviour hears <c>OnApplicationQuit</c>, then modules shut down.</summary>
    internal static void Quit()
    {
        if (IsQuitting) return;
        // Set before the callbacks, so a handler that calls Quit again returns at once.
        IsQuitting = true;
        // Walks a copy of each list, since a handler may add or remove components. Disabled
        // behaviours are told too, as long as awakeDone is set; Focus reaches only live ones.
        foreach (var list in byType.Values)
            foreach (var c in list.ToArray())
                if (c is Behaviour b && !b.IsDestroyed && b.awakeDone)
                {
                    try { b.OnApplicationQuit(); }
                    catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnApplicationQuit on '{b.name}'"); }
                }
        foreach (var s in systems) Run(s, static x => x.Shutdown(), "Shutdown");
    }

    /// <summary>Tells every live behaviour that the application gained or lost focus.</summary>
    internal static void Focus(bool focused)
    {
        foreach (var list in byType.Values)
            foreach (var c in list.ToArray())
                if (c is Behaviour b && b.live)
                {
                    try { b.OnApplicationFocus(focused); }
                    catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnApplicationFocus on '{b.name}'"); }
                }
    }

    /// <summary>
    /// Moves the queue into a batch first, so a behaviour queued by another one's start waits for
    /// the next call instead of changing the list being walked.
    /// </summary>
    static void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        startBatch.Clear();
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var b in startBatch)
        {
            // Cleared before the checks below, so a behaviour skipped for not being live can be
            // queued again later.
            b.startQueued = false;
            if (b.IsDestroyed || b.startDone) continue;
            if (!b.live) continue; // started when next enabled
            b.RunStart();
            // The start call may have destroyed the behaviour, and a destroyed one must not enter
            // the dispatch lists.
            if (b.IsDestroyed) continue;
            // The flags decide which lists it joins, so behaviours without a given callback cost
            // nothing in that stage.
            var f = b.callbacks;
            if ((f & BehaviourCallbacks.FixedUpdate) != 0) fixedList.Insert(b);
            if ((f & BehaviourCallbacks.Update) != 0) updateList.Insert(b);
            if ((f & BehaviourCallbacks.LateUpdate) != 0) lateList.Insert(b);
            if ((f & BehaviourCallbacks.OnGUI) != 0) guiList.Insert(b);
        }
        startBatch.Clear();
    }

    /// <summary>
    /// Appends without checking for duplicates and without setting startQueued; RunPendingStarts
    /// only clears that flag.
    /// </summary>
    internal static void QueueStart(Behaviour b) => pendingStart.Add(b);

    /// <summary>
    /// Queuing the same object twice is fine, because RunDestroys skips whatever is already
    /// destroyed.
    /// </summary>
    internal static void QueueDestroy(EngineObject obj)
    {
        destroyQueue.Add(obj);
    }

    internal static void QueueTimedDestroy(EngineObject obj, float at) => timedDestroys.Add((obj, at));

    /// <summary>Runs queued destroys now (hosts call this between frames, tests after set-up).</summary>
    internal static void RunDestroys()
    {
        // Goes backwards so that RemoveAt does not shift entries still to be visited. Timed
        // entries come before the queue is drained, so whatever they add to it is handled in this
        // call.
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (timedDestroys[i].at > Time.time) continue;
            var o = timedDestroys[i].obj;
            timedDestroys.RemoveAt(i);
            EngineObject.Destroy(o);
        }
        int guard = 0;
        // Destroying an object can queue others, so batches repeat until the queue is empty. The
        // limit of 64 batches ends a chain that keeps feeding itself; the remainder stays queued
        // for the next call.
        while (destroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                if (o.IsDestroyed) continue;
                try { o.DestroyNow(); }
                catch (Exception e) { Log.Exception(e, $"Destroying '{o.name}'"); }
            }
        }
    }

    // Registries -------------------------------------------------------------------------------

    internal static void RegisterObject(SceneObject so)
    {
        allObjects.Add(so);
        AddName(so, so.name);
    }

    internal static void UnregisterObject(SceneObject so)
    {
        allObjects.Remove(so);
        // Looks under the current name, so the object must be filed under that name when this
        // runs.
        if (byName.TryGetValue(so.name, out var list)) list.Remove(so);
    }

    internal static void Rename(SceneObject so, string oldName, string newName)
    {
        // A destroyed object must not be filed again, or its name list would hold on to it.
        if (so.IsDestroyed) return;
        if (byName.TryGetValue(oldName, out var list)) list.Remove(so);
        AddName(so, newName);
    }

    static void AddName(SceneObject so, string n)
    {
        if (!byName.TryGetValue(n, out var list)) byName[n] = list = new List<SceneObject>(1);
        // Searches from the end because a new object normally has the highest id and needs no
        // steps. A renamed older one moves back into place: id 5 joining 3 and 9 lands between
        // them.
        int i = list.Count;
        while (i > 0 && list[i - 1].InstanceId > so.InstanceId) i--;
        list.Insert(i, so);
    }

    internal static void RegisterComponent(Component c)
    {
        var t = c.GetType();
        if (!byType.TryGetValue(t, out var list))
        {
            byType[t] = list = new List<Component>();
            typeVersion++;
            // Cached answers may lack the new type. Further components of a known type leave them
            // valid.
            assignable.Clear();
        }
        list.Add(c);
    }

    internal static void UnregisterComponent(Component c)
    {
        if (byType.TryGetValue(c.GetType(), out var list)) list.Remove(c);
        if (c is Behaviour b)
        {
            // Removed from all four lists without looking at its flags, so no later stage calls
            // it.
            fixedList.Remove(b); updateList.Remove(b); lateList.Remove(b); guiList.Remove(b);
        }
    }

    internal static SceneObject? FindByName(string n)
    {
        if (n is null || !byName.TryGetValue(n, out var list)) return null;
        foreach (var so in list)
            if (so.activeInHierarchy && !so.IsDestroyed) return so;
        return null;
    }

    internal static SceneObject? FindByTag(string tag)
    {
        // A linear scan in registration order, unlike the indexed lookup by name.
        foreach (var so in allObjects)
            if (so.activeInHierarchy && so.tag == tag) return so;
        return null;
    }

    internal static SceneObject[] FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var so in allObjects)
            if (so.activeInHierarchy && so.tag == tag) list.Add(so);
        return list.ToArray();
    }

    /// <summary>
    /// Returns the cached array itself, so callers must only read it.
    /// </summary>
    static Type[] TypesAssignableTo(Type t)
    {
        if (assignable.TryGetValue(t, out var arr)) return arr;
        var list = new List<Type>();
        foreach (var k in byType.Keys)
            if (t.IsAssignableFrom(k)) list.Add(k);
        arr = list.ToArray();
        assignable[t] = arr;
        return arr;
    }

    /// <summary>The first (in creation order) component of a type on an active object, enabled where it has a switch.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? best = null;
        int bestId = int.MaxValue;
        // Takes the first usable component of each concrete type and keeps the lowest id. If one
        // type has ids 4 (disabled) and 9 and another has 6 and 12, the first gives 9, then 6
        // replaces it.
        foreach (var t in TypesAssignableTo(typeof(T)))
        {
            foreach (var c in byType[t])
            {
                // Ids rise within a list, so nothing further along can beat the current best.
                if (c.InstanceId >= bestId) break;
                if (c.IsDestroyed || !(includeInactive || c.live)) continue;
                best = c as T;
                bestId = c.InstanceId;
                break;
            }
        }
        return best;
    }

    /// <summary>Every such component (unsorted) into a caller's list, cleared first.</summary>
    public static void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        // Results come grouped by concrete type, hence not in creation order across types.
        foreach (var t in TypesAssignableTo(typeof(T)))
            foreach (var c in byType[t])
                if (!c.IsDestroyed && (includeInactive || c.live) && c is T hit)
                    into.Add(hit);
    }

    /// <summary>
    /// Allocates a list and an array on each call; the overload that fills a caller's list avoids
    /// both.
    /// </summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Every alive scene object, in creation order.</summary>
    public static IReadOnlyList<SceneObject> AllObjects => allObjects;

    /// <summary>Runs the start-up hooks of one phase from every loaded assembly that uses the engine.</summary>
    internal static void RunStartupPhase(StartupPhase phase, IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies)
        {
            Type[] types;
            // When some types fail to load, the exception still carries the others, with null in
            // the failed places, so their hooks can run.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var a = m.GetCustomAttribute<StartupAttribute>();
                    // A marked method that takes parameters is passed over without a message.
                    if (a is null || a.Phase != phase || m.GetParameters().Length != 0) continue;
                    // Invoke wraps what the hook throws, so the inner exception is the one logged.
                    // A failing hook does not stop the next.
                    try { m.Invoke(null, null); }
                    catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"Start-up hook {t.Name}.{m.Name}"); }
                    catch (Exception e) { Log.Exception(e, $"Start-up hook {t.Name}.{m.Name}"); }
                }
            }
        }
    }

    [Conditional("DEBUG")]
    internal static void AssertMainThread() { }
}
