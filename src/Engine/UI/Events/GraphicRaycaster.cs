/*
 * Answers a pointer query by walking the canvas's transform tree depth-first, numbering the
 * graphics it meets and appending those hit to the caller's list. Raycast resets the static hits
 * and counter, Visit fills them, and the sorted hits become results. As these buffers are shared
 * by all instances, two raycasts must not overlap. EventSystem.RaycastAll then orders results
 * across raycasters by camera depth and the two priorities.
 */
using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// Hits the graphics of its canvas that are raycast targets, in drawing order: the top-most first. Canvas
/// groups that do not block hits, masks and padding are honoured; transparent graphics still take hits.
/// </summary>
public class GraphicRaycaster : BaseRaycaster
{
    [SerializeField] bool m_IgnoreReversedGraphics = true;

    static readonly List<(Graphic graphic, int depth)> hits = new();
    static readonly List<Graphic> scratch = new();
    static int counter;

    /// <summary>Graphics turned to face away are not hit.</summary>
    public bool ignoreReversedGraphics { get => m_IgnoreReversedGraphics; set => m_IgnoreReversedGraphics = value; }

    Canvas? canvasOf => IsAttached ? GetComponent<Canvas>() : null;

    public override Camera? eventCamera
    {
        get
        {
            var c = canvasOf;
            if (c is null || c.renderMode == RenderMode.ScreenSpaceOverlay) return null;
            if (c.renderMode == RenderMode.ScreenSpaceCamera) return c.worldCamera;
            return c.worldCamera ?? Camera.main;
        }
    }

    /// <summary>
    /// World-space canvases fall back to int.MinValue, so when camera depth does not decide, they
    /// rank behind screen canvases with a higher root order.
    /// </summary>
    public override int sortOrderPriority
    {
        get
        {
            var c = canvasOf;
            return c is not null && c.renderMode != RenderMode.WorldSpace ? c.rootCanvas.sortingOrder : base.sortOrderPriority;
        }
    }

    public override int renderOrderPriority
    {
        get
        {
            var c = canvasOf;
            return c is not null && c.renderMode != RenderMode.WorldSpace ? c.rootCanvas.renderOrder : base.renderOrderPriority;
        }
    }

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var canvas = canvasOf;
        if (canvas is null || !canvas.isActiveAndEnabled) return;
        var cam = eventCamera;
        if (canvas.renderMode == RenderMode.WorldSpace && cam is null) return;
        var pos = eventData.position;
        hits.Clear();
        counter = 0;
        Visit(canvas.transform, pos, cam, true);
        hits.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        int sorting = canvas.rootCanvas.sortingOrder;
        foreach (var (g, d) in hits)
        {
            float distance = 0f;
            var wp = Vector3.Zero;
            if (cam is not null)
            {
                RectTransformUtility.ScreenPointToWorldPointInRectangle(g.rectTransform, pos, cam, out wp);
                distance = Vector3.Distance(cam.transform.position, wp);
            }
            // The index keeps counting across raycasters that share the list, and serves as the
            // event system's last tie-break.
            resultAppendList.Add(new RaycastResult
            {
                sceneObject = g.sceneObject,
                module = this,
                distance = distance,
                index = resultAppendList.Count,
                depth = d,
                sortingOrder = canvas.renderMode == RenderMode.WorldSpace ? 0 : sorting,
                worldPosition = wp,
                worldNormal = -g.transform.forward,
                screenPosition = pos,
            });
        }
        hits.Clear();
    }

    void Visit(Transform t, Vector2 pos, Camera? cam, bool isRoot)
    {
        var so = t.sceneObject;
        if (!so.activeSelf) return;
        if (!isRoot)
        {
            var nested = so.GetComponent<Canvas>();
            // A disabled nested canvas drops its whole subtree; an enabled one is walked as part
            // of this canvas.
            if (nested is not null && !nested.enabled) return;
        }
        scratch.Clear();
        so.GetComponents(scratch);
        foreach (var g in scratch)
        {
            if (!g.isActiveAndEnabled || g.canvasRenderer.cull) continue;
            // The number is taken before the target test, so graphics that take no hits still
            // count: panel 0, non-target label 1, button 2.
            int d = counter++;
            if (!g.raycastTarget) continue;
            if (!Contains(g, pos, cam)) continue;
            if (m_IgnoreReversedGraphics && Reversed(g, cam)) continue;
            if (!g.Raycast(pos, cam)) continue;
            hits.Add((g, d));
        }
        // Children reuse this list, so the loop above must finish before recursing; visiting them
        // after their parent gives them higher depths.
        scratch.Clear();
        foreach (var child in t) Visit(child, pos, cam, false);
    }

    /// <summary>
    /// Positive padding shrinks the hit area and negative padding grows it: with x from 0 to 100, X
    /// = 10 and Z = 20, local x passes from 10 to 80 inclusive.
    /// </summary>
    static bool Contains(Graphic g, Vector2 pos, Camera? cam)
    {
        var rt = g.rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, pos, cam, out var local)) return false;
        var r = rt.rect;
        var p = g.raycastPadding;
        return local.X >= r.xMin + p.X && local.X <= r.xMax - p.Z && local.Y >= r.yMin + p.Y && local.Y <= r.yMax - p.W;
    }

    /// <summary>
    /// Without a camera the view runs along +Z; an edge-on graphic gives 0 and does not count as
    /// reversed.
    /// </summary>
    static bool Reversed(Graphic g, Camera? cam)
    {
        var forward = g.transform.forward;
        var view = cam is null ? Vector3.UnitZ : cam.transform.forward;
        return Vector3.Dot(forward, view) < 0f;
    }
}
