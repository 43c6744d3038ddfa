namespace Tarvel.Engine;

/// <summary>Moves the navigation agents each frame and clears the navigation state for each new world.</summary>
internal sealed class NavigationSystem : EngineSystem
{
    /// <summary>Agents move before animators read their motion.</summary>
    public override int Order => -100;

    public override void Reset()
    {
        NavMesh.Reset();
        NavMeshAgent.ResetAll();
    }

    public override void Animate() => NavMeshAgent.StepAll(Time.deltaTime);

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => World.AddSystem(new NavigationSystem());
}
