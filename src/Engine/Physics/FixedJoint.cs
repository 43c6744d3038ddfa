/*
 * Welds two bodies by building a solver weld in Create, then reports its impulses from two parts:
 * the ball socket for linear, the fixed angle for angular.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWeldJoint = Jitter2.Dynamics.Constraints.WeldJoint;
using JWorld = Jitter2.World;

namespace Tarvel.Engine;

/// <summary>Holds the two bodies in the relative pose they had when the joint was made.</summary>
public sealed class FixedJoint : Joint
{
    JWeldJoint? weld;

    internal override void Create(JWorld world, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedWorld, Quaternion rotation)
    {
        // Only anchorWorld places the weld; connectedWorld and rotation are not used here.
        weld = new JWeldJoint(world, body1, body2, anchorWorld);
        foreach (var c in weld.Constraints) constraints.Add(c);
    }

    /// <summary>
    /// Gives 0 before Create has run and once the ball socket is no longer valid.
    /// </summary>
    internal override float LinearImpulse() => weld is not null && weld.BallSocket.IsValid ? ((Vector3)weld.BallSocket.Impulse).Length() : 0f;

    internal override float AngularImpulse() => weld is not null && weld.FixedAngle.IsValid ? ((Vector3)weld.FixedAngle.Impulse).Length() : 0f;
}
