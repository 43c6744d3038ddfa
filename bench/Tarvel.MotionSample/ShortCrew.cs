/*
 * Builds a small crew figure from code and registers it as an asset, so one runner can be shown
 * without a shipped model. Register places one pivot per entry of the joint table directly under a
 * template root, then hangs the visible shapes on those pivots through Part and Limb. Both find
 * their pivot by name, so the pivots have to exist before any shape is added.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>A crew template for one runner, built in code: a short stylised figure of the named parts a template carries.</summary>
internal static class ShortCrew
{
    /// <summary>
    /// Index into DockCrew.All, whose entry supplies the asset name; the stage's "short" lane uses
    /// the same number as its crew.
    /// </summary>
    internal const int Runner = 5;

    /// <summary>
    /// Positions are measured from the template root, not from a parent joint, because the pivots
    /// are laid flat under it.
    /// </summary>
    static readonly (string name, Vector3 at)[] joints =
    [
        ("Hips", new(0f, 0.44f, 0f)), ("Chest", new(0f, 0.56f, 0f)), ("Head", new(0f, 1.02f, 0.02f)),
        ("UpperArm.L", new(-0.21f, 0.74f, 0f)), ("Forearm.L", new(-0.24f, 0.55f, 0.01f)), ("Hand.L", new(-0.25f, 0.38f, 0.03f)),
        ("UpperArm.R", new(0.21f, 0.74f, 0f)), ("Forearm.R", new(0.24f, 0.55f, 0.01f)), ("Hand.R", new(0.25f, 0.38f, 0.03f)),
        ("Thigh.L", new(-0.11f, 0.42f, 0f)), ("Shin.L", new(-0.11f, 0.24f, 0.015f)), ("Foot.L", new(-0.11f, 0.065f, 0f)),
        ("Thigh.R", new(0.11f, 0.42f, 0f)), ("Shin.R", new(0.11f, 0.24f, 0.015f)), ("Foot.R", new(0.11f, 0.065f, 0f)),
    ];

    /// <summary>Registers the template as "Crew/" plus the runner's call name, inactive, unless one is shipped.</summary>
    internal static void Register()
    {
        string path = "Crew/" + DockCrew.All[Runner].name;
        // Checked before anything is created, so an early return leaves no half-built figure in
        // the scene.
        if (Assets.Load<SceneObject>(path) is not null) return;
        var template = new SceneObject("Short crew template");
        var t = template.transform;
        var at = new Dictionary<string, Vector3>();
        foreach (var (name, p) in joints)
        {
            at[name] = p;
            DockShape.Pivot(t, name, p);
        }
        Part(t, "Hips", p => DockShape.Orb(p, "Shorts", "Cloth", new(0f, -0.01f, 0f), new(0.34f, 0.2f, 0.26f)));
        Part(t, "Chest", p => DockShape.Orb(p, "Coat", "Ochre", new(0f, 0.1f, 0f), new(0.42f, 0.4f, 0.32f)));
        Part(t, "Head", p =>
        {
            DockShape.Orb(p, "Face", "Face5", Vector3.Zero, new(0.46f, 0.44f, 0.42f));
            DockShape.Orb(p, "Cap", "Blue", new(0f, 0.13f, -0.02f), new(0.48f, 0.24f, 0.44f));
            DockShape.Box(p, "Nose", "Face5", 0f, -0.01f, 0.21f, 0.06f, 0.07f, 0.05f);
        });
        foreach (string s in new[] { ".L", ".R" })
        {
            // The rod spans the difference of two table entries: UpperArm.L to Forearm.L gives
            // (-0.03, -0.19, 0.01). A misspelt target name throws on the dictionary lookup.
            Limb(t, at, "UpperArm" + s, "Forearm" + s, "Ochre", 0.055f);
            Limb(t, at, "Forearm" + s, "Hand" + s, "Ochre", 0.047f);
            Part(t, "Hand" + s, p => DockShape.Orb(p, "Mitt", "Ink", Vector3.Zero, new(0.1f, 0.1f, 0.1f)));
            Limb(t, at, "Thigh" + s, "Shin" + s, "Cloth", 0.06f);
            Limb(t, at, "Shin" + s, "Foot" + s, "Deep", 0.052f);
            Part(t, "Foot" + s, p => DockShape.Box(p, "Shoe", "Iron", 0f, -0.03f, 0.035f, 0.12f, 0.07f, 0.2f));
        }
        template.SetActive(false);
        Assets.Register(path, template);
    }

    static void Part(Transform template, string name, Action<Transform> build) => build(template.FindChild(name)!);

    /// <summary>A rod from a joint to the next one, in the template's own axes.</summary>
    static void Limb(Transform template, Dictionary<string, Vector3> at, string from, string to, string finish, float radius) =>
        DockShape.Rod(template.FindChild(from)!, "Sleeve", finish, Vector3.Zero, at[to] - at[from], radius);
}
