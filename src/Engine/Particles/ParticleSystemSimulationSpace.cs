namespace Tarvel.Engine;

/// <summary>Where particles live: moving with the system's object, or left behind in the world.</summary>
public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}
