namespace Tarvel.Engine;

/// <summary>
/// Scene loading by name or build index. A load asked for during a frame happens at the end of that frame,
/// after the deferred destroys; outside a frame it happens at once.
/// </summary>
public static class Scenes
{
    static readonly List<string> build = new();
    static string? pendingLoad;
    static bool loading;

    /// <summary>The scene new root objects join.</summary>
    public static Scene active { get; private set; } = new("Untitled", -1);

    /// <summary>The scene of objects kept across loads.</summary>
    public static Scene persistent { get; private set; } = new("DontDestroyOnLoad", -1);

    /// <summary>Reads a scene file into the (new, active) scene; set by the scene-file module.</summary>
    internal static Func<string, bool>? fileLoader;

    /// <summary>Raised after a scene has loaded, with the new active scene.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>Names of the scenes in the build list; a scene's index is its position here.</summary>
    public static IReadOnlyList<string> buildList => build;

    public static int sceneCountInBuildSettings => build.Count;

    public static Scene GetActiveScene() => active;

    /// <summary>Replaces the build list (scene names in index order).</summary>
    public static void SetBuildList(IEnumerable<string> sceneNames)
    {
        build.Clear();
        build.AddRange(sceneNames);
    }

    /// <summary>Index of a scene name in the build list, or -1.</summary>
    public static int IndexOf(string sceneName) => build.IndexOf(sceneName);

    /// <summary>Loads a scene by name; false when the build list has no such scene.</summary>
    public static bool LoadScene(string sceneName)
    {
        if (IndexOf(sceneName) < 0)
        {
            Log.Error($"Scene '{sceneName}' is not in the build list");
            return false;
        }
        Request(sceneName);
        return true;
    }

    /// <summary>Loads a scene by build index; false when out of range.</summary>
    public static bool LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= build.Count)
        {
            Log.Error($"Scene index {buildIndex} is outside the build list (0..{build.Count - 1})");
            return false;
        }
        Request(build[buildIndex]);
        return true;
    }

    /// <summary>Reloads the active scene.</summary>
    public static bool ReloadActive() => active.buildIndex >= 0 && LoadScene(active.buildIndex);

    static void Request(string sceneName)
    {
        // A load asked for while another is under way (an object waking in the new scene) waits for the frame's end.
        if (World.InFrame || loading) pendingLoad = sceneName;
        else Load(sceneName);
    }

    internal static void RunPendingLoad()
    {
        if (pendingLoad is null) return;
        string s = pendingLoad;
        pendingLoad = null;
        Load(s);
    }

    static void Load(string sceneName)
    {
        loading = true;
        try { LoadNow(sceneName); }
        finally { loading = false; }
    }

    static void LoadNow(string sceneName)
    {
        var old = active;
        var doomed = old.roots.ToArray();
        foreach (var so in doomed) EngineObject.DestroyImmediate(so);
        old.isLoaded = false;
        active = new Scene(sceneName, IndexOf(sceneName));
        if (fileLoader is not null)
        {
            try
            {
                if (!fileLoader(sceneName)) Log.Error($"Scene '{sceneName}' could not be read");
            }
            catch (Exception e) { Log.Exception(e, $"Loading scene '{sceneName}'"); }
        }
        var handler = sceneLoaded;
        if (handler is null) return;
        try { handler(active); }
        catch (Exception e) { Log.Exception(e, "sceneLoaded handler"); }
    }

    internal static void Reset()
    {
        pendingLoad = null;
        loading = false;
        build.Clear();
        sceneLoaded = null;
        active = new Scene("Untitled", -1);
        persistent = new Scene("DontDestroyOnLoad", -1);
    }

    /// <summary>Every loaded scene: the active one, then the persistent one.</summary>
    internal static void ForEachLoaded(Action<Scene> action)
    {
        action(active);
        action(persistent);
    }
}
