using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The effects asset ("DockFx" among the resources): the art procedural effects are made from. Every field may be
/// missing. Beside it, the shared factories every effect is built with: cached sprite materials and sheet-cell quads,
/// plain quad objects and emitters fed by hand.
/// </summary>
public sealed class DockFx : DataAsset
{
    /// <summary>2 × 2 sheet of flame cells for muzzle-flash cards; cell 3 is the star.</summary>
    public Texture2D? flashAtlas;

    /// <summary>Soft round glow.</summary>
    public Texture2D? flashGlow;

    /// <summary>A single spark.</summary>
    public Texture2D? spark;

    /// <summary>2 × 2 sheet of blood splats.</summary>
    public Texture2D? bloodSpray;

    /// <summary>5 × 5 animated smoke sheet.</summary>
    public Texture2D? smokeSheet;

    /// <summary>A single bullet scar decal.</summary>
    public Texture2D? scar;

    /// <summary>The screen-edge blood overlay of the HUD.</summary>
    public Sprite? bloodEdges;

    public Font? hudFont, hudFontBold;

    /// <summary>A spent cartridge case.</summary>
    public Mesh? casing;

    public AudioClip[]? casingDrops;

    /// <summary>Grenade blast fire, a 6 × 6 sheet.</summary>
    public Texture2D? blast;

    /// <summary>Grenade explosions and flash bangs.</summary>
    public AudioClip[]? blasts, cracks;

    public AudioClip? pin, toss, bounce;

    /// <summary>Authored muzzle flash per weapon slot, indexed like the weapon catalogue.</summary>
    public SceneObject[]? muzzle;

    /// <summary>Authored bullet impact per surface.</summary>
    public SceneObject[]? impacts;

    /// <summary>2 × 2 sheet of bullet holes per surface.</summary>
    public Texture2D[]? holes;

    static DockFx? kit;
    static readonly Dictionary<string, Material> inks = new(StringComparer.Ordinal);
    static readonly Dictionary<int, Mesh> cards = new();

    /// <summary>The effects asset, loaded once and kept for the run; null (tried again next time) when it is missing.</summary>
    public static DockFx? Load()
    {
        if (kit.IsAlive()) return kit;
        kit = Assets.Load<DockFx>("DockFx");
        return kit;
    }

    /// <summary>The authored muzzle flash of a catalogue slot, or null outside the array.</summary>
    public SceneObject? Muzzle(int weapon) => weapon >= 0 && muzzle is not null && weapon < muzzle.Length ? muzzle[weapon] : null;

    /// <summary>
    /// A shared quad mesh showing one cell of a <paramref name="columns"/> × <paramref name="rows"/> sheet (cells left to
    /// right, then top to bottom), facing +z; centred on its pivot, or starting at it and reaching +x when anchored.
    /// </summary>
    public static Mesh Card(int columns, int rows, int cell, bool anchored)
    {
        int key = columns + rows * 8 + cell * 64 + (anchored ? 4096 : 0);
        if (cards.TryGetValue(key, out var known) && known.IsAlive()) return known;
        float a = anchored ? 0f : -0.5f;
        float w = 1f / columns, h = 1f / rows;
        float left = w * (cell % columns), bottom = 1f - h - h * (cell / columns);
        var mesh = new Mesh
        {
            name = "Fx card " + key,
            vertices = [new(a, -0.5f, 0f), new(a + 1f, -0.5f, 0f), new(a + 1f, 0.5f, 0f), new(a, 0.5f, 0f)],
            uv = [new(left, bottom), new(left + w, bottom), new(left + w, bottom + h), new(left, bottom + h)],
            normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            triangles = [0, 2, 1, 0, 3, 2],
        };
        mesh.RecalculateBounds();
        cards[key] = mesh;
        return mesh;
    }

    /// <summary>A new object drawing a shared mesh with a shared material, without shadows, under <paramref name="parent"/>.</summary>
    public static Transform Quad(Transform? parent, string label, Mesh mesh, Material? material)
    {
        var so = new SceneObject(label);
        var t = so.transform;
        if (parent is not null) t.SetParent(parent, false);
        so.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = so.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.shadowCastingMode = ShadowCastingMode.Off;
        r.receiveShadows = false;
        return t;
    }

    /// <summary>
    /// The effect material cached under <paramref name="key"/> (a live cached one is returned as it is); a new one on
    /// "VidOvuz/Fx" shows <paramref name="texture"/> tinted, blended additively or by alpha, with
    /// <paramref name="sceneLight"/> (0..1) as its share of scene light.
    /// </summary>
    public static Material Sprite(string key, Texture? texture, Color tint, bool additive, float sceneLight)
    {
        if (inks.TryGetValue(key, out var known) && known.IsAlive()) return known;
        var shader = Assets.Load<Shader>("VidOvuz/Fx") ?? Shader.Find("VidOvuz/Fx");
        var m = new Material(shader) { name = "Fx / " + key };
        m.SetTexture("_MainTex", texture);
        m.SetColor("_Color", tint);
        m.SetFloat("_Dst", additive ? 1f : 10f);
        m.SetFloat("_Lit", sceneLight);
        inks[key] = m;
        return m;
    }

    /// <summary>
    /// A playing particle system on a new child object that emits only what code hands it: world space, at most
    /// <paramref name="capacity"/> particles, no shape, start speed 0, no shadows; with more than one sheet cell each
    /// particle plays once through the sheet over its life.
    /// </summary>
    public static ParticleSystem Emitter(Transform? parent, string label, Material? material, int capacity, float gravity, int sheetColumns, int sheetRows)
    {
        var so = new SceneObject(label);
        if (parent is not null) so.transform.SetParent(parent, false);
        var ps = so.AddComponent<ParticleSystem>();
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        var main = ps.main;
        main.playOnAwake = false;
        main.loop = true;
        main.maxParticles = capacity;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.gravityModifier = gravity;
        main.startSpeed = 0f;
        main.scalingMode = ParticleSystemScalingMode.Shape;
        ps.emission.enabled = false;
        ps.shape.enabled = false;
        if (sheetColumns > 1 || sheetRows > 1)
        {
            var sheet = ps.textureSheetAnimation;
            sheet.enabled = true;
            sheet.numTilesX = sheetColumns;
            sheet.numTilesY = sheetRows;
            sheet.cycleCount = 1;
        }
        var r = so.GetComponent<ParticleSystemRenderer>() ?? so.AddComponent<ParticleSystemRenderer>();
        r.sharedMaterial = material;
        r.shadowCastingMode = ShadowCastingMode.Off;
        r.receiveShadows = false;
        ps.Play();
        return ps;
    }

    /// <summary>
    /// Fades each particle out from <paramref name="holdUntil"/> of its life to its end; unless <paramref name="growTo"/>
    /// is 1 its size also changes: eased up from 1 / growTo to 1 when above 1, linearly from 1 to growTo otherwise.
    /// </summary>
    public static void Fade(ParticleSystem ps, float holdUntil, float growTo)
    {
        var g = new Gradient();
        g.SetKeys(
            [new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, holdUntil), new GradientAlphaKey(0f, 1f)]);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = g;
        if (Mathf.Approximately(growTo, 1f)) return;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, growTo > 1f
            ? AnimationCurve.EaseInOut(0f, 1f / growTo, 1f, 1f)
            : AnimationCurve.Linear(0f, 1f, 1f, growTo));
    }
}
