using Tarvel.Engine;

namespace Tarvel;

/// <summary>The harvest scene's vegetation. Until it is built no scene has one.</summary>
public sealed class HarvestLandscape : Behaviour
{
    /// <summary>The material crew templates take in the harvest scene.</summary>
    public Material? toonCrew;

    public static HarvestLandscape? Active => null;
}
