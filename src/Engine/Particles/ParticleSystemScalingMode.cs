namespace Tarvel.Engine;

/// <summary>Which scale of the system's object scales its particles; the emission shape always follows the object's scale.</summary>
public enum ParticleSystemScalingMode
{
    /// <summary>The object's world scale.</summary>
    Hierarchy = 0,

    /// <summary>The object's own local scale.</summary>
    Local = 1,

    /// <summary>Only the shape; particle sizes and local-space positions are not scaled.</summary>
    Shape = 2,
}
