/*
 * Keeps a line's points and turns them into a ribbon mesh when a render list collects it. Collect
 * takes the points in world space, tests their padded bounds against the list, then rebuilds the
 * ribbon for that list's camera position and submits it. The point buffer can be longer than the
 * count in use, so code that reads points must stop at the count. Clones copy the points and
 * settings but keep a ribbon of their own.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>A ribbon through points: closed loop or open, in world or local space, widths and colours from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] points = new Vector3[2];
    int countUsed = 2;
    readonly Ribbon ribbon = new();
    /// <summary>
    /// Scratch for transformed points, overwritten by each local-space WorldPoints call, so a
    /// returned span must be used before the next call.
    /// </summary>
    Vector3[] world = [];

    public LineRenderer() => shadowCastingMode = ShadowCastingMode.Off;

    public int positionCount
    {
        get => countUsed;
        set
        {
            int n = Math.Max(0, value);
            // Grows at least twofold to spare repeated copies: from 2 slots, a count of 3 gives
            // max(3, 4) = 4. Shrinking keeps the buffer, so raising the count again brings old
            // points back.
            if (n > points.Length) Array.Resize(ref points, Math.Max(n, points.Length * 2));
            countUsed = n;
        }
    }

    public bool loop { get; set; }

    /// <summary>Points are world positions (else local to the object).</summary>
    public bool useWorldSpace { get; set; } = true;

    public float startWidth { get; set; } = 1f;

    public float endWidth { get; set; } = 1f;

    public float widthMultiplier { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white;

    public LineAlignment alignment { get; set; } = LineAlignment.View;

    /// <summary>Recorded: extra vertices at corners and caps.</summary>
    public int numCornerVertices { get; set; }

    public int numCapVertices { get; set; }

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned compare rejects negative and too large indexes in one test; such writes are
        // ignored.
        if ((uint)index < (uint)countUsed) points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)countUsed ? points[index] : Vector3.Zero;

    /// <summary>Sets every point (the count follows the array).</summary>
    public void SetPositions(Vector3[] positions)
    {
        positions ??= [];
        // The count goes first because its setter grows the buffer the copy needs.
        positionCount = positions.Length;
        Array.Copy(positions, points, positions.Length);
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>Copies the points into <paramref name="into"/>; returns how many were written.</summary>
    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, countUsed);
        Array.Copy(points, into, n);
        return n;
    }

    public override Bounds bounds
    {
        get
        {
            var span = WorldPoints();
            if (span.Length == 0) return new Bounds(transform.position, default);
            Vector3 mn = span[0], mx = span[0];
            foreach (var p in span) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
            // Pads all axes by half the wider end: widths 1 and 2 with multiplier 1 add 1 unit.
            float w = MathF.Max(startWidth, endWidth) * widthMultiplier * 0.5f;
            var b = new Bounds();
            b.SetMinMax(mn - new Vector3(w), mx + new Vector3(w));
            return b;
        }
    }

    ReadOnlySpan<Vector3> WorldPoints()
    {
        if (useWorldSpace) return new ReadOnlySpan<Vector3>(points, 0, countUsed);
        // The buffer's length is at least the count, so sizing by it also leaves room for later
        // growth.
        if (world.Length < countUsed) world = new Vector3[points.Length];
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < countUsed; i++) world[i] = Vector3.Transform(points[i], m);
        return new ReadOnlySpan<Vector3>(world, 0, countUsed);
    }

    internal override void Collect(RenderList list)
    {
        if (countUsed < 2) return;
        var wb = bounds;
        if (!list.Visible(wb)) return;
        Vector3? facing = alignment == LineAlignment.TransformZ ? -transform.forward : null;
        ribbon.Build(WorldPoints(), loop, startWidth * widthMultiplier, endWidth * widthMultiplier, startColor, endColor,
            list.cameraPosition, facing);
        // The points are already in world space, so the object's own matrix would move them twice.
        CollectMesh(list, ribbon.Mesh, Matrix4x4.Identity, wb);
    }

    internal override void EngineDestroy()
    {
        DestroyImmediate(ribbon.Mesh);
        base.EngineDestroy();
    }

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (LineRenderer)source;
        // A separate array keeps later edits on one line from moving the other.
        points = (Vector3[])s.points.Clone();
        countUsed = s.countUsed;
        loop = s.loop; useWorldSpace = s.useWorldSpace; startWidth = s.startWidth; endWidth = s.endWidth;
        widthMultiplier = s.widthMultiplier; startColor = s.startColor; endColor = s.endColor; alignment = s.alignment;
        numCornerVertices = s.numCornerVertices; numCapVertices = s.numCapVertices;
    }
}
