namespace Tarvel.Engine;

/// <summary>Smoothing of a rigid body's drawn pose between physics steps.</summary>
public enum RigidbodyInterpolation
{
    None = 0,
    Interpolate = 1,
    Extrapolate = 2,
}
