/*
 * Applies states decided elsewhere, such as the server's, to a fighter's body. Callers supply
 * position, velocity, health and air, ride or recovery states, and these methods turn them into
 * motion, visibility and stowed weapons. NetworkPose stands in for Tick and NetworkHit for Damage,
 * without thinking, armour or score. Air, Ride and Recovery persist between calls, and Fly and
 * RecoveryState compare against them to skip repeated work.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class PierFighter
{
    /// <summary>Air mode: "" on the ground, "glide", "ride" or another word while airborne.</summary>
    public void Fly(string? mode)
    {
        mode ??= "";
        // Repeating the current mode does nothing, so the body and weapon change only on a
        // transition.
        if (mode == air) return;
        air = mode;
        bool airborne = mode.Length > 0;
        // A downed fighter's visibility is left as it is.
        if (Alive) visual.sceneObject.SetActive(mode != "ride");
        if (airborne) SetStance(0);
        motion.Fly(airborne);
        rig.Stow(airborne, melee);
        if (airborne && spawnField.IsAlive()) spawnField!.SetActive(false);
        if (human)
        {
            var match = PierMatch.I;
            // The local body is drawn while gliding; in other modes it goes back to casting only a
            // shadow, unless the match is Raroraz.
            bool seen = mode == "glide" || (match is not null && match.Raroraz);
            SetShadows(seen ? ShadowCastingMode.On : ShadowCastingMode.ShadowsOnly);
        }
    }

    /// <summary>Sits on a vehicle of the battle royale field.</summary>
    public void Seated(string kind, float bob)
    {
        Ride = kind;
        if (stance != Standing) SetStance(0);
        rig.Stow(true, melee);
        // A helicopter hides the whole body, so no seated pose is needed; EndRide shows it again.
        if (kind == "heli") visual.sceneObject.SetActive(false);
        else motion.Seated(kind == "horse", bob);
    }

    public void EndRide()
    {
        Ride = "";
        // The ride is cleared even for a downed fighter, but its pose, weapon and motor stay as
        // the fall left them.
        if (!Alive) return;
        visual.sceneObject.SetActive(true);
        motion.Reset();
        rig.Stow(false, melee);
        if (human && motor is not null) motor.enabled = true;
    }

    /// <summary>The recovery item in use from the battle royale state, with its milliseconds left.</summary>
    public void RecoveryState(string? kind, int ms)
    {
        int id = Alive ? HarvestBag.Id(kind) : -1;
        // Refreshed before the early return, so the countdown follows each report even when the
        // item is unchanged: 1500 ms ends 1.5 s from now. Unscaled time matches RecoveryLeft.
        recoveryEnd = Time.unscaledTime + ms / 1000f;
        if (id == Recovery) return;
        Recovery = id;
        // The weapon stays stowed when recovery ends in the air.
        rig.Stow(id >= 0 || air.Length > 0, melee);
        motion.Recover(id);
    }

    /// <summary>
    /// Ignored until Setup has created the motion.
    /// </summary>
    public void ChargeState(int[] charge) => motion?.ChargeState(charge);

    public void SetModules(int masks) => rig?.SetModules(masks);

    public void FitPlazaArmour(float width) => rig.FitPlazaArmour(width);

    public void NetworkPlace(Vector3 pos)
    {
        if (motor is not null) motor.enabled = false;
        transform.position = pos;
        // A downed fighter keeps its motor off, as NetworkHit left it.
        if (motor is not null && Alive) motor.enabled = true;
    }

    public void NetworkPose(Vector3 velocity, float dt)
    {
        if (spawnField.IsAlive())
        {
            // Unlike in Tick, the bubble is also hidden while airborne.
            bool show = Alive && ShieldRemaining > 0f && air.Length == 0;
            if (spawnField!.activeSelf != show) spawnField.SetActive(show);
        }
        if (!Alive) return;
        voice.CheckIn(this);
        motion.Pose(velocity, pace, null, dt);
    }

    public void NetworkKick() => motion.Kick();

    public void NetworkSwing()
    {
        motion.Swing();
        voice.Effort();
    }

    /// <summary>The server's verdict on a hit: new health, reaction and, when down, the fall.</summary>
    public void NetworkHit(PierFighter source, Zone zone, int lost, int hp)
    {
        var match = PierMatch.I;
        float now = Time.time;
        // Set first, because Alive, the voice and the fall below all depend on it; the lost points
        // only feed the HUD.
        health = hp;
        motion.Hit((int)zone, 1f);
        voice.React(!Alive);
        if (!Alive)
        {
            respawnAt = now + 2.15f;
            SetHitVolumes(false);
            if (motor is not null) motor.enabled = false;
            ragdoll ??= new RunnerRagdoll(rig);
            // No momentum is passed, so the fall gets only the direction from the shooter's eye to
            // the chest.
            ragdoll.Begin(Vector3.Zero, Center - source.Eye, zone, 1f);
            if (match is not null && match.effects.IsAlive()) match.effects!.Downed(this);
            // The local player's armory would otherwise stay open over the fall.
            if (human && match is not null && match.armory.IsAlive() && match.armory!.IsOpen) match.armory.Close();
        }
        if (human && match is not null)
        {
            match.hurtAt = now;
            if (match.effects.IsAlive()) match.effects!.Local("incoming");
            if (match.hud.IsAlive()) match.hud!.PlayerHit(source.Eye, zone, lost);
        }
    }
}
