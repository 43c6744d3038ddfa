/*
 * Steers and fires for an offline computer-controlled fighter. Tick calls Brain while the fighter
 * is alive and, in a match with rounds, only in the live stage. Brain first lets Arriving play the
 * dock entrance that EnterDock started, then picks an enemy, a destination, a facing and finally a
 * shot or a grenade. The nextThink, nextRoam and nextShoot deadlines are compared with Time.time,
 * so the three decisions run at separate rates.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class PierFighter
{
    void Brain()
    {
        if (agent is null || !agent.isOnNavMesh) return;
        var match = PierMatch.I;
        if (match is null) return;
        float now = Time.time;
        // Set again on each call so a wound slows the run: pace 1 gives 2.95, the floor of 0.36
        // about 1.06.
        agent.speed = pace * 2.95f;
        if (Arriving(match, now)) return;

        if (now >= nextThink)
        {
            nextThink = now + 0.22f;
            var had = enemy;
            // Blindness is read only at a think, so a blinded fighter can keep its enemy for up to
            // 0.22 s.
            enemy = now < blindUntil ? null : match.ClosestVisible(this);
            // A newly seen enemy expires the roam timer, so a new destination is chosen in this
            // same call.
            if (enemy is not null && had is null) nextRoam = 0f;
        }
        if (enemy is not null && !enemy.Alive) enemy = null;

        // The pending test comes first because the remaining distance means little until the path
        // is computed.
        if (now >= nextRoam || (!agent.pathPending && agent.remainingDistance < 0.65f))
        {
            nextRoam = now + (enemy is not null || !match.Teams ? Rng.Range(2.3f, 4.2f)
                : match.Hunting ? Rng.Range(3f, 5f) : Rng.Range(8f, 13f));
            agent.SetDestination(match.Destination(this, enemy));
        }

        var want = enemy is not null ? enemy.Center - Center : agent.desiredVelocity;
        want.Y = 0f;
        if (want.LengthSquared() > 0.02f) TurnToward(want, 300f);

        if (enemy is null || now < nextShoot) return;
        // The height was cleared above, so this is the horizontal distance to the enemy.
        float d = want.Length();
        if (d < 0.0001f) return;
        var forward = transform.forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 0.0001f) return;
        float cos = Vector3.Dot(Vector3.Normalize(forward), want / d);
        if (cos < MathF.Cos(20f * MathF.PI / 180f)) return;
        // The 30% roll happens once per chance to shoot; when it fails, the gun fires instead.
        if (d > 8f && d < 21f && grenades[(int)Nade.Frag] > 0 && match.grenades.IsAlive() && Rng.value < 0.3f)
        {
            grenades[(int)Nade.Frag]--;
            match.grenades!.Toss(this, Nade.Frag, Eye + transform.forward * 0.45f, DockGrenades.Lob(enemy.transform.position - Eye));
            nextShoot = now + 1.1f;
            return;
        }
        Fire(match, d, now);
    }

    void Fire(PierMatch match, float d, float now)
    {
        var eye = Eye;
        // The scatter grows with distance: at 20 m its radius is 20 * 0.015 + 0.18 = 0.48 m.
        var aim = enemy!.Center + Vector3.UnitY * Rng.Range(-0.82f, 0.4f) + Rng.insideUnitSphere * (d * 0.015f + 0.18f);
        var dir = aim - eye;
        if (dir.LengthSquared() < 0.0000001f) return;
        dir = Vector3.Normalize(dir);
        var gun = Carried;
        var muzzle = rig is not null && rig.muzzle is not null ? rig.muzzle.position : eye;
        int pellets = Math.Max(1, gun.pellets);
        for (int i = 0; i < pellets; i++)
        {
            var p = dir;
            // The first pellet keeps the aimed direction; the others scatter around it by the
            // gun's hip reach.
            if (i > 0)
            {
                var s = dir + Rng.insideUnitSphere * gun.reach.hip;
                p = s.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(s);
            }
            match.Shoot(this, gun, i == 0, eye, p, muzzle);
        }
        // The random factor halves the wait at best, so an SMG fires again after 0.31 to 0.62 s.
        float cadence = gun.key switch { "Pistol" => 1.1f, "SMG" => 0.62f, "Machine" => 0.8f, _ => 1f };
        motion?.Kick();
        nextShoot = now + cadence * Rng.Range(0.5f, 1f);
    }

    /// <summary>
    /// The direction is normalized here, so callers rule out near-zero vectors first.
    /// </summary>
    void TurnToward(Vector3 direction, float degreesPerSecond)
    {
        var target = Quat.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        transform.rotation = Quat.RotateTowards(transform.rotation, target, degreesPerSecond * Time.deltaTime);
    }

    // The dock arrival of the free-for-all arena; true while it holds the brain.
    bool Arriving(PierMatch match, float now)
    {
        float t = now - dockStarted;
        if (dockStarted < 0f || t > 5f) return false;
        if (!atLip && (t > 2f || transform.position.Z > 7.45f))
        {
            atLip = true;
            agent!.SetDestination(new Vector3(-13.8f, 3.12f, 8.1f));
        }
        var dir = agent!.desiredVelocity;
        if (atLip && match.player.IsAlive()) dir = match.player!.transform.position - transform.position;
        dir.Y = 0f;
        if (dir.LengthSquared() > 0.01f) TurnToward(dir, 195f);
        // The hold ends after 3 s, but until 5 s this still turns the body toward the player while
        // the brain runs.
        return t <= 3f || !atLip;
    }

    /// <summary>Starts the dock arrival of the free-for-all arena.</summary>
    public void EnterDock()
    {
        atLip = false;
        dockStarted = Time.time;
        transform.rotation = Quaternion.Identity;
        if (agent is not null && agent.isOnNavMesh) agent.SetDestination(new Vector3(-15f, 3.12f, 7.65f));
    }

    /// <summary>Hands a computer-controlled fighter its gear for a round; <paramref name="slot"/> is its place on its side.</summary>
    public void Issue(int round, int slot)
    {
        if (human) return;
        // Gear is set, not added: slots 1 and 3 hold one frag from round 3, however many rounds
        // pass.
        if (round >= 2) armour = 100;
        if (round >= 4) helmet = true;
        if (round >= 3 && slot % 2 == 1) grenades[(int)Nade.Frag] = 1;
        Wear();
    }
}
