/*
 * Checks the models held in front of the view: guns, optic housings, reload sequences and the
 * blade. Pose places a gun or blade for one frame from the values passed in, so most tests call it
 * directly and then read transforms, without stepping a match. Clip weights, DockReload and
 * DockBlade.Cut are tested as functions of time or progress. A player is needed where a gun is
 * read from the match or where a reload loads rounds.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class ViewModelTests
{
    [Fact]
    public void Aiming_puts_the_sight_on_the_view_axis_and_the_hip_holds_it_low_right()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        var p = match.player!;
        var rifle = p.rifle!;
        Assert.NotNull(rifle.muzzle);
        Assert.Equal("Shoot Point", rifle.muzzle.name);
        Assert.Equal("MiniDot / optical axis", rifle.sight.name);
        Assert.Equal("Reticle center", rifle.sight.parent!.name);
        // The fourth argument is the aim, 1 here and 0 in the second call. One short call is
        // enough to go from sighted to hip, so the position follows the aim directly.
        rifle.Pose(0.016f, 0f, false, 1f, 10f, 0f, false, 5, 0f);
        // Measured in the rig's space: zero X and Y put the sight on the view axis, 0.2 m ahead.
        Arena.Near(new Vector3(0f, 0f, 0.2f), p.rig!.InverseTransformPoint(rifle.sight.position), 1e-4f);
        rifle.Pose(0.016f, 0f, false, 0f, 10f, 0f, false, 5, 0f);
        Arena.Near(new Vector3(0.095f, -0.126f, -0.048f), rifle.model.localPosition);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Aimed_down_the_sight_nothing_of_the_plain_gun_but_the_open_housing_crosses_the_line_of_sight(int slot)
    {
        using var host = Arena.Host();
        // The rig stays at the origin without rotation, so the world's Z axis is the line of sight
        // and world bounds can be tested against it directly.
        var rig = new SceneObject("Rig").transform;
        var rifle = new DockRifle(rig, null, null, DockLoadout.All[slot]);
        rifle.Pose(0.016f, 0f, false, 1f, 10f, 0f, false, 5, 0f);
        // The sight's own housing is left out below because its bounding box also covers the
        // opening one looks through.
        var ring = rifle.sight.GetComponent<Renderer>();
        var renderers = new List<Renderer>();
        rifle.model.GetComponentsInChildren(false, renderers);
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            if (r == ring) continue;
            var b = r.bounds;
            // Shrinks the box by a millimetre so that a part that merely touches the line does not
            // count as covering it.
            b.Expand(-0.001f);
            for (float z = 0.01f; z < 1f; z += 0.004f)
                Assert.False(b.Contains(new Vector3(0f, 0f, z)), $"{r.name} covers the line of sight {z:0.000} m ahead");
        }
    }

    [Theory]
    [InlineData(DockSight.Chevron, 24, 0.107f, 0.107f, 0.022f, 0.09f, 0.148f)]
    [InlineData(DockSight.MiniDot, 16, 0.087f, 0.061f, 0.014f, 0.018f, 0.044f)]
    [InlineData(DockSight.OpenBead, 16, 0.145f, 0.079f, 0.014f, 0.023f, 0.065f)]
    [InlineData(DockSight.Scope, 16, 0.087f, 0.061f, 0.014f, 0.018f, 0.044f)]
    public void Optic_housings_take_their_kinds_ring_foot_and_clamp(DockSight style, int sides, float w, float h, float t, float d, float axis)
    {
        using var host = Arena.Host();
        var anchor = new SceneObject("Anchor").transform;
        var pivot = DockOpticMount.Fit(anchor, style, out var frame);
        Assert.Equal(style + " / optical axis", pivot.name);
        Assert.Equal(style + " / open housing", frame.name);
        Arena.Near(new Vector3(0f, axis, 0f), pivot.localPosition);
        // A side of the ring takes 16 vertices and 8 triangles, which is four quads that share no
        // corners. With 24 sides that makes 384 vertices and 192 triangles.
        Assert.Equal(sides * 16, frame.vertexCount);
        Assert.Equal(sides * 8, frame.triangles.Length / 3);
        float p = style == DockSight.Chevron ? 1f : 0.5f;
        // The expected point on the outline at 45 degrees. The exponent 1 gives 0.707, a circle;
        // 0.5 gives 0.841, pushed out towards a rounded square.
        float q = MathF.Pow(MathF.Sqrt(0.5f), p);
        var inner = DockOpticMount.Profile(MathF.PI / 4f, p);
        Assert.Equal(q, inner.X, 4);
        Assert.Equal(q, inner.Y, 4);
        float top = frame.vertices.Max(v => v.Y);
        // The top should be at h + t, 0.129 for the chevron; one percent less is accepted.
        Assert.InRange(top, (h + t) * 0.99f, h + t + 1e-5f);
        Assert.Equal(d, frame.vertices.Max(v => v.Z), 5);
        var foot = pivot.Find("Sight foot")!;
        // The foot hangs 0.043 below the ring's lower edge, at -0.172 for the chevron, and is 1.24
        // times as wide as w.
        Assert.Equal(-(h + t) - 0.043f, foot.localPosition.Y, 5);
        Assert.Equal(1.24f * w, foot.localScale.X, 5);
        Assert.NotNull(pivot.Find("Clamp"));
    }

    [Theory]
    [InlineData(5, 0.5f, 1f)]
    [InlineData(5, 0.9f, 1f)]
    [InlineData(5, 0.96f, 0.5f)]
    [InlineData(0, 0.75f, 1f)]
    [InlineData(0, 0.89f, 0.5f)]
    [InlineData(0, 1.2f, 0f)]
    public void The_shot_clip_holds_full_weight_then_fades_later_for_the_scoped_rifle(int slot, float age, float expected)
    {
        using var host = Arena.Host();
        var parent = new SceneObject("Rig").transform;
        var w = DockLoadout.All[slot];
        var rifle = new DockRifle(parent, null, null, w);
        // Age is a share of the clip's length, so the cases hold for clips of different lengths.
        // Slot 5 still has full weight at 0.9, where slot 0 is already down to half at 0.89.
        Assert.Equal(expected, rifle.ShotWeight(age * rifle.fireLength), 3);
        Assert.Equal(1f, DockRifle.ReloadWeight(0.04f, true), 3);
        // An inactive reload has no weight whatever its progress, and an active one has none left
        // at its end.
        Assert.Equal(0f, DockRifle.ReloadWeight(0.5f, false));
        Assert.Equal(0f, DockRifle.ReloadWeight(1f, true));
    }

    [Fact]
    public void A_shell_by_shell_reload_steps_through_start_shells_and_end_and_loads_one_cartridge_per_shell()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        var p = match.player!;
        p.Equip(2);
        var kit = new DockEncounter
        {
            reloadStart = new AnimationClip("start") { length = 0.4f },
            reload = new AnimationClip("shell") { length = 0.5f },
            reloadEnd = new AnimationClip("end") { length = 0.3f },
        };
        var seq = new DockReload(kit, 3, 1.5f);
        // Slot 6 is the start clip, 5 is played once per shell and 7 is the end clip.
        Assert.Equal([6, 5, 5, 5, 7], seq.steps.Select(s => s.slot));
        Assert.Equal(0.4f + 3 * 0.5f + 0.3f, seq.Duration, 4);
        // Time 1.15 s lies in the second shell, which starts at 0.4 + 0.5 = 0.9 s; 0.25 s of its
        // 0.5 s have passed, hence 0.5. A time past the end stays on the last step at 1.
        Assert.Equal((5, 0.5f), seq.Sample(0.4f + 0.75f));
        Assert.Equal((7, 1f), seq.Sample(9f));
        Assert.Equal(3, seq.cues.Count(c => c.shell));

        p.rounds = 3;
        // Advance takes the time since the reload began, not a frame's length. By 0.9 s one shell
        // has been loaded, and the same time again loads nothing more because a cue counts once.
        // The jump to 9 s catches up on the other two, from 4 to 6.
        seq.Advance(p, 0.4f + 0.5f);
        Assert.Equal(4, p.rounds);
        seq.Advance(p, 0.4f + 0.5f);
        Assert.Equal(4, p.rounds);
        seq.Advance(p, 9f);
        Assert.Equal(6, p.rounds);

        // Without clips the reload is a single step of the given length and has no cues that load
        // rounds.
        var plain = new DockReload(null, 5, 1.45f);
        Assert.Single(plain.steps);
        Assert.Equal(1.45f, plain.Duration, 4);
        Assert.Empty(plain.cues);
    }

    [Fact]
    public void The_blade_hand_closes_its_trigger_finger_on_the_handle_and_loses_its_second_hand()
    {
        using var host = Arena.Host();
        // A hand model with a shoulder and the two fingers' three bones, the index finger held straight.
        var hand = new SceneObject("Hand model").transform;
        DockShape.Pivot(hand, "BSP_rig_L_Shoulder", Vector3.Zero);
        Transform? indexBone = hand, middleBone = hand;
        var bent = new[] { Quat.Euler(50f, 0f, 0f), Quat.Euler(70f, 0f, 0f), Quat.Euler(40f, 0f, 0f) };
        for (int k = 0; k < 3; k++)
        {
            // The bone names end in nothing, 1 and 2, and a finger's bones are nested, each the
            // parent of the next.
            string tail = k == 0 ? "" : k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            indexBone = DockShape.Pivot(indexBone, "BSP_rig_R_Finger2" + tail, Vector3.UnitZ * 0.02f);
            middleBone = DockShape.Pivot(middleBone, "BSP_rig_R_Finger3" + tail, Vector3.UnitZ * 0.02f);
            middleBone.localRotation = bent[k];
        }
        var blade = new DockBlade(new SceneObject("Rig").transform, new DockEncounter { rifle = hand.sceneObject }, null);
        Assert.Equal("Bolo / animated hand", blade.model.name);
        Assert.All(blade.index, b => Assert.NotNull(b));
        Assert.All(blade.middle, b => Assert.NotNull(b));
        // The shoulder has been moved under another parent, so shrinking it to nothing, as checked
        // below, hides the second hand.
        Assert.NotSame(hand, blade.offHand!.parent);

        blade.Pose(0.02f, 0f, false, 10f, Vector2.Zero, true);
        Assert.Equal(Vector3.Zero, blade.offHand.localScale);
        // The two outer index bones copy the middle finger's bend. The absolute value is needed
        // because a quaternion and its negative are the same rotation.
        for (int k = 1; k < 3; k++) Assert.True(MathF.Abs(Quaternion.Dot(bent[k], blade.index[k]!.localRotation)) > 0.9999f);
        // The root bone takes only 0.8 of the middle finger's bend, 40 of its 50 degrees.
        var root = Quaternion.Slerp(Quaternion.Identity, bent[0], 0.8f);
        Assert.True(MathF.Abs(Quaternion.Dot(root, blade.index[0]!.localRotation)) > 0.9999f);
        Assert.Equal(9, blade.index[2]!.sceneObject.layer);

        // A model without the bones is left as it is.
        var bare = new DockBlade(new SceneObject("Rig").transform, new DockEncounter { rifle = new SceneObject("Bare hand") }, null);
        bare.Pose(0.02f, 0f, false, 0.3f, Vector2.Zero, true);
        // Posing a model that lacks the bones must not throw, and no second hand is found.
        Assert.Null(bare.offHand);
    }

    [Fact]
    public void The_blade_winds_up_right_cuts_across_to_the_lower_left_and_returns_to_ready()
    {
        // Cut takes the progress of the swing: 0 is the ready hold, 0.2 the wind-up, 0.6 the end
        // of the cut and 1 the ready hold again. Progress beyond 1 is clamped, so 7 gives the same
        // pose as 1.
        DockBlade.Cut(0f, out var start, out var startTurn);
        Arena.Near(DockBlade.Ready.wrist, start);
        DockBlade.Cut(0.2f, out var wound, out _);
        Arena.Near(new Vector3(0.275f, -0.03f, 0.33f), wound, 1e-4f);
        DockBlade.Cut(0.6f, out var through, out _);
        Arena.Near(new Vector3(-0.17f, -0.31f, 0.38f), through, 1e-4f);
        Assert.True(through.X < 0f && through.Y < wound.Y);
        DockBlade.Cut(1f, out var back, out var backTurn);
        Arena.Near(DockBlade.Ready.wrist, back, 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(startTurn, backTurn)) > 0.9999f);
        DockBlade.Cut(7f, out var clamped, out _);
        Arena.Near(back, clamped);

        using var host = Arena.Host();
        var blade = new DockBlade(new SceneObject("Rig").transform, null, null);
        // Lowered at first, the arm rises into view; mid-swing it is across the view.
        for (int i = 0; i < 30; i++) blade.Pose(0.02f, 0f, false, 10f, Vector2.Zero, true);
        // Thirty frames of 0.02 s, 0.6 s in all, are enough to raise the arm fully.
        Assert.Equal(0f, blade.lowered);
        Arena.Near(DockBlade.Ready.wrist, blade.arm.localPosition, 1e-4f);
        // The plain blade points where the ready hold says, as a presentation model's would.
        var edge = blade.model.Find("Grip")!.Find("Blade")!;
        Arena.Near(Vector3.Normalize(new Vector3(-0.1f, 0.64f, 0.76f)), edge.forward, 1e-3f);
        // The fourth argument is the time since the swing began, in seconds; the 10 used elsewhere
        // means it is long over. At 0.47 of the swing the arm is between the wind-up and the end
        // of the cut.
        blade.Pose(0.02f, 0f, false, 0.47f * DockBlade.SwingTime, Vector2.Zero, true);
        Arena.Near(new Vector3(-0.11f, -0.2f, 0.43f), blade.arm.localPosition, 1e-3f);
        // Sprinting carries it; a swing drops the carry at once.
        for (int i = 0; i < 30; i++) blade.Pose(0.02f, 1f, true, 10f, Vector2.Zero, true);
        Assert.Equal(1f, blade.carried);
    }
}
