using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The offline grenades of a match: shells that fly, bounce, settle and go off on a fuse; frag blasts, flashes that
/// blind the bots in view and smoke clouds that hide fighters from them.
/// </summary>
public sealed class DockGrenades : Behaviour
{
    public const float Gravity = 13.5f;
    public const float Girth = 0.07f;
    public const float BlastReach = 7.5f;
    public const float FlashReach = 24f;
    public const float CloudLife = 14f;
    public const float CloudReach = 3.3f;

    /// <summary>One thrown grenade.</summary>
    public sealed class Shell
    {
        public PierFighter? owner;
        public Nade kind;
        public Vector3 position, velocity, spin;
        public float born, settled = -1f;
        public bool live;
    }

    /// <summary>One smoke cloud; a free slot was born at -100.</summary>
    public sealed class Cloud
    {
        public Vector3 position;
        public float born = -100f;
        public float nextPuff;
    }

    public PierMatch? match;
    public readonly Shell[] shells = new Shell[12];
    public readonly Cloud[] clouds = new Cloud[5];
    int cursor, cloudCursor;

    /// <summary>The one light every blast and flash borrows.</summary>
    public Light? pop;
    public float popAt = -5f, popPower, popLife = 0.3f;

    public void Setup(PierMatch m)
    {
        match = m;
        for (int i = 0; i < shells.Length; i++) shells[i] ??= new Shell();
        for (int i = 0; i < clouds.Length; i++) clouds[i] ??= new Cloud();
        if (pop.IsAlive()) return;
        var so = new SceneObject("Blast light");
        so.transform.SetParent(transform, false);
        pop = so.AddComponent<Light>();
        pop.type = LightType.Point;
        pop.shadows = LightShadows.None;
        pop.enabled = false;
    }

    /// <summary>Starts the blast light; a new glow replaces the one before.</summary>
    public void Glow(Vector3 at, Color colour, float power, float range, float life)
    {
        if (!pop.IsAlive()) return;
        pop!.transform.position = at;
        pop.color = colour;
        pop.range = range;
        pop.intensity = power;
        popPower = power;
        popLife = life;
        popAt = Time.time;
        pop.enabled = true;
    }

    /// <summary>Drops every shell and cloud.</summary>
    public void Clear()
    {
        if (pop.IsAlive()) pop!.enabled = false;
        foreach (var s in shells) if (s is not null) s.live = false;
        foreach (var c in clouds) if (c is not null) c.born = -100f;
    }

    /// <summary>The launch velocity that carries a shell to <paramref name="to"/> (target minus throw point) at 32 degrees.</summary>
    public static Vector3 Lob(Vector3 to)
    {
        float d = MathF.Max(1f, MathF.Sqrt(to.X * to.X + to.Z * to.Z));
        float k = MathF.Max(0.5f, d * 0.62486935f - to.Y);
        float speed = Math.Clamp(MathF.Sqrt(Gravity * d * d / (k * 1.4383712f)), 7f, 19f);
        return new Vector3(to.X / d, 0f, to.Z / d) * 0.8480481f * speed + Vector3.UnitY * 0.52991927f * speed;
    }

    /// <summary>Throws the next shell of the pool.</summary>
    public void Toss(PierFighter owner, Nade kind, Vector3 from, Vector3 velocity)
    {
        if (shells[0] is null) Setup(match!);
        var s = shells[cursor % shells.Length];
        cursor++;
        s.owner = owner;
        s.kind = kind;
        s.velocity = velocity;
        s.spin = Rng.insideUnitSphere * 620f;
        s.born = Time.time;
        s.settled = -1f;
        s.position = from;
        s.live = true;
        if (!owner.human) Effects?.Heard(null, from, 0.5f);
    }

    // The toss, bounce, blast and crack clips belong to the effects asset; until it exists they are none.
    PierEffects? Effects => match is not null && match.effects.IsAlive() ? match.effects : null;

    /// <summary>A uniformly random clip of <paramref name="from"/>; none when there is none.</summary>
    public static AudioClip? Pick(AudioClip?[]? from) => from is null || from.Length == 0 ? null : from[Rng.Range(0, from.Length)];

    /// <summary>Whether a smoke cloud hides the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public bool Veiled(Vector3 a, Vector3 b)
    {
        float now = Time.time;
        foreach (var cloud in clouds)
        {
            if (cloud is null || cloud.born <= -100f) continue;
            float age = now - cloud.born;
            if (age < 0.7f || age > 12.4f) continue;
            var c = cloud.position + new Vector3(0f, 1.3f, 0f);
            float r = Math.Clamp(age / 2.2f, 0f, 1f) * CloudReach;
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 <= 0.0001f ? 0f : Math.Clamp(Vector3.Dot(ab, c - a) / len2, 0f, 1f);
            if ((a + ab * t - c).LengthSquared() < r * r) return true;
        }
        return false;
    }

    protected override void Update()
    {
        float now = Time.time;
        if (pop.IsAlive() && pop!.enabled)
        {
            float elapsed = now - popAt;
            if (elapsed > popLife) pop.enabled = false;
            else pop.intensity = (1f - elapsed / popLife) * popPower;
        }
        float dt = Time.deltaTime;
        if (dt <= 0f || shells[0] is null) return;
        foreach (var s in shells)
        {
            if (!s.live) continue;
            if (s.settled < 0f) Fly(s, dt, now, Effects);
            float age = now - s.born;
            bool off = s.kind switch
            {
                Nade.Frag => age >= 1.8f,
                Nade.Flash => age >= 1.5f,
                _ => age >= 2.8f || (s.settled >= 0f && age >= 1f),
            };
            if (!off && s.position.Y > -30f) continue;
            s.live = false;
            if (!off) continue;
            if (s.kind == Nade.Frag) Blast(s.position, s.owner);
            else if (s.kind == Nade.Flash) Dazzle(s.position);
            else Shroud(s.position);
        }
        foreach (var c in clouds)
        {
            float age = now - c.born;
            if (c.born <= -100f || age > 11f || now < c.nextPuff) continue;
            c.nextPuff = now + (age < 2.2f ? 0.09f : 0.7f);
        }
    }

    static void Fly(Shell s, float dt, float now, PierEffects? fx)
    {
        s.velocity.Y -= Gravity * dt;
        var step = s.velocity * dt;
        float len = step.Length();
        if (len > 0.0001f && Physics.SphereCast(s.position, Girth, step / len, out var hit, len, 1, QueryTriggerInteraction.Ignore))
        {
            s.position += step / len * MathF.Max(hit.distance - 0.006f, 0f);
            var n = hit.normal;
            float vn = Vector3.Dot(s.velocity, n);
            s.velocity = (s.velocity - n * vn) * 0.7f - n * vn * 0.36f;
            s.spin *= 0.55f;
            if (vn < -1.7f) fx?.Heard(null, hit.point, Math.Clamp(-0.06f * vn, 0.2f, 0.6f));
            if (n.Y > 0.55f && s.velocity.Length() < 1.1f)
            {
                s.settled = now;
                s.velocity = Vector3.Zero;
            }
        }
        else s.position += step;
    }

    void Blast(Vector3 at, PierFighter? owner)
    {
        var m = match;
        if (m is null) return;
        var p = at + new Vector3(0f, 0.3f, 0f);
        var fx = Effects;
        Glow(p + new Vector3(0f, 0.6f, 0f), new Color(1f, 0.72f, 0.4f, 1f), 46f, 17f, 0.3f);
        if (fx is not null && Physics.Raycast(p, -Vector3.UnitY, out var ground, 1.6f, 1, QueryTriggerInteraction.Ignore))
            fx.Scorch(ground.point, ground.normal, Rng.Range(2.5f, 3.1f));
        fx?.Loud(Pick(null), p, 1f);
        var view = m.player.IsAlive() && m.player!.fighter.Alive && m.player.view.IsAlive() ? m.player.view : null;
        if (view is not null)
        {
            float away = Vector3.Distance(view.transform.position, p);
            if (away < 15f) m.player!.Shake((1f - away / 15f) * 3.4f);
        }
        if (m.finished || m.HoldFire || owner is null) return;
        bool hitSomeone = false, killed = false;
        foreach (var f in m.fighters)
        {
            if (!f.Alive || (f != owner && !owner.Foe(f))) continue;
            var centre = f.Center;
            float d = Vector3.Distance(p, centre);
            if (d >= BlastReach) continue;
            if (Physics.Linecast(p, centre, 1, QueryTriggerInteraction.Ignore)
                && Physics.Linecast(p, f.Eye, 1, QueryTriggerInteraction.Ignore)) continue;
            float points = 125f * MathF.Pow(1f - d / BlastReach, 1.25f);
            if (f == owner) points *= 0.5f;
            int whole = (int)MathF.Round(points, MidpointRounding.ToEven);
            if (whole < 1) continue;
            float side = f.transform.InverseTransformPoint(p).X;
            if (!f.Damage(owner, Zone.Body, side, whole, "Frag", p)) continue;
            fx?.BloodHit(centre, d > 0.01f ? (centre - p) / d : Vector3.UnitY, !f.Alive, Zone.Body);
            if (f == owner) continue;
            hitSomeone = true;
            killed |= !f.Alive;
        }
        if (owner.human && hitSomeone && m.player.IsAlive())
        {
            m.player!.lastZone = Zone.Body;
            m.player.feedbackAt = Time.time;
            m.player.lastKill = killed;
            m.Sound(killed ? "confirm" : "hit");
        }
    }

    void Dazzle(Vector3 at)
    {
        var m = match;
        if (m is null) return;
        var p = at + new Vector3(0f, 0.3f, 0f);
        float now = Time.time;
        var fx = Effects;
        Glow(p, Color.white, 70f, FlashReach, 0.22f);
        fx?.Loud(Pick(null), p, 0.9f);
        var pl = m.player;
        if (pl.IsAlive() && pl!.fighter.Alive && pl.view.IsAlive())
        {
            var cam = pl.view!.transform;
            float dist = Vector3.Distance(p, cam.position);
            if (dist < FlashReach && !Physics.Linecast(p, cam.position, 1, QueryTriggerInteraction.Ignore))
            {
                float facing = dist < 0.5f ? 1f : Math.Clamp((Vector3.Dot((p - cam.position) / dist, cam.forward) + 0.35f) / 0.9f, 0f, 1f);
                float strength = Math.Clamp(1.15f - dist / 24f, 0f, 1f) * (0.22f + 0.78f * facing);
                pl.Blind(strength);
                if (strength > 0.3f) fx?.Local("ring");
            }
        }
        foreach (var f in m.fighters)
        {
            if (f.human || !f.Alive) continue;
            var eye = f.Eye;
            float b = Vector3.Distance(p, eye);
            if (b >= 19.2f || Physics.Linecast(p, eye, 1, QueryTriggerInteraction.Ignore)) continue;
            if (b > 0.5f && Vector3.Dot((p - eye) / b, f.transform.forward) < -0.2f) continue;
            f.blindUntil = MathF.Max(f.blindUntil, now + 3.4f - 2.1f * MathF.Min(b / 19.2f, 1f));
        }
    }

    void Shroud(Vector3 at)
    {
        if (clouds[0] is null) return;
        var c = clouds[cloudCursor % clouds.Length];
        cloudCursor++;
        c.position = Physics.Raycast(at + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY, out var ground, 3f, 1, QueryTriggerInteraction.Ignore)
            ? ground.point : at;
        c.born = Time.time;
        c.nextPuff = c.born + 0.09f;
        Effects?.ToneAt("hiss", c.position, 0.8f);
    }
}
