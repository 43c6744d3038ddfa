/*
 * Holds the fixed table of runners and builds each one's headgear out of simple shapes. Headgear
 * takes a runner's index, adds a crown and band, then works in two stages: the first switch
 * finishes the runners with special hats and returns, and the rest go on to a shared peak, details
 * of their own and ear cups. Glasses is the helper for spectacles at a given height. Shapes are
 * placed relative to the head pivot, with mirrored pairs made by a sign of -1 and 1.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>One of the ten runners. The index in <see cref="All"/> is the runner's identity everywhere.</summary>
public sealed class DockCrew
{
    public readonly string name;
    public readonly string role;
    /// <summary>
    /// coat, vest and cap hold finish words from the DockFinishes table, not colours; Headgear
    /// hands cap and coat on to DockShape.
    /// </summary>
    public readonly string coat;
    public readonly string vest;
    public readonly string cap;
    public readonly bool female;
    public readonly float pitch;

    public DockCrew(string name, string role, string coat, string vest, string cap, bool female, float pitch)
    {
        this.name = name;
        this.role = role;
        this.coat = coat;
        this.vest = vest;
        this.cap = cap;
        this.female = female;
        this.pitch = pitch;
    }

    /// <summary>
    /// The order is tied to the numbers in Headgear: case 7 is BEACON and case 4 is COPPER.
    /// Inserting or moving an entry would give runners each other's hats.
    /// </summary>
    public static readonly DockCrew[] All =
    [
        new("SKIFF", "Harbor pilot", "Rust", "Ochre", "Bone", false, 1.10f),
        new("MICA", "Signal operator", "Blue", "Ochre", "Ochre", true, 1.06f),
        new("RIVET", "Shipwright", "Ochre", "Deep", "Rust", false, 0.97f),
        new("TALON", "Crane rigger", "Deep", "Rust", "Blue", false, 0.92f),
        new("COPPER", "Cable splicer", "Blue", "Bone", "Rust", true, 0.96f),
        new("KILO", "Tug captain", "Bone", "Blue", "Bone", false, 0.84f),
        new("BRINE", "Deep-sea diver", "Deep", "Ochre", "Iron", false, 0.88f),
        new("BEACON", "Lighthouse keeper", "Ochre", "Rust", "Ochre", false, 1.02f),
        new("SABLE", "Night watch", "Cloth", "Deep", "Cloth", true, 0.91f),
        new("PATCH", "Dock medic", "Blue", "Ivory", "Ivory", true, 1.02f),
    ];

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Builds runner <paramref name="id"/>'s headgear from primitives under the head pivot.</summary>
    public static void Headgear(Transform head, int id)
    {
        // An id outside 0 to 9 throws here, before any shape is added.
        var c = All[id];
        DockShape.Orb(head, id == 6 ? "Diver hood" : "Crown", c.cap, V(0f, 0.215f, -0.035f), V(0.79f, id == 7 ? 0.48f : 0.398f, 0.72f));
        DockShape.Orb(head, "Band", "Ink", V(0f, 0.161f, -0.012f), V(0.8f, 0.083f, 0.73f));
        // Ids 4 to 8 return from this switch, so they get neither the shared peak nor the ear cups
        // below.
        switch (id)
        {
            case 7:
                DockShape.Orb(head, "Storm brim", "Ochre", V(0f, 0.164f, -0.064f), V(1.02f, 0.099f, 0.98f));
                DockShape.Orb(head, "Oilskin band", "Deep", V(0f, 0.217f, -0.035f), V(0.78f, 0.088f, 0.71f));
                return;
            case 8:
                DockShape.Orb(head, "Watch cap cuff", "Deep", V(0f, 0.148f, 0.005f), V(0.804f, 0.16f, 0.745f));
                DockShape.Orb(head, "Beanie bobble", "Rust", V(-0.085f, 0.397f, -0.07f), V(0.165f, 0.14f, 0.16f));
                DockShape.Box(head, "Woven label", "Ivory", 0.15f, 0.168f, 0.333f, 0.082f, 0.068f, 0.024f);
                return;
            case 4:
                DockShape.Orb(head, "Hair knot", "Ink", V(-0.125f, 0.372f, -0.139f), V(0.29f, 0.245f, 0.26f));
                DockShape.Orb(head, "Knotted scarf", "Rust", V(0f, 0.165f, 0.005f), V(0.805f, 0.135f, 0.735f));
                // Both ends hang at the same side and differ in tilt, -25 against 10, so they fan
                // apart.
                DockShape.Box(head, "Scarf end", "Rust", -0.316f, 0.02f, -0.17f, 0.097f, 0.26f, 0.079f, false, V(16f, 0f, -25f));
                DockShape.Box(head, "Scarf end", "Rust", -0.316f, -0.025f, -0.17f, 0.097f, 0.26f, 0.079f, false, V(16f, 0f, 10f));
                return;
            case 6:
                Glasses(head, -0.012f, "Glass");
                DockShape.Orb(head, "Breathing mouthpiece", "Iron", V(0f, -0.142f, 0.286f), V(0.25f, 0.108f, 0.15f));
                DockShape.Rod(head, "Snorkel", "Ochre", V(-0.31f, -0.1f, 0.18f), V(-0.37f, 0.38f, 0.1f), 0.033f);
                return;
            case 5:
                // This peak is Ink, unlike the shared one below, which would take KILO's Bone cap
                // finish.
                DockShape.Orb(head, "Painted peak", "Ink", V(0f, 0.165f, 0.068f), V(0.805f, 0.076f, 0.78f));
                DockShape.Orb(head, "Captain braid", "Ochre", V(0f, 0.199f, 0.057f), V(0.782f, 0.048f, 0.706f));
                // Stepping by 2 visits -1 and 1 only, giving one copy on each side.
                for (int s = -1; s <= 1; s += 2)
                    DockShape.Orb(head, "Whisker", "Iron", V(s * 0.075f, -0.105f, 0.296f), V(0.166f, 0.063f, 0.047f));
                return;
        }
        DockShape.Orb(head, "Painted peak", c.cap, V(0f, 0.165f, 0.068f), V(0.805f, 0.076f, 0.78f));
        switch (id)
        {
            case 0:
                DockShape.Box(head, "Pilot tab", "Rust", 0f, 0.26f, 0.294f, 0.17f, 0.077f, 0.035f);
                break;
            case 1:
                DockShape.Orb(head, "Lamp bezel", "Ink", V(0f, 0.25f, 0.318f), V(0.205f, 0.18f, 0.097f));
                DockShape.Orb(head, "Lamp glass", "Glass", V(0f, 0.25f, 0.365f), V(0.152f, 0.133f, 0.043f));
                break;
            case 2:
                // At 0.203 the glasses sit up at the height of the cap, well above TALON's at
                // -0.008.
                Glasses(head, 0.203f, "Silver");
                break;
            case 3:
                Glasses(head, -0.008f, "Deep");
                DockShape.Box(head, "Cap stripe", "Ivory", 0f, 0.252f, 0.3f, 0.045f, 0.12f, 0.027f);
                break;
            case 9:
                DockShape.Box(head, "Rescue cross", "Rust", 0f, 0.238f, 0.328f, 0.052f, 0.136f, 0.033f);
                // The two bars are offset by 0.001 and differ in depth, so their faces do not
                // coincide where they cross.
                DockShape.Box(head, "Rescue cross", "Rust", 0f, 0.239f, 0.329f, 0.137f, 0.049f, 0.036f);
                break;
        }
        for (int s = -1; s <= 1; s += 2)
        {
            // The seal ends at 0.41 and the cup begins at 0.402, so they overlap and leave no gap;
            // the thinner cup lets the seal show round it.
            DockShape.Rod(head, "Ear seal", "Ink", V(s * 0.337f, 0f, -0.056f), V(s * 0.41f, 0f, -0.056f), 0.117f);
            DockShape.Rod(head, "Ear cup", c.coat, V(s * 0.402f, 0f, -0.056f), V(s * 0.431f, 0f, -0.056f), 0.091f);
        }
    }

    /// <summary>
    /// Each lens lies 0.031 further forward than its rim and is smaller, so the rim shows as a
    /// border. y is the height of the whole pair, and lens the finish of the glass.
    /// </summary>
    static void Glasses(Transform head, float y, string lens)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            DockShape.Orb(head, "Lens rim", "Ink", V(s * 0.143f, y, 0.304f), V(0.261f, 0.16f, 0.081f));
            DockShape.Orb(head, "Tinted lens", lens, V(s * 0.143f, y, 0.335f), V(0.212f, 0.118f, 0.046f));
        }
        DockShape.Box(head, "Bridge", "Iron", 0f, y, 0.323f, 0.105f, 0.037f, 0.035f);
    }
}
