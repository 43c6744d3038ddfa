namespace Tarvel.Engine;

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons), integrated over the next physics step; mass matters.</summary>
    Force = 0,

    /// <summary>An instant impulse (newton-seconds); mass matters.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity; mass is ignored.</summary>
    VelocityChange = 2,

    /// <summary>A continuous acceleration, integrated over the next physics step; mass is ignored.</summary>
    Acceleration = 5,
}
