/*
 * Ties rendering into the engine's system list: a module initializer hands one instance to World,
 * and its overrides clear static rendering state, run the trail, camera and graphics steps in that
 * order, and end the debug-draw frame.
 */
namespace Tarvel.Engine;

/// <summary>The rendering module's frame hooks: cameras draw in the render step; static state resets per world.</summary>
internal sealed class RenderingSystem : EngineSystem
{
    public override void Reset()
    {
        Camera.ResetAll();
        Light.ResetAll();
        RenderPipeline.Reset();
        RenderSettings.Reset();
        Primitives.Reset();
        PrimitiveMeshes.Reset();
        Graphics.Reset();
        RenderTexture.ResetAll();
        Texture2D.ResetShared();
        // Empties the global values but raises GlobalVersion instead of zeroing it, so a version
        // number remembered from before cannot match again.
        Shader.ResetGlobals();
        DrawState.Reset();
        ShaderLibrary.Reset();
        DebugDraw.Reset();
        QualitySettings.Reset();
        SystemInfo.Reset();
        Terrain.ResetAll();
        TrailRenderer.ResetTrails();
        LODGroup.ResetAll();
    }

    public override void Render()
    {
        TrailRenderer.UpdateAll();
        RenderPipeline.RenderAll();
        Graphics.EndFrame();
    }

    public override void EndFrame() => DebugDraw.EndFrame();

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => World.AddSystem(new RenderingSystem());
}
