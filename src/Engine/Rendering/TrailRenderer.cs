/*
 * Records where a moving object has been and draws those points as a ribbon that shrinks as they
 * age. Enabled trails sit in a static list, and UpdateAll steps each one: expired points go first,
 * then the current position may be added. Collect later reverses the points, rebuilds the ribbon
 * for the given camera position and submits its mesh. The points and stamps lists run in parallel,
 * oldest first, so they must change together.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>A ribbon left behind the moving object; points fade out after <see cref="time"/> seconds.</summary>
public sealed class TrailRenderer : Renderer
{
    static readonly List<TrailRenderer> active = new();
    readonly List<Vector3> points = new();
    readonly List<float> stamps = new();
    readonly Ribbon ribbon = new();
    Vector3[] scratch = [];

    public TrailRenderer() => shadowCastingMode = ShadowCastingMode.Off;

    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 5f;

    public float startWidth { get; set; } = 1f;

    public float endWidth { get; set; } = 1f;

    public float widthMultiplier { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white;

    /// <summary>Whether new points are added as the object moves.</summary>
    public bool emitting { get; set; } = true;

    /// <summary>Points closer than this to the last one are not added.</summary>
    public float minVertexDistance { get; set; } = 0.1f;

    public bool autodestruct { get; set; }

    public int positionCount => points.Count;

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        points.Clear();
        stamps.Clear();
    }

    public override Bounds bounds
    {
        get
        {
            // With no points there is nothing to span, so the box has zero size and sits at the
            // object.
            if (points.Count == 0) return new Bounds(transform.position, default);
            Vector3 mn = points[0], mx = points[0];
            foreach (var p in points) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
            var b = new Bounds();
            // Half the wider end, since the ribbon reaches that far to either side of a point:
            // widths 1 and 2 with multiplier 0.5 pad by 0.5.
            float w = MathF.Max(startWidth, endWidth) * widthMultiplier * 0.5f;
            b.SetMinMax(mn - new Vector3(w), mx + new Vector3(w));
            return b;
        }
    }

    /// <summary>Ages points and adds the object's position (every frame, before cameras draw).</summary>
    internal static void UpdateAll()
    {
        for (int i = active.Count - 1; i >= 0; i--)
        {
            // Guards the index in case a step shortens the list by more than one entry.
            if (i >= active.Count) continue;
            active[i].Step();
        }
    }

    void Step()
    {
        float now = Time.time;
        // Stamps ascend, so counting stops at the first point still alive. With time 5 and now 12,
        // stamps 6, 6.5 and 8 give drop = 2.
        int drop = 0;
        while (drop < stamps.Count && now - stamps[drop] > time) drop++;
        if (drop > 0) { points.RemoveRange(0, drop); stamps.RemoveRange(0, drop); }
        if (emitting)
        {
            var p = transform.position;
            if (points.Count == 0 || Vector3.Distance(points[^1], p) >= minVertexDistance)
            {
                points.Add(p);
                stamps.Add(now);
            }
        }
        // Waits for the last point to expire, so the visible trail fades before its object goes.
        if (autodestruct && !emitting && points.Count == 0) Destroy(sceneObject);
    }

    internal override void Collect(RenderList list)
    {
        int n = points.Count;
        // One point makes no segment.
        if (n < 2) return;
        var wb = bounds;
        if (!list.Visible(wb)) return;
        // Grows to at least double, so a slowly lengthening trail does not allocate on each new
        // point.
        if (scratch.Length < n) scratch = new Vector3[Math.Max(n, scratch.Length * 2)];
        // The newest point is the trail's start.
        for (int i = 0; i < n; i++) scratch[i] = points[n - 1 - i];
        // The span stops at n because scratch may be longer and hold points from an earlier call.
        ribbon.Build(new ReadOnlySpan<Vector3>(scratch, 0, n), false, startWidth * widthMultiplier, endWidth * widthMultiplier,
            startColor, endColor, list.cameraPosition, null);
        // Points are stored in world space, hence the identity matrix.
        CollectMesh(list, ribbon.Mesh, Matrix4x4.Identity, wb);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        active.Add(this);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        active.Remove(this);
    }

    internal override void EngineDestroy()
    {
        DestroyImmediate(ribbon.Mesh);
        base.EngineDestroy();
    }

    internal static void ResetTrails() => active.Clear();

    /// <summary>
    /// This override carries over settings only, not points or stamps; source must be a
    /// TrailRenderer.
    /// </summary>
    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (TrailRenderer)source;
        time = s.time; startWidth = s.startWidth; endWidth = s.endWidth; widthMultiplier = s.widthMultiplier;
        startColor = s.startColor; endColor = s.endColor; emitting = s.emitting; minVertexDistance = s.minVertexDistance;
        autodestruct = s.autodestruct;
    }
}
