/*
 * Checks how RunnerRagdoll takes over a fighter's rig when it goes down and hands it back
 * afterwards. Construction leaves the bodies at rest, Begin moves the rig's parts onto them with a
 * starting velocity, and Restore puts the parts back under their old parents. Most tests drive a
 * lone fighter from MotionFixture, while one goes through a whole match, where a kill starts the
 * fall and the respawn ends it. Snapshot records the rig beforehand so that the parents and local
 * placements can be compared afterwards.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class RagdollTests
{
    /// <summary>
    /// Captures each part's parent together with its local placement, because a fall changes both.
    /// Positions are local, so the comparison holds wherever the fighter itself stands.
    /// </summary>
    static List<(Transform view, Transform? parent, Vector3 position, Quaternion rotation, Vector3 scale)> Snapshot(RunnerRig rig)
    {
        var list = new List<(Transform, Transform?, Vector3, Quaternion, Vector3)>();
        foreach (var t in new[] { rig.pelvis, rig.head, rig.gun }.Concat(rig.shoulders).Concat(rig.elbows).Concat(rig.gloves).Concat(rig.thighs).Concat(rig.shins).Concat(rig.boots))
            list.Add((t, t.parent, t.localPosition, t.localRotation, t.localScale));
        return list;
    }

    /// <summary>
    /// Pins the order of bones, which the other tests index directly: 0 is the pelvis, 1 the head,
    /// 2 to 6 the first side from upper arm to boot, 7 to 11 the second side, and 12 the gun.
    /// </summary>
    [Fact]
    public void The_ragdoll_is_built_resting_in_order_on_layer_10()
    {
        using var host = Arena.Host();
        var f = MotionFixture.Fighter();
        var ragdoll = new RunnerRagdoll(f.rig);
        Assert.False(ragdoll.Falling);
        Assert.Equal("Downed runner physics", ragdoll.space.name);
        Assert.Same(f.transform, ragdoll.space.parent);
        Assert.Equal(["Pelvis physics", "Head physics", "Upper arm physics", "Forearm physics", "Thigh physics", "Shin physics", "Boot physics",
            "Upper arm physics", "Forearm physics", "Thigh physics", "Shin physics", "Boot physics", "Runner's Kite physics"],
            ragdoll.bones.Select(b => b.body.sceneObject.name));
        Assert.All(ragdoll.bones, b => Assert.Equal(10, b.body.sceneObject.layer));
        Assert.Null(ragdoll.torso.constraint);
        Assert.Null(ragdoll.gun.constraint);
        Assert.Equal(0.32f, Assert.IsType<SphereCollider>(ragdoll.helmet.collider).radius, 5);
        Assert.Same(ragdoll.torso.body, ragdoll.helmet.constraint!.connectedBody);
        // Bone 5 is the first side's shin, so the boot hangs from the shin of its own side.
        Assert.Same(ragdoll.bones[5].body, ragdoll.boots[0].constraint!.connectedBody);
        // Limits are scaled from a base angle: 50 × 0.68 gives a thigh swing of 34, and −0.58 × 22
        // a boot twist of −12.76.
        Assert.Equal(50f * 0.68f, ragdoll.bones[4].constraint!.swing2Limit.limit, 4);
        Assert.Equal(-0.58f * 22f, ragdoll.boots[1].constraint!.lowTwistLimit.limit, 4);
        // The mitten rides on the forearm.
        Assert.Contains(ragdoll.bindings, b => b.view == f.rig.gloves[0] && b.proxy == ragdoll.bones[3].body.transform);
        // There are more bindings than the 13 bones, because a view such as the glove can share a
        // body with another part.
        Assert.Equal(15, ragdoll.bindings.Count);
    }

    /// <summary>
    /// The sign of side picks the limb: below zero gives the first side, zero or more the second,
    /// so Foot with side 0 lands on bone 11. A Leg hit pushes the boot at the end of the chain, not
    /// the thigh. Head, Cell and Body ignore the side.
    /// </summary>
    public static TheoryData<Zone, float, int> Pushes => new()
    {
        // zone, side, index of the pushed segment in bones
        { Zone.Leg, -0.2f, 6 },
        { Zone.Foot, 0f, 11 },
        { Zone.Arm, -1f, 2 },
        { Zone.Arm, 1f, 7 },
        { Zone.Head, 1f, 1 },
        { Zone.Cell, 1f, 0 },
        { Zone.Body, -1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void The_fall_starts_with_capped_momentum_and_pushes_the_hit_segment(Zone zone, float side, int pushed)
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        var ragdoll = new RunnerRagdoll(f.rig);
        var u = Vector3.UnitX;
        // The momentum has length 5 and is capped to 3, giving (0, 0, 3). The direction has length
        // 4, but only its unit vector counts, so the push does not grow with it.
        ragdoll.Begin(new Vector3(0f, 0f, 5f), new Vector3(4f, 0f, 0f), zone, side);
        var start = new Vector3(0f, 0f, 3f);
        var push = 2.1f * u + new Vector3(0f, 0.24f, 0f);
        // Every bone starts with the capped momentum, the hit one adds the push, and the pelvis
        // adds 0.64 along the shot whatever was hit. When the pelvis is itself the hit bone both
        // add up, giving (2.74, 0.24, 3).
        for (int i = 0; i < ragdoll.bones.Count; i++)
        {
            var expected = start;
            if (i == pushed) expected += push;
            if (i == 0) expected += 0.64f * u;
            Arena.Near(expected, ragdoll.bones[i].body.velocity, 1e-3f);
            // Each pair of bones must ignore each other, as the colliders of neighbouring segments
            // would otherwise push the joints apart.
            for (int j = 0; j < i; j++) Assert.True(Physics.GetIgnoreCollision(ragdoll.bones[i].collider, ragdoll.bones[j].collider));
        }
        // The spin comes from up × push, here (0, 0, −2.1), plus a side term of ±0.55, all times
        // 0.85. Side 1 gives −1.3175 about z and side −1 gives −2.2525.
        float k = side >= 0f ? 0.55f : -0.55f;
        Arena.Near(0.85f * (Vector3.Cross(Vector3.UnitY, push) + new Vector3(0f, 0f, k)), ragdoll.bones[pushed].body.angularVelocity, 1e-3f);
    }

    /// <summary>
    /// The vector (1, 2, 2) is exactly 3 long, so it sits on the cap and must come through
    /// unchanged. A zero direction cannot be normalised; it must add no sideways push and leave
    /// only the 0.24 lift on the hit bone, hence 2.24 on the torso and 2 on the boot.
    /// </summary>
    [Fact]
    public void A_momentum_of_length_three_is_kept_and_a_zero_direction_only_lifts()
    {
        using var host = Arena.Host();
        var f = MotionFixture.Fighter();
        var ragdoll = new RunnerRagdoll(f.rig);
        ragdoll.Begin(new Vector3(1f, 2f, 2f), Vector3.Zero, Zone.Body, 1f);
        Arena.Near(new Vector3(1f, 2.24f, 2f), ragdoll.torso.body.velocity, 1e-3f);
        Arena.Near(new Vector3(1f, 2f, 2f), ragdoll.boots[0].body.velocity, 1e-3f);
    }

    [Fact]
    public void A_downed_fighter_falls_comes_to_rest_and_on_respawn_its_limbs_return_to_their_pivots()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        host.Step(30);
        var victim = match.fighters[2];
        // The fallback layout has no ground of its own.
        MotionFixture.Floor(victim.transform.position.Y);
        host.Step();
        var rig = victim.rig;
        var before = Snapshot(rig);
        // Taken while the fighter still stands, as the reference for how far the head drops.
        float standing = rig.head.position.Y;
        Arena.Down(victim, match.fighters[1]);
        var ragdoll = victim.ragdoll!;
        Assert.True(ragdoll.Falling);
        Assert.Same(ragdoll.bones[3].body.transform, rig.gloves[0].parent);

        host.Step(110);
        var torso = ragdoll.torso.body;
        Assert.True(torso.velocity.Length() < 0.3f, $"still moving at {torso.velocity}");
        Assert.True(rig.head.position.Y < standing - 0.8f, $"head at {rig.head.position.Y}, stood at {standing}");
        // The head stays on the neck: jointed, not scattered.
        Assert.True(Vector3.Distance(rig.head.position, rig.pelvis.position) < 1.2f);

        // The match respawns it.
        Assert.True(host.StepUntil(() => victim.Alive, 200));
        Assert.False(ragdoll.Falling);
        // Only the parents are compared here, because the living fighter is posed anew and its
        // local placements need not match the old ones.
        foreach (var (view, parent, _, _, _) in before) Assert.Same(parent, view.parent);
        host.Step(5);
        // Posed again on the rig: the boots on their feet, the head over the pelvis.
        Assert.True(rig.head.position.Y - victim.transform.position.Y > 1.2f);
        for (int i = 0; i < 2; i++) Arena.Near(victim.motion.feet[i].plant, rig.boots[i].position, 1e-3f);

        // Down again: the same ragdoll, from the new pose.
        Arena.Down(victim, match.fighters[1]);
        // The ragdoll is kept between deaths, so its bodies must be moved to the current pose at
        // the start of each fall and not stay where the last one ended.
        Assert.Same(ragdoll, victim.ragdoll);
        Assert.True(ragdoll.Falling);
        Arena.Near(rig.pelvis.position, ragdoll.torso.body.position, 1e-3f);
    }

    [Fact]
    public void Restore_puts_back_every_parent_and_local_placement_and_does_nothing_when_resting()
    {
        using var host = Arena.Host();
        MotionFixture.Floor();
        host.Step();
        var f = MotionFixture.Fighter();
        var ragdoll = new RunnerRagdoll(f.rig);
        // No fall has begun yet, so this call has nothing to put back and must simply go through.
        ragdoll.Restore();
        var before = Snapshot(f.rig);
        ragdoll.Begin(Vector3.Zero, Vector3.UnitZ, Zone.Head, 1f);
        host.Step(30);
        // A second Begin during a fall must not take the fallen pose as the one to return to. The
        // final Restore is still measured against the snapshot from before the first Begin.
        ragdoll.Begin(Vector3.Zero, Vector3.UnitZ, Zone.Head, 1f);
        host.Step(10);
        ragdoll.Restore();
        Assert.False(ragdoll.Falling);
        foreach (var (view, parent, position, rotation, scale) in before)
        {
            Assert.Same(parent, view.parent);
            Arena.Near(position, view.localPosition, 1e-4f);
            Assert.True(Quat.Angle(rotation, view.localRotation) < 0.05f, view.name);
            Arena.Near(scale, view.localScale, 1e-4f);
        }
    }
}
