/*
 * Connects the portrait camera to the quad through a render texture once the first scene is up,
 * but only if Program set the flag before starting the engine and the portrait scene is active.
 */
using Tarvel.Engine;

namespace Tarvel.Bench.Render;

/// <summary>Wires the portrait scene: the portrait camera renders into a texture that the portrait quad shows.</summary>
internal static class PortraitRig
{
    internal static bool enabled;

    [Startup(StartupPhase.AfterFirstScene)]
    static void Wire()
    {
        if (!enabled || Scenes.active.name != BenchScenes.PortraitBench) return;
        var cam = SceneObject.Find("Portrait Camera")?.GetComponent<Camera>();
        var quad = SceneObject.Find("Portrait")?.GetComponent<MeshRenderer>();
        if (cam is null || quad is null)
        {
            Log.Error("Portrait Bench: the portrait camera or quad is missing");
            return;
        }
        // The texture is square, like the 1.5 by 1.5 quad, so the aspect is set to 1.
        var rt = new RenderTexture(256, 256) { name = "Portrait" };
        rt.Create();
        cam.targetTexture = rt;
        cam.aspect = 1f;
        quad.material!.mainTexture = rt;
    }
}
