namespace Tarvel.Engine;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    SceneObject? owner;
    internal bool awakeDone;
    internal bool live;

    /// <summary>The scene object this component is on.</summary>
    public SceneObject sceneObject => owner ?? throw new InvalidOperationException("Component is not attached");

    internal bool IsAttached => owner is not null;

    public Transform transform => sceneObject.transform;

    public override string name
    {
        get => owner?.name ?? "";
        set { if (owner is not null) owner.name = value; }
    }

    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    public bool CompareTag(string t) => sceneObject.tag == t;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class =>
        sceneObject.GetComponentsInChildren(includeInactive, results);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);

    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();

    /// <summary>Whether the component's own switch is on (always for components without one).</summary>
    internal virtual bool EnabledSelf => true;

    /// <summary>"Enabled and active in hierarchy" right now.</summary>
    public bool isActiveAndEnabled => live;

    internal void Attach(SceneObject so) => owner = so;

    /// <summary>Brings the live state up to date, running Awake, enable and disable hooks as needed.</summary>
    internal void Refresh()
    {
        if (IsDestroyed || owner is null) return;
        if (!awakeDone && owner.activeInHierarchy)
        {
            awakeDone = true;
            EngineAwake();
            if (IsDestroyed) return;
        }
        bool now = awakeDone && EnabledSelf && owner.activeInHierarchy && !destroyPending;
        if (now == live) return;
        live = now;
        if (now) EngineEnable();
        else EngineDisable();
    }

    /// <summary>Copies this component's data from <paramref name="source"/> (same type) for a template copy.</summary>
    internal virtual void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map) =>
        ObjectCloner.CopyFields(source, this, map);

    internal virtual void EngineAwake() { }

    internal virtual void EngineEnable() { }

    internal virtual void EngineDisable() { }

    internal virtual void EngineDestroy() { }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (this is Transform && owner is not null && !owner.IsDestroyed)
        {
            Log.Warning($"A transform cannot be destroyed on its own ({owner.name}); destroy the object");
            destroyPending = false;
            return;
        }
        if (live) { live = false; EngineDisable(); }
        if (awakeDone) EngineDestroy();
        World.UnregisterComponent(this);
        owner?.RemoveComponentEntry(this);
        IsDestroyed = true;
    }

    /// <summary>Runs one engine callback, logging whatever it throws with its component and object.</summary>
    internal void Guard(Action call, string callback)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.{callback} on '{name}'"); }
    }
}
