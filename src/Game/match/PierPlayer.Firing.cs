using Tarvel.Engine;

namespace Tarvel;

// Weapon state and actions. Until firing, reload, melee, grenades and attachments are built, the player carries
// its weapon without firing it: the actions below do nothing and nothing cycles, reloads or scopes.
public sealed partial class PierPlayer
{
    public int weaponIndex = DockLoadout.Issued;
    public int rounds = 24;
    public float lastShot = -10f;
    public float swingAt = -10f;
    public float reloadStarted = -10f;
    public float tossAt = -10f;
    public float flashUntil;
    public float kick;
    public float recoilYaw;
    public bool queuedReload;
    public bool scopeNeedsRelease;
    public float feedbackAt = -10f;
    public Zone lastZone;
    public bool lastKill;

    public bool Melee => false;

    public DockLoadout Weapon => Melee ? DockLoadout.Bolo : DockLoadout.All[weaponIndex];

    /// <summary>The bolt is cycling after a shot.</summary>
    public bool Cycling => false;

    public bool Reloading => false;

    /// <summary>0 to 1 through a running reload.</summary>
    public float ReloadProgress => 0f;

    /// <summary>The scope overlay replaces the view.</summary>
    public bool InScope => false;

    /// <summary>The held weapon shows a magnified sight.</summary>
    public bool Lens => false;

    public void Equip(int id)
    {
        if (id >= 0 && id < DockLoadout.All.Length) weaponIndex = id;
    }

    /// <summary>A fresh life with the held weapon: a full magazine, no shot or reload under way; look, stance and cameras put back.</summary>
    public void ResetWeapon()
    {
        rounds = Weapon.capacity;
        lastShot = swingAt = reloadStarted = tossAt = -10f;
        kick = recoilYaw = flashUntil = 0f;
        queuedReload = scopeNeedsRelease = false;
        ResetLook();
        ShowRig(!Chase);
        LowerSight();
    }

    public void LowerSight() => aim = 0f;

    public void Reload() => queuedReload = false;

    public void Toss() { }

    public void NextGrenade() { }

    public void Fire() { }

    /// <summary>Recoil recovery, bursts, pending throws and casings, shot sounds and reload progress.</summary>
    void WeaponUpkeep(float dt) { }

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

    /// <summary>The view-model pivot under the view, with a plain carbine until the weapon views are built.</summary>
    void MakeCarbine()
    {
        if (!view.IsAlive() || rig.IsAlive()) return;
        rig = DockShape.Pivot(view!.transform, "Carbine rig", V(0f, 0f, 0f));
        var gun = DockShape.Pivot(rig, "Carbine", V(0.17f, -0.19f, 0.36f));
        DockShape.Box(gun, "Receiver", "Iron", 0f, 0f, 0f, 0.06f, 0.09f, 0.34f);
        DockShape.Box(gun, "Barrel", "Steel", 0f, 0.015f, 0.27f, 0.025f, 0.025f, 0.22f);
        DockShape.Box(gun, "Grip", "Ink", 0f, -0.08f, -0.06f, 0.045f, 0.11f, 0.05f);
        DockShape.Box(gun, "Stock", "Timber", 0f, -0.015f, -0.24f, 0.05f, 0.08f, 0.16f);
        DockShape.Box(gun, "Magazine", "Ink", 0f, -0.09f, 0.06f, 0.04f, 0.12f, 0.06f);
        SetLayer(rig, ViewModelLayer);
        if (Chase) rig.sceneObject.SetActive(false);
    }

    static void SetLayer(Transform t, int layer)
    {
        t.sceneObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>The held view model lets go of its animation graph.</summary>
    void ReleaseViewModel() { }
}
