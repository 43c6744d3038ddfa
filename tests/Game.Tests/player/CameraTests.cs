/*
 * Checks the camera sweep by itself, then the cameras PierPlayer drives: over the shoulder in
 * chase mode, watching others once downed, and trailing a fighter in the air. The player tests
 * open a yard, set input or match state, step the host and compare the camera with numbers worked
 * out again in the test. Chase mode is reached by giving an offline match a server host and the
 * harvest port. Easing is computed from host.FrameTime, so the expected values hold for whatever
 * frame length the host uses.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class CameraTests
{
    [Fact]
    public void The_sweep_stops_at_solid_colliders_and_blocking_triggers_but_not_at_its_own()
    {
        using var host = Arena.Host();
        var plain = Yard.Block("Plain trigger", new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 0.2f), trigger: true);
        // The plain trigger at z = 3 lies in the path but has no CameraBlocker, so the sweep
        // passes it. On a miss the distance comes back as the full length asked for.
        Assert.False(CameraBlocker.Sweep(new Vector3(0f, 1f, 0f), 0.16f, Vector3.UnitZ, 10f, out float d, null));
        Assert.Equal(10f, d);

        var blocking = Yard.Block("Camera wall", new Vector3(0f, 1f, 6f), new Vector3(2f, 2f, 0.2f), trigger: true);
        blocking.AddComponent<CameraBlocker>();
        Assert.True(CameraBlocker.Sweep(new Vector3(0f, 1f, 0f), 0.16f, Vector3.UnitZ, 10f, out d, null));
        // The wall is 0.2 thick around z = 6, so its near face is at 5.9. The sphere's centre
        // stops one radius short of it, at 5.74.
        Assert.Equal(5.9f - 0.16f, d, 2);
        // A radius of zero is allowed and acts as a plain ray that reaches the face itself.
        Assert.True(CameraBlocker.Sweep(new Vector3(0f, 1f, 0f), 0f, Vector3.UnitZ, 10f, out d, null));
        Assert.Equal(5.9f, d, 2);

        var self = new SceneObject("Self");
        var solid = Yard.Block("Own shell", new Vector3(0f, 1f, 4f), new Vector3(2f, 2f, 0.2f));
        // The shell hangs under Self, so the last argument of the sweep has to leave out colliders
        // on children, not just on the transform passed in.
        solid.transform.SetParent(self.transform);
        Assert.True(CameraBlocker.Sweep(new Vector3(0f, 1f, 0f), 0.16f, Vector3.UnitZ, 10f, out d, null));
        Assert.Equal(3.9f - 0.16f, d, 2);
        // With its own shell left out, the sweep goes on to the camera wall behind it.
        Assert.True(CameraBlocker.Sweep(new Vector3(0f, 1f, 0f), 0.16f, Vector3.UnitZ, 10f, out d, self.transform));
        Assert.Equal(5.9f - 0.16f, d, 2);
        Assert.NotNull(plain);
    }

    [Fact]
    public void A_wall_behind_the_player_pulls_the_chase_camera_in_at_once_and_it_eases_back_out()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        // A harvest room without its connection: chase mode only.
        match.serverHost = "127.0.0.1";
        match.serverPort = PierMatch.HarvestPort;
        Assert.True(PierPlayer.Chase);
        var p = match.player!;
        p.yaw = 0f;
        host.Step(3);
        var view = p.view!.transform;
        // The boom is measured along the whole shoulder offset, so its full length is about 3.55,
        // not 3.42. At yaw 0 the offset can be added to the pivot without turning it.
        float reach = new Vector3(0.91f, 0.28f, -3.42f).Length();
        Assert.Equal(reach, p.boom, 3);
        Assert.Equal(64f, p.view.fieldOfView);
        var pivot = p.transform.position + Vector3.UnitY * 1.72f;
        Arena.Near(pivot + new Vector3(0.91f, 0.28f, -3.42f), view.position, 0.01f);
        Assert.False(p.rig!.sceneObject.activeSelf);

        // The wall fills z from -1.6 to -1.4, between the player and the camera. A single step
        // follows because pulling in is not eased; otherwise the camera would spend frames inside
        // or behind the wall.
        var wall = Yard.Block("Wall", new Vector3(0f, 2f, -1.5f), new Vector3(8f, 4f, 0.2f));
        host.Step();
        Assert.InRange(p.boom, 0.8f, 1.4f);
        Assert.True(view.position.Z > -1.4f, $"camera at {view.position}");
        // Pulled in close, the camera rises over the shoulder.
        float lift = Math.Clamp((1.65f - p.boom) / 1.23f, 0f, 1f) * 0.77f - 0.02f;
        // A shortened boom keeps its direction, so it keeps the same share of the 0.28 rise. With
        // a boom of 1.2, along is about 0.09 and lift is 0.45 / 1.23 * 0.77 - 0.02, about 0.26.
        float along = p.boom * 0.28f / reach;
        Assert.Equal(pivot.Y + along + lift, view.position.Y, 2);

        float pulled = p.boom;
        // The wall is destroyed at once and the physics synced, so the very next step already
        // sweeps through open space.
        EngineObject.DestroyImmediate(wall);
        Physics.SyncTransforms();
        host.Step();
        // The boom closes a fixed share of the remaining gap each frame. With frames of 1/60 s
        // that share would be 1 - e^-0.2, about 18%.
        Assert.Equal(pulled + (reach - pulled) * (1f - MathF.Exp(-12f * host.FrameTime)), p.boom, 3);
        host.StepSeconds(1f);
        Assert.Equal(reach, p.boom, 2);

        // Aiming narrows the view to 51 degrees.
        host.SetMouseButton(1, true);
        host.StepSeconds(0.5f);
        Assert.Equal(51f, p.view.fieldOfView, 3);
    }

    [Fact]
    public void Free_look_turns_the_chase_camera_alone_and_aiming_ends_it()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        match.serverHost = "127.0.0.1";
        match.serverPort = PierMatch.HarvestPort;
        var p = match.player!;
        float yaw = p.yaw;
        host.SetKey(KeyCode.LeftAlt, true);
        host.Look(new Vector2(1000f, 0f));
        host.Step();
        Assert.True(p.FreeLooking);
        Assert.Equal(yaw, p.yaw);
        // The mouse gives 1000 * 0.105 = 105 degrees, scaled by the ratio of the half-angle
        // tangents of the 64 degree chase view and the 70 degree base view. The result is about
        // 93.7, inside the limit of 180.
        Assert.Equal(Math.Clamp(1000f * 0.105f * MathF.Tan(32f * Quat.Deg2Rad) / MathF.Tan(35f * Quat.Deg2Rad), -180f, 180f), p.FreeYaw, 2);

        // Alt is still held here, so aiming has to win over the key and also bring the free yaw
        // back to zero.
        host.SetMouseButton(1, true);
        host.Step();
        Assert.False(p.FreeLooking);
        Assert.Equal(0f, p.FreeYaw);
        host.SetKey(KeyCode.LeftAlt, false);
        host.SetMouseButton(1, false);

        // The toggle keeps free look on with no key held, until EndFreeLook is called.
        p.ToggleFreeLook();
        host.Step();
        Assert.True(p.FreeLooking);
        p.EndFreeLook();
        host.Step();
        Assert.False(p.FreeLooking);
    }

    [Fact]
    public void A_downed_player_sinks_then_follows_a_living_teammate_and_moves_on_when_asked()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host, plan =>
        {
            plan.teams = true;
            plan.rounds = true;
            plan.perSide = 2;
            plan.pads = [Vector3.Zero];
            plan.homeA = [new(0f, 0f, 0f), new(3f, 0f, 0f)];
            plan.homeB = [new(-10f, 0f, 10f), new(10f, 0f, 10f)];
        }, alone: false);
        Assert.Equal(PierMatch.Stage.Buy, match.stage);
        var p = match.player!;
        var f = match.fighters;
        // Index 0 is the local player, 1 the teammate, 2 and 3 the foes. The steps below rely on
        // this order.
        Assert.Equal([0, 0, 1, 1], f.Select(x => x.team));
        Arena.Down(f[0], f[2]);
        Assert.False(f[0].Alive);

        host.StepSeconds(1f);
        Assert.Null(p.watching);
        // At 2.4 m/s the eye would be at -0.75 after a second, so the floor of 0.45 applies.
        Assert.Equal(Math.Max(1.65f - 2.4f * 1f, 0.45f), p.view!.transform.localPosition.Y, 1);
        host.StepSeconds(0.8f);
        Assert.Same(f[1], p.watching);
        // Only the yaw of the watched fighter counts; a pitch or roll of its body must not tilt
        // the offset.
        var heading = Quat.Euler(0f, Quat.ToEuler(f[1].transform.rotation).Y, 0f);
        var expected = f[1].transform.position + Vector3.UnitY * 1.78f + Vector3.Transform(new Vector3(0f, 0.78f, -2.9f), heading);
        // Gives the easing camera time to arrive. The expected point was computed before this
        // second, so the check relies on the teammate standing still.
        host.StepSeconds(1f);
        Arena.Near(expected, p.view.transform.position, 0.3f);

        // Space asks for the next candidate: the only teammate up is chosen again.
        host.TapKey(KeyCode.Space);
        Assert.Same(f[1], p.watching);

        // Losing the watched fighter chooses the next one, a foe when no teammate is up, and the camera cuts there.
        Arena.Down(f[1], f[2]);
        host.Step();
        Assert.Same(f[2], p.watching);
        // The camera sits 2.9 behind and 1.78 + 0.78 = 2.56 up, about 3.87 from the fighter's
        // feet. The foe is over 16 m from the teammate, so a camera that eased across could not be
        // this near after one step.
        Assert.True(Vector3.Distance(f[2].transform.position, p.view.transform.position) < 4f);
        host.TapKey(KeyCode.Space);
        Assert.Same(f[3], p.watching);
    }
    [Fact]
    public void Gliding_and_the_transport_ride_frame_the_fighter_from_afar_and_ease_the_distance()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        var p = match.player!;
        var f = p.fighter;
        f.transform.rotation = Quat.Euler(0f, 40f, 0f);
        p.AskStance(1);
        f.Fly("glide");
        host.Step();
        // The view takes over the fighter's heading when the flight starts, while the pitch is set
        // to a fixed angle.
        Assert.Equal(40f, p.yaw, 2);
        Assert.Equal(34f, p.Pitch);
        Assert.Equal(PierFighter.Standing, f.stance);   // the plates' request was dropped
        float ease = 1f - MathF.Exp(-3f * host.FrameTime);
        // The distance starts at 19 and eases towards 6.8. With frames of 1/60 s the first step
        // would give about 18.4.
        Assert.Equal(19f + (6.8f - 19f) * ease, p.airReach, 3);
        var rotation = Quat.Euler(34f, 40f, 0f);
        var expected = f.transform.position + Vector3.UnitY * 1.3f + Vector3.Transform(-Vector3.UnitZ, rotation) * p.airReach;
        Arena.Near(expected, p.view!.transform.position, 0.01f);
        Assert.Equal(70f, p.view.fieldOfView);
        Assert.False(p.rig!.sceneObject.activeSelf);

        // Looking keeps orbiting the glider.
        host.Look(new Vector2(100f, 0f));
        host.Step();
        Assert.Equal(50.5f, p.yaw, 2);

        f.Fly("ride");
        host.Step();
        // The ride sets its own yaw, pitch and distance within one step, with no easing from the
        // glide.
        Assert.Equal((90f, 26f), (p.yaw, p.Pitch));
        Assert.Equal(34f, p.airReach, 3);

        // An empty mode ends the flight, and one step is enough to bring back the hands and the
        // eye-height camera.
        f.Fly("");
        host.Step();
        Assert.True(p.rig.sceneObject.activeSelf);
        Assert.Equal(1.65f, p.view.transform.localPosition.Y, 2);
    }
}
