namespace Tarvel.Engine;

/// <summary>Resets the rendering module's static state for each new world.</summary>
internal sealed class RenderingSystem : EngineSystem
{
    public override void Reset()
    {
        Camera.ResetAll();
        Light.ResetAll();
        RenderSettings.Reset();
        Primitives.Reset();
        PrimitiveMeshes.Reset();
    }

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => World.AddSystem(new RenderingSystem());
}
