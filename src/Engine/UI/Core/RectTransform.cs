using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// The placement of a UI element: a rectangle in its parent rectangle given by anchors (fractions of the parent,
/// (0, 0) the bottom-left corner), a pivot (the point of the rectangle that sits at the anchored position), an
/// anchored position (offset of the pivot from the anchor reference point, x right, y up) and a size delta (size
/// beyond the anchors' span). Rotation and scale, mirroring included, are the transform's own. Adding one to an
/// object replaces its plain transform.
/// </summary>
public sealed class RectTransform : Transform, ISerializationCallbackReceiver
{
    /// <summary>An axis of the rectangle.</summary>
    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>An edge of the parent rectangle.</summary>
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    [SerializeField] Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 m_Pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 m_AnchoredPosition;
    [SerializeField] Vector2 m_SizeDelta = new(100f, 100f);

    Rect localRect;
    int stamp;
    RectTransform? syncedParent;
    int syncedStamp = -1;
    Rect syncedParentRect;
    bool dirty = true, initialised, written, syncing;
    Vector3 writtenLocal;
    internal Canvas? drivingCanvas;

    /// <summary>Raised to the next value whenever this rectangle's size or origin changed.</summary>
    internal int rectVersion => stamp;

    public Vector2 anchorMin
    {
        get => m_AnchorMin;
        set { if (value == m_AnchorMin) return; Sync(); m_AnchorMin = value; Changed(); }
    }

    public Vector2 anchorMax
    {
        get => m_AnchorMax;
        set { if (value == m_AnchorMax) return; Sync(); m_AnchorMax = value; Changed(); }
    }

    /// <summary>The point of the rectangle, 0 to 1 on each axis, that sits at the anchored position.</summary>
    public Vector2 pivot
    {
        get => m_Pivot;
        set { if (value == m_Pivot) return; Sync(); m_Pivot = value; Changed(); }
    }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get { Sync(); return m_AnchoredPosition; }
        set { Sync(); if (value == m_AnchoredPosition) return; m_AnchoredPosition = value; Changed(); }
    }

    /// <summary>The anchored position with the transform's local depth.</summary>
    public Vector3 anchoredPosition3D
    {
        get { Sync(); return new Vector3(m_AnchoredPosition, localPosition.Z); }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = localPosition;
            if (lp.Z != value.Z) SetLocalZ(value.Z);
        }
    }

    /// <summary>Size beyond the span of the anchors; the plain size when both anchors are one point.</summary>
    public Vector2 sizeDelta
    {
        get => m_SizeDelta;
        set { if (value == m_SizeDelta) return; Sync(); m_SizeDelta = value; Changed(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Sync(); return m_AnchoredPosition - m_SizeDelta * m_Pivot; }
        set
        {
            Sync();
            Vector2 d = value - (m_AnchoredPosition - m_SizeDelta * m_Pivot);
            if (d == Vector2.Zero) return;
            m_SizeDelta -= d;
            m_AnchoredPosition += d * (Vector2.One - m_Pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Sync(); return m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot); }
        set
        {
            Sync();
            Vector2 d = value - (m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot));
            if (d == Vector2.Zero) return;
            m_SizeDelta += d;
            m_AnchoredPosition += d * m_Pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in its own local space (the pivot at the origin).</summary>
    public Rect rect
    {
        get { Sync(); return localRect; }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        var parentSize = ParentRect().size;
        var sd = m_SizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - parentSize.X * (m_AnchorMax.X - m_AnchorMin.X);
        else sd.Y = size - parentSize.Y * (m_AnchorMax.Y - m_AnchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one parent edge, <paramref name="inset"/> from it, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Sync();
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool far = edge is Edge.Right or Edge.Top;
        int a = horizontal ? 0 : 1;
        float anchor = far ? 1f : 0f;
        var amin = m_AnchorMin; var amax = m_AnchorMax; var sd = m_SizeDelta; var ap = m_AnchoredPosition;
        Set(ref amin, a, anchor); Set(ref amax, a, anchor);
        Set(ref sd, a, size);
        float p = Get(m_Pivot, a);
        Set(ref ap, a, far ? -inset - size * (1f - p) : inset + size * p);
        m_AnchorMin = amin; m_AnchorMax = amax; m_SizeDelta = sd; m_AnchoredPosition = ap;
        Changed();
    }

    static float Get(Vector2 v, int a) => a == 0 ? v.X : v.Y;

    static void Set(ref Vector2 v, int a, float x)
    {
        if (a == 0) v.X = x;
        else v.Y = x;
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        if (fourCorners is null || fourCorners.Length < 4) throw new ArgumentException("needs an array of four corners", nameof(fourCorners));
        var r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        GetLocalCorners(fourCorners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) fourCorners[i] = Vector3.Transform(fourCorners[i], m);
    }

    /// <summary>Brings this rectangle and its parents up to date now.</summary>
    public void ForceUpdateRectTransforms() => Sync();

    Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    Vector2 AnchorReference(Rect parentRect) =>
        parentRect.position + parentRect.size * (m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot);

    void Changed()
    {
        dirty = true;
        Sync();
    }

    void SetLocalZ(float z)
    {
        var lp = localPosition;
        localPosition = new Vector3(lp.X, lp.Y, z);
        writtenLocal = localPosition;
    }

    void EnsureInit()
    {
        if (initialised) return;
        initialised = true;
        // A plain transform was replaced: its local position is the truth.
        var lp = localPosition;
        m_AnchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(ParentRectUnsynced());
        written = true;
        writtenLocal = lp;
    }

    Rect ParentRectUnsynced() => parent is RectTransform p ? p.localRect : default;

    /// <summary>
    /// Recomputes the local rectangle and the transform's local position from the anchors and the parent's
    /// rectangle; absorbs a local position set directly on the transform into the anchored position.
    /// </summary>
    /// <summary>After loading, the stored anchors and anchored position place the rectangle, not the transform's stored local position.</summary>
    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        initialised = true;
        written = false;
        dirty = true;
        syncedStamp = -1;
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize() { }

    internal void Sync()
    {
        if (syncing || IsDestroyed || !IsAttached) return;
        syncing = true;
        try { SyncCore(); }
        finally { syncing = false; }
    }

    void SyncCore()
    {
        var p = parent as RectTransform;
        p?.Sync();
        EnsureInit();
        if (drivingCanvas is not null && drivingCanvas.DrivesRoot(this, out var rootSize, out var rootPos, out float rootScale))
        {
            SyncRoot(rootSize, rootPos, rootScale);
            return;
        }
        Rect pr = p?.localRect ?? default;
        int ps = p?.stamp ?? 0;
        Vector3 lp = localPosition;
        bool external = written && lp != writtenLocal;
        if (!dirty && !external && p == syncedParent && ps == syncedStamp) return;
        if (external)
        {
            Rect basis = p == syncedParent ? syncedParentRect : pr;
            m_AnchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(basis);
        }
        Vector2 size = pr.size * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
        var r = new Rect(-m_Pivot * size, size);
        Vector2 pos = AnchorReference(pr) + m_AnchoredPosition;
        var target = new Vector3(pos, lp.Z);
        if (target != lp) localPosition = target;
        writtenLocal = target;
        written = true;
        syncedParent = p;
        syncedStamp = ps;
        syncedParentRect = pr;
        dirty = false;
        Publish(r);
    }

    void SyncRoot(Vector2 size, Vector3 worldPos, float scale)
    {
        var s = new Vector3(scale, scale, scale);
        if (localScale != s) localScale = s;
        if (position != worldPos) position = worldPos;
        writtenLocal = localPosition;
        written = true;
        dirty = false;
        syncedParent = parent as RectTransform;
        syncedStamp = syncedParent?.stamp ?? 0;
        Publish(new Rect(-m_Pivot * size, size));
    }

    void Publish(Rect r)
    {
        if (r == localRect) return;
        localRect = r;
        stamp++;
        foreach (var c in children)
            if (c is RectTransform rc) rc.Sync();
    }

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        // The copied anchors and position are the truth, whatever local position the copy started with.
        initialised = true;
        written = false;
        dirty = true;
        syncedParent = null;
        syncedStamp = -1;
    }
}
