namespace Tarvel.Engine;

/// <summary>
/// Moves every active particle system on at the start of each frame by the frame's game time, so a particle emitted
/// during a frame is drawn at age 0 that frame and its age always equals the game time since it was emitted.
/// </summary>
internal sealed class ParticleSimulation : EngineSystem
{
    public override void Reset()
    {
        ParticleSystem.ResetAll();
        ParticleSystemRenderer.ResetAll();
    }

    public override void BeginFrame() => ParticleSystem.StepAll(Time.deltaTime);

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => World.AddSystem(new ParticleSimulation());
}
