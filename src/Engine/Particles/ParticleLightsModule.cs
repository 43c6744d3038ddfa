namespace Tarvel.Engine;

/// <summary>Marks a system whose particles light the scene; effects code keeps such systems even without a visible renderer.</summary>
public sealed class ParticleLightsModule
{
    public bool enabled { get; set; }

    internal void CopyFrom(ParticleLightsModule s) => enabled = s.enabled;
}
