namespace Tarvel.Engine;

/// <summary>
/// Model templates: named hierarchies of meshes (with their animators and clips) that are instantiated with
/// <see cref="SceneObject.Instantiate(SceneObject, Transform?, bool)"/>. A template waits under a hidden, inactive
/// holder that survives scene loads, so nothing in it runs, draws or is found until it is copied. Templates come from
/// <c>.model.json</c> files through <see cref="Assets"/> (<c>Assets.Load&lt;SceneObject&gt;("Monsters/Kapre")</c>) or
/// are built in code: <see cref="Create"/> a root, add children and components, then <see cref="Register"/> it under a
/// resource path. An absent template is none.
/// </summary>
public static class ModelTemplates
{
    static SceneObject? holder;

    /// <summary>The template at <paramref name="path"/>, or null.</summary>
    public static SceneObject? Load(string path) => Assets.Load<SceneObject>(path);

    /// <summary>A new empty template root named <paramref name="name"/>, already held.</summary>
    public static SceneObject Create(string name)
    {
        var so = new SceneObject(name, active: true);
        so.transform.SetParent(Holder.transform, false);
        return so;
    }

    /// <summary>Moves <paramref name="template"/> (a root object and its children) under the holder; returns it.</summary>
    public static SceneObject Hold(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsAlive() && !IsTemplate(template)) template.transform.SetParent(Holder.transform, false);
        return template;
    }

    /// <summary>Holds <paramref name="template"/> and registers it at resource path <paramref name="path"/>.</summary>
    public static SceneObject Register(string path, SceneObject template)
    {
        Hold(template);
        Assets.Register(path, template);
        return template;
    }

    /// <summary>True for a template root or any object inside one.</summary>
    public static bool IsTemplate(SceneObject? obj) =>
        obj.IsAlive() && holder.IsAlive() && obj != holder && obj.transform.IsChildOf(holder.transform);

    static Transform Holder
    {
        get
        {
            if (!holder.IsAlive())
            {
                holder = new SceneObject("Model templates", active: false);
                SceneObject.KeepAcrossLoads(holder);
            }
            return holder.transform;
        }
    }

    internal static void Reset() => holder = null;
}
