using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The firearm view model: the presentation's hands-and-weapon model, or a plain model of boxes when the presentation
/// has none. Clips blend idle, walk, run, aimed, shot and reload when they exist; otherwise the pose is procedural.
/// Aiming brings the sight point onto the view axis.
/// </summary>
public sealed class DockRifle
{
    static readonly Vector3 Hip = new(0.095f, -0.126f, -0.048f);

    public readonly DockLoadout weapon;
    public readonly Transform model;
    public readonly Transform muzzle;
    public readonly Transform sight;
    public readonly Transform parent;
    public readonly DockPoseMixer poses;
    public readonly int reloadSlots;
    public readonly float fireLength;
    public float phase;
    public Mesh? opticFrame;
    readonly Transform? magazine;
    readonly Vector3 magazineRest;

    public DockRifle(Transform parent, DockEncounter? kit, DockCrew? crew, DockLoadout weapon)
    {
        this.parent = parent;
        this.weapon = weapon;
        var template = DockLoadout.Skins && kit?.skin.IsAlive() == true ? kit.skin : kit?.rifle;
        if (template.IsAlive())
        {
            var so = SceneObject.Instantiate(template!, parent, false);
            so.name = weapon.name + " / animated receiver";
            model = so.transform;
            model.localScale = Vector3.One * 0.24f;
            model.localRotation = Quat.Euler(0f, 180f, 0f);
            PaintHands(model, crew);
        }
        else model = Plain(parent, weapon, crew);
        muzzle = Find(model, "Shoot Point") ?? DockShape.Pivot(model, "Shoot Point", new Vector3(0f, 0.015f, 0.39f));
        sight = Find(model, "Reticle center") ?? DockShape.Pivot(model, "Reticle center", new Vector3(0f, SightHeight, -0.02f));
        var style = weapon.sight;
        if (style == DockSight.Chevron)
        {
            Hide(model, "Collimator");
            if (Find(sight, "Painted bead") is { } bead) bead.sceneObject.SetActive(false);
        }
        if (style is DockSight.MiniDot or DockSight.OpenBead or DockSight.Chevron)
        {
            sight = DockOpticMount.Fit(sight, style, out var frame);
            opticFrame = frame;
        }
        magazine = Find(model, "Magazine");
        if (magazine is not null) magazineRest = magazine.localPosition;

        var clips = new List<AnimationClip?> { kit?.idle, kit?.move, kit?.run, kit?.aimedIdle, kit?.shot, kit?.reload };
        if (kit?.reloadStart.IsAlive() == true && kit.reloadEnd.IsAlive())
        {
            clips.Add(kit.reloadStart);
            clips.Add(kit.reloadEnd);
        }
        poses = new DockPoseMixer(template.IsAlive() ? model : null, [.. clips]);
        reloadSlots = clips.Count;
        fireLength = kit?.shot.IsAlive() == true && kit.shot!.length > 0f ? kit.shot.length : MathF.Max(weapon.interval, 0.05f);
    }

    // Height of the plain models' sight point above the receiver's centre line: the receiver's top stays well
    // under the line of sight, so nothing of the gun but the sight itself comes near the view's centre.
    const float SightHeight = 0.075f;

    // A carbine (or, for the sidearm, a pistol) of boxes carrying the points the view reads. An optic's housing
    // replaces the iron sights; otherwise a rear notch and a front post line up under the sight point.
    static Transform Plain(Transform parent, DockLoadout weapon, DockCrew? crew)
    {
        var model = DockShape.Pivot(parent, weapon.name + " / animated receiver", Hip);
        // The model's origin sits where a presentation model's does, about at the shoulder; the gun is ahead of it.
        var gun = DockShape.Pivot(model, "Frame", new Vector3(0f, 0f, 0.25f));
        bool sidearm = weapon.key == "Pistol";
        bool optic = weapon.sight is DockSight.MiniDot or DockSight.OpenBead or DockSight.Chevron;
        float front;
        if (sidearm)
        {
            DockShape.Box(gun, "Receiver", "Iron", 0f, 0.02f, 0.02f, 0.04f, 0.05f, 0.2f);
            DockShape.Box(gun, "Barrel", "Steel", 0f, 0.03f, 0.14f, 0.022f, 0.022f, 0.06f);
            DockShape.Box(gun, "Grip", "Ink", 0f, -0.055f, -0.05f, 0.034f, 0.1f, 0.045f);
            if (weapon.capacity > 0) DockShape.Box(gun, "Magazine", "Ink", 0f, -0.11f, -0.05f, 0.03f, 0.02f, 0.04f);
            DockShape.Box(gun, "Hands", crew?.coat ?? "Ink", 0.005f, -0.06f, -0.05f, 0.06f, 0.07f, 0.07f);
            DockShape.Pivot(gun, "Shoot Point", new Vector3(0f, 0.03f, 0.175f));
            front = 0.1f;
        }
        else
        {
            DockShape.Box(gun, "Receiver", "Iron", 0f, 0f, 0.03f, 0.06f, 0.09f, 0.28f);
            DockShape.Box(gun, "Barrel", "Steel", 0f, 0.015f, 0.27f, 0.025f, 0.025f, 0.22f);
            DockShape.Box(gun, "Grip", "Ink", 0f, -0.08f, -0.06f, 0.045f, 0.11f, 0.05f);
            DockShape.Box(gun, "Stock", "Timber", 0f, -0.04f, -0.2f, 0.05f, 0.07f, 0.18f);
            if (weapon.capacity > 0) DockShape.Box(gun, "Magazine", "Ink", 0f, -0.09f, 0.06f, 0.04f, 0.12f, 0.06f);
            DockShape.Box(gun, "Hands", crew?.coat ?? "Ink", 0.01f, -0.07f, -0.02f, 0.07f, 0.06f, 0.09f);
            DockShape.Pivot(gun, "Shoot Point", new Vector3(0f, 0.015f, 0.39f));
            front = 0.3f;
        }
        if (optic) DockShape.Box(gun, "Sight rail", "Deep", 0f, 0.05f, -0.02f, 0.03f, 0.01f, 0.07f);
        else
        {
            // Rear notch: two ears either side of the line of sight, their tops on it; the front post's tip on it too.
            DockShape.Box(gun, "Rear sight", "Ink", -0.0075f, SightHeight - 0.008f, -0.02f, 0.005f, 0.016f, 0.008f);
            DockShape.Box(gun, "Rear sight", "Ink", 0.0075f, SightHeight - 0.008f, -0.02f, 0.005f, 0.016f, 0.008f);
            DockShape.Box(gun, "Front post", "Ink", 0f, (SightHeight + 0.03f) / 2f, front, 0.005f, SightHeight - 0.03f, 0.005f);
        }
        var seat = DockShape.Pivot(gun, "Sight seat", new Vector3(0f, SightHeight, -0.02f));
        seat.localScale = Vector3.One * 0.24f;
        DockShape.Pivot(seat, "Reticle center", Vector3.Zero);
        return model;
    }

    /// <summary>The skinned "hands" renderers take the runner's coat as their second material.</summary>
    public static void PaintHands(Transform root, DockCrew? crew)
    {
        if (root.name == "hands" && crew is not null && root.GetComponent<SkinnedMeshRenderer>() is { } skin && DockShape.Paint(crew.coat) is { } coat)
        {
            var mats = skin.sharedMaterials;
            if (mats.Length < 2) Array.Resize(ref mats, 2);
            mats[1] = coat;
            skin.sharedMaterials = mats;
        }
        for (int i = 0; i < root.childCount; i++) PaintHands(root.GetChild(i), crew);
    }

    static void Hide(Transform root, string name)
    {
        if (root.name == name && root.GetComponent<Renderer>() is { } r) r.enabled = false;
        for (int i = 0; i < root.childCount; i++) Hide(root.GetChild(i), name);
    }

    /// <summary>The first transform called <paramref name="name"/> in the tree under <paramref name="root"/>, itself included.</summary>
    public static Transform? Find(Transform root, string name)
    {
        if (root.name == name) return root;
        for (int i = 0; i < root.childCount; i++)
            if (Find(root.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    /// <summary>Shot-clip weight at <paramref name="shotAge"/>: full, then fading over the clip's last part.</summary>
    public float ShotWeight(float shotAge)
    {
        if (shotAge < 0f || shotAge >= fireLength) return 0f;
        float s = weapon.sight == DockSight.Scope ? 0.92f : 0.78f;
        float x = Math.Clamp((shotAge / fireLength - s) / (1f - s), 0f, 1f);
        return 1f - (3f * x * x - 2f * x * x * x);
    }

    /// <summary>Reload weight: in over the first 4 per cent of the reload and out over its last 4.2 per cent.</summary>
    public static float ReloadWeight(float reload, bool reloading) =>
        reloading ? MathF.Min(Math.Clamp(25f * reload, 0f, 1f), Math.Clamp(24f * (1f - reload), 0f, 1f)) : 0f;

    /// <summary>Poses the model for this frame.</summary>
    public void Pose(float dt, float movement, bool sprint, float aim, float shotAge, float reload, bool reloading, int reloadSlot, float clipPhase)
    {
        phase += (0.6f + 0.57f * Math.Clamp(movement, 0f, 1f)) * dt;
        float w = ShotWeight(shotAge);
        float r = ReloadWeight(reload, reloading);
        float m = (1f - aim) * movement;
        w *= 1f - r;
        float b = 1f - r - w;
        if (poses.Live)
        {
            poses.Set(0, (1f - aim - m) * b, phase, true);
            poses.Set(1, sprint ? 0f : m * b, phase, true);
            poses.Set(2, sprint ? m * b : 0f, phase, true);
            poses.Set(3, aim * b, phase, true);
            poses.Set(4, w, shotAge / fireLength, false);
            for (int i = 5; i < reloadSlots; i++) poses.Set(i, i == reloadSlot ? r : 0f, clipPhase, false);
            poses.Evaluate();
        }
        else if (magazine is not null)
        {
            // Without clips the magazine drops out and comes back through the reload.
            float dip = r * MathF.Sin(Math.Clamp(reload, 0f, 1f) * MathF.PI);
            magazine.localPosition = magazineRest + new Vector3(0f, -0.16f * dip, 0f);
        }

        // Sight alignment: fully aimed, the sight point sits on the view axis 0.2 m ahead of the eye.
        model.localPosition = Vector3.Zero;
        var v = parent.InverseTransformPoint(sight.position);
        model.localPosition = Vector3.Lerp(Hip, new Vector3(-v.X, -v.Y, 0.2f - v.Z), Math.Clamp(aim, 0f, 1f));
    }

    public void Dispose()
    {
        poses.Dispose();
        if (opticFrame.IsAlive()) EngineObject.Destroy(opticFrame!);
        opticFrame = null;
    }
}
