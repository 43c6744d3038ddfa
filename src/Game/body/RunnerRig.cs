/*
 * Assembles the pivots a fighter is drawn and hit on, then switches what hangs from them as
 * equipment changes. The constructor sets owner and chibi first, because Hit and BuildSide read
 * them, and calls Dress last, when the pivots exist for template parts to hang on. Jacket, head,
 * gun and armour are nested under the pelvis, while the limb pivots are siblings under root. Arm
 * and Stow share the visibility of gun and blade, so the later call wins. Skin and SetModules
 * share skin, skinSlot, moduleMasks and modules, and must keep them in step.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// A fighter's visible body: pivots and primitive parts under the fighter (or a crew template's parts hung on the
/// same pivots), the carried gun, armour plates, helmet and one trigger hit volume per shootable part.
/// </summary>
public sealed partial class RunnerRig
{
    /// <summary>Crew templates are used when present.</summary>
    public static readonly bool Chibi = true;

    /// <summary>
    /// One mesh serves the painted face of every primitive body, so a change to it shows on them
    /// all.
    /// </summary>
    public static Mesh? faceMesh;

    public Transform root;
    /// <summary>
    /// During a RunnerRagdoll fall this pivot and the head, limb and gun pivots are children of
    /// physics bodies. Their local poses are relative to the rig again only after Restore.
    /// </summary>
    public Transform pelvis;
    public Transform chest;
    public Transform head;
    public Transform cell;
    public Transform gun;
    public Transform muzzle;
    public Transform scarf;
    /// <summary>
    /// Null until Arm first needs it and finds a model; it hangs on the right mitten.
    /// </summary>
    public Transform? blade;
    public Transform plates;
    public Transform shell;
    /// <summary>
    /// Headgear that Wear hides while the helmet is on. The constructor fills it, and it stays
    /// empty for a template body, which gets no primitive headgear.
    /// </summary>
    public readonly List<SceneObject> underShell = new();
    /// <summary>
    /// In this and the other limb arrays, index 0 is the left side and 1 the right, matching
    /// Dress's ".L" and ".R" and the ragdoll's limb choice.
    /// </summary>
    public readonly Transform[] shoulders = new Transform[2];
    public readonly Transform[] elbows = new Transform[2];
    public readonly Transform[] gloves = new Transform[2];
    public readonly Transform[] thighs = new Transform[2];
    public readonly Transform[] shins = new Transform[2];
    public readonly Transform[] boots = new Transform[2];
    /// <summary>
    /// These defaults measure the primitive body, and Dress replaces them for a template. LegScale
    /// divides by 0.565 (0.3 + 0.265) and ArmScale by 0.535 (0.26 + 0.275), so a changed default
    /// needs its divisor changed too.
    /// </summary>
    public float upperLeg = 0.3f;
    public float lowerLeg = 0.265f;
    public float upperArm = 0.26f;
    public float lowerArm = 0.275f;
    public float hip = 0.15f;
    public float stand = 0.594f;
    public float ankle = 0.104f;
    public float stance = 0.157f;
    /// <summary>
    /// Offset from hip height, with X as a positive distance to the side; Dress stores the absolute
    /// value so one vector can serve both shoulders.
    /// </summary>
    public Vector3 shoulder = new(0.263f, 0.361f, 0.006f);
    public bool chibi;
    public PierFighter owner;
    public Transform? skin;
    public Transform? modules;
    /// <summary>
    /// Kept even when no skin is shown, so that the next call to Skin can mount from it.
    /// </summary>
    public int moduleMasks;
    public int skinSlot;
    public Transform? canopy;

    /// <summary>Builds the body of runner <paramref name="variant"/> under <paramref name="fighter"/>.</summary>
    public RunnerRig(PierFighter fighter, int variant)
    {
        // Must come before the first Hit, which copies the owner into each hit volume.
        owner = fighter;
        root = DockShape.Pivot(fighter.transform, "Runner", Vector3.Zero);
        pelvis = DockShape.Pivot(root, "Pelvis", V(0f, 0.6f, 0f));
        chest = DockShape.Pivot(pelvis, "Jacket", Vector3.Zero);

        // The variant also picks the face paint and headgear below, so it has to be a valid index
        // here.
        var crew = DockCrew.All[variant];
        var template = Chibi ? Assets.Load<SceneObject>("Crew/" + crew.name) : null;
        // A template that fails to load leaves this false, and the primitive parts are built
        // instead.
        chibi = template.IsAlive();

        if (!chibi)
        {
            DockShape.Orb(pelvis, "Trouser seat", "Cloth", V(0f, 0.016f, 0f), V(0.51f, 0.25f, 0.37f));
            DockShape.Orb(chest, "Padded shell", crew.coat, V(0f, 0.265f, 0f), V(0.63f, 0.54f, 0.44f));
            DockShape.Orb(chest, "Life vest", crew.vest, V(0f, 0.29f, 0.043f), V(0.56f, 0.46f, 0.433f));
            DockShape.Box(chest, "Vest zip", "Ink", 0f, 0.27f, 0.258f, 0.023f, 0.28f, 0.019f);
            DockShape.Box(chest, "Web belt", "Ink", 0f, 0.072f, 0.018f, 0.52f, 0.084f, 0.36f);
            for (int k = -1; k <= 1; k += 2)
            {
                DockShape.Box(chest, "Vest tape", "Bone", k * 0.133f, 0.32f, 0.235f, 0.158f, 0.045f, 0.025f, false, V(0f, k * 14f, k * 6f));
                DockShape.Box(chest, "Belt pouch", "Deep", k * 0.204f, 0.093f, 0.169f, 0.129f, 0.13f, 0.115f);
            }
        }
        // Hit volumes are built for both kinds of body with the same sizes; Dress changes limb
        // lengths but does not resize these boxes.
        Hit(chest, Zone.Body, V(0f, 0.22f, 0f), V(0.51f, 0.5f, 0.39f));

        cell = DockShape.Pivot(chest, "Signal cell", V(0f, 0.25f, chibi ? -0.21f : -0.237f));
        DockShape.Box(cell, "Housing", "Iron", 0f, 0f, 0f, 0.25f, 0.28f, 0.12f);
        DockShape.Box(cell, "Live cell", "Hot", 0f, 0f, -0.076f, 0.192f, 0.21f, 0.045f);
        // On the primitive body this box spans jacket z from about -0.352 to -0.239, wholly behind
        // the body volume's back face at -0.195. A shot from behind therefore meets the cell
        // first.
        Hit(cell, Zone.Cell, V(0f, 0f, -0.058f), V(0.235f, 0.254f, 0.113f));

        head = DockShape.Pivot(chest, "Head", V(0f, 0.835f, 0f));
        if (!chibi)
        {
            var face = DockShape.Pivot(head, "Painted face", Vector3.Zero).sceneObject;
            face.AddComponent<MeshFilter>().sharedMesh = FaceMesh();
            var look = face.AddComponent<MeshRenderer>();
            look.sharedMaterial = DockShape.Paint("Face" + variant.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? Primitives.DefaultMaterial;
            DockCrew.Headgear(head, variant);
        }
        // Three stacked boxes follow the head's outline more closely than one. They overlap a
        // little so no gap opens: this one spans y -0.178 to 0.198, the upper starts at 0.145 and
        // the lower ends at -0.165.
        Hit(head, Zone.Head, V(0f, 0.01f, 0f), V(0.7f, 0.375f, 0.58f));
        Hit(head, Zone.Head, V(0f, 0.245f, -0.025f), V(0.6f, 0.2f, 0.52f));
        Hit(head, Zone.Head, V(0f, -0.235f, 0.018f), V(0.46f, 0.14f, 0.41f));

        if (!chibi) DockShape.Orb(chest, "Neckerchief", "Deep", V(0f, 0.495f, 0f), V(0.48f, 0.145f, 0.38f));
        scarf = DockShape.Pivot(chest, "Scarf tail", V(-0.19f, 0.5f, -0.145f));
        if (!chibi) DockShape.Box(scarf, "Scarf fold", "Rust", 0f, -0.09f, -0.047f, 0.102f, 0.234f, 0.052f, false, V(24f, 0f, -17f));

        for (int i = 0; i < 2; i++) BuildSide(i, crew);

        gun = DockShape.Pivot(chest, "Runner's Kite", Vector3.Zero);
        DockShape.Box(gun, "Guard", "Ink", 0f, 0f, 0.095f, 0.123f, 0.127f, 0.32f);
        DockShape.Box(gun, "Receiver", "Ochre", 0f, 0.018f, 0.089f, 0.136f, 0.093f, 0.243f);
        DockShape.Box(gun, "Shroud", "Deep", 0f, 0.018f, 0.273f, 0.108f, 0.112f, 0.155f);
        DockShape.Box(gun, "Magazine", "Iron", 0f, -0.099f, 0.109f, 0.068f, 0.133f, 0.086f, false, V(-11f, 0f, 0f));
        DockShape.Rod(gun, "Emitter", "Iron", V(0f, 0.024f, 0.337f), V(0f, 0.024f, 0.454f), 0.039f);
        // Sits just past the emitter's end at z 0.454. Skin leaves this pivot active when it hides
        // the primitive gun.
        muzzle = DockShape.Pivot(gun, "Muzzle", V(0f, 0.024f, 0.456f));

        plates = DockShape.Pivot(chest, "Kevlar", Vector3.Zero);
        DockShape.Box(plates, "Front plate", "Iron", 0f, 0.305f, 0.262f, 0.4f, 0.35f, 0.062f);
        DockShape.Box(plates, "Plate pouch", "Ink", 0f, 0.205f, 0.3f, 0.3f, 0.115f, 0.034f);
        DockShape.Box(plates, "Name tape", "Bone", 0f, 0.405f, 0.297f, 0.17f, 0.042f, 0.012f);
        DockShape.Box(plates, "Back plate", "Iron", 0f, 0.3f, -0.196f, 0.43f, 0.42f, 0.05f);
        for (int k = -1; k <= 1; k += 2)
        {
            DockShape.Box(plates, "Shoulder strap", "Ink", k * 0.172f, 0.512f, 0.03f, 0.088f, 0.05f, 0.47f);
            DockShape.Box(plates, "Side band", "Ink", k * 0.292f, 0.21f, 0.03f, 0.05f, 0.17f, 0.43f);
        }

        shell = DockShape.Pivot(head, "Helmet", Vector3.Zero);
        DockShape.Orb(shell, "Helmet shell", "Iron", V(0f, 0.23f, -0.04f), V(0.91f, 0.52f, 0.85f));
        DockShape.Orb(shell, "Helmet rim", "Ink", V(0f, 0.125f, -0.04f), V(0.925f, 0.085f, 0.865f));
        DockShape.Box(shell, "Helmet mount", "Ink", 0f, 0.305f, 0.372f, 0.12f, 0.085f, 0.04f);
        for (int k = -1; k <= 1; k += 2)
        {
            DockShape.Box(shell, "Helmet rail", "Ink", k * 0.43f, 0.2f, -0.04f, 0.035f, 0.07f, 0.34f);
            DockShape.Box(shell, "Chin strap", "Ink", k * 0.338f, -0.1f, 0.06f, 0.026f, 0.36f, 0.05f, false, V(-12f, 0f, 0f));
        }

        // Looks at direct children of the head by name, so renaming these parts, or nesting them
        // deeper, would leave them showing with the helmet on.
        foreach (var child in head)
            if (child.name is "Hair knot" or "Beanie bobble") underShell.Add(child.sceneObject);

        // Runs before Dress, so the template's parts are not yet under root at this point.
        MachinedEdges.Apply(root);
        if (chibi) Dress(template!);
    }

    void BuildSide(int i, DockCrew crew)
    {
        // Limb pivots hang side by side on root, not in a chain: turning an upper arm does not
        // carry its forearm or mitten, and each needs its own pose.
        shoulders[i] = DockShape.Pivot(root, "Upper arm", Vector3.Zero);
        elbows[i] = DockShape.Pivot(root, "Forearm", Vector3.Zero);
        gloves[i] = DockShape.Pivot(root, "Mitten", Vector3.Zero);
        if (!chibi)
        {
            DockShape.Orb(shoulders[i], "Padded sleeve", crew.coat, V(0f, -0.1f, 0f), V(0.242f, 0.31f, 0.245f));
            DockShape.Orb(elbows[i], "Cuff", "Cloth", V(0f, -0.107f, 0f), V(0.183f, 0.268f, 0.184f));
            DockShape.Rod(elbows[i], "Reflective cuff", "Ivory", V(0f, -0.158f, 0f), V(0f, -0.192f, 0f), 0.091f);
            DockShape.Orb(gloves[i], "Knuckles", "Ink", Vector3.Zero, V(0.156f, 0.143f, 0.167f));
        }
        Hit(shoulders[i], Zone.Arm, V(0f, -0.108f, 0f), V(0.202f, 0.236f, 0.207f));
        Hit(elbows[i], Zone.Arm, V(0f, -0.127f, 0f), V(0.164f, 0.25f, 0.16f));
        Hit(gloves[i], Zone.Arm, Vector3.Zero, V(0.148f, 0.132f, 0.149f));

        thighs[i] = DockShape.Pivot(root, "Thigh", Vector3.Zero);
        shins[i] = DockShape.Pivot(root, "Shin", Vector3.Zero);
        boots[i] = DockShape.Pivot(root, "Boot", Vector3.Zero);
        if (!chibi)
        {
            DockShape.Orb(thighs[i], "Cargo shorts", "Cloth", V(0f, -0.115f, 0f), V(0.243f, 0.348f, 0.25f));
            // The sign puts the pocket on the outer side of each leg, with left at negative x.
            DockShape.Box(thighs[i], "Pocket", crew.coat, i == 0 ? -0.084f : 0.084f, -0.14f, 0f, 0.085f, 0.116f, 0.14f);
            DockShape.Orb(shins[i], "Gaiter", "Deep", V(0f, -0.105f, 0f), V(0.19f, 0.26f, 0.204f));
            DockShape.Orb(shins[i], "Knee cap", "Iron", V(0f, -0.01f, 0.057f), V(0.206f, 0.162f, 0.158f));
            DockShape.Orb(boots[i], "Boot leather", "Iron", V(0f, -0.013f, 0.035f), V(0.254f, 0.19f, 0.32f));
            DockShape.Box(boots[i], "Outsole", "Ink", 0f, -0.078f, 0.037f, 0.244f, 0.05f, 0.326f);
            DockShape.Box(boots[i], "Toe cap", "Bone", 0f, -0.021f, 0.132f, 0.224f, 0.097f, 0.145f);
        }
        Hit(thighs[i], Zone.Leg, V(0f, -0.117f, 0f), V(0.211f, 0.27f, 0.22f));
        Hit(shins[i], Zone.Leg, V(0f, -0.12f, 0f), V(0.174f, 0.21f, 0.19f));
        Hit(boots[i], Zone.Foot, V(0f, -0.014f, 0.046f), V(0.241f, 0.17f, 0.315f));
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Thigh plus shin over the primitive body's; 1 for the primitive body.</summary>
    public float LegScale => (upperLeg + lowerLeg) / 0.565f;

    /// <summary>Upper arm plus forearm over the primitive body's; 1 for the primitive body.</summary>
    public float ArmScale => (upperArm + lowerArm) / 0.535f;

    /// <summary>The local player's body seen over the shoulder in the harvest room.</summary>
    public bool ShoulderView => owner.human && PierMatch.I.IsAlive() && PierMatch.I!.Raroraz && PierMatch.I.player.IsAlive();

    /// <summary>The skin's weapon slot when a harvest skin of slots 1 to 5 is shown, else 0.</summary>
    public int HarvestSlot => skin.IsAlive() && skinSlot is >= 1 and <= 5 && PierMatch.I.IsAlive() && PierMatch.I!.Raroraz ? skinSlot : 0;

    /// <summary>
    /// Needs a skin, as a null one throws; a HarvestSlot above 0 shows there is one. Skin sets the
    /// scale uniformly, so X stands for all three axes.
    /// </summary>
    public float SkinScale => skin!.localScale.X;

    /// <summary>A trigger box on layer 8 under <paramref name="joint"/>, tagged with this fighter and the zone.</summary>
    public void Hit(Transform joint, Zone zone, Vector3 p, Vector3 size)
    {
        // The volume is a child of the joint at p, so it follows the joint's motion and the box
        // itself can stay centred.
        var so = DockShape.Pivot(joint, zone + " volume", p).sceneObject;
        so.layer = 8;
        var box = so.AddComponent<BoxCollider>();
        box.size = size;
        box.center = Vector3.Zero;
        box.isTrigger = true;
        var panel = so.AddComponent<HitPanel>();
        panel.owner = owner;
        panel.zone = zone;
    }

    /// <summary>Shows the plates with a vest, the helmet with a helmet, and the headgear the helmet covers without one.</summary>
    public void Wear(bool vest, bool helmet)
    {
        // The comparison skips a needless activation call when nothing has changed.
        if (plates.sceneObject.activeSelf != vest) plates.sceneObject.SetActive(vest);
        if (shell.sceneObject.activeSelf != helmet) shell.sceneObject.SetActive(helmet);
        foreach (var part in underShell)
            if (part.IsAlive()) part.SetActive(!helmet);
    }

    /// <summary>Holds the blade (made on first use) or the gun.</summary>
    public void Arm(bool melee)
    {
        // The blade is made once and afterwards only shown or hidden. If no model is found it
        // stays null, and the next melee call tries again.
        if (melee && !blade.IsAlive())
        {
            var held = DockLoadout.Bolo.Presentation?.held;
            if (held.IsAlive())
            {
                blade = SceneObject.Instantiate(held!, gloves[1]).transform;
                blade.name = "Runner's bolo";
                blade.localScale *= 1.15f;
                // Outside the harvest mode a human owner's blade casts its shadow but is not
                // drawn; Skin treats the gun model likewise.
                if (owner.human && !(PierMatch.I.IsAlive() && PierMatch.I!.Raroraz)) ShadowsOnly(blade);
            }
        }
        if (blade.IsAlive()) blade!.sceneObject.SetActive(melee);
        gun.sceneObject.SetActive(!melee);
    }

    /// <summary>Puts the weapon away (in the air, while riding or recovering) or brings it out.</summary>
    public void Stow(bool away, bool melee)
    {
        // Putting away hides both weapons; otherwise melee chooses one. No blade is made here, so
        // one appears only if Arm(true) has created it earlier.
        gun.sceneObject.SetActive(!away && !melee);
        if (blade.IsAlive()) blade!.sceneObject.SetActive(melee && !away);
    }

    /// <summary>Shows the skin model of a weapon slot on the gun, or the primitive gun when there is none.</summary>
    public void Skin(int slot)
    {
        // The old state is cleared before anything is loaded, so a slot without a model ends with
        // skin and modules null while skinSlot still holds the requested slot.
        modules = null;
        skinSlot = slot;
        if (skin.IsAlive()) EngineObject.Destroy(skin!.sceneObject);
        skin = null;
        SceneObject? template = null;
        // A negative slot, one past the end of the loadout, or skins being switched off leaves the
        // template null, which brings the primitive gun back.
        if (slot >= 0 && DockLoadout.Skins && slot < DockLoadout.All.Length)
            template = Assets.Load<SceneObject>("Armory/Skins/" + DockLoadout.All[slot].key);
        bool found = template.IsAlive();
        // Runs before the new skin is attached, or the loop would hide that as well.
        foreach (var child in gun)
            if (child != muzzle) child.sceneObject.SetActive(!found);
        if (!found) return;
        skin = SceneObject.Instantiate(template!, gun).transform;
        skin.name = "Runner's blaster";
        skin.localPosition = V(0f, -0.055f, 0.07f);
        skin.localScale = Vector3.One * 1.15f;
        bool harvest = PierMatch.I.IsAlive() && PierMatch.I!.Raroraz;
        if (harvest)
        {
            // HarvestSlot reads skin and skinSlot, so both have to be set by now. Other slots keep
            // the 1.15 scale and the default offset from above.
            if (HarvestSlot > 0)
            {
                float s = slot is 3 or 5 ? 0.97f : 1.06f;
                skin.localScale = Vector3.One * s;
                // The palm point is scaled with the model, then negated, which brings that point
                // of an unrotated skin to the gun pivot's origin. Without the factor s the grip
                // would drift as the scale changes.
                skin.localPosition = -RunnerMotion.Palm(slot) * s;
            }
            FestivalFinish.Paint(skin, slot);
            modules = HarvestPins.Mount(skin, slot, HarvestPins.Flags(moduleMasks, slot));
        }
        else if (owner.human) ShadowsOnly(skin);
    }

    /// <summary>Stores the attachment mask and remounts the charms when the current slot's flags change.</summary>
    public void SetModules(int masks)
    {
        // Flags are taken with the old mask before it is overwritten and with the new one after. A
        // change that does not touch the current slot leaves both equal, and the mounted charms
        // stay.
        int before = HarvestPins.Flags(moduleMasks, skinSlot);
        moduleMasks = masks;
        int after = HarvestPins.Flags(moduleMasks, skinSlot);
        if (!skin.IsAlive() || before == after) return;
        if (modules.IsAlive())
        {
            // Hidden before it is destroyed, so old and new charms are not seen together even if
            // the destruction completes later.
            modules!.sceneObject.SetActive(false);
            EngineObject.Destroy(modules.sceneObject);
        }
        modules = HarvestPins.Mount(skin!, skinSlot, after);
    }

    /// <summary>Shows the glider canopy opened to <paramref name="open"/> (0 to 1), or hides it.</summary>
    public void Canopy(float open)
    {
        // A nearly closed canopy counts as closed. It is hidden and kept for reuse, and none is
        // loaded just to be hidden.
        if (open <= 0.01f)
        {
            if (canopy.IsAlive()) canopy!.sceneObject.SetActive(false);
            return;
        }
        if (!canopy.IsAlive())
        {
            var template = Assets.Load<SceneObject>("Royale/Canopy");
            if (!template.IsAlive()) return;
            // Hangs on the fighter itself, not on root, so it does not follow the pose of the
            // body's pivots.
            canopy = SceneObject.Instantiate(template!, owner.transform).transform;
            canopy.name = "Runner's canopy";
        }
        canopy!.sceneObject.SetActive(true);
        // Values above 1 are held at full size. Half open gives a scale of (0.625, 0.9, 0.625), so
        // the canopy spreads sideways far more than it grows in height.
        float o = Math.Clamp(open, 0f, 1f);
        canopy.localScale = V(0.25f + 0.75f * o, 0.8f + 0.2f * o, 0.25f + 0.75f * o);
    }

    /// <summary>Fits plates and helmet to a wardrobe body of build width <paramref name="width"/>.</summary>
    public void FitPlazaArmour(float width)
    {
        // Depth grows at 65% of the rate of width: a build of 1 gives (0.86, 0.83, 0.81) and 1.2
        // gives about (1.03, 0.83, 0.92). These values replace the ones Dress set, so this has to
        // run after the rig is built.
        plates.localScale = V(0.86f * width, 0.83f, (0.65f * (width - 1f) + 1f) * 0.81f);
        plates.localPosition = V(0f, 0.005f, -0.005f);
        shell.localScale = V(0.94f, 0.82f, 0.91f);
        shell.localPosition = V(0f, -0.033f, 0.023f);
    }

    /// <summary>
    /// Scratch list reused by ShadowsOnly to avoid a new one per call. It is emptied after use so
    /// it does not hold on to destroyed renderers, and calls must not overlap.
    /// </summary>
    static readonly List<Renderer> renderers = new();

    /// <summary>Every renderer under <paramref name="t"/> (inactive ones too) casts its shadow only.</summary>
    internal static void ShadowsOnly(Transform t)
    {
        t.sceneObject.GetComponentsInChildren(true, renderers);
        foreach (var r in renderers) r.shadowCastingMode = ShadowCastingMode.ShadowsOnly;
        renderers.Clear();
    }
}
