using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Tarvel.Engine;

/// <summary>
/// A ball joint with a twist range about <see cref="Joint.axis"/> and a swing cone: <see cref="swing1Limit"/> is the
/// swing about <see cref="swingAxis"/>, <see cref="swing2Limit"/> the swing about the axis at right angles to both.
/// </summary>
public sealed class CharacterJoint : Joint
{
    Vector3 swing = Vector3.UnitY;
    SoftJointLimit lowTwist = new(-20f), highTwist = new(70f), swingOne = new(40f), swingTwo = new(40f);
    BallSocket? socket;
    TwistAngle? twist;
    EllipticalConeLimit? cone;

    /// <summary>The first swing axis in this object's local space.</summary>
    public Vector3 swingAxis
    {
        get => swing;
        set { swing = value; Rebuild(); }
    }

    /// <summary>Lower twist limit in degrees (negative).</summary>
    public SoftJointLimit lowTwistLimit
    {
        get => lowTwist;
        set { lowTwist = value; Rebuild(); }
    }

    /// <summary>Upper twist limit in degrees.</summary>
    public SoftJointLimit highTwistLimit
    {
        get => highTwist;
        set { highTwist = value; Rebuild(); }
    }

    /// <summary>Swing limit about <see cref="swingAxis"/> in degrees, either way.</summary>
    public SoftJointLimit swing1Limit
    {
        get => swingOne;
        set { swingOne = value; Rebuild(); }
    }

    /// <summary>Swing limit about the third axis in degrees, either way.</summary>
    public SoftJointLimit swing2Limit
    {
        get => swingTwo;
        set { swingTwo = value; Rebuild(); }
    }

    /// <summary>
    /// Recorded only: the solver has no projection step; its joints correct drift by their own bias every sub-step.
    /// </summary>
    public bool enableProjection { get; set; }

    /// <summary>Recorded only, like <see cref="enableProjection"/>.</summary>
    public float projectionDistance { get; set; } = 0.1f;

    /// <summary>Recorded only, like <see cref="enableProjection"/>.</summary>
    public float projectionAngle { get; set; } = 180f;

    internal override void Create(JWorld world, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedWorld, Quaternion rotation)
    {
        socket = world.CreateConstraint<BallSocket>(body1, body2);
        socket.Initialize(anchorWorld);
        if (Vector3.DistanceSquared(anchorWorld, connectedWorld) > 1e-12f) socket.Anchor1 = connectedWorld;
        constraints.Add(socket);

        Vector3 tw = Vector3.Transform(SafeNormal(axis, Vector3.UnitX), rotation);
        Vector3 sw = Vector3.Transform(SafeNormal(swing, Vector3.UnitY), rotation);
        sw -= tw * Vector3.Dot(sw, tw);
        if (sw.LengthSquared() < 1e-8f) sw = Perpendicular(tw);
        sw = Vector3.Normalize(sw);
        Vector3 third = Vector3.Normalize(Vector3.Cross(tw, sw));

        float low = Math.Clamp(MathF.Min(lowTwist.limit, highTwist.limit), -180f, 180f);
        float high = Math.Clamp(MathF.Max(lowTwist.limit, highTwist.limit), -180f, 180f);
        twist = world.CreateConstraint<TwistAngle>(body1, body2);
        twist.Initialize(tw, tw, AngularLimit.FromDegree(low, high));
        Stiffen(twist);
        constraints.Add(twist);

        // Swing about the first swing axis tilts the twist axis toward the third axis, and the other way round.
        float s1 = Math.Clamp(MathF.Abs(swingOne.limit), 0.5f, 177f);
        float s2 = Math.Clamp(MathF.Abs(swingTwo.limit), 0.5f, 177f);
        if (s1 < 177f || s2 < 177f)
        {
            cone = world.CreateConstraint<EllipticalConeLimit>(body1, body2);
            cone.Initialize(tw, third, AngularLimit.FromDegree(0f, s1), AngularLimit.FromDegree(0f, s2));
            cone.Softness = 0f;
            cone.Bias = LimitBias;
            constraints.Add(cone);
        }
        else cone = null;
    }

    /// <summary>Limits give way less than the solver's defaults, so a falling chain stays within a few degrees.</summary>
    const float LimitBias = 0.3f;

    static void Stiffen(TwistAngle t)
    {
        t.Softness = 0f;
        t.Bias = LimitBias;
    }

    internal override float LinearImpulse() => socket is { IsValid: true } ? ((Vector3)socket.Impulse).Length() : 0f;

    internal override float AngularImpulse() =>
        (twist is { IsValid: true } ? MathF.Abs(twist.Impulse) : 0f) + (cone is { IsValid: true } ? MathF.Abs(cone.Impulse) : 0f);

    internal static Vector3 SafeNormal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    internal static Vector3 Perpendicular(Vector3 v) =>
        MathF.Abs(v.X) < 0.9f ? Vector3.Normalize(Vector3.Cross(v, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(v, Vector3.UnitY));

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (CharacterJoint)source;
        swing = s.swing; lowTwist = s.lowTwist; highTwist = s.highTwist; swingOne = s.swingOne; swingTwo = s.swingTwo;
        enableProjection = s.enableProjection; projectionDistance = s.projectionDistance; projectionAngle = s.projectionAngle;
    }
}
