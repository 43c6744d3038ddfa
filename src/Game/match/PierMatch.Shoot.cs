/*
 * Resolves offline shots and works out what fighters can see and where they walk. Shoot finds the
 * nearest thing a ray strikes, applies damage if it is a foe's hit volume, then drives the local
 * player's feedback and the effects. ClosestVisible picks a foe in sight, while Destination turns
 * a foe or a point from Roam into a position to walk to. The hits array is a reused buffer that
 * Shoot empties before it applies damage.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class PierMatch
{
    /// <summary>Layers a shot can strike: the world and the bodies' hit volumes.</summary>
    public const int ShotMask = 257;

    /// <summary>
    /// Resolves one offline projectile and returns the hit volume struck when the hit counted, else none.
    /// </summary>
    public HitPanel? Shoot(PierFighter shooter, DockLoadout gun, bool report, Vector3 origin, Vector3 direction, Vector3 muzzle)
    {
        if (!shooter.Alive || finished || paused || Shopping || (Rounds && stage != Stage.Live)) return null;
        float now = Time.time;
        shooter.lastShotAt = now;
        int n = Physics.RaycastNonAlloc(origin, direction, hits, 90f, ShotMask, QueryTriggerInteraction.Collide);
        float distance = 90f;
        var end = origin + direction * 90f;
        var normal = -direction;
        Collider? struck = null;
        HitPanel? panel = null;
        // The cast returns its hits in no set order, so the scan covers them all and keeps the
        // smallest distance.
        for (int i = 0; i < n && i < hits.Length; i++)
        {
            var h = hits[i];
            if (h.collider is null || h.distance >= distance) continue;
            var p = h.collider.GetComponent<HitPanel>();
            // Volumes with no owner, a dead owner or a friend are passed over and the shot carries
            // on through them; a collider without a HitPanel counts as world and stops it.
            if (p is not null && (p.owner is null || !p.owner.Alive || !shooter.Foe(p.owner))) continue;
            distance = h.distance;
            end = h.point;
            normal = h.normal;
            struck = h.collider;
            panel = p;
        }
        // Drops the collider references, so the reused buffer does not keep old scene objects
        // reachable.
        Array.Clear(hits, 0, Math.Min(n, hits.Length));
        bool hit = false, blood = false;
        if (panel is not null && panel.owner is not null)
        {
            var victim = panel.owner;
            // The sideways offset of the hit in the victim's own space; its sign tells which flank
            // was struck.
            float side = victim.transform.InverseTransformPoint(end).X;
            hit = victim.Damage(shooter, panel.zone, side, gun.Points(panel.zone, distance));
            if (hit && shooter.human && player.IsAlive())
            {
                player!.feedbackAt = now;
                player.lastZone = panel.zone;
                player.lastKill = !victim.Alive;
                // A kill sounds "head" for the head zone and "confirm" for others; a hit that
                // leaves the victim alive sounds "hit".
                Sound(!victim.Alive ? panel.zone == Zone.Head ? "head" : "confirm" : "hit");
            }
            // A hit on Zone.Cell draws blood only when it kills.
            if (hit && (panel.zone != Zone.Cell || !victim.Alive))
            {
                blood = true;
                if (effects.IsAlive()) effects!.BloodHit(end, direction, !victim.Alive, panel.zone);
            }
        }
        if (effects.IsAlive())
        {
            var fx = effects!;
            fx.Trace(hit, !blood && distance < 90f, muzzle, end, normal);
            if (struck is not null && panel is null) fx.Impact(struck, end, normal);
            if (!shooter.human && report)
            {
                int weapon = Array.IndexOf(DockLoadout.All, gun);
                fx.DistantShot(muzzle, Report(gun, weapon));
                fx.WorldFlash(muzzle, direction, 1f, weapon);
            }
        }
        return hit ? panel : null;
    }

    readonly AudioClip?[] reports = new AudioClip?[DockLoadout.All.Length];
    /// <summary>
    /// Kept apart from reports so that a missing sound, stored as null, is not looked up again.
    /// </summary>
    readonly bool[] reportsLoaded = new bool[DockLoadout.All.Length];

    /// <summary>The report sound of a weapon's presentation, looked up once per weapon; none when the asset is missing.</summary>
    AudioClip? Report(DockLoadout gun, int weapon)
    {
        if (weapon < 0) return gun.Presentation?.rifleReport;
        if (!reportsLoaded[weapon])
        {
            reports[weapon] = gun.Presentation?.rifleReport;
            reportsLoaded[weapon] = true;
        }
        return reports[weapon];
    }

    /// <summary>The nearest foe of <paramref name="f"/> in plain sight within 32 m, or none.</summary>
    public PierFighter? ClosestVisible(PierFighter f)
    {
        float now = Time.time;
        float best = 32f;
        PierFighter? found = null;
        var eye = f.Eye;
        foreach (var o in fighters)
        {
            if (!f.Foe(o) || !o.Alive || now < o.protectedUntil) continue;
            var c = o.Center;
            float d = Vector3.Distance(eye, c);
            // The best distance shrinks only after the sight tests pass, so a foe hidden at 10 m
            // does not mask a visible one at 20 m. The tiny lower bound keeps the division below
            // away from zero.
            if (d >= best || d < 0.0001f) continue;
            var dir = (c - eye) / d;
            // Mask 1 is layer 0 alone, so layer 8, which ShotMask also includes, does not block
            // sight.
            if (Physics.Raycast(eye, dir, d, 1, QueryTriggerInteraction.Ignore)) continue;
            if (grenades.IsAlive() && grenades!.Veiled(eye, c)) continue;
            best = d;
            found = o;
        }
        return found;
    }

    /// <summary>The mean of <paramref name="points"/>; the zero vector for none.</summary>
    public static Vector3 Centre(Vector3[] points)
    {
        if (points.Length == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (var p in points) sum += p;
        return sum / points.Length;
    }

    /// <summary>A point on the mesh for <paramref name="f"/> to walk to, toward <paramref name="target"/> when given.</summary>
    public Vector3 Destination(PierFighter f, PierFighter? target)
    {
        var from = f.transform.position;
        // A target 10 m away gives a point 3.6 m along the way, which is then scattered by up to 5
        // m.
        var p = target is not null ? Vector3.Lerp(from, target.transform.position, 0.36f) : Roam(f);
        var disc = Rng.insideUnitCircle * (target is not null ? 5f : 2.4f);
        p += new Vector3(disc.X, 0f, disc.Y);
        // With no mesh within 4 m, a new roam point is drawn and the target plays no part.
        return NavMesh.SamplePosition(p, out var hit, 4f, NavMesh.AllAreas) ? hit.position : Ground(Roam(f));
    }

    /// <summary>A roam point: a random pad, the hunted foe, or a route point toward the enemy's home.</summary>
    public Vector3 Roam(PierFighter f)
    {
        if (!Teams || plan.routes.Length == 0)
            return plan.pads.Length > 0 ? plan.pads[Rng.Range(0, plan.pads.Length)] : f.transform.position;
        var at = f.transform.position;
        if (Hunting)
        {
            PierFighter? near = null;
            float nd = float.MaxValue;
            foreach (var o in fighters)
            {
                if (!f.Foe(o) || !o.Alive) continue;
                float d = Vector3.DistanceSquared(at, o.transform.position);
                if (d < nd)
                {
                    nd = d;
                    near = o;
                }
            }
            if (near is not null) return near.transform.position;
        }
        var own = Centre(plan.Home(f.team));
        var other = Centre(plan.Home(1 - f.team));
        var axis = other - own;
        // Homes at the same spot give no direction to normalize; the zero axis leaves only the
        // random term to decide.
        axis = axis.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(axis);
        var best = at;
        float bestScore = -10000f;
        for (int k = 0; k < 3; k++)
        {
            var r = plan.routes[Rng.Range(0, plan.routes.Length)];
            // Progress along the axis, less 0.4 of the sideways distance from the line through the
            // own home, plus up to 14 at random. With home at the origin, a +Z axis and the
            // fighter at z 10, a point at x 5, z 30 scores 20 - 2 = 18 before the random part.
            float s = Vector3.Dot(axis, r - at) - 0.4f * MathF.Abs(axis.Z * (r.X - own.X) - axis.X * (r.Z - own.Z)) + 14f * Rng.value;
            if (s > bestScore)
            {
                bestScore = s;
                best = r;
            }
        }
        return best;
    }
}
