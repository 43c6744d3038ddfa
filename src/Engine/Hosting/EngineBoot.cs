using System.Diagnostics;
using System.Reflection;

namespace Tarvel.Engine;

/// <summary>The start-up sequence shared by the window host and the headless host.</summary>
public static class EngineBoot
{
    static IReadOnlyList<Assembly> hookAssemblies = [];

    /// <summary>Raised after the world is reset and before any start-up phase (hosts install content loaders here).</summary>
    internal static event Action<EngineOptions>? Configuring;

    /// <summary>Resets the world and runs the static-reset and before-first-scene phases.</summary>
    public static void Begin(EngineOptions options)
    {
        var watch = Stopwatch.StartNew();
        World.Reset(() => watch.Elapsed.TotalSeconds);
        if (options.ContentRoot is not null) ContentPaths.Root = options.ContentRoot;
        else ContentPaths.Root = ContentPaths.Discover();
        CommandLine.Set(options.CommandLine);
        Screen.SetSize(options.Width, options.Height);
        Application.isMobilePlatform = options.Mobile;
        Configuring?.Invoke(options);
        hookAssemblies = options.Assemblies ?? EngineAssemblies();
        World.RunStartupPhase(StartupPhase.StaticReset, hookAssemblies);
        World.RunStartupPhase(StartupPhase.BeforeFirstScene, hookAssemblies);
    }

    /// <summary>Loads the first scene (by name, else build index 0) and runs the after-first-scene phase.</summary>
    public static void LoadFirstScene(string? sceneName)
    {
        if (!string.IsNullOrEmpty(sceneName)) Scenes.LoadScene(sceneName);
        else if (Scenes.sceneCountInBuildSettings > 0) Scenes.LoadScene(0);
        World.RunStartupPhase(StartupPhase.AfterFirstScene, hookAssemblies);
    }

    /// <summary>Every loaded assembly that references the engine, the engine first.</summary>
    static IReadOnlyList<Assembly> EngineAssemblies()
    {
        string engine = typeof(World).Assembly.GetName().Name!;
        var list = new List<Assembly> { typeof(World).Assembly };
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a == typeof(World).Assembly || a.IsDynamic) continue;
            if (a.GetReferencedAssemblies().Any(r => r.Name == engine)) list.Add(a);
        }
        return list;
    }
}
