namespace Tarvel.Engine;

/// <summary>Whether a light casts shadows (only the main directional light does, when quality allows).</summary>
public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}
