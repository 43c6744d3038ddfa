/*
 * Runs each scene named in the build list in a headless host for 30 steps and fails when an error
 * or exception is logged on the way. The list is read from disk when the theory's cases are
 * gathered, so a scene added there becomes a case of its own.
 */
using Tarvel.Engine;

namespace Tarvel.Content.Tests;

public sealed class SceneContentTests
{
    public static TheoryData<string> BuildScenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in SceneFile.ReadBuildList(File.ReadAllText(Path.Combine(ContentPaths.Discover(), "scenes", SceneFile.BuildListName)))) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(BuildScenes))]
    public void Every_scene_of_the_build_loads_and_runs_without_errors(string scene)
    {
        var errors = new List<string>();
        LogHandler h = (m, _, t) => { if (t is LogType.Error or LogType.Exception) lock (errors) errors.Add(m); };
        Log.MessageReceived += h;
        try
        {
            // Disposed at the end of the try block, before the handler is removed, so errors
            // logged during shutdown count too.
            using var host = new HeadlessHost(new EngineOptions
            {
                Width = 1280,
                Height = 720,
                Assemblies = [typeof(World).Assembly, typeof(GameInfo).Assembly, typeof(NimbrelFPSRuntime.KitInfo).Assembly],
            });
            host.LoadFirstScene(scene);
            Assert.Equal(scene, Scenes.active.name);
            Assert.NotEmpty(Scenes.active.GetRootObjects());
            host.Step(30);
        }
        finally { Log.MessageReceived -= h; }
        Assert.Empty(errors);
    }
}
