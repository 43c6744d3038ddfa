/*
 * Builds a solver hinge from the joint's axis and optional angle range, then reads the angle and
 * impulses back from it. The limit setters only store their value and call Rebuild; Create hands
 * the stored values to the solver when it next runs.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JHingeJoint = Jitter2.Dynamics.Constraints.HingeJoint;
using JWorld = Jitter2.World;

namespace Tarvel.Engine;

/// <summary>Lets the body turn about <see cref="Joint.axis"/> through the anchor, optionally within <see cref="limits"/>.</summary>
public sealed class HingeJoint : Joint
{
    bool limited;
    JointLimits range;
    JHingeJoint? hinge;

    public bool useLimits
    {
        get => limited;
        set { limited = value; Rebuild(); }
    }

    public JointLimits limits
    {
        get => range;
        set { range = value; Rebuild(); }
    }

    /// <summary>Current angle about the axis in degrees, relative to the pose when the joint was made.</summary>
    public float angle => hinge is not null && hinge.HingeAngle.IsValid ? hinge.HingeAngle.Angle.Degree : 0f;

    internal override void Create(JWorld world, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedWorld, Quaternion rotation)
    {
        // The axis is kept in local space, so rotation turns it to world space for the solver.
        Vector3 ax = Vector3.Transform(CharacterJoint.SafeNormal(axis, Vector3.UnitX), rotation);
        // Swapped ends are put in order: min 30 and max -45 give -45 to 30 degrees. With useLimits
        // off, the stored range is ignored.
        var limit = limited
            ? AngularLimit.FromDegree(MathF.Min(range.min, range.max), MathF.Max(range.min, range.max))
            : AngularLimit.Full;
        hinge = new JHingeJoint(world, body1, body2, anchorWorld, ax, limit, JointDrive.None);
        foreach (var c in hinge.Constraints) constraints.Add(c);
    }

    internal override float LinearImpulse() => hinge is not null && hinge.BallSocket.IsValid ? ((Vector3)hinge.BallSocket.Impulse).Length() : 0f;

    internal override float AngularImpulse() => hinge is not null && hinge.HingeAngle.IsValid ? ((Vector3)hinge.HingeAngle.Impulse).Length() : 0f;

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (HingeJoint)source;
        // Sets the fields directly, so no Rebuild is requested here. The solver hinge is not
        // copied: the clone's angle and impulses read 0 until its own Create.
        limited = s.limited;
        range = s.range;
    }
}
