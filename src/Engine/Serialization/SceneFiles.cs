/*
 * Connects scene loading to files on disk through two hooks set at module load: a loader delegate
 * on Scenes and a boot handler that fills the build list. A load checks the name, reads the text
 * and passes it to SceneFile.Read, which builds the objects in the active scene. Missing,
 * unreadable or malformed files are logged rather than thrown to the caller.
 */
namespace Tarvel.Engine;

/// <summary>Connects scene files to scene loading: reads the build list at start-up and each scene's file when it loads.</summary>
internal static class SceneFiles
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Install()
    {
        Scenes.fileLoader = Load;
        // The lambda delays the read until Configuring is raised, so ContentPaths.Scenes is not
        // evaluated at module load.
        EngineBoot.Configuring += _ => LoadBuildList();
    }

    /// <summary>Reads <c>content/scenes/build.json</c> into the build list; without one the list stays empty.</summary>
    internal static void LoadBuildList()
    {
        string path = Path.Combine(ContentPaths.Scenes, SceneFile.BuildListName);
        try
        {
            if (!File.Exists(path))
            {
                // A missing list is worth a warning only when scene files exist; a project without
                // any starts silently.
                if (Directory.Exists(ContentPaths.Scenes) && Directory.EnumerateFiles(ContentPaths.Scenes, "*" + SceneFile.Extension).Any())
                    Log.Warning($"No build list at '{path}': no scene can be loaded by name or index");
                return;
            }
            Scenes.SetBuildList(SceneFile.ReadBuildList(File.ReadAllText(path)));
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Build list '{path}' could not be read: {e.Message}");
        }
    }

    static bool Load(string sceneName)
    {
        // Checked before the path is built, so a name such as "a/b" is refused instead of pointing
        // into another folder.
        if (!SceneFile.IsSceneName(sceneName))
        {
            Log.Error($"'{sceneName}' is not a scene name");
            return false;
        }
        string path = SceneFile.PathOf(sceneName);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                Log.Error($"Scene file '{path}' is missing");
                return false;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Scene file '{path}' could not be read: {e.Message}");
            return false;
        }
        try
        {
            // The returned roots are not needed, as Read has already placed them in the active
            // scene. Only ArgumentException becomes false; other exceptions pass to the caller.
            SceneFile.Read(text, $"Scene '{sceneName}'");
            return true;
        }
        catch (ArgumentException e)
        {
            Log.Error($"Scene file '{path}' is damaged: {e.Message}");
            return false;
        }
    }
}
