namespace Tarvel.Engine;

/// <summary>Engine-wide anisotropic filtering mode (recorded).</summary>
public enum AnisotropicFiltering
{
    Disable = 0,
    Enable = 1,
    ForceEnable = 2,
}
