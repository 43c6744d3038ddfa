/*
 * Checks walking speeds, jumping and stance changes of the local player on a flat yard. The tests
 * drive keys through the host, or ask for a stance through AskStance as the on-screen plates do,
 * and then measure positions and state after whole steps. Speeds are measured over one second,
 * starting only once aim or stance has settled. StanceRefused holds the time of the last refused
 * stance change, so comparing it with Time.time tells whether the refusal came in the current
 * frame.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class MovementTests
{
    [Fact]
    public void Walking_on_flat_ground_runs_at_the_stance_speed_and_aiming_slows_it()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        var p = match.player!;
        Assert.True(p.footed);

        // Forward and to the right together still move at the full speed, along the heading.
        var start = p.transform.position;
        host.SetKey(KeyCode.W, true);
        host.SetKey(KeyCode.D, true);
        host.StepSeconds(1f);
        Assert.True(p.sprintPose);
        var moved = p.transform.position - start;
        // Adding both keys without normalising would give 6.8 * 1.41, about 9.6 m/s.
        Assert.Equal(6.8f, new Vector2(moved.X, moved.Z).Length(), 0.15f);
        Assert.Equal(0f, moved.Y, 0.02f);
        // Yaw 0 faces +Z, so the angle is taken from Z towards X and forward plus right is 45
        // degrees.
        Assert.Equal(45f, MathF.Atan2(moved.X, moved.Z) * Quat.Rad2Deg, 1f);
        host.SetKey(KeyCode.D, false);

        host.SetMouseButton(1, true);
        host.StepSeconds(0.5f);
        Assert.Equal(1f, p.aim);
        Assert.False(p.sprintPose);
        // Measured only after aim has reached 1; a start during the blend would mix in some of the
        // faster speed.
        start = p.transform.position;
        host.StepSeconds(1f);
        Assert.Equal(2.883f, Yard.Flat(p.transform.position, start), 0.08f);
        host.SetMouseButton(1, false);
        host.SetKey(KeyCode.W, false);

        // Crouched: 2.9 m/s; prone: 1.1 m/s.
        host.TapKey(KeyCode.LeftControl);
        Assert.Equal(PierFighter.Crouched, p.fighter.stance);
        // Lets the change to a crouch finish before the distance is measured.
        host.StepSeconds(0.3f);
        start = p.transform.position;
        Yard.Hold(host, KeyCode.S, 1f);
        Assert.Equal(2.9f, Yard.Flat(p.transform.position, start), 0.1f);
        host.TapKey(KeyCode.X);
        Assert.Equal(PierFighter.Prone, p.fighter.stance);
        start = p.transform.position;
        Yard.Hold(host, KeyCode.A, 1f);
        Assert.Equal(1.1f, Yard.Flat(p.transform.position, start), 0.05f);
    }

    /// <summary>
    /// BaseSpeed is static and needs no world, so the rows call it directly. Aiming slows standing
    /// and crouching but not prone: 1.1 here at full aim is also the speed measured above without
    /// aiming.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, false, 6.8f)]
    [InlineData(0, 1f, false, 2.883f)]
    [InlineData(0, 1f, true, 3.472f)]
    [InlineData(0, 0f, true, 8.5f)]
    [InlineData(1, 1f, false, 2.32f)]
    [InlineData(1, 0f, true, 3.6f)]
    [InlineData(2, 1f, false, 1.1f)]
    [InlineData(2, 0f, true, 1.3f)]
    public void Base_speed_by_stance_aim_and_room(int stance, float aim, bool district, float expected) =>
        Assert.Equal(expected, PierPlayer.BaseSpeed(stance, aim, district), 3);

    [Fact]
    public void A_jump_rises_about_a_metre_and_lands()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        var p = match.player!;
        float ground = p.transform.position.Y;
        host.TapKey(KeyCode.Space);
        Assert.False(p.footed);
        // Fall is the vertical speed, positive upwards. Right after the tap it still has the whole
        // take-off speed.
        Assert.Equal(6f, p.fall);
        float peak = ground;
        // The limit of 90 steps lets a player who never lands fail the check below and not hang
        // the test.
        for (int i = 0; i < 90 && !p.footed; i++)
        {
            host.Step();
            peak = MathF.Max(peak, p.transform.position.Y);
        }
        Assert.True(p.footed);
        Assert.InRange(peak - ground, 0.95f, 1.1f);
        Assert.Equal(ground, p.transform.position.Y, 0.03f);
        host.Step();
        // A player on the ground keeps a fall of -2, not 0, from the step after landing.
        Assert.Equal(-2f, p.fall);
    }

    [Fact]
    public void Crouch_and_prone_need_head_room_to_rise_under_a_low_ceiling()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        var p = match.player!;
        var f = p.fighter;

        host.TapKey(KeyCode.X);
        Assert.Equal(PierFighter.Prone, f.stance);
        // Room for a crouch (1.25 m) but not for standing (1.83 m).
        var ceiling = Yard.Block("Low ceiling", new Vector3(0f, 1.5f + 0.5f, 0f), new Vector3(6f, 1f, 6f));
        // The block is 1 m high around y = 2, so its underside is at 1.5: enough for 1.25 but not
        // for 1.83. Space asks to stand, gets a crouch instead, and still counts as refused.
        host.TapKey(KeyCode.Space);
        Assert.Equal(PierFighter.Crouched, f.stance);
        Assert.Equal(Time.time, p.StanceRefused);
        Assert.True(p.footed);   // rising used the jump

        // Moves the clock on, so the next comparison with Time.time cannot be met by the refusal
        // already recorded.
        host.Step(5);
        host.TapKey(KeyCode.LeftControl);
        Assert.Equal(PierFighter.Crouched, f.stance);
        Assert.Equal(Time.time, p.StanceRefused);

        // Prone under a ceiling that leaves room for nothing taller.
        host.TapKey(KeyCode.X);
        Assert.Equal(PierFighter.Prone, f.stance);
        // The underside drops to 1.0, below the 1.25 a crouch needs. The transform is moved by
        // hand, so the physics must be synced before the next check for head room.
        ceiling.transform.position = new Vector3(0f, 1f + 0.5f, 0f);
        Physics.SyncTransforms();
        host.Step(5);
        host.TapKey(KeyCode.X);
        Assert.Equal(PierFighter.Prone, f.stance);
        Assert.Equal(Time.time, p.StanceRefused);

        // In the open again the plates' crouch request rises from prone to a crouch, and Space stands without jumping.
        EngineObject.DestroyImmediate(ceiling);
        Physics.SyncTransforms();
        // Kept to show at the end that neither rise in the open was refused.
        float refused = p.StanceRefused;
        p.AskStance(1);
        host.Step();
        Assert.Equal(PierFighter.Crouched, f.stance);
        float y = p.transform.position.Y;
        host.TapKey(KeyCode.Space);
        Assert.Equal(PierFighter.Standing, f.stance);
        // A jump would have set fall to 6. The grounded value shows that Space was used up by
        // standing.
        Assert.Equal(-2f, p.fall);
        Assert.Equal(y, p.transform.position.Y, 0.02f);
        Assert.Equal(refused, p.StanceRefused);
    }

    [Fact]
    public void Frozen_round_play_keeps_stance_keys_but_not_moving_or_jumping()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host, plan =>
        {
            plan.teams = true;
            plan.rounds = true;
            plan.perSide = 1;
            plan.pads = [Vector3.Zero];
            plan.homeA = [Vector3.Zero];
            plan.homeB = [new(30f, 0f, 0f)];
        });
        // A match played in rounds opens frozen, which the rest of the test depends on.
        Assert.True(match.Frozen);
        var p = match.player!;
        var start = p.transform.position;
        host.SetKey(KeyCode.W, true);
        host.StepSeconds(0.5f);
        host.SetKey(KeyCode.W, false);
        host.TapKey(KeyCode.Space);
        host.Step(10);
        // Checked after ten more steps, so a jump taken by mistake would still be in the air and
        // show as height.
        Arena.Near(start, p.transform.position, 0.01f);
        host.TapKey(KeyCode.LeftControl);
        Assert.Equal(PierFighter.Crouched, p.fighter.stance);
    }
    [Fact]
    public void While_a_recovery_item_is_in_use_X_does_nothing_but_the_prone_plate_works()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        var p = match.player!;
        p.fighter.RecoveryState("med_s", 5000);
        Assert.True(p.fighter.Recovering);
        host.TapKey(KeyCode.X);
        Assert.Equal(PierFighter.Standing, p.fighter.stance);
        // The plate's request goes through AskStance, not the X key, so the block on the key does
        // not reach it.
        p.AskStance(2);
        host.Step();
        Assert.Equal(PierFighter.Prone, p.fighter.stance);
        // Aim does not come in while the item is used.
        host.SetMouseButton(1, true);
        // Aim would have begun to rise within these ten steps, so exactly zero means that it never
        // started.
        host.Step(10);
        Assert.Equal(0f, p.aim);
    }
}
