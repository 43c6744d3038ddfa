namespace Tarvel.Engine;

/// <summary>What <see cref="ParticleSystem.Stop"/> does to the particles already out.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>They are cleared at once.</summary>
    StopEmittingAndClear = 0,

    /// <summary>They live out their lives.</summary>
    StopEmitting = 1,
}
