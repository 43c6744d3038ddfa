namespace Tarvel.Engine;

/// <summary>How hard a rigid body tries not to pass through thin or fast-approaching colliders.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
