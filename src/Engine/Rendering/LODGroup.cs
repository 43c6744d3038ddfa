using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Levels of detail: each camera shows the renderers of the first level whose transition height the group's
/// screen height reaches (scaled by <see cref="QualitySettings.lodBias"/>); below the last level nothing draws.
/// </summary>
public sealed class LODGroup : ToggleComponent
{
    static readonly List<LODGroup> groups = new();
    LOD[] lods = [];
    int forced = -1;

    /// <summary>The level chosen for the camera being drawn (-1: none shows).</summary>
    internal int selected;

    /// <summary>World-space size of the group (its largest side) before the object's scale.</summary>
    public float size { get; set; } = 1f;

    public Vector3 localReferencePoint { get; set; }

    public int lodCount => lods.Length;

    public LOD[] GetLODs()
    {
        var copy = new LOD[lods.Length];
        for (int i = 0; i < lods.Length; i++) copy[i] = new LOD(lods[i].screenRelativeTransitionHeight, (Renderer[])(lods[i].renderers ?? []).Clone());
        return copy;
    }

    /// <summary>Sets the levels, finest first; renderers in them show only at their level.</summary>
    public void SetLODs(LOD[] levels)
    {
        foreach (var l in lods)
            foreach (var r in l.renderers ?? [])
                if (r is not null && r.lodGroup == this) r.lodGroup = null;
        lods = levels is null ? [] : GetCopy(levels);
        for (int i = 0; i < lods.Length; i++)
            foreach (var r in lods[i].renderers ?? [])
                if (r is not null)
                {
                    r.lodGroup = this;
                    r.lodLevel = i;
                }
    }

    static LOD[] GetCopy(LOD[] levels)
    {
        var copy = new LOD[levels.Length];
        for (int i = 0; i < levels.Length; i++) copy[i] = new LOD(levels[i].screenRelativeTransitionHeight, (Renderer[])(levels[i].renderers ?? []).Clone());
        return copy;
    }

    /// <summary>Sets <see cref="size"/> from the renderers' bounds.</summary>
    public void RecalculateBounds()
    {
        bool any = false;
        var b = new Bounds();
        foreach (var l in lods)
            foreach (var r in l.renderers ?? [])
            {
                if (!r.IsAlive()) continue;
                if (!any) { b = r.bounds; any = true; }
                else b.Encapsulate(r.bounds);
            }
        if (!any) return;
        var s = transform.lossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        size = MathF.Max(b.size.X, MathF.Max(b.size.Y, b.size.Z)) / MathF.Max(scale, 1e-6f);
        localReferencePoint = transform.InverseTransformPoint(b.center);
    }

    /// <summary>Always shows level <paramref name="index"/>; a negative index goes back to choosing by size.</summary>
    public void ForceLOD(int index) => forced = index;

    /// <summary>Chooses every group's level for a camera.</summary>
    internal static void SelectAll(Camera cam)
    {
        var eye = cam.transform.position;
        float tan = MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        float bias = MathF.Max(QualitySettings.lodBias, 1e-3f);
        foreach (var g in groups) g.Select(cam, eye, tan, bias);
    }

    void Select(Camera cam, Vector3 eye, float tan, float bias)
    {
        if (forced >= 0) { selected = Math.Min(forced, lods.Length - 1); return; }
        var s = transform.lossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        float world = size * scale;
        float relative = cam.orthographic
            ? world / (2f * MathF.Max(cam.orthographicSize, 1e-6f))
            : world / (2f * MathF.Max(Vector3.Distance(eye, transform.TransformPoint(localReferencePoint)), 1e-4f) * tan);
        relative *= bias;
        int max = Math.Clamp(QualitySettings.maximumLODLevel, 0, Math.Max(0, lods.Length - 1));
        selected = -1;
        for (int i = max; i < lods.Length; i++)
            if (relative >= lods[i].screenRelativeTransitionHeight) { selected = i; break; }
    }

    internal override void EngineEnable() => groups.Add(this);

    internal override void EngineDisable() => groups.Remove(this);

    internal override void EngineDestroy() => SetLODs([]);

    internal static void ResetAll() => groups.Clear();

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        var s = (LODGroup)source;
        size = s.size;
        localReferencePoint = s.localReferencePoint;
        forced = s.forced;
        var levels = new LOD[s.lods.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            var src = s.lods[i].renderers ?? [];
            var dst = new List<Renderer>(src.Length);
            foreach (var r in src)
                if (r is not null) dst.Add(map.TryGetValue(r, out var m) && m is Renderer mr ? mr : r);
            levels[i] = new LOD(s.lods[i].screenRelativeTransitionHeight, dst.ToArray());
        }
        SetLODs(levels);
    }
}
