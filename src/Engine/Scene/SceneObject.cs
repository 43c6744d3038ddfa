namespace Tarvel.Engine;

/// <summary>An object in a scene: name, transform, layer, tag, active flag and components.</summary>
public sealed class SceneObject : EngineObject
{
    string objectName;
    int objectLayer;
    internal readonly List<Component> components = new();
    internal Scene ownerScene;
    bool selfActive = true;
    bool hierarchyActive;

    /// <summary>Creates an empty, active object at the root of the active scene.</summary>
    public SceneObject(string name = "New Object") : this(name, true) { }

    internal SceneObject(string name, bool active)
    {
        selfActive = active;
        objectName = name ?? "";
        ownerScene = Scenes.active;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        World.RegisterObject(this);
        ownerScene.AddRoot(this);
        hierarchyActive = active;
        World.RegisterComponent(transform);
        transform.Refresh();
    }

    /// <summary>Creates an object with the given components, added in order.</summary>
    public SceneObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public override string name
    {
        get => objectName;
        set
        {
            value ??= "";
            if (value == objectName) return;
            World.Rename(this, objectName, value);
            objectName = value;
        }
    }

    public Transform transform { get; private set; }

    /// <summary>Layer 0 to 31.</summary>
    public int layer
    {
        get => objectLayer;
        set
        {
            if (value is < 0 or > 31) { Log.Warning($"Layer {value} is out of range 0..31 on '{objectName}'"); return; }
            objectLayer = value;
        }
    }

    public string tag { get; set; } = "Untagged";

    public bool CompareTag(string t) => tag == t;

    public bool activeSelf => selfActive;

    public bool activeInHierarchy => hierarchyActive;

    /// <summary>The scene this object belongs to.</summary>
    public Scene scene => ownerScene;

    /// <summary>Every component on this object, the transform first.</summary>
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (selfActive == value || IsDestroyed) return;
        selfActive = value;
        UpdateHierarchyActive();
    }

    /// <summary>Adds a component; its Awake, then OnEnable, run inside this call when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    /// <summary>Adds a component by type; abstract and interface types are refused (null).</summary>
    public Component? AddComponent(Type type)
    {
        if (type.IsAbstract || type.IsInterface || !typeof(Component).IsAssignableFrom(type))
        {
            Log.Error($"Cannot add component of type {type.Name} to '{objectName}'");
            return null;
        }
        Component c;
        try { c = (Component)Activator.CreateInstance(type)!; }
        catch (Exception e) { Log.Exception(e, $"Creating {type.Name} on '{objectName}'"); return null; }
        return AddComponentInstance(c);
    }

    /// <summary>The component of type <typeparamref name="T"/>, added when missing.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    internal Component AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{objectName}' was destroyed");
        if (c is Transform t)
        {
            if (transform.GetType() == t.GetType()) return transform;
            // A specialised transform (a UI rectangle) takes the plain one's place.
            var old = transform;
            t.Attach(this);
            t.TakeOver(old);
            components[0] = t;
            transform = t;
            World.UnregisterComponent(old);
            old.IsDestroyed = true;
            World.RegisterComponent(t);
            t.Refresh();
            return t;
        }
        c.Attach(this);
        components.Add(c);
        World.RegisterComponent(c);
        c.Refresh();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T hit && !c.IsDestroyed) return hit;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills a caller's list (cleared first) with this object's components of a type.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T hit && !c.IsDestroyed) results.Add(hit);
    }

    /// <summary>On this object, then up through its parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var so = t.sceneObject;
            if (!includeInactive && !so.hierarchyActive) continue;
            var hit = so.GetComponent<T>();
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>On this object, then its descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !hierarchyActive) return null;
        var hit = GetComponent<T>();
        if (hit is not null) return hit;
        foreach (var child in transform.children)
        {
            hit = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Fills a caller's list (cleared first) with the components of a type on this object and below.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(includeInactive, list);
        return list.ToArray();
    }

    void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !hierarchyActive) return;
        foreach (var c in components)
            if (c is T hit && !c.IsDestroyed) results.Add(hit);
        foreach (var child in transform.children) child.sceneObject.CollectInChildren(includeInactive, results);
    }

    /// <summary>The first active object with exactly this whole name in the loaded scenes ("/" is plain text here).</summary>
    public static SceneObject? Find(string name) => World.FindByName(name);

    /// <summary>The first active object with this tag.</summary>
    public static SceneObject? FindWithTag(string tag) => World.FindByTag(tag);

    /// <summary>Every active object with this tag, in creation order.</summary>
    public static SceneObject[] FindAllWithTag(string tag) => World.FindAllByTag(tag);

    /// <summary>A deep copy of a template at the root (or under <paramref name="parent"/>, keeping local placement unless asked).</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Clone(template, parent, worldPositionStays, null, null);

    /// <summary>A deep copy of a template placed at a world pose.</summary>
    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(template, parent, false, position, rotation);

    /// <summary>Copies the object a component is on and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var copy = ObjectCloner.Clone(component.sceneObject, parent, worldPositionStays, null, null);
        return ObjectCloner.Counterpart(component, copy);
    }

    public static T Instantiate<T>(T component, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = ObjectCloner.Clone(component.sceneObject, parent, false, position, rotation);
        return ObjectCloner.Counterpart(component, copy);
    }

    /// <summary>Moves a root object, with its children, to the persistent scene that survives loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        if (!obj.IsAlive()) return;
        if (obj.transform.parent is not null)
        {
            Log.Warning($"Only root objects can be kept across scene loads ('{obj.name}' is a child)");
            return;
        }
        obj.ownerScene.RemoveRoot(obj);
        Scenes.persistent.AddRoot(obj);
        obj.SetSceneTree(Scenes.persistent);
    }

    internal void UpdateHierarchyActive()
    {
        bool now = selfActive && !IsDestroyed && (transform.parent?.sceneObject.hierarchyActive ?? true);
        if (now == hierarchyActive) return;
        hierarchyActive = now;
        for (int i = 0; i < components.Count; i++) components[i].Refresh();
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].sceneObject.UpdateHierarchyActive();
    }

    internal void DetachFromParent()
    {
        var p = transform.parentTransform;
        if (p is null) ownerScene.RemoveRoot(this);
        else p.children.Remove(transform);
        transform.parentTransform = null;
    }

    internal void OnParentChanged() => UpdateHierarchyActive();

    internal void MoveToScene(Scene s)
    {
        if (ownerScene == s) return;
        SetSceneTree(s);
    }

    void SetSceneTree(Scene s)
    {
        ownerScene = s;
        foreach (var c in transform.children) c.sceneObject.SetSceneTree(s);
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    internal override void OnDestroyRequested()
    {
        foreach (var c in components)
        {
            c.destroyPending = true;
            c.OnDestroyRequested();
        }
        foreach (var child in transform.children)
        {
            child.sceneObject.destroyPending = true;
            child.sceneObject.OnDestroyRequested();
        }
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        var tree = new List<SceneObject>();
        CollectTree(tree);
        foreach (var so in tree)
        {
            so.hierarchyActive = false;
            foreach (var c in so.components)
                if (c.live) { c.live = false; c.EngineDisable(); }
        }
        foreach (var so in tree)
        {
            for (int i = 0; i < so.components.Count; i++)
            {
                var c = so.components[i];
                if (c.IsDestroyed) continue;
                if (c.awakeDone) c.EngineDestroy();
                World.UnregisterComponent(c);
                c.IsDestroyed = true;
            }
        }
        DetachFromParent();
        foreach (var so in tree)
        {
            World.UnregisterObject(so);
            so.IsDestroyed = true;
        }
    }

    void CollectTree(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var c in transform.children) c.sceneObject.CollectTree(into);
    }
}
