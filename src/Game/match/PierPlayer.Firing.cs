using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

// Weapon state and actions: firing with spread and recoil, the timed reload, the blade's swing, grenades, flash
// blindness and the attachments the harvest room's server reports.
public sealed partial class PierPlayer
{
    public int weaponIndex = DockLoadout.Issued;
    public int rounds = 24;
    public readonly int[] magazines = new int[6];
    public int Reserve;
    public int Lenses, Chips, Signatures, SpareLenses, SpareChips;
    public float nextFire;
    public float lastShot = -10f;
    public float swingAt = -10f;
    public float reloadStarted = -10f;
    public DockReload? reloadSequence;
    public float tossAt = -10f;
    public int tossKind = -1;
    public int nade;
    public float flashUntil;
    public float kick;
    public float recoilYaw;
    public int chain;
    public int sweep;
    public float casingAt = -1f;
    public float blindAt = -10f, blindFor, blindPeak;
    public bool queuedReload;
    public bool scopeNeedsRelease;
    public float feedbackAt = -10f;
    public Zone lastZone;
    public bool lastKill;
    public DockEncounter? weaponKit;
    Transform? flash;
    readonly Kept?[] kept = new Kept?[7];

    // One built view model: a slot's firearm, or the blade.
    sealed record Kept(Transform rig, DockEncounter? kit, DockRifle? rifle, DockBlade? blade, Transform? flash, AnimationEvent[] events);
    public DockRifle? rifle;
    public DockBlade? blade;
    public Transform? muzzle;
    AnimationEvent[] shotEvents = [];
    int nextShotEvent;
    static readonly Vector3 CasingPort = new(0.13f, -0.1f, 0.36f);

    /// <summary>The blade is held: the room's melee slot is the held slot. Offline there is no blade.</summary>
    public bool Melee => PierMatch.I is { } m && m.IsAlive() && m.net.IsAlive() && m.net!.Melee == weaponIndex;

    public DockLoadout Weapon => Melee ? DockLoadout.Bolo : DockLoadout.All[weaponIndex];

    /// <summary>Cartridges in a slot's magazine: the live count for the held slot.</summary>
    public int Loaded(int slot) => slot == weaponIndex ? rounds : slot >= 0 && slot < magazines.Length ? magazines[slot] : 0;

    /// <summary>The bolt is cycling after a shot.</summary>
    public bool Cycling => Weapon.BoltAction && Time.time - lastShot < ShotClipLength;

    public bool Reloading => reloadStarted >= 0f && reloadSequence is not null;

    /// <summary>Seconds into the running reload; a flux chip makes it a third faster in the harvest room.</summary>
    public float ReloadElapsed => (Time.time - reloadStarted) / (Chase && !Melee && Bit(Chips) ? 0.75f : 1f);

    /// <summary>0 to 1 through a running reload.</summary>
    public float ReloadProgress => Reloading ? Mathf.Clamp01(ReloadElapsed / reloadSequence!.Duration) : 0f;

    /// <summary>The held weapon shows a magnified sight.</summary>
    public bool Lens => !Melee && (Weapon.sight == DockSight.Scope || (Chase && Bit(Lenses)));

    public bool Flux => !Melee && Bit(Chips);

    public int ActiveSignature => weaponIndex > 0 && Bit(Signatures) ? weaponIndex : 0;

    public int ModuleMasks => Lenses | (Chips << 6) | (Signatures << 12);

    /// <summary>How far the sight is raised, 0 to 1, eased.</summary>
    public float SightBlend
    {
        get
        {
            if (Chase && !Lens) return 0f;
            float s = Mathf.Clamp01((aim - 0.54f) / 0.42f);
            return s * s * (3f - 2f * s);
        }
    }

    /// <summary>The scope overlay replaces the view.</summary>
    public bool InScope => Lens && SightBlend >= 0.5f;

    /// <summary>Spread of the next shot, in metres sideways per metre ahead.</summary>
    public float Cone
    {
        get
        {
            var r = Weapon.reach;
            float hip = r.hip * (1f + movement / 2f);
            return hip + (r.sighted - hip) * Mathf.Clamp01(SightBlend);
        }
    }

    public float FlashPower => Weapon.key switch
    {
        "Pistol" => 0.72f,
        "SMG" => 0.8f,
        "Shotgun" => 1.5f,
        "Machine" => 1.18f,
        "Marksman" => 1.4f,
        _ => 1f,
    };

    /// <summary>Flash blindness now, 0 to 1.</summary>
    public float Blindness
    {
        get
        {
            float e = Time.time - blindAt;
            if (blindFor <= 0f || e >= blindFor || e < 0f) return 0f;
            if (e < 0.4f * blindFor) return blindPeak;
            float s = Mathf.Clamp01((e - 0.4f * blindFor) / (0.6f * blindFor));
            return blindPeak * (1f - s * s * (3f - 2f * s));
        }
    }

    bool Bit(int mask) => (mask & (1 << weaponIndex)) != 0;

    public void Equip(int id)
    {
        if (id < 0 || id >= DockLoadout.All.Length || id == weaponIndex) return;
        magazines[weaponIndex] = rounds;
        weaponIndex = id;
        Rearm();
        rounds = magazines[id];
    }

    /// <summary>Shows the view model of the held weapon and clears the weapon's running actions.</summary>
    public void Rearm()
    {
        bool had = rig.IsAlive();
        bool shown = had && rig!.sceneObject.activeSelf;
        if (had) rig!.sceneObject.SetActive(false);
        // Each view model is built once and kept (the blade apart from the slots' firearms), so switching back and
        // forth costs nothing.
        var k = kept[Melee ? kept.Length - 1 : weaponIndex];
        rig = null;
        if (k is not null && k.rig.IsAlive())
        {
            Take(k);
            if (fighter.IsAlive()) fighter.Carry(weaponIndex, Melee);
        }
        else MakeCarbine();
        if (rig.IsAlive() && had) rig!.sceneObject.SetActive(shown);
        swingAt = lastShot = reloadStarted = -10f;
        recoilYaw = kick = aim = 0f;
        scopeNeedsRelease = queuedReload = false;
        chain = sweep = 0;
        reloadSequence = null;
        nextFire = Time.time + 0.18f;
        flashUntil = 0f;
        casingAt = -1f;
        PlaceView(0f, Vector2.Zero);
    }

    /// <summary>A fresh life with the held weapon: every magazine full, no shot or reload under way; look, stance and cameras put back.</summary>
    public void ResetWeapon()
    {
        for (int i = 0; i < magazines.Length; i++) magazines[i] = DockLoadout.All[i].capacity;
        rounds = Weapon.capacity;
        reloadSequence = null;
        lastShot = swingAt = reloadStarted = tossAt = blindAt = -10f;
        kick = recoilYaw = flashUntil = movement = fall = 0f;
        aim = 0f;
        sprintPose = false;
        queuedReload = scopeNeedsRelease = false;
        casingAt = -1f;
        chain = sweep = 0;
        tossKind = -1;
        nextShotEvent = shotEvents.Length;
        nextFire = Time.time + 0.24f;
        ResetLook();
        ShowRig(!Chase);
        LowerSight();
    }

    public void LowerSight()
    {
        aim = 0f;
        if (rig.IsAlive()) PlaceView(0f, Vector2.Zero);
    }

    /// <summary>The armory's buy page opens or closes.</summary>
    public void SetShopping(bool value)
    {
        if (value)
        {
            LowerSight();
            ShowRig(false);
        }
        else if (fighter.IsAlive() && fighter.Alive) ShowRig(!Chase);
    }

    /// <summary>Fires the held weapon, or swings the blade.</summary>
    public void Fire()
    {
        if (!fighter.IsAlive() || fighter.Recovering) return;
        if (Melee)
        {
            Swing();
            return;
        }
        var m = PierMatch.I;
        float now = Time.time;
        if (!fighter.Alive || (m.IsAlive() && (m!.finished || m.Shopping || m.HoldFire)) || Reloading || now < nextFire || Cycling) return;
        if (rounds < 1)
        {
            Reload();
            return;
        }
        var w = Weapon;
        rounds--;
        lastShot = now;
        nextFire = now + w.interval;
        fighter.lastShotAt = now;
        if (Chase) fighter.NetworkKick();
        nextShotEvent = 0;
        var at = MuzzlePoint;
        if (m.IsAlive() && m!.net.IsAlive()) m.net!.Fire(LookDirection(), at);
        else if (m.IsAlive() && view.IsAlive()) ShootOffline(m!, w);
        Recoil(w);
        if (w.BoltAction)
        {
            aim = 0f;
            scopeNeedsRelease = WebTouch.Has(WebTouch.Action.Aim) || (Input.mousePresent && Input.GetMouseButton(1));
        }
        flashUntil = now + 0.052f;
        float power = FlashPower;
        if (flash.IsAlive())
        {
            // One over the muzzle's world scale: the star keeps its size in metres on any model.
            float size = power * Rng.Range(0.85f, 1.2f) / MathF.Max(muzzle.IsAlive() ? muzzle!.lossyScale.X : 1f, 1e-4f);
            flash!.localRotation = Quat.Euler(0f, 180f, 0f) * Quat.Euler(0f, 0f, Rng.Range(0f, 360f));
            flash.localScale = new Vector3(size, size, size);
            flash.sceneObject.SetActive(true);
        }
        casingAt = w.BoltAction || w.pellets > 1 ? now + 0.36f : now;
        PlaceView(0f, Vector2.Zero);
        if (!m.IsAlive()) return;
        if (m!.effects.IsAlive()) m.effects!.HandFlash(at, ViewForward, power, false);
        m.Sound("shot");
    }

    /// <summary>Where shots leave: the body's gun in chase mode, else the view model's muzzle.</summary>
    public Vector3 MuzzlePoint => Chase ? fighter.NetworkMuzzle
        : muzzle.IsAlive() ? muzzle!.position
        : view.IsAlive() ? view!.transform.position : fighter.Eye;

    Vector3 ViewForward => view.IsAlive() ? view!.transform.forward : transform.forward;

    Vector3 MoverVelocity => fighter.motor.IsAlive() ? fighter.motor!.velocity : Vector3.Zero;

    // The match's own hit test resolves each pellet; the first one reports the shot.
    void ShootOffline(PierMatch m, DockLoadout w)
    {
        var t = view!.transform;
        Vector3 from = t.position, forward = t.forward, right = t.right, up = t.up;
        var at = MuzzlePoint;
        float cone = Cone;
        for (int i = 0; i < w.pellets; i++)
        {
            var u = Rng.insideUnitCircle;
            var dir = Vector3.Normalize(forward + cone * (u.X * right + u.Y * up));
            m.Shoot(fighter, w, i == 0, from, dir, at);
        }
    }

    void Recoil(DockLoadout w)
    {
        chain++;
        bool aimed = aim > 0.5f;
        float r = w.recoil * (aimed ? 0.86f : 1.32f);
        float side = w.handling.sideKick;
        if (w.pattern != DockRecoil.Tee)
        {
            kick = MathF.Min(kick + r, 6f);
            recoilYaw = Math.Clamp(recoilYaw + MathF.Sin(chain * 2.29f) * side, -2f, 2f);
            return;
        }
        float c = aimed ? 3.7f : 5.2f, d = aimed ? 2.5f : 3.5f;
        if (sweep == 0 && kick < c - 0.9f)
        {
            kick = MathF.Min(c, kick + r * 0.62f);
            recoilYaw = Math.Clamp(recoilYaw + Rng.Range(-0.1f, 0.1f), -d, d);
            return;
        }
        if (sweep == 0) sweep = Rng.value < 0.5f ? -1 : 1;
        kick = Math.Clamp(kick + Rng.Range(0.25f, 0.85f), c - 0.7f, c + 0.4f);
        recoilYaw += Rng.Range(0.5f, 1.15f) * sweep * side * 1.25f;
        if (MathF.Abs(recoilYaw) >= d)
        {
            recoilYaw = Math.Clamp(recoilYaw, -d, d);
            sweep = recoilYaw > 0f ? -1 : 1;
        }
        else if (Rng.value < 0.2f) sweep = -sweep;
    }

    /// <summary>The aim direction sent with shots and swings: from the eye towards what the view's centre sees.</summary>
    public Vector3 LookDirection()
    {
        if (!view.IsAlive()) return transform.forward;
        var t = view!.transform;
        Vector3 from = t.position, forward = t.forward;
        var eye = fighter.Eye;
        if (InScope || (!Chase && Vector3.Distance(from, eye) <= 0.1f)) return forward;
        int n = Physics.RaycastNonAlloc(from, forward, lookHits, 90f, 257, QueryTriggerInteraction.Collide);
        float reach = 90f;
        for (int i = 0; i < n; i++)
        {
            var h = lookHits[i];
            var c = h.collider;
            if (c is null || c.transform.IsChildOf(transform)) continue;
            if (c.isTrigger && c.sceneObject.layer != 8) continue;
            if (Vector3.Dot(h.point - eye, forward) <= 0.05f) continue;
            reach = MathF.Min(reach, h.distance);
        }
        var to = from + forward * reach - eye;
        float len = to.Length();
        return len <= 1e-5f ? Vector3.Zero : to / len;
    }

    /// <summary>A nearby blast jolts the view.</summary>
    public void Shake(float amount)
    {
        kick = MathF.Min(kick + amount, 6f);
        recoilYaw = Math.Clamp(recoilYaw + Rng.Range(-amount, amount) * 0.6f, -3.6f, 3.6f);
    }

    /// <summary>A flash grenade blinds the player; a weaker flash never cuts a stronger one short.</summary>
    public void Blind(float strength)
    {
        if (strength <= 0f || 0.8f * strength < Blindness) return;
        blindAt = Time.time;
        blindFor = strength > 1f ? 4.4f : 0.9f + 3.5f * strength;
        blindPeak = 0.5f + 0.5f * MathF.Min(strength, 1f);
    }

    public void Reload()
    {
        var m = PierMatch.I;
        if (!fighter.IsAlive() || fighter.Recovering || Melee || (Chase && Reserve <= 0) || !fighter.Alive || Reloading) return;
        var w = Weapon;
        if (rounds >= w.capacity || (m.IsAlive() && (m!.finished || m.Shopping))) return;
        if (Cycling)
        {
            queuedReload = true;
            return;
        }
        queuedReload = false;
        if (m.IsAlive() && m!.net.IsAlive()) m.net!.Reload();
        int missing = w.capacity - rounds;
        if (Chase) missing = Math.Min(missing, Reserve);
        reloadSequence = new DockReload(weaponKit, missing, w.reload);
        reloadStarted = Time.time;
        chain = 0;
        LowerSight();
    }

    /// <summary>The blade's cut; only the room server resolves it, so offline it is refused.</summary>
    public void Swing()
    {
        var m = PierMatch.I;
        if (!fighter.IsAlive() || !fighter.Alive || !m.IsAlive() || m!.finished || m.paused || !m.net.IsAlive()) return;
        float now = Time.time;
        if (now < nextFire || fighter.air.Length > 0) return;
        if (m.stage != PierMatch.Stage.Live && m.stage != PierMatch.Stage.Waiting) return;
        nextFire = now + 0.74f;
        swingAt = now;
        m.net!.Swing(LookDirection());
        fighter.NetworkSwing();
        m.Sound("shot");
    }

    /// <summary>The armory bought a grenade: it becomes the selected kind when the selected one has run out.</summary>
    public void HoldGrenade(int kind)
    {
        if (fighter.IsAlive() && fighter.grenades[nade] <= 0 && kind >= 0 && kind < 3) nade = kind;
    }

    public void NextGrenade()
    {
        if (!fighter.IsAlive()) return;
        for (int i = 1; i <= 3; i++)
        {
            int k = (nade + i) % 3;
            if (fighter.grenades[k] > 0)
            {
                nade = k;
                return;
            }
        }
    }

    /// <summary>Pulls the pin of the selected grenade; the throw leaves the hand shortly after.</summary>
    public void Toss()
    {
        var m = PierMatch.I;
        if (!fighter.IsAlive() || !fighter.Alive || !m.IsAlive() || !m!.grenades.IsAlive()) return;
        if (m.finished || m.Shopping || m.HoldFire || Reloading || tossKind >= 0) return;
        if (fighter.grenades[nade] <= 0) NextGrenade();
        if (fighter.grenades[nade] <= 0) return;
        float now = Time.time;
        fighter.grenades[nade]--;
        tossKind = nade;
        tossAt = now;
        nextFire = MathF.Max(nextFire, now + 0.62f);
        LowerSight();
        m.Sound("pin");
    }

    /// <summary>Where a grenade leaves the hand: ahead, right and a little below the eye, or the eye when that point is inside a wall.</summary>
    public Vector3 ThrowPoint
    {
        get
        {
            if (!view.IsAlive()) return fighter.Eye;
            var t = view!.transform;
            var from = t.position;
            var start = from + t.forward * 0.45f + t.right * 0.16f - t.up * 0.06f;
            return Physics.Linecast(from, start, 1, QueryTriggerInteraction.Ignore) ? from : start;
        }
    }

    // The grenade leaves the hand.
    void Release()
    {
        var m = PierMatch.I;
        var kind = (Nade)tossKind;
        tossKind = -1;
        if (m.IsAlive() && m!.grenades.IsAlive())
        {
            var velocity = ViewForward * 15.5f + Vector3.UnitY * 2.6f + MoverVelocity * 0.6f;
            m.grenades!.Toss(fighter, kind, ThrowPoint, velocity);
            m.Sound("toss");
        }
        if (fighter.grenades[nade] <= 0) NextGrenade();
    }

    /// <summary>The harvest room's inventory line: reserve, fitted and loose modules; busy false ends a running reload.</summary>
    public void SyncKit(int reserve, int lenses, int chips, bool busy, int looseLenses, int looseChips, int signatures)
    {
        Reserve = reserve;
        Lenses = lenses & ~1;
        Chips = chips & ~1;
        SpareLenses = looseLenses;
        SpareChips = looseChips;
        Signatures = signatures;
        if (fighter.IsAlive()) fighter.SetModules(ModuleMasks);
        if (!busy && Reloading)
        {
            reloadSequence = null;
            reloadStarted = -10f;
        }
    }

    public void SetStoredRounds(int slot, int n)
    {
        if (slot >= 0 && slot < magazines.Length) magazines[slot] = n;
    }

    /// <summary>Recoil recovery, bursts, pending throws and casings, and reload progress.</summary>
    void WeaponUpkeep(float dt)
    {
        var w = Weapon;
        float now = Time.time;
        float recovery = MathF.Max(w.handling.recovery, 1e-4f);
        kick = Mathf.MoveTowards(kick, 0f, w.recoil * dt / recovery);
        recoilYaw = Mathf.MoveTowards(recoilYaw, 0f, w.handling.sideKick * dt / recovery);
        if (now > nextFire + 0.27f) chain = sweep = 0;
        if (tossKind >= 0 && now >= tossAt + 0.24f) Release();
        if (casingAt >= 0f && now >= casingAt) Eject();
        ShotSounds(now);
        PoseViewModel(dt);
        if (!Reloading) return;
        reloadSequence!.Advance(this, ReloadElapsed);
        if (!Chase && ReloadProgress >= 1f)
        {
            rounds = w.capacity;
            reloadStarted = -10f;
            reloadSequence = null;
        }
    }

    /// <summary>Throws out a casing: from the body in chase mode, else from the port right of and below the view.</summary>
    public void Eject()
    {
        casingAt = -1f;
        var m = PierMatch.I;
        if (!m.IsAlive() || !m!.effects.IsAlive() || !view.IsAlive()) return;
        var t = view!.transform;
        var thrown = t.right * Rng.Range(1.4f, 2.1f) + t.up * Rng.Range(1.2f, 1.9f) + t.forward * Rng.Range(-0.2f, 0.5f) + MoverVelocity;
        m.effects!.Casing(CasingStart, thrown);
    }

    /// <summary>Where the next casing starts.</summary>
    public Vector3 CasingStart => Chase || !view.IsAlive() ? fighter.Center : view!.transform.TransformPoint(CasingPort);

    // The shot clip's mechanism sounds, in order, as the time since the shot reaches them.
    void ShotSounds(float now)
    {
        float age = now - lastShot;
        while (nextShotEvent < shotEvents.Length && shotEvents[nextShotEvent].time <= age)
        {
            var e = shotEvents[nextShotEvent++];
            if (e.functionName == "PlaySound" && e.objectReferenceParameter is AudioClip clip && PierMatch.I is { } m && m.effects.IsAlive())
                m.effects!.Mechanical(clip);
        }
    }

    /// <summary>Reload, grenade and fire keys and touch actions.</summary>
    void WeaponInput(bool keyboard)
    {
        if (WebTouch.Has(WebTouch.Action.Reload) || (keyboard && Input.GetKeyDown(KeyCode.R))) Reload();
        if (keyboard && Input.GetKeyDown(KeyCode.G)) Toss();
        if (keyboard && Input.GetKeyDown(KeyCode.Alpha4) && !Chase) NextGrenade();
        bool auto = Weapon.automatic;
        bool mouse = MouseLooks && (auto ? Input.GetMouseButton(0) : Input.GetMouseButtonDown(0));
        if (WebTouch.Has(WebTouch.Action.FireDown) || (auto && WebTouch.Has(WebTouch.Action.FireHeld)) || mouse) Fire();
    }

    /// <summary>Builds the held slot's view model under the view: a pivot with the carbine (or the blade) in it.</summary>
    void MakeCarbine()
    {
        if (!view.IsAlive() || rig.IsAlive()) return;
        var w = Weapon;
        var kit = w.Presentation;
        var root = DockShape.Pivot(view!.transform, w.name + " / first person", V(0f, 0f, 0f));
        var crew = DockCrew.All.Length > 0 ? DockCrew.All[Math.Clamp(fighter.IsAlive() ? fighter.crewIndex : 0, 0, DockCrew.All.Length - 1)] : null;
        if (fighter.IsAlive()) fighter.Carry(weaponIndex, Melee);
        DockRifle? gun = null;
        DockBlade? cutter = null;
        Transform? star = null;
        AnimationEvent[] events = [];
        if (w.Melee) cutter = new DockBlade(root, kit, crew);
        else
        {
            gun = new DockRifle(root, kit, crew, w);
            var muzzle = gun.muzzle;
            if (kit?.shot is { } clip && clip.IsAlive()) events = clip.events;
            var flash = star = DockShape.Pivot(muzzle, "Muzzle flash", Vector3.Zero);
            flash.localRotation = Quat.Euler(0f, 180f, 0f);
            float size = 1f / MathF.Max(muzzle.lossyScale.X, 1e-4f);
            flash.localScale = new Vector3(size, size, size);
            DockShape.Box(flash, "Flash star", "Flare", 0f, 0f, -0.05f, 0.07f, 0.07f, 0.1f);
            DockShape.Box(flash, "Flash plume", "Hot", 0f, 0f, -0.12f, 0.035f, 0.035f, 0.17f, false, V(0f, 0f, 45f));
            flash.sceneObject.SetActive(false);
        }
        SetLayer(root, ViewModelLayer);
        NoShadows(root);
        if (Chase) root.sceneObject.SetActive(false);
        var k = new Kept(root, kit, gun, cutter, star, events);
        kept[w.Melee ? kept.Length - 1 : weaponIndex] = k;
        Take(k);
    }

    void Take(Kept k)
    {
        rig = k.rig;
        weaponKit = k.kit;
        rifle = k.rifle;
        blade = k.blade;
        muzzle = rifle?.muzzle;
        flash = k.flash;
        shotEvents = k.events;
        nextShotEvent = shotEvents.Length;
    }

    /// <summary>Poses the held view model for this frame.</summary>
    void PoseViewModel(float dt)
    {
        if (!rig.IsAlive()) return;
        float now = Time.time;
        if (Melee && blade is not null) blade.Pose(dt, movement, sprintPose, now - swingAt, Vector2.Zero, true);
        else if (rifle is not null)
        {
            if (flash.IsAlive())
            {
                bool lit = now < flashUntil;
                if (flash!.sceneObject.activeSelf != lit) flash.sceneObject.SetActive(lit);
            }
            // The clip follows the plain time; the flux chip speeds up only the progress and the cues.
            var (slot, clipPhase) = Reloading ? reloadSequence!.Sample(now - reloadStarted) : (5, 0f);
            rifle.Pose(dt, movement, sprintPose, Mathf.Clamp01(aim), now - lastShot, ReloadProgress, Reloading, slot, clipPhase);
        }
    }

    static void SetLayer(Transform t, int layer)
    {
        t.sceneObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    static void NoShadows(Transform t)
    {
        if (t.GetComponent<Renderer>() is { } r) r.shadowCastingMode = ShadowCastingMode.Off;
        for (int i = 0; i < t.childCount; i++) NoShadows(t.GetChild(i));
    }

    /// <summary>The view model lets go of its animation graph and optic mesh.</summary>
    void ReleaseViewModel()
    {
        foreach (var k in kept)
        {
            k?.rifle?.Dispose();
            k?.blade?.Dispose();
        }
    }
}
