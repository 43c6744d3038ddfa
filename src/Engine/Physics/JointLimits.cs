namespace Tarvel.Engine;

/// <summary>Angle range of a hinge in degrees. <see cref="bounciness"/> is kept for callers; the limits are hard.</summary>
public struct JointLimits
{
    public float min;
    public float max;
    public float bounciness;
}
