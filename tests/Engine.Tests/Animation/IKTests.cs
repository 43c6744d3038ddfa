/*
 * Exercises the inverse kinematics of Animator: limb goals, head look-at and the lookup of bones.
 * Rig builds a left leg and a head under a body, gives the Animator a three-layer controller and
 * adds a Reacher, whose OnAnimatorIK callback passes the goals chosen by the test on to the
 * Animator. The goal tests set fields on Reacher, call Animator.Update(0f) directly, so no time
 * passes, and measure where the bones ended up. The fields must be set before Update, because the
 * callback reads them during it.
 */
using System.Numerics;
using static Tarvel.Engine.Tests.Animation.AnimFixture;

namespace Tarvel.Engine.Tests.Animation;

public sealed class IKTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    sealed class Reacher : Behaviour
    {
        public Vector3 target;
        public float weight = 1f;
        public Quaternion? turn;
        public Vector3? look;
        public float clamp;
        public readonly List<int> layers = new();
        public Vector3 seeded;

        protected internal override void OnAnimatorIK(int layerIndex)
        {
            layers.Add(layerIndex);
            var a = GetComponent<Animator>()!;
            // Read before the goal is set, so it shows where the pass started the goal. A later
            // pass overwrites it, leaving the value from the last one.
            seeded = a.GetIKPosition(AvatarIKGoal.LeftFoot);
            a.SetIKPosition(AvatarIKGoal.LeftFoot, target);
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, weight);
            // While turn and look are null, their goals and weights are not set, so a test
            // exercises just what it fills in.
            if (turn is { } q)
            {
                a.SetIKRotation(AvatarIKGoal.LeftFoot, q);
                a.SetIKRotationWeight(AvatarIKGoal.LeftFoot, 1f);
            }
            if (look is { } p)
            {
                a.SetLookAtPosition(p);
                a.SetLookAtWeight(1f, 0f, 1f, 0f, clamp);
            }
        }
    }

    sealed record Leg(Animator animator, Reacher reacher, Transform hip, Transform knee, Transform foot, Transform head);

    static Leg Rig()
    {
        var body = Bone("Body", null, Vector3.Zero);
        var hip = Bone("LeftUpperLeg", body, new Vector3(-0.1f, 1f, 0f));
        // The knee sits 0.03 forward of the line from hip to foot, which gives the limb a bend
        // direction. Each segment is sqrt(0.25 + 0.0009), about 0.5009 long, so the leg reaches
        // about 1.0018.
        var knee = Bone("LeftLowerLeg", hip, new Vector3(0f, -0.5f, 0.03f));
        var foot = Bone("LeftFoot", knee, new Vector3(0f, -0.5f, -0.03f));
        var head = Bone("Head", body, new Vector3(0f, 1.7f, 0f));
        var (c, layer) = Controller("Stand");
        // Layers 0 and 2 ask for an IK pass and layer 1 does not, so the callback should receive 0
        // and 2.
        layer.iKPass = true;
        c.AddLayer("Plain").AddState("Rest");
        c.AddLayer("Upper").iKPass = true;
        c.layers[2].AddState("Rest");
        var a = body.sceneObject.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        var r = body.sceneObject.AddComponent<Reacher>();
        return new Leg(a, r, hip, knee, foot, head);
    }

    [Fact]
    public void A_goal_pulls_a_two_bone_limb_end_onto_the_target()
    {
        var leg = Rig();
        var start = leg.foot.position;
        float upper = Vector3.Distance(leg.hip.position, leg.knee.position), lower = Vector3.Distance(leg.knee.position, leg.foot.position);
        // This target is about 0.652 from the hip, within the leg's reach, so the foot should land
        // on it with the segment lengths unchanged.
        leg.reacher.target = new Vector3(-0.1f, 0.45f, 0.35f);

        leg.animator.Update(0f);

        Near(leg.reacher.target, leg.foot.position, 1e-3f);
        Assert.Equal(upper, Vector3.Distance(leg.hip.position, leg.knee.position), 4);
        Assert.Equal(lower, Vector3.Distance(leg.knee.position, leg.foot.position), 4);
        Assert.Equal([0, 2], leg.reacher.layers); // one pass per layer that asks for it
        Near(start, leg.reacher.seeded); // each pass starts its goals at the animated limb end
        // The knee keeps bending the way it did: the limb's plane still faces -x.
        var plane = Vector3.Cross(leg.foot.position - leg.hip.position, leg.knee.position - leg.hip.position);
        Assert.True(plane.X < 0f && MathF.Abs(plane.Y) + MathF.Abs(plane.Z) < 1e-4f, $"{plane}");
    }

    [Fact]
    public void Unreachable_half_weighted_and_turned_goals()
    {
        var leg = Rig();
        // The target lies 4 units below the hip, about four times the leg's reach.
        leg.reacher.target = new Vector3(-0.1f, -3f, 0f);
        leg.animator.Update(0f);
        float reach = Vector3.Distance(leg.hip.position, leg.foot.position);
        Assert.InRange(reach, 1.0f, 1.0018f); // stretched straight toward the target
        Assert.True(Vector3.Normalize(leg.foot.position - leg.hip.position).Y < -0.999f);

        var half = Rig();
        var start = half.foot.position;
        // Position weight 0.5 covers half of the offset, so the foot is expected 0.1 up and 0.1
        // forward. The rotation has its own weight of 1 and is reached in full.
        half.reacher.target = start + new Vector3(0f, 0.2f, 0.2f);
        half.reacher.weight = 0.5f;
        half.reacher.turn = Quat.Euler(0f, 45f, 0f);
        half.animator.Update(0f);
        Near(start + new Vector3(0f, 0.1f, 0.1f), half.foot.position, 1e-3f);
        Assert.True(Degrees(Quat.Euler(0f, 45f, 0f), half.foot.rotation) < 0.05f);
    }

    /// <summary>
    /// The columns are the direction from head to target, the clamp, and the expected head forward.
    /// The head starts facing +z. In the third row a clamp of 0.5 halves the 180 degree range, so
    /// the head stops at +x; in the last, a 45 degree turn with clamp 0 is followed in full, giving
    /// a unit vector.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, -1f, 0.5f, 1f, 0f, 0f)] // 135 degrees away, clamped to 90
    [InlineData(-1f, 0f, 1f, 0f, -0.7071f, 0f, 0.7071f)]
    public void Look_at_turns_the_head_toward_the_target_within_the_clamp(float tx, float ty, float tz, float clamp, float fx, float fy, float fz)
    {
        var leg = Rig();
        // Reacher applies the foot goal at full weight here too; aiming it at the foot's present
        // position keeps the leg still.
        leg.reacher.target = leg.foot.position;
        leg.reacher.look = leg.head.position + new Vector3(tx, ty, tz);
        leg.reacher.clamp = clamp;
        leg.animator.Update(0f);
        Near(new Vector3(fx, fy, fz), leg.head.forward, 2e-3f);
    }

    [Fact]
    public void Bones_come_from_the_avatar_map_or_their_role_names()
    {
        var body = Bone("Body", null, Vector3.Zero);
        var pelvis = Bone("pelvis", body, Vector3.Zero);
        var hips = Bone("Hips", body, Vector3.Zero);
        var a = body.sceneObject.AddComponent<Animator>();

        // Without an avatar the lookup goes by role name, so "Hips" is found and "pelvis" is
        // passed over.
        Assert.Same(hips, a.GetBoneTransform(HumanBodyBones.Hips));
        Assert.Null(a.GetBoneTransform(HumanBodyBones.Head));
        Assert.Null(a.GetBoneTransform(HumanBodyBones.LastBone));
        Assert.False(a.isHuman);

        var map = new Avatar("Body");
        // The map now decides: Hips leads to "pelvis" although a bone called "Hips" is still
        // there.
        map.SetBoneName(HumanBodyBones.Hips, "pelvis");
        a.avatar = map;
        Assert.True(a.isHuman);
        Assert.Same(pelvis, a.GetBoneTransform(HumanBodyBones.Hips));
        Assert.Null(a.GetBoneTransform(HumanBodyBones.Spine));

        // With the mapped bone destroyed the answer must be null: neither the destroyed transform
        // nor a return to the bone named "Hips".
        EngineObject.DestroyImmediate(pelvis.sceneObject);
        Assert.Null(a.GetBoneTransform(HumanBodyBones.Hips));
    }
}
