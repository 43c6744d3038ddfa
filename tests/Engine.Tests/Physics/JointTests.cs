/*
 * Checks that joints hold bodies together, respect their angle limits and break under load. Each
 * test builds its bodies from cube primitives, steps a HeadlessHost and measures mainly from the
 * resulting transforms. The chain and hinge tests keep the worst value seen over many frames, so
 * that a limit broken for a single frame still fails. Their assertions also have lower bounds,
 * which prove that the motion really reached the limit.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests.Physics;

using Physics = Tarvel.Engine.Physics;

public class JointTests
{
    const float Swing = 25f, Twist = 10f;

    /// <summary>Five links along +x, each jointed at its start to the one before (the first to the world).</summary>
    static List<Rigidbody> Chain(Transform parent)
    {
        var links = new List<Rigidbody>();
        for (int i = 0; i < 5; i++)
        {
            var link = Primitives.Create(PrimitiveType.Cube, $"Link {i}");
            link.transform.SetParent(parent, false);
            link.transform.localScale = new Vector3(1f, 0.2f, 0.2f);
            // Link i spans x from i to i + 1, so its anchor at local -0.5 falls exactly on the end
            // of the link before, and no joint starts out stretched.
            link.transform.position = new Vector3(0.5f + i, 10, 0);
            var rb = link.AddComponent<Rigidbody>();
            rb.mass = 1f;
            rb.angularDrag = 0.05f;
            var j = link.AddComponent<CharacterJoint>();
            j.connectedBody = i > 0 ? links[i - 1] : null;
            j.anchor = new Vector3(-0.5f, 0, 0);
            j.axis = Vector3.UnitX;
            j.swingAxis = Vector3.UnitY;
            j.lowTwistLimit = new SoftJointLimit(-Twist);
            j.highTwistLimit = new SoftJointLimit(Twist);
            j.swing1Limit = new SoftJointLimit(Swing);
            j.swing2Limit = new SoftJointLimit(Swing);
            links.Add(rb);
        }
        return links;
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors slightly past 1, where Acos would
    /// return NaN; the clamp prevents that.
    /// </summary>
    static float Degrees(float cos) => MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void A_jointed_chain_falling_from_level_keeps_its_swing_and_twist_limits()
    {
        using var host = new HeadlessHost();
        // Built switched off, as a ragdoll is, and posed before it is switched on.
        var root = new SceneObject("Chain");
        root.SetActive(false);
        var links = Chain(root.transform);
        root.SetActive(true);
        // Gravity only swings the links, so this spin about the chain's own axis is what drives
        // the twist against its limit. VelocityChange sets 40 rad/s whatever the mass.
        links[4].AddTorque(new Vector3(40, 0, 0), ForceMode.VelocityChange);
        float worstSwing = 0f, worstTwist = 0f, worstGap = 0f;
        for (int frame = 0; frame < 240; frame++)
        {
            host.Step();
            for (int i = 0; i < links.Count; i++)
            {
                var t = links[i].transform;
                Vector3 axis = Vector3.Transform(Vector3.UnitX, t.rotation);
                Quaternion parentRot = i > 0 ? links[i - 1].transform.rotation : Quaternion.Identity;
                Vector3 parentAxis = Vector3.Transform(Vector3.UnitX, parentRot);
                worstSwing = MathF.Max(worstSwing, Degrees(Vector3.Dot(axis, parentAxis)));
                // Twist: the relative rotation's part about the link's own axis.
                var rel = Quaternion.Inverse(parentRot) * t.rotation;
                // For a pure twist of 10 degrees X is sin 5 and W is cos 5, so twice the
                // arctangent gives back 10; the swing sits in Y and Z.
                float twist = MathF.Abs(2f * MathF.Atan2(rel.X, rel.W) * 180f / MathF.PI);
                // A quaternion and its negative are the same rotation, so a 10 degree twist may
                // come out as 350; folding brings it back to 10.
                if (twist > 180f) twist = 360f - twist;
                worstTwist = MathF.Max(worstTwist, twist);
                Vector3 start = t.TransformPoint(new Vector3(-0.5f, 0, 0));
                Vector3 socket = i > 0 ? links[i - 1].transform.TransformPoint(new Vector3(0.5f, 0, 0)) : new Vector3(0, 10, 0);
                worstGap = MathF.Max(worstGap, Vector3.Distance(start, socket));
            }
        }
        // The lower bounds, 20 degrees of swing here and 5 of twist below, show that the limits
        // were put to work; 4 degrees of overshoot are allowed.
        Assert.InRange(worstSwing, Swing * 0.8f, Swing + 4f);
        Assert.InRange(worstTwist, Twist * 0.5f, Twist + 4f);
        Assert.True(worstGap < 0.03f, $"joints opened by {worstGap} m");
        // The links do not collide with their neighbours, so the chain hangs down without jamming.
        Assert.True(links[4].transform.position.Y < 9f);
    }

    sealed class BreakLog : Behaviour
    {
        public readonly List<float> forces = new();

        protected internal override void OnJointBreak(float breakForce) => forces.Add(breakForce);
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(400f, false)]
    public void A_fixed_joint_breaks_under_more_than_its_break_force(float breakForce, bool breaks)
    {
        using var host = new HeadlessHost();
        var weight = Primitives.Create(PrimitiveType.Cube, "Weight");
        weight.transform.position = new Vector3(0, 5, 0);
        var rb = weight.AddComponent<Rigidbody>();
        rb.mass = 10f; // 98 N of weight
        var joint = weight.AddComponent<FixedJoint>();
        joint.breakForce = breakForce;
        var log = weight.AddComponent<BreakLog>();
        host.StepSeconds(1f);
        if (breaks)
        {
            // The callback receives the joint's break force, 50, and not the 98 N load; a single
            // entry means it fired once.
            Assert.Equal([50f], log.forces);
            Assert.False(joint.IsAlive());
            // Once free, the weight drops up to 4.9 m within the second, from y 5 to near 0.
            Assert.True(weight.transform.position.Y < 2f);
        }
        else
        {
            Assert.Empty(log.forces);
            Assert.True(joint.IsAlive());
            Assert.Equal(5f, weight.transform.position.Y, 0.02f);
        }
    }

    [Fact]
    public void A_hinge_turns_about_its_axis_within_its_limits()
    {
        using var host = new HeadlessHost();
        // Without gravity the torque below is the only thing that moves the door.
        Physics.gravity = Vector3.Zero;
        var door = Primitives.Create(PrimitiveType.Cube, "Door");
        door.transform.localScale = new Vector3(1f, 2f, 0.1f);
        // With the anchor half a width to the left, the hinge line runs through x 0, z 0, the
        // point checked in each frame.
        door.transform.position = new Vector3(0.5f, 1, 0);
        var rb = door.AddComponent<Rigidbody>();
        var hinge = door.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(-0.5f, 0, 0);
        hinge.axis = Vector3.UnitY;
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -45f, max = 45f };
        host.Step(2);
        rb.AddTorque(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        float worst = 0f;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            worst = MathF.Max(worst, MathF.Abs(hinge.angle));
            // The hinge edge stays put.
            Assert.True(Vector3.Distance(door.transform.TransformPoint(new Vector3(-0.5f, 0, 0)), new Vector3(0, 1, 0)) < 0.02f);
        }
        // At 8 rad/s the door needs only about 0.1 s to reach 45 degrees, so it must have met a
        // limit.
        Assert.InRange(worst, 40f, 49f);
        Vector3 up = Vector3.Transform(Vector3.UnitY, door.transform.rotation);
        // 0.999 is the cosine of about 2.6 degrees, the tilt allowed.
        Assert.True(up.Y > 0.999f, "the door tipped off its hinge axis");
    }
}
