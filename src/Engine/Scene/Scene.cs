namespace Tarvel.Engine;

/// <summary>A loaded scene: its name, build index and root objects in sibling order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>Index in the build list; -1 for scenes outside it (the persistent scene, an empty start scene).</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => roots.Count;

    /// <summary>Root objects in sibling order (a copy).</summary>
    public SceneObject[] GetRootObjects() => roots.ToArray();

    /// <summary>Fills a caller's list with the root objects.</summary>
    public void GetRootObjects(List<SceneObject> into)
    {
        into.Clear();
        into.AddRange(roots);
    }

    internal void AddRoot(SceneObject so) => roots.Add(so);

    internal void RemoveRoot(SceneObject so) => roots.Remove(so);

    internal int IndexOfRoot(SceneObject so) => roots.IndexOf(so);

    internal void MoveRoot(SceneObject so, int index)
    {
        if (!roots.Remove(so)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), so);
    }

    public override string ToString() => $"{name} [{buildIndex}]";
}
