namespace Tarvel.Engine;

/// <summary>
/// An angular limit of a joint in degrees. <see cref="bounciness"/> and <see cref="contactDistance"/> are kept for
/// callers; the solver's limits are hard and do not bounce.
/// </summary>
public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
    public float contactDistance;

    public SoftJointLimit(float limit)
    {
        this.limit = limit;
        bounciness = 0f;
        contactDistance = 0f;
    }
}
