/*
 * Checks how the mouse and the arrow keys turn the local player and how the first-person view is
 * built. A test opens a yard, queues input on the host, steps it and reads yaw, Pitch or the
 * cameras. Mouse counts and arrow keys share one rate of 0.105 degrees per count, but mouse input
 * turns the player only while the cursor is locked.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class LookTests
{
    [Fact]
    public void The_mouse_turns_at_the_base_rate_and_the_pitch_stops_at_81_degrees()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        var p = match.player!;
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        float yaw = p.yaw;

        host.Look(new Vector2(100f, 0f));
        host.Step();
        Assert.Equal(yaw + 10.5f, p.yaw, 3);
        // The body must turn with the yaw. The angle between rotations is compared because yaw
        // itself may run past a full turn.
        Assert.True(Quat.Angle(Quat.Euler(0f, p.yaw, 0f), p.transform.rotation) < 0.01f);

        // Mouse up gives a negative pitch. 5000 counts are 525 degrees, far past the stop at -81.
        host.Look(new Vector2(0f, 5000f));
        host.Step();
        Assert.Equal(-81f, p.Pitch);
        host.Look(new Vector2(0f, -20000f));
        host.Step();
        Assert.Equal(81f, p.Pitch);
        // The setter clamps by itself, without waiting for a step.
        p.Pitch = -200f;
        Assert.Equal(-81f, p.Pitch);

        // Whole turns are never wrapped.
        for (int i = 0; i < 4; i++)
        {
            host.Look(new Vector2(3000f, 0f));
            host.Step();
        }
        // Each step adds 3000 * 0.105 = 315 degrees, so four add 1260 and the yaw keeps them all.
        Assert.Equal(yaw + 10.5f + 4 * 315f, p.yaw, 2);
    }

    [Fact]
    public void With_the_cursor_free_only_the_arrow_keys_turn()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        var p = match.player!;
        Cursor.lockState = CursorLockMode.None;
        float yaw = p.yaw;
        host.Look(new Vector2(300f, 0f));
        host.Step();
        Assert.Equal(yaw, p.yaw);

        host.SetKey(KeyCode.RightArrow, true);
        host.SetKey(KeyCode.UpArrow, true);
        host.Step();
        host.SetKey(KeyCode.RightArrow, false);
        host.SetKey(KeyCode.UpArrow, false);
        // A held arrow counts as 680 mouse counts a second sideways, or 71.4 degrees a second, and
        // 500 up or down. The frame time keeps that speed the same at any frame rate.
        Assert.Equal(yaw + 680f * host.FrameTime * 0.105f, p.yaw, 3);
        Assert.Equal(-500f * host.FrameTime * 0.105f, p.Pitch, 3);
    }

    [Fact]
    public void The_first_person_view_sits_at_the_eye_and_its_hands_draw_on_their_own_camera()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        var p = match.player!;
        var view = p.view!;
        Assert.Same(p.transform, view.transform.parent);
        // The main view leaves out layer 9 and the overlay's mask of 512 is that layer alone, so
        // the hands are drawn once, by the overlay. Its greater depth puts them on top of the
        // world.
        Assert.Equal(0, view.cullingMask & (1 << 9));
        var hands = p.overlay!;
        Assert.Equal("Hands and carbine", hands.sceneObject.name);
        Assert.Same(view.transform, hands.transform.parent);
        Assert.Equal((512, 0.018f, 3f, 60f), (hands.cullingMask, hands.nearClipPlane, hands.farClipPlane, hands.fieldOfView));
        Assert.True(hands.depth > view.depth && hands.enabled);
        Assert.All(p.rig!.GetComponentsInChildren<Renderer>(), r => Assert.Equal(9, r.sceneObject.layer));

        Assert.Equal(1.65f, view.transform.localPosition.Y, 2);
        Assert.Equal(70f, view.fieldOfView);
        host.SetMouseButton(1, true);
        host.StepSeconds(0.5f);
        Assert.Equal(p.Weapon.aimFov, view.fieldOfView, 3);
        host.SetMouseButton(1, false);

        // The eye eases down to the crouch height at 3.4 m/s.
        host.TapKey(KeyCode.LeftControl);
        // The tap already runs one frame, so one frame of easing is due. The whole drop of 0.53 m
        // takes about 0.16 s, well within the 0.3 s that follow.
        Assert.Equal(1.65f - 3.4f * host.FrameTime, p.eyeNow, 3);
        host.StepSeconds(0.3f);
        Assert.Equal(1.12f, p.eyeNow, 3);
        Assert.Equal(1.12f, view.transform.localPosition.Y, 2);
    }
}
