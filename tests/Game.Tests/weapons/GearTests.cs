/*
 * Checks what the player carries besides plain gunfire: flash blindness, grenades, attachments
 * sent by a server, and the blade. The tests drive the player directly and step the host between
 * calls, because blindness, throws and reloads run on game time. Grenade tests also read the
 * match's shell list, where a thrown shell appears as a live entry. Only the attachment test sets
 * a server host and port; the others run offline.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class GearTests
{
    [Fact]
    public void Flash_blindness_holds_its_peak_then_fades_and_a_weaker_flash_does_not_cut_it_short()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.05f;
        var match = Yard.Open(host);
        var p = match.player!;
        Assert.Equal(0f, p.Blindness);
        p.Blind(0f);
        Assert.Equal(0f, p.Blindness);

        p.Blind(1f);
        // A full flash lasts 0.9 + 3.5 = 4.4 s.
        float length = 0.9f + 3.5f;
        Assert.Equal(length, p.blindFor, 5);
        Assert.Equal(1f, p.Blindness);
        // Runs to 1.66 s, just short of 0.4 of the length, where the peak still holds.
        host.StepSeconds(0.4f * length - 0.1f);
        Assert.Equal(1f, p.Blindness);
        float at = p.blindAt;
        p.Blind(0.5f);
        // The weaker flash must not restart the clock, or the fade checked below would come late.
        Assert.Equal(at, p.blindAt);
        // Now at 1.66 + 1.32 = 2.98 s, about two thirds through, so the blindness is partly faded.
        // The next step adds 1.42 s and reaches the full 4.4 s.
        host.StepSeconds(0.3f * length);
        Assert.InRange(p.Blindness, 0.3f, 0.7f);
        host.StepSeconds(0.3f * length + 0.1f);
        Assert.Equal(0f, p.Blindness);

        // Strength is capped at 1: a flash of 2 gives the same length and peak as a full one.
        p.Blind(2f);
        Assert.Equal(4.4f, p.blindFor);
        Assert.Equal(1f, p.blindPeak);
        p.ResetWeapon();
        Assert.Equal(0f, p.Blindness);
    }

    [Fact]
    public void A_grenade_leaves_the_hand_after_its_delay_from_beside_the_eye_and_holds_the_trigger_until_the_cool_down()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.02f;
        var match = Yard.Open(host);
        var p = match.player!;
        var shells = match.grenades!.shells;
        host.StepSeconds(0.3f);
        var f = p.fighter;
        // Only kind 2 is in stock, so that is the kind Toss has to take.
        f.grenades[0] = 0;
        f.grenades[1] = 0;
        f.grenades[2] = 2;
        p.Toss();
        Assert.Equal(2, p.tossKind);
        Assert.Equal(2, p.nade);
        // The grenade leaves the stock when the throw begins, not when the shell appears. While
        // tossKind is not -1 a further Toss is refused and costs nothing.
        Assert.Equal(1, f.grenades[2]);
        p.Toss();
        Assert.Equal(1, f.grenades[2]);
        int rounds = p.rounds;
        host.StepSeconds(0.2f);
        Assert.Equal(2, p.tossKind);
        Assert.DoesNotContain(shells, s => s is { live: true });

        // The shell leaves ahead of the eye, a little right and below, thrown along the view and lifted.
        var view = p.view!.transform;
        // The view is recorded before the throw, as the shell's start is worked out from it below.
        var eye = view.position;
        Vector3 forward = view.forward, right = view.right, up = view.up;
        // Allows ten more frames, so the shell must leave between 0.2 and 0.4 s after the toss.
        for (int i = 0; i < 10 && p.tossKind >= 0; i++) host.Step();
        Assert.Equal(-1, p.tossKind);
        var shell = Assert.Single(shells, s => s is { live: true });
        Assert.Equal(Nade.Smoke, shell.kind);
        Assert.Same(f, shell.owner);
        var start = eye + forward * 0.45f + right * 0.16f - up * 0.06f;
        // It may already have flown for the frame.
        Assert.True(Vector3.Distance(start, shell.position) < shell.velocity.Length() * 0.021f, $"shell at {shell.position}, thrown from {start}");
        // A dot product of at least 0.9 keeps the throw within about 26 degrees of the view, which
        // leaves room for the lift.
        Assert.InRange(Vector3.Dot(Vector3.Normalize(shell.velocity), forward), 0.9f, 1f);

        p.Fire();
        // The gun stays blocked for a while after the shell has left; 0.4 s later the same call
        // fires.
        Assert.Equal(rounds, p.rounds);
        host.StepSeconds(0.4f);
        p.Fire();
        Assert.Equal(rounds - 1, p.rounds);

        p.Toss();
        Assert.Equal(0, f.grenades[2]);
        host.StepSeconds(0.3f);
        Assert.Equal(2, shells.Count(s => s is { live: true, kind: Nade.Smoke }));
        p.Toss();
        // With the stock at 0, Toss starts nothing.
        Assert.Equal(-1, p.tossKind);

        f.grenades[1] = 1;
        p.NextGrenade();
        Assert.Equal(1, p.nade);
        // Kind 0 is out of stock, so asking for it keeps kind 1 in hand.
        p.HoldGrenade(0);
        Assert.Equal(1, p.nade);
    }

    [Fact]
    public void A_grenade_pulled_against_a_wall_leaves_from_the_eye()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.02f;
        var match = Yard.Open(host);
        // The wall's near face is at 0.3 - 0.05 = 0.25 m. The usual start, 0.45 m ahead of the
        // eye, would lie beyond the wall, so ThrowPoint falls back to the eye itself.
        Yard.Block("Wall", new Vector3(0f, 1.5f, 0.3f), new Vector3(4f, 3f, 0.1f));
        var p = match.player!;
        host.StepSeconds(0.3f);
        Assert.Equal(p.view!.transform.position, p.ThrowPoint);
        p.fighter.grenades[0] = 1;
        p.Toss();
        var eye = p.view.transform.position;
        for (int i = 0; i < 20 && p.tossKind >= 0; i++) host.Step();
        var shell = Assert.Single(match.grenades!.shells, s => s is { live: true });
        Assert.True(shell.position.Z < 0.25f, $"shell at {shell.position} went through the wall");
    }

    [Fact]
    public void Server_attachments_fit_a_lens_and_a_flux_chip_and_bound_the_reload_by_the_reserve()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.02f;
        var match = Yard.Open(host);
        // Chase becomes true once a server host and port are set, and attachments and reserve then
        // count.
        match.serverHost = "127.0.0.1";
        match.serverPort = PierMatch.HarvestPort;
        Assert.True(PierPlayer.Chase);
        var p = match.player!;
        p.Equip(4);
        host.StepSeconds(0.3f);
        Assert.False(p.Lens);

        p.SyncKit(0, 0b10001, 0b10001, false, 2, 1, 0b10000);
        // The masks hold one bit per slot. Bits 0 and 4 were sent, but only bit 4 is kept.
        Assert.Equal(0b10000, p.Lenses);
        Assert.Equal(0b10000, p.Chips);
        Assert.True(p.Lens);
        Assert.True(p.Flux);
        Assert.Equal(4, p.ActiveSignature);
        // Three masks are packed six bits apart, one bit for each of slots 0 to 5. With bit 4 set
        // in all three this is 16 + 1024 + 65536 = 66576.
        Assert.Equal(0b10000 | (0b10000 << 6) | (0b10000 << 12), p.ModuleMasks);
        p.aim = 1f;
        Assert.True(p.InScope);
        p.aim = 0f;

        // No reserve, no reload; with a reserve the chip speeds it up.
        p.Fire();
        p.Reload();
        Assert.False(p.Reloading);
        p.SyncKit(5, 0b10000, 0b10000, false, 0, 0, 0);
        p.Reload();
        Assert.True(p.Reloading);
        // The chip cuts the reload to 0.75 of its time, and half of that has passed. Without the
        // chip the progress would be only 0.375, below the range.
        host.StepSeconds(p.Weapon.reload * 0.75f * 0.5f);
        Assert.InRange(p.ReloadProgress, 0.45f, 0.6f);
        // The server ends the reload.
        p.SyncKit(4, 0b10000, 0b10000, false, 0, 0, 0);
        // The reload was only about half done, so it is the sync that ends it and not the clock.
        Assert.False(p.Reloading);

        p.SyncKit(4, 0, 0, false, 0, 0, 0);
        Assert.False(p.Lens);
        p.Equip(5);
        // Slot 5 has a lens of its own and needs no bit in the mask.
        Assert.True(p.Lens);
    }

    [Fact]
    public void The_blade_swing_is_refused_offline()
    {
        using var host = Arena.Host();
        var match = Yard.Open(host);
        var p = match.player!;
        host.StepSeconds(0.3f);
        p.Swing();
        // The time of the last swing keeps its starting value of -10, so no swing began.
        Assert.Equal(-10f, p.swingAt);
    }
}
