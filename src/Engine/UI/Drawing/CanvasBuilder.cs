/*
 * Flattens a canvas's transform tree into one draw list of vertices, indices and batched commands.
 * Build stores the per-canvas values in static fields, then Visit walks the tree parent first,
 * children in order, so later graphics land on top. Alpha, clip and mask travel down in State, and
 * Emit writes each visible graphic's transformed mesh. Because the working values are static,
 * builds must run one after another, never nested or in parallel.
 */
using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>Walks one canvas in drawing order and writes its graphics into a draw list.</summary>
internal static class CanvasBuilder
{
    /// <summary>
    /// Passed by value, so what a node changes reaches its own subtree but not its siblings or
    /// parent.
    /// </summary>
    struct State
    {
        public float alpha;
        public bool clip;
        public Rect clipRect;
        public bool masked;
        public UIMask mask;
        public Matrix4x4 maskInverse;
        public Rect maskRect;
    }

    static UIDrawList list = null!;
    static Matrix4x4 toScreen;
    static bool worldSpace;
    static float pixelsPerUnit, rootScale;
    static int depth;
    static Canvas canvas = null!;
    /// <summary>
    /// Scratch list shared by all Visit calls; each call finishes with it before recursing, since a
    /// child refills it.
    /// </summary>
    static readonly List<Graphic> graphics = new();

    public static void Build(Canvas c, UIDrawList into)
    {
        list = into;
        canvas = c;
        into.Clear();
        into.canvas = c;
        into.sortingOrder = c.sortingOrder;
        worldSpace = c.renderMode == RenderMode.WorldSpace;
        into.worldSpace = worldSpace;
        var rt = c.transform as RectTransform;
        if (rt is null) return;
        rt.Sync();
        toScreen = worldSpace ? Matrix4x4.Identity : c.WorldToScreen();
        var scaler = c.Scaler();
        // The lower bounds keep a zero scale from reaching mesh generation.
        pixelsPerUnit = worldSpace ? MathF.Max(1f, scaler?.dynamicPixelsPerUnit ?? 1f) : MathF.Max(0.01f, c.scaleFactor);
        // Emit divides by this, so a near-zero root scale becomes 1.
        rootScale = MathF.Abs(rt.lossyScale.X);
        if (rootScale < 1e-6f) rootScale = 1f;
        depth = 0;
        var s = new State { alpha = 1f };
        Visit(rt, s, isRoot: true);
        list = null!;
        canvas = null!;
    }

    static void Visit(Transform t, State s, bool isRoot)
    {
        var so = t.sceneObject;
        if (!so.activeSelf) return;
        if (t is RectTransform rt) rt.Sync();
        var comps = so.components;
        Mask? maskHere = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case CanvasGroup g when g.enabled:
                    // Nested groups multiply: 0.5 inside 0.5 gives 0.25, while a group ignoring
                    // its parents restarts at its own 0.5.
                    s.alpha = g.ignoreParentGroups ? g.alpha : s.alpha * g.alpha;
                    break;
                // A disabled nested canvas hides its whole subtree; an enabled one draws into the
                // root's list.
                case Canvas nested when !isRoot && !nested.enabled:
                    return;
                // Clip rectangles are in screen pixels, so world-space canvases skip them. Nested
                // ones intersect and can only shrink.
                case RectMask2D rm when rm.isActiveAndEnabled && !worldSpace:
                    var r = ScreenBounds(rm.rectTransform, rm.canvasRect);
                    s.clipRect = s.clip ? Intersect(s.clipRect, r) : r;
                    s.clip = true;
                    break;
                case Mask m when m.MaskEnabled():
                    maskHere = m;
                    break;
            }
        }
        if (s.alpha <= 0f) return;
        if (s.clip && (s.clipRect.width <= 0f || s.clipRect.height <= 0f)) return;
        graphics.Clear();
        so.GetComponents(graphics);
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (!g.isActiveAndEnabled) continue;
            // A hidden mask graphic is not drawn, yet still supplies the mask shape for the
            // children below.
            if (maskHere is not null && g == maskHere.graphic && !maskHere.showMaskGraphic) { g.depth = -1; continue; }
            Emit(g, s);
        }
        graphics.Clear();
        // Applied after this object's own graphics are emitted, so the mask affects descendants
        // only.
        if (maskHere is not null && maskHere.graphic is { } mg) s = WithMask(s, maskHere, mg);
        foreach (var child in t) Visit(child, s, false);
    }

    /// <summary>
    /// State holds a single mask, so an inner mask replaces the outer one.
    /// </summary>
    static State WithMask(State s, Mask m, Graphic g)
    {
        var rt = g.rectTransform;
        var r = rt.rect;
        Texture2D? tex = null;
        Rect uv = new(0, 0, 1, 1);
        if (g is Image img && img.overrideSprite is { } sp && sp.texture.IsAlive())
        {
            tex = sp.texture;
            // Converts the sprite's pixel rectangle to texture fractions: x 64 in a texture 256
            // wide becomes 0.25.
            uv = new Rect(sp.rect.x / tex.width, sp.rect.y / tex.height, sp.rect.width / tex.width, sp.rect.height / tex.height);
        }
        else if (g is RawImage raw && raw.texture is { } rtex)
        {
            tex = rtex;
            uv = raw.uvRect;
        }
        Matrix4x4.Invert(rt.localToWorldMatrix, out var inv);
        // Screen (or world) point to 0..1 over the mask rectangle, for hit tests and checks.
        Matrix4x4 localToScreen = rt.localToWorldMatrix * toScreen;
        var affine = new Matrix3x2(localToScreen.M11, localToScreen.M12, localToScreen.M21, localToScreen.M22, localToScreen.M41, localToScreen.M42);
        Matrix3x2.Invert(affine, out var screenToLocal);
        // Shifts the corner to zero, then scales: with x -50 and width 100, local 0 maps to 0.5.
        // Row vectors make the left factor apply first.
        var norm = Matrix3x2.CreateTranslation(-r.x, -r.y) * Matrix3x2.CreateScale(1f / MathF.Max(1e-6f, r.width), 1f / MathF.Max(1e-6f, r.height));
        s.masked = true;
        s.mask = new UIMask(tex, uv, screenToLocal * norm, Mask.AlphaThreshold);
        s.maskInverse = inv;
        s.maskRect = r;
        return s;
    }

    /// <summary>
    /// Gives the graphic its place in drawing order through depth, or -1 when it is culled,
    /// transparent or clipped away.
    /// </summary>
    static void Emit(Graphic g, State s)
    {
        var cr = g.canvasRenderer;
        if (cr.cull) { g.depth = -1; return; }
        float a = s.alpha * cr.tint.a;
        cr.inheritedAlpha = s.alpha;
        if (a <= 0f || g.InvisibleByColor) { g.depth = -1; return; }
        var rt = g.rectTransform;
        // Scale relative to the root sets mesh resolution: a graphic at 3 under a root at 2 is
        // built at 1.5 times pixelsPerUnit.
        float rel = MathF.Abs(rt.lossyScale.X) / rootScale;
        if (rel < 1e-4f) rel = 1f;
        g.EnsureMesh(pixelsPerUnit * rel);
        // An empty mesh still takes a depth but adds no draw item.
        if (g.meshIndexCount == 0) { g.depth = depth++; return; }
        var m = rt.localToWorldMatrix * toScreen;
        bool masked = s.masked && g is MaskableGraphic { maskable: true };
        Matrix4x4 toMask = default;
        if (masked) toMask = rt.localToWorldMatrix * s.maskInverse;
        int vStart = list.vertexCount, iStart = list.indexCount;
        int vc = g.meshVertCount, ic = g.meshIndexCount;
        // Must precede taking the buffer spans, because growing replaces the arrays and a span
        // taken earlier would still point at the old ones.
        list.EnsureCapacity(vc, ic);
        var vb = list.VertexBuffer;
        var tint = cr.tint;
        float tr = tint.r, tg = tint.g, tb = tint.b;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < vc; i++)
        {
            var v = g.meshVerts[i];
            var p = Vector3.Transform(v.position, m);
            if (!worldSpace) p.Z = 0f;
            var c = v.color;
            v.position = p;
            v.color = new Color32(Mul(c.r, tr), Mul(c.g, tg), Mul(c.b, tb), Mul(c.a, a));
            if (masked)
            {
                // Uses the untransformed mesh position, as p is already in screen or world space.
                // Values outside 0..1 lie outside the mask rectangle.
                var lp = Vector3.Transform(g.meshVerts[i].position, toMask);
                v.uv1 = new Vector2((lp.X - s.maskRect.x) / MathF.Max(1e-6f, s.maskRect.width), (lp.Y - s.maskRect.y) / MathF.Max(1e-6f, s.maskRect.height));
            }
            vb[vStart + i] = v;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Advance has not run yet, so the vertices just written stay uncounted and the next
        // graphic overwrites them.
        if (s.clip && !Rect.MinMaxRect(min.X, min.Y, max.X, max.Y).Overlaps(s.clipRect) && !worldSpace) { g.depth = -1; return; }
        var ib = list.IndexBuffer;
        // Mesh indices start at zero per graphic; index 2 with vStart 40 becomes 42.
        for (int i = 0; i < ic; i++) ib[iStart + i] = vStart + g.meshIndices[i];
        list.Advance(vc, ic);
        var mat = g.materialForRendering;
        bool alphaOnly = UIShaderKinds.IsAlphaTint(mat);
        // The default material is passed as null, which the draw command treats as texture times
        // colour.
        Material? custom = mat == UIMaterials.Default ? null : mat;
        list.Submit(iStart, ic, g.mainTexture, custom, s.clip, s.clipRect, masked, s.mask, alphaOnly);
        list.AddItem(new UIDrawItem
        {
            graphic = g,
            vertexStart = vStart,
            vertexCount = vc,
            indexStart = iStart,
            indexCount = ic,
            alpha = a,
            clip = s.clip,
            clipRect = s.clipRect,
            masked = masked,
            mask = s.mask,
        });
        g.depth = depth++;
    }

    /// <summary>
    /// Rounds to nearest and clamps: 255 at 0.5 gives 128, and a tint above 1 stops at 255.
    /// </summary>
    static byte Mul(byte c, float k) => (byte)Math.Clamp((int)(c * k + 0.5f), 0, 255);

    /// <summary>
    /// Takes the extremes of all four corners, so a rotated rectangle yields its enclosing upright
    /// box.
    /// </summary>
    static Rect ScreenBounds(RectTransform rt, Rect local)
    {
        var m = rt.localToWorldMatrix * toScreen;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        Span<Vector2> corners = [new(local.xMin, local.yMin), new(local.xMin, local.yMax), new(local.xMax, local.yMax), new(local.xMax, local.yMin)];
        foreach (var c in corners)
        {
            var p = Vector3.Transform(new Vector3(c, 0f), m);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// Disjoint inputs give zero size, not negative: 0..10 and 20..30 become 20..20, and Visit then
    /// skips the subtree.
    /// </summary>
    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
