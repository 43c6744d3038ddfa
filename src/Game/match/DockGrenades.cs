/*
 * Runs thrown grenades from two fixed pools, twelve shells and five clouds, and applies what they
 * do to fighters and to the picture. Setup fills the pools and makes the emitters and the light;
 * Toss then claims a shell, and Update moves it through Fly until its fuse runs out or it falls
 * out of the world. An expired shell ends in Blast, Dazzle or Shroud, and a cloud begun by Shroud
 * is fed by Update and tested by Veiled. Slots store start times compared with Time.time, not
 * countdowns.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The offline grenades of a match: shells that fly, bounce, settle and go off on a fuse; frag blasts, flashes that
/// blind the bots in view and smoke clouds that hide fighters from them.
/// </summary>
public sealed class DockGrenades : Behaviour
{
    /// <summary>
    /// Shared by Fly and Lob: a throw computed by Lob lands on its target only while both use the
    /// same value.
    /// </summary>
    public const float Gravity = 13.5f;
    /// <summary>
    /// Radius of the sphere that Fly sweeps along the path; the visible model is scaled separately
    /// in Build, so changing one leaves the other alone.
    /// </summary>
    public const float Girth = 0.07f;
    public const float BlastReach = 7.5f;
    /// <summary>
    /// Limits the flash on the player and sets the range of its light. Dazzle also divides by a
    /// literal 24 and cuts bots off at 19.2, so a new reach has to be carried into those numbers.
    /// </summary>
    public const float FlashReach = 24f;
    /// <summary>
    /// Seconds from birth until the last puffs fade: Update stops feeding a cloud at age 11, when
    /// new puffs get 14 - 11 = 3 seconds, give or take 0.6.
    /// </summary>
    public const float CloudLife = 14f;
    public const float CloudReach = 3.3f;

    /// <summary>One thrown grenade.</summary>
    public sealed class Shell
    {
        /// <summary>The shell's "Grenade" object.</summary>
        public Transform? at;

        /// <summary>The models of <see cref="Nade.Frag"/>, <see cref="Nade.Flash"/> and <see cref="Nade.Smoke"/>.</summary>
        public readonly SceneObject?[] look = new SceneObject?[3];

        public PierFighter? owner;
        public Nade kind;
        public Vector3 velocity;

        /// <summary>Degrees per second about the shell's own axes.</summary>
        public Vector3 spin;

        /// <summary>
        /// The fuse counts from born. While settled is negative the shell is in flight; afterwards
        /// it holds the time the shell came to rest, and Update stops calling Fly.
        /// </summary>
        public float born, settled = -1f;
        public bool live;

        /// <summary>Where the shell is in the world.</summary>
        public Vector3 position
        {
            // A shell whose object is gone reads as the world origin and ignores writes, so
            // callers need no check of their own.
            get => at.IsAlive() ? at!.position : Vector3.Zero;
            set { if (at.IsAlive()) at!.position = value; }
        }
    }

    /// <summary>One smoke cloud; a free slot was born at -100.</summary>
    public sealed class Cloud
    {
        public Vector3 position;
        public float born = -100f;
        public float nextPuff;
    }

    public PierMatch? match;
    /// <summary>
    /// Both pools hold nulls until Setup has run; Toss, Update and Shroud look at element 0 to tell
    /// whether it has.
    /// </summary>
    public readonly Shell[] shells = new Shell[12];
    public readonly Cloud[] clouds = new Cloud[5];
    /// <summary>
    /// Running totals of throws and clouds; the remainder by the pool length picks the slot, so the
    /// oldest entry is the first to be reused.
    /// </summary>
    int cursor, cloudCursor;

    /// <summary>The effects asset; null when it is missing.</summary>
    public DockFx? art;

    /// <summary>Blast fire, glare, blast smoke, sparks and smoke screen.</summary>
    public ParticleSystem? fire, glare, haze, grit, screen;

    /// <summary>The one light every blast and flash borrows.</summary>
    public Light? pop;
    /// <summary>
    /// Start time, peak intensity and duration of the current glow, from which Update works out the
    /// fade.
    /// </summary>
    public float popAt = -5f, popPower, popLife = 0.3f;

    static Texture2D? puff;

    /// <summary>Builds the shell and cloud pools, the models, the emitters and the blast light.</summary>
    public void Setup(PierMatch m)
    {
        match = m;
        art = DockFx.Load();
        // Calling Setup again builds only what is missing, so existing shells and clouds keep
        // their state.
        for (int i = 0; i < shells.Length; i++)
        {
            shells[i] ??= new Shell();
            if (!shells[i].at.IsAlive()) Build(shells[i]);
        }
        for (int i = 0; i < clouds.Length; i++) clouds[i] ??= new Cloud();
        // The smoke screen is the last emitter Emitters makes, so finding it alive stands for the
        // whole set.
        if (!screen.IsAlive()) Emitters();
        if (pop.IsAlive()) return;
        var so = new SceneObject("Blast light");
        so.transform.SetParent(transform, false);
        pop = so.AddComponent<Light>();
        pop.type = LightType.Point;
        pop.shadows = LightShadows.None;
        pop.enabled = false;
    }

    /// <summary>
    /// Builds all three grenade models under one pivot, so a pooled shell can become any kind
    /// without creating objects during play.
    /// </summary>
    void Build(Shell s)
    {
        var at = DockShape.Pivot(transform, "Grenade", Vector3.Zero);
        var he = DockShape.Pivot(at, "HE", Vector3.Zero);
        DockShape.Orb(he, "Body", "Iron", new Vector3(0f, -0.01f, 0f), new Vector3(0.115f, 0.135f, 0.115f));
        DockShape.Rod(he, "Band", "Ochre", new Vector3(0f, -0.022f, 0f), new Vector3(0f, 0.004f, 0f), 0.059f);
        DockShape.Rod(he, "Fuse", "Ink", new Vector3(0f, 0.05f, 0f), new Vector3(0f, 0.098f, 0f), 0.024f);
        DockShape.Box(he, "Lever", "Silver", 0.026f, 0.035f, 0f, 0.012f, 0.12f, 0.03f, false, new Vector3(0f, 0f, -14f));
        var flash = DockShape.Pivot(at, "Flash", Vector3.Zero);
        DockShape.Rod(flash, "Body", "Silver", new Vector3(0f, -0.075f, 0f), new Vector3(0f, 0.055f, 0f), 0.042f);
        DockShape.Rod(flash, "Band", "Blue", new Vector3(0f, -0.03f, 0f), new Vector3(0f, 0.01f, 0f), 0.044f);
        DockShape.Rod(flash, "Fuse", "Ink", new Vector3(0f, 0.055f, 0f), new Vector3(0f, 0.1f, 0f), 0.024f);
        DockShape.Box(flash, "Lever", "Ink", 0.03f, 0.03f, 0f, 0.012f, 0.13f, 0.03f, false, new Vector3(0f, 0f, -10f));
        var smoke = DockShape.Pivot(at, "Smoke", Vector3.Zero);
        DockShape.Rod(smoke, "Body", "Bone", new Vector3(0f, -0.085f, 0f), new Vector3(0f, 0.06f, 0f), 0.046f);
        DockShape.Rod(smoke, "Band", "Rust", new Vector3(0f, 0.01f, 0f), new Vector3(0f, 0.04f, 0f), 0.048f);
        DockShape.Rod(smoke, "Fuse", "Ink", new Vector3(0f, 0.06f, 0f), new Vector3(0f, 0.105f, 0f), 0.024f);
        DockShape.Box(smoke, "Lever", "Ink", 0.032f, 0.03f, 0f, 0.012f, 0.13f, 0.03f, false, new Vector3(0f, 0f, -10f));
        s.at = at;
        // The slot order has to match the numeric values of Nade, because Toss shows the model
        // whose index equals (int)kind.
        s.look[0] = he.sceneObject;
        s.look[1] = flash.sceneObject;
        s.look[2] = smoke.sceneObject;
        at.localScale = new Vector3(1.45f);
        at.sceneObject.SetActive(false);
    }

    // Without the effects asset every emitter draws with the smoke puff (a bare square would look broken): fire, glare
    // and sparks as a soft additive glow, the blast smoke as one cell.
    void Emitters()
    {
        var blast = art?.blast;
        fire = blast is not null
            ? DockFx.Emitter(transform, "Blast fire", DockFx.Sprite("Blast fire", blast, new Color(2.3f, 1.9f, 1.5f, 1f), true, 0f), 14, 0f, 6, 6)
            : DockFx.Emitter(transform, "Blast fire", DockFx.Sprite("Blast flare", art?.flashGlow ?? Puff(), new Color(2.6f, 1.5f, 0.6f, 1f), true, 0f), 14, 0f, 1, 1);
        if (blast is null) DockFx.Fade(fire, 0.3f, 1.5f);

        glare = DockFx.Emitter(transform, "Blast glare", DockFx.Sprite("Blast glare", art?.flashGlow ?? Puff(), new Color(1.7f, 1.5f, 1.25f, 0.9f), true, 0f), 12, 0f, 1, 1);
        DockFx.Fade(glare, 0.2f, 1.5f);

        var sheet = art?.smokeSheet;
        haze = DockFx.Emitter(transform, "Blast smoke", DockFx.Sprite("Blast smoke", sheet ?? Puff(), new Color(0.3f, 0.28f, 0.26f, 0.78f), false, 0.9f),
            70, -0.03f, sheet is null ? 1 : 5, sheet is null ? 1 : 5);
        DockFx.Fade(haze, 0.2f, 2.3f);

        grit = DockFx.Emitter(transform, "Blast sparks", DockFx.Sprite("Blast sparks", art?.spark ?? Puff(), new Color(3.4f, 2.1f, 0.8f, 1f), true, 0f), 160, 1.2f, 1, 1);
        DockFx.Fade(grit, 0.5f, 0.3f);
        var streaks = grit.GetComponent<ParticleSystemRenderer>()!;
        streaks.renderMode = ParticleSystemRenderMode.Stretch;
        streaks.velocityScale = 0.045f;
        streaks.lengthScale = 1.5f;

        // Unlike the other emitters, the screen draws the generated puff even when the effects
        // asset is present.
        screen = DockFx.Emitter(transform, "Smoke screen", DockFx.Sprite("Smoke screen", Puff(), new Color(0.8f, 0.8f, 0.77f, 0.95f), false, 0.85f), 340, -0.004f, 1, 1);
        var veil = new Gradient();
        // Opacity over a puff's life: in during the first 7%, solid until 80%, then out. A puff
        // living 14 seconds is solid from about 1 second to 11.2, which hides the moment puffs
        // appear and vanish.
        veil.SetKeys(
            [new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.07f), new GradientAlphaKey(1f, 0.8f), new GradientAlphaKey(0f, 1f)]);
        screen.colorOverLifetime.enabled = true;
        screen.colorOverLifetime.color = veil;
        screen.rotationOverLifetime.enabled = true;
        // Converts 0.14 radians to about 8 degrees; the range runs from minus to plus so that
        // puffs can turn either way.
        const float Drift = 0.14f * 180f / MathF.PI;
        screen.rotationOverLifetime.z = new MinMaxCurve(-Drift, Drift);
    }

    /// <summary>The smoke puff texture, made on first use and kept for the run.</summary>
    public static Texture2D Puff()
    {
        if (puff.IsAlive()) return puff!;
        const int Size = 128;
        var pixels = new Color32[Size * Size];
        for (int i = 0; i < Size; i++)
        {
            float v = (i + 0.5f) / Size * 2f - 1f;
            for (int j = 0; j < Size; j++)
            {
                float u = (j + 0.5f) / Size * 2f - 1f;
                // Two layers of noise, coarse at 60% and fine at 40%, drive the outline, the grey
                // and the opacity together.
                float n = 0.6f * Mathf.PerlinNoise(2.1f * u + 7.3f, 2.1f * v + 2.9f) + 0.4f * Mathf.PerlinNoise(5.2f * u + 1.7f, 5.2f * v + 9.1f);
                // Distance from the middle, shifted by the noise so the rim frays, mapped to 0
                // inside and 1 outside. With n = 0.5 the puff is full out to radius 0.28 and gone
                // at 0.94.
                float t = Math.Clamp((MathF.Sqrt(u * u + v * v) + (n - 0.5f) * 0.5f - 0.28f) / 0.66f, 0f, 1f);
                // Smoothstep, which flattens both ends of the ramp so that no ring shows where the
                // fade starts or stops.
                float s = 3f * t * t - 2f * t * t * t;
                byte grey = (byte)(196f + 59f * Math.Clamp(n, 0f, 1f));
                // At the middle with n = 0.5 this gives 255 * 0.87, cut to 221, so even the core
                // lets a little through.
                byte alpha = (byte)(255f * Math.Clamp((0.5f * n + 0.62f) * (1f - s), 0f, 1f));
                pixels[i * Size + j] = new Color32(grey, grey, grey, alpha);
            }
        }
        var tex = new Texture2D(Size, Size, TextureFormat.RGBA32, true) { name = "Smoke puff", wrapMode = TextureWrapMode.Clamp };
        tex.SetPixels32(pixels);
        tex.Apply(true);
        puff = tex;
        return tex;
    }

    /// <summary>Starts the blast light; a new glow replaces the one before.</summary>
    public void Glow(Vector3 at, Color colour, float power, float range, float life)
    {
        if (!pop.IsAlive()) return;
        pop!.transform.position = at;
        pop.color = colour;
        pop.range = range;
        pop.intensity = power;
        // The peak is kept apart because Update overwrites the light's own intensity as it fades.
        popPower = power;
        popLife = life;
        popAt = Time.time;
        pop.enabled = true;
    }

    /// <summary>Ends every shell, cloud, particle and the light at once.</summary>
    public void Clear()
    {
        if (pop.IsAlive()) pop!.enabled = false;
        foreach (var s in shells)
        {
            // Slots are still null when Clear comes before Setup.
            if (s is null) continue;
            s.live = false;
            Hide(s);
        }
        foreach (var c in clouds) if (c is not null) c.born = -100f;
        Empty(fire);
        Empty(glare);
        Empty(haze);
        Empty(grit);
        Empty(screen);
    }

    static void Empty(ParticleSystem? ps)
    {
        if (ps.IsAlive()) ps!.Clear();
    }

    static void Hide(Shell s)
    {
        if (s.at.IsAlive()) s.at!.sceneObject.SetActive(false);
    }

    /// <summary>The launch velocity that carries a shell to <paramref name="to"/> (target minus throw point) at 32 degrees.</summary>
    public static Vector3 Lob(Vector3 to)
    {
        // At least 1, so a target straight above or below causes no division by zero.
        float d = MathF.Max(1f, MathF.Sqrt(to.X * to.X + to.Z * to.Z));
        // 0.62486935 is the tangent of 32 degrees, so this is how far the straight launch line
        // passes above the target. The floor of 0.5 keeps the square root valid for targets on or
        // above that line.
        float k = MathF.Max(0.5f, d * 0.62486935f - to.Y);
        // Solves the throwing parabola for speed; 1.4383712 is twice the squared cosine of 32
        // degrees. A level target 10 metres away gives k = 6.25 and about 12.3 m/s. The clamp
        // means level throws overshoot below roughly 3.3 metres and fall short beyond roughly 24.
        float speed = Math.Clamp(MathF.Sqrt(Gravity * d * d / (k * 1.4383712f)), 7f, 19f);
        return new Vector3(to.X / d, 0f, to.Z / d) * 0.8480481f * speed + Vector3.UnitY * 0.52991927f * speed;
    }

    /// <summary>Throws the next shell of the pool.</summary>
    public void Toss(PierFighter owner, Nade kind, Vector3 from, Vector3 velocity)
    {
        if (shells[0] is null) Setup(match!);
        // With twelve slots, a thirteenth throw takes over the first shell's slot whether or not
        // that shell has gone off.
        var s = shells[cursor % shells.Length];
        cursor++;
        s.owner = owner;
        s.kind = kind;
        s.velocity = velocity;
        s.spin = Rng.insideUnitSphere * 620f;
        s.born = Time.time;
        s.settled = -1f;
        s.live = true;
        for (int i = 0; i < s.look.Length; i++)
            if (s.look[i].IsAlive()) s.look[i]!.SetActive(i == (int)kind);
        if (s.at.IsAlive())
        {
            s.at!.SetPositionAndRotation(from, Rng.rotation);
            s.at.sceneObject.SetActive(true);
        }
        // Only throws by fighters that are not human are given their sound here.
        if (!owner.human) Effects?.Heard(art?.toss, from, 0.5f);
    }

    /// <summary>
    /// Null when the match or its effects object is gone; callers use ?. so that sounds and marks
    /// are simply left out.
    /// </summary>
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
            // A cloud hides nobody while its first puffs are forming, and stops hiding before the
            // last of them have faded.
            if (age < 0.7f || age > 12.4f) continue;
            var c = cloud.position + new Vector3(0f, 1.3f, 0f);
            // The hiding radius grows evenly over 2.2 seconds: 1.65 metres at age 1.1, then the
            // full 3.3.
            float r = Math.Clamp(age / 2.2f, 0f, 1f) * CloudReach;
            var ab = b - a;
            float len2 = ab.LengthSquared();
            // Finds the point of the segment nearest the cloud's centre, clamped to its ends so
            // that smoke behind either end does not count. A segment of almost no length uses its
            // start, avoiding a division by zero.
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
        // The light above is handled first, so it can still go out in a frame where no time passes
        // for shells and clouds.
        if (dt <= 0f || shells[0] is null) return;
        foreach (var s in shells)
        {
            if (!s.live) continue;
            if (s.settled < 0f) Fly(s, dt, now, Effects, art?.bounce);
            float age = now - s.born;
            // A smoke shell opens as soon as it has settled and is at least 1 second old, or at
            // 2.8 seconds even if it is still moving.
            bool off = s.kind switch
            {
                Nade.Frag => age >= 1.8f,
                Nade.Flash => age >= 1.5f,
                _ => age >= 2.8f || (s.settled >= 0f && age >= 1f),
            };
            // Below a height of -30 a shell has left the map; it is retired here without going off
            // unless its fuse ends in this same frame.
            if (!off && s.position.Y > -30f) continue;
            s.live = false;
            Hide(s);
            if (!off) continue;
            if (s.kind == Nade.Frag) Blast(s.position, s.owner);
            else if (s.kind == Nade.Flash) Dazzle(s.position);
            else Shroud(s.position);
        }
        foreach (var c in clouds)
        {
            float age = now - c.born;
            if (c.born <= -100f || age > 11f || now < c.nextPuff) continue;
            bool young = age < 2.2f;
            // A young cloud gets two puffs every 0.09 seconds to fill out quickly, an older one a
            // single puff every 0.7 to stay dense.
            c.nextPuff = now + (young ? 0.09f : 0.7f);
            // The spread widens from 0.9 to 2.838 metres in step with the radius in Veiled, so
            // what is seen and what hides stay close.
            Billow(c, young ? 2 : 1, Math.Clamp(age / 2.2f, 0f, 1f) * 1.938f + 0.9f, CloudLife - age);
        }
    }

    static void Fly(Shell s, float dt, float now, PierEffects? fx, AudioClip? bounce)
    {
        s.velocity.Y -= Gravity * dt;
        var step = s.velocity * dt;
        float len = step.Length();
        // Sweeping the whole step rather than testing its end keeps a fast shell from passing
        // through a thin wall.
        if (len > 0.0001f && Physics.SphereCast(s.position, Girth, step / len, out var hit, len, 1, QueryTriggerInteraction.Ignore))
        {
            // Stops 0.006 short of the surface so the next sweep does not start in contact; the
            // rest of this frame's step is dropped.
            s.position += step / len * MathF.Max(hit.distance - 0.006f, 0f);
            var n = hit.normal;
            float vn = Vector3.Dot(s.velocity, n);
            // Keeps 70% of the speed along the surface and returns 36% of the speed into it.
            // Falling straight onto a floor at 10 m/s, the shell leaves upward at 3.6.
            s.velocity = (s.velocity - n * vn) * 0.7f - n * vn * 0.36f;
            s.spin *= 0.55f;
            // Quiet touches make no sound; from there volume follows impact speed, so 5 m/s gives
            // 0.3 and 10 m/s reaches the cap of 0.6.
            if (vn < -1.7f) fx?.Heard(bounce, hit.point, Math.Clamp(-0.06f * vn, 0.2f, 0.6f));
            // Rest needs a surface tilted less than about 57 degrees and little speed left after
            // the bounce, so a shell cannot stop on a wall.
            if (n.Y > 0.55f && s.velocity.Length() < 1.1f)
            {
                s.settled = now;
                s.velocity = Vector3.Zero;
            }
        }
        else s.position += step;
        if (s.at.IsAlive()) s.at!.Rotate(s.spin * dt, Space.Self);
    }

    void Blast(Vector3 at, PierFighter? owner)
    {
        var m = match;
        if (m is null) return;
        // Raised off the ground so that the visibility casts below do not start inside the floor.
        var p = at + new Vector3(0f, 0.3f, 0f);
        var fx = Effects;
        var up = new Vector3(0f, 1f, 0f);
        Fleck(fire, p + up, Vector3.Zero, 6.4f, 0.8f, Rng.Range(-12f, 12f));
        Fleck(fire, p + up * 0.5f + Rng.insideUnitSphere * 0.5f, Vector3.Zero, 4.4f, 0.58f, Rng.Range(-12f, 12f));
        Fleck(glare, p + up * 0.4f, Vector3.Zero, 10f, 0.17f, 0f);
        for (int i = 0; i < 44; i++)
        {
            var w = Rng.onUnitSphere;
            float r = Rng.Range(6f, 18f);
            Fleck(grit, p, new Vector3(w.X * r, r * (0.9f * MathF.Abs(w.Y) + 0.08f), w.Z * r), Rng.Range(0.05f, 0.1f), Rng.Range(0.3f, 0.85f), 0f);
        }
        for (int i = 0; i < 14; i++)
        {
            var q = Rng.insideUnitSphere;
            q.Y = MathF.Abs(q.Y);
            Fleck(haze, p + q * 1.1f, q * Rng.Range(0.8f, 2.8f) + new Vector3(0f, 0.7f, 0f), Rng.Range(2.2f, 3.7f), Rng.Range(1.5f, 2.9f), Rng.Range(0f, 360f));
        }
        Glow(p + new Vector3(0f, 0.6f, 0f), new Color(1f, 0.72f, 0.4f, 1f), 46f, 17f, 0.3f);
        if (fx is not null && Physics.Raycast(p, -Vector3.UnitY, out var ground, 1.6f, 1, QueryTriggerInteraction.Ignore))
            fx.Scorch(ground.point, ground.normal, Rng.Range(2.5f, 3.1f));
        fx?.Loud(Pick(art?.blasts), p, 1f);
        var view = m.player.IsAlive() && m.player!.fighter.Alive && m.player.view.IsAlive() ? m.player.view : null;
        if (view is not null)
        {
            float away = Vector3.Distance(view.transform.position, p);
            // The shake depends on distance alone, hurt or not: 1.7 at 7.5 metres, nothing from
            // 15.
            if (away < 15f) m.player!.Shake((1f - away / 15f) * 3.4f);
        }
        // Everything above is show and runs regardless; from here on, damage needs a running match
        // and an owner to credit.
        if (m.finished || m.HoldFire || owner is null) return;
        bool hitSomeone = false, killed = false;
        foreach (var f in m.fighters)
        {
            // The thrower can be hurt by their own grenade, while their allies are passed over.
            if (!f.Alive || (f != owner && !owner.Foe(f))) continue;
            var centre = f.Center;
            float d = Vector3.Distance(p, centre);
            if (d >= BlastReach) continue;
            // Cover protects only when both the centre and the eyes are blocked, so a head showing
            // above a crate still takes the full amount.
            if (Physics.Linecast(p, centre, 1, QueryTriggerInteraction.Ignore)
                && Physics.Linecast(p, f.Eye, 1, QueryTriggerInteraction.Ignore)) continue;
            // At half reach, 3.75 metres, this is 125 * 0.5^1.25, about 52.6, rounded to 53; the
            // thrower would take 26.
            float points = 125f * MathF.Pow(1f - d / BlastReach, 1.25f);
            if (f == owner) points *= 0.5f;
            int whole = (int)MathF.Round(points, MidpointRounding.ToEven);
            if (whole < 1) continue;
            float side = f.transform.InverseTransformPoint(p).X;
            // A refused hit leaves no blood and no hit marker. Alive is read after this call, so
            // it tells whether this blast killed.
            if (!f.Damage(owner, Zone.Body, side, whole, "Frag", p)) continue;
            fx?.BloodHit(centre, d > 0.01f ? (centre - p) / d : Vector3.UnitY, !f.Alive, Zone.Body);
            // Hurting yourself does not count as a hit for the feedback below.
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
        Fleck(glare, p, Vector3.Zero, 15f, 0.2f, 0f);
        Fleck(glare, p, Vector3.Zero, 6f, 0.34f, 0f);
        for (int i = 0; i < 16; i++) Fleck(grit, p, Rng.onUnitSphere * Rng.Range(4f, 11f), Rng.Range(0.04f, 0.07f), Rng.Range(0.15f, 0.4f), 0f);
        Glow(p, Color.white, 70f, FlashReach, 0.22f);
        fx?.Loud(Pick(art?.cracks), p, 0.9f);
        var pl = m.player;
        if (pl.IsAlive() && pl!.fighter.Alive && pl.view.IsAlive())
        {
            var cam = pl.view!.transform;
            float dist = Vector3.Distance(p, cam.position);
            if (dist < FlashReach && !Physics.Linecast(p, cam.position, 1, QueryTriggerInteraction.Ignore))
            {
                // Looking within about 57 degrees of the flash counts in full, falling to nothing
                // when turned well away. Under half a metre direction is ignored, which also
                // avoids dividing by almost zero.
                float facing = dist < 0.5f ? 1f : Math.Clamp((Vector3.Dot((p - cam.position) / dist, cam.forward) + 0.35f) / 0.9f, 0f, 1f);
                // Facing a flash 12 metres away gives 0.65; with the back turned, 22% of that
                // remains, about 0.14, too little for the ringing.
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
            // Bots are either blinded or not: one facing well away is spared, unless the flash is
            // within half a metre.
            if (b > 0.5f && Vector3.Dot((p - eye) / b, f.transform.forward) < -0.2f) continue;
            // Lasts 3.4 seconds up close, 2.35 at 9.6 metres and 1.3 at the edge. Taking the later
            // time keeps a weak flash from shortening a strong one.
            f.blindUntil = MathF.Max(f.blindUntil, now + 3.4f - 2.1f * MathF.Min(b / 19.2f, 1f));
        }
    }

    void Shroud(Vector3 at)
    {
        if (clouds[0] is null) return;
        var c = clouds[cloudCursor % clouds.Length];
        cloudCursor++;
        // Drops the cloud to the ground beneath a shell that opens in the air; with no ground
        // within reach it stays where the shell was.
        c.position = Physics.Raycast(at + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY, out var ground, 3f, 1, QueryTriggerInteraction.Ignore)
            ? ground.point : at;
        c.born = Time.time;
        // Set ahead because Update feeds clouds right after the shells, and the opening burst
        // below already covers this frame.
        c.nextPuff = c.born + 0.09f;
        Billow(c, 9, 0.9f, CloudLife);
        Effects?.ToneAt("hiss", c.position, 0.8f);
    }

    /// <summary>Emits <paramref name="count"/> smoke puffs for a cloud within <paramref name="spread"/> metres of it.</summary>
    public void Billow(Cloud cloud, int count, float spread, float life)
    {
        for (int i = 0; i < count; i++)
        {
            var q = Rng.insideUnitCircle;
            var at = new Vector3(cloud.position.X + q.X * spread, cloud.position.Y + Rng.Range(0.35f, 2.5f), cloud.position.Z + q.Y * spread);
            var drift = new Vector3(q.X * spread * 0.03f, Rng.Range(0f, 0.07f), q.Y * spread * 0.03f);
            // The floor of 2.5 seconds keeps puffs emitted late in a cloud's life from flickering
            // out.
            Fleck(screen, at, drift, Rng.Range(3.1f, 4.5f), MathF.Max(2.5f, life + Rng.Range(-0.6f, 0.6f)), Rng.Range(0f, 360f));
        }
    }

    /// <summary>One white particle by hand.</summary>
    static void Fleck(ParticleSystem? ps, Vector3 at, Vector3 velocity, float size, float life, float rotation)
    {
        if (!ps.IsAlive()) return;
        var e = new ParticleEmitParams
        {
            position = at,
            velocity = velocity,
            startSize = size,
            startLifetime = life,
            rotation = rotation,
            startColor = new Color32(255, 255, 255, 255),
        };
        ps!.Emit(e, 1);
    }
}
