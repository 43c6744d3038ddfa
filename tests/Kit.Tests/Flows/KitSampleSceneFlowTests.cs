/*
 * Loads the sample scene as a player would and steps it frame by frame. It checks that the placed
 * service becomes the singleton, that the spinner, buoy and cloud move as expected, that a time
 * scale of zero freezes them, and that no error is logged along the way.
 */
using System.Numerics;
using NimbrelFPSRuntime.Samples;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.Tests.Flows;

public sealed class KitSampleSceneFlowTests
{
    [Fact]
    public void The_kit_sample_scene_loads_and_its_decorations_move_until_time_stops()
    {
        using var log = new LogRecorder();
        using var host = KitHost.Start(frameTime: 1f / 60f);
        // The scene is appended only when it is missing, so the other entries keep their indices.
        if (Scenes.IndexOf("kit-sample") < 0) Scenes.SetBuildList([.. Scenes.buildList, "kit-sample"]);
        host.LoadFirstScene("kit-sample");
        Assert.Equal("kit-sample", Scenes.active.name);

        var service = SceneObject.Find("Kit Sample Service")!.GetComponent<KitSampleService>();
        Assert.Same(service, KitSampleService.GetRuntimeInstance());
        Assert.Same(Scenes.persistent, service!.sceneObject.scene);
        // The service placed in the scene must be taken as the instance, so no object with a
        // generated name may appear.
        Assert.Null(SceneObject.Find("[Singleton] - KitSampleService"));
        Assert.NotNull(Camera.main);

        var spinner = SceneObject.Find("Spinner")!.transform;
        var buoy = SceneObject.Find("Buoy")!.transform;
        var cloud = SceneObject.Find("Cloud")!.transform;
        Assert.NotNull(spinner.sceneObject.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.NotNull(spinner.sceneObject.GetComponent<MeshFilter>()!.sharedMesh);
        var turn = spinner.rotation;
        float cloudX = cloud.position.X;
        float lowest = float.MaxValue, highest = float.MinValue;
        // 240 frames of 1/60 second make 4 seconds, in which the cloud drifts 4 × 0.4 = 1.6 along
        // X.
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, buoy.position.Y);
            highest = MathF.Max(highest, buoy.position.Y);
        }
        Assert.True(Quat.Angle(turn, spinner.rotation) > 1f);
        Assert.Equal(cloudX + 4 * 0.4f, cloud.position.X, 2);
        // The buoy swings around 0.6 and may stray at most 0.26 from it. It must also get down to
        // 0.5 and up to 0.7, so a buoy that stands still fails.
        Assert.InRange(lowest, 0.6f - 0.26f, 0.5f);
        Assert.InRange(highest, 0.7f, 0.6f + 0.26f);

        // With scaled time stopped, 30 more frames must leave all three exactly where they were,
        // so the comparison has no tolerance.
        Time.timeScale = 0f;
        var frozen = (spinner.rotation, buoy.position, cloud.position);
        host.Step(30);
        Assert.Equal(frozen, (spinner.rotation, buoy.position, cloud.position));
        Assert.DoesNotContain(log.Lines, l => l.type is LogType.Error or LogType.Exception);
    }
}
