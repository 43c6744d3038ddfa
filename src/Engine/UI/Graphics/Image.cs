/*
 * Builds the mesh of a sprite or plain rectangle and answers pointer hits and layout queries from
 * the same sprite. OnPopulateMesh chooses by type between Sliced, Tiled, Fill and a single quad.
 * Sliced and Tiled take their border sizes from LocalBorder, while Fill works in a unit square,
 * with RadialPolygon and Edge for the radial methods, and uses Map to carry the result to both
 * rectangle and uv. Code that needs the sprite reads overrideSprite, which falls back to sprite.
 * Setters that change the look only mark the graphic dirty and build nothing themselves.
 */
using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// A sprite (or a plain colour without one) drawn in its rectangle: stretched, nine-sliced by the sprite's
/// border, tiled, or filled partly (horizontal, vertical or radial from an origin) by <see cref="fillAmount"/>.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    /// <summary>How the sprite covers the rectangle.</summary>
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

    /// <summary>How a filled image grows with <see cref="fillAmount"/>.</summary>
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

    /// <summary>
    /// The numbers of the origin enums are what m_FillOrigin stores, so renumbering one changes how
    /// already serialized images fill.
    /// </summary>
    public enum OriginHorizontal { Left = 0, Right = 1 }

    public enum OriginVertical { Bottom = 0, Top = 1 }

    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }

    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }

    /// <summary>
    /// Left and Right have swapped numbers compared with Origin180: a stored 1 means Right here but
    /// Left there.
    /// </summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    [SerializeField] Sprite? m_Sprite;
    [SerializeField] Type m_Type = Type.Simple;
    [SerializeField] bool m_PreserveAspect;
    [SerializeField] bool m_FillCenter = true;
    [SerializeField] FillMethod m_FillMethod = FillMethod.Radial360;
    [SerializeField] float m_FillAmount = 1f;
    [SerializeField] bool m_FillClockwise = true;
    /// <summary>
    /// Its meaning depends on m_FillMethod. Horizontal and vertical fills test for 1 and treat
    /// other values as left or bottom; radial fills use only the lowest two bits, so 5 acts as 1.
    /// </summary>
    [SerializeField] int m_FillOrigin;
    [SerializeField] float m_PixelsPerUnitMultiplier = 1f;
    [SerializeField] float m_AlphaHitTestMinimumThreshold;

    Sprite? overrideSpriteValue;
    /// <summary>
    /// Scratch list shared by all images: Fill has it refilled by RadialPolygon and reads it
    /// straight away, so two meshes must not be built at the same time.
    /// </summary>
    static readonly List<Vector2> polygon = new();

    public Sprite? sprite
    {
        // A sprite that is no longer alive reads as null, so users of the property need only a
        // null check.
        get => m_Sprite.IsAlive() ? m_Sprite : null;
        set { if (m_Sprite == value) return; m_Sprite = value; SetAllDirty(); }
    }

    /// <summary>Drawn instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite
    {
        // Tries the live override, then the live sprite, then gives null; a destroyed override
        // therefore uncovers the normal sprite.
        get => overrideSpriteValue.IsAlive() ? overrideSpriteValue : sprite;
        set { overrideSpriteValue = value; SetAllDirty(); }
    }

    public Type type { get => m_Type; set { if (m_Type == value) return; m_Type = value; SetVerticesDirty(); } }

    /// <summary>Simple and filled images keep the sprite's aspect inside the rectangle.</summary>
    public bool preserveAspect { get => m_PreserveAspect; set { if (m_PreserveAspect == value) return; m_PreserveAspect = value; SetVerticesDirty(); } }

    /// <summary>Sliced and tiled images draw their centre.</summary>
    public bool fillCenter { get => m_FillCenter; set { if (m_FillCenter == value) return; m_FillCenter = value; SetVerticesDirty(); } }

    public FillMethod fillMethod
    {
        get => m_FillMethod;
        // The same origin number names different sides in different methods, so it goes back to 0.
        // Set fillMethod before fillOrigin, or the origin is lost.
        set { if (m_FillMethod == value) return; m_FillMethod = value; m_FillOrigin = 0; SetVerticesDirty(); }
    }

    /// <summary>Shown share of a filled image, 0 to 1.</summary>
    public float fillAmount
    {
        get => m_FillAmount;
        set
        {
            // Clamped before the comparison, so setting 1.5 on a full image changes nothing and
            // causes no rebuild.
            float v = Math.Clamp(value, 0f, 1f);
            if (m_FillAmount == v) return;
            m_FillAmount = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Radial fills turn clockwise.</summary>
    public bool fillClockwise { get => m_FillClockwise; set { if (m_FillClockwise == value) return; m_FillClockwise = value; SetVerticesDirty(); } }

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>, <see cref="Origin180"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin { get => m_FillOrigin; set { if (m_FillOrigin == value) return; m_FillOrigin = value; SetVerticesDirty(); } }

    public float pixelsPerUnitMultiplier
    {
        get => m_PixelsPerUnitMultiplier;
        // Kept at 0.01 or more because border and tile sizes are divided by it.
        set { m_PixelsPerUnitMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); }
    }

    /// <summary>Hits need at least this sprite alpha at the point (0: the whole rectangle counts).</summary>
    public float alphaHitTestMinimumThreshold { get => m_AlphaHitTestMinimumThreshold; set => m_AlphaHitTestMinimumThreshold = value; }

    /// <summary>True when the sprite has a non-zero nine-slice border.</summary>
    public bool hasBorder
    {
        get
        {
            var s = overrideSprite;
            if (s is null) return false;
            var b = s.border;
            // The sum of squares is above zero as soon as one side is non-zero.
            return b.X * b.X + b.Y * b.Y + b.Z * b.Z + b.W * b.W > 0f;
        }
    }

    /// <summary>Sprite pixels per local unit: the sprite's density over the canvas's reference density.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var s = overrideSprite;
            // A missing sprite or canvas counts as 100. A sprite density of 200 on a canvas
            // reference of 100 gives 2, so 64 sprite pixels span 32 local units.
            float sp = s?.pixelsPerUnit ?? 100f;
            float rp = 100f;
            var c = canvas;
            if (c is not null) rp = c.referencePixelsPerUnit;
            return sp / MathF.Max(0.0001f, rp);
        }
    }

    public override Texture2D? mainTexture
    {
        get
        {
            var s = overrideSprite;
            return s is not null && s.texture.IsAlive() ? s.texture : null;
        }
    }

    internal override bool InvisibleByColor => color.a <= 0f;

    public override void SetNativeSize()
    {
        var s = overrideSprite;
        if (s is null) return;
        float ppu = pixelsPerUnit;
        // Anchors are brought together first: sizeDelta is the plain size only when both anchors
        // coincide, otherwise it is added to the span between them.
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
    }

    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!base.Raycast(screenPoint, eventCamera)) return false;
        // The rectangle test has passed by now. Without a threshold, or when the texture's pixels
        // cannot be read, that alone decides the hit.
        if (m_AlphaHitTestMinimumThreshold <= 0f) return true;
        var s = overrideSprite;
        if (s is null || !s.texture.IsAlive() || !s.texture.isReadable) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = rectTransform.rect;
        float u = (local.X - r.x) / MathF.Max(0.0001f, r.width), v = (local.Y - r.y) / MathF.Max(0.0001f, r.height);
        // Maps the share of the rectangle to a texture pixel: a quarter of the way across a sprite
        // at x 64 and 32 wide gives 64 + 0.25 * 32 = 72. At the far edge u is 1, which can point
        // one pixel past the texture, so the result is clamped.
        int px = Math.Clamp((int)(s.rect.x + u * s.rect.width), 0, s.texture.width - 1);
        int py = Math.Clamp((int)(s.rect.y + v * s.rect.height), 0, s.texture.height - 1);
        return s.texture.GetPixel(px, py).a / 255f >= m_AlphaHitTestMinimumThreshold;
    }

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var s = overrideSprite;
        if (s is null || !s.texture.IsAlive())
        {
            // A plain coloured rectangle.
            var r0 = GetPixelAdjustedRect();
            // Filling needs no texture, so it works here with a unit uv rectangle; the other types
            // all become one quad.
            if (m_Type == Type.Filled) Fill(vh, r0, new Rect(0, 0, 1, 1));
            else vh.AddQuad(r0.min, r0.max, color, Vector2.Zero, Vector2.One);
            return;
        }
        var tex = s.texture;
        // From pixels to shares of the texture: a sprite at x 64 and 32 wide in a 256 wide texture
        // gets uv x 0.25 and width 0.125.
        var uv = new Rect(s.rect.x / tex.width, s.rect.y / tex.height, s.rect.width / tex.width, s.rect.height / tex.height);
        var rect = GetPixelAdjustedRect();
        switch (m_Type)
        {
            // A sliced image without a border fails this guard and lands in the default case,
            // where preserveAspect applies too.
            case Type.Sliced when hasBorder:
                Sliced(vh, rect, s, uv);
                break;
            case Type.Tiled:
                Tiled(vh, rect, s, uv);
                break;
            case Type.Filled:
                Fill(vh, m_PreserveAspect ? Aspect(rect, s) : rect, uv);
                break;
            default:
                var r = m_PreserveAspect ? Aspect(rect, s) : rect;
                vh.AddQuad(r.min, r.max, color, uv.min, uv.max);
                break;
        }
    }

    /// <summary>
    /// Finds the largest rectangle of the sprite's aspect inside r, with the pivot sharing out the
    /// free space. A 2:1 sprite in a 100 by 100 rectangle becomes 100 by 50, and a pivot Y of 0.5
    /// moves it up by 25.
    /// </summary>
    Rect Aspect(Rect r, Sprite s)
    {
        float ratio = s.rect.width / MathF.Max(0.0001f, s.rect.height);
        float rr = r.width / MathF.Max(0.0001f, r.height);
        var piv = rectTransform.pivot;
        if (ratio > rr)
        {
            float h = r.width / ratio;
            return new Rect(r.x, r.y + (r.height - h) * piv.Y, r.width, h);
        }
        float w = r.height * ratio;
        return new Rect(r.x + (r.width - w) * piv.X, r.y, w, r.height);
    }

    /// <summary>Border in local units (left, bottom, right, top), shrunk to fit the rectangle.</summary>
    Vector4 LocalBorder(Rect rect, Sprite s)
    {
        float ppu = pixelsPerUnit * m_PixelsPerUnitMultiplier;
        var b = s.border / MathF.Max(0.0001f, ppu);
        // Opposite borders shrink by one factor, so they meet instead of overlapping: left 30 and
        // right 10 in a width of 20 are halved to 15 and 5. Each axis is scaled on its own.
        float sx = b.X + b.Z > rect.width && b.X + b.Z > 0f ? rect.width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > rect.height && b.Y + b.W > 0f ? rect.height / (b.Y + b.W) : 1f;
        return new Vector4(b.X * sx, b.Y * sy, b.Z * sx, b.W * sy);
    }

    void Sliced(VertexHelper vh, Rect rect, Sprite s, Rect uv)
    {
        var lb = LocalBorder(rect, s);
        var tb = s.border;
        float tw = s.texture.width, th = s.texture.height;
        // Four cuts per axis make a 3 by 3 grid. The corners keep their border size, the sides
        // stretch along one axis and the centre along both.
        Span<float> xs = stackalloc float[4] { rect.xMin, rect.xMin + lb.X, rect.xMax - lb.Z, rect.xMax };
        Span<float> ys = stackalloc float[4] { rect.yMin, rect.yMin + lb.Y, rect.yMax - lb.W, rect.yMax };
        // Uses the sprite's own border, not the shrunk one, so a squeezed border still shows its
        // whole picture.
        Span<float> us = stackalloc float[4] { uv.xMin, uv.xMin + tb.X / tw, uv.xMax - tb.Z / tw, uv.xMax };
        Span<float> vs = stackalloc float[4] { uv.yMin, uv.yMin + tb.Y / th, uv.yMax - tb.W / th, uv.yMax };
        Color32 c = color;
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (!m_FillCenter && x == 1 && y == 1) continue;
                // Bands without width or height come from a zero border or a centre squeezed away,
                // and would add empty quads.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                vh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), c, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
    }

    void Tiled(VertexHelper vh, Rect rect, Sprite s, Rect uv)
    {
        Color32 c = color;
        // Without a border the inner part is the whole sprite and the whole rectangle, and only
        // the tiling loop draws.
        var lb = hasBorder ? LocalBorder(rect, s) : Vector4.Zero;
        var tb = hasBorder ? s.border : Vector4.Zero;
        float tw = s.texture.width, th = s.texture.height;
        float ppu = pixelsPerUnit * m_PixelsPerUnitMultiplier;
        // Inner (tiled) part of the sprite, in uv and local units.
        var innerUv = Rect.MinMaxRect(uv.xMin + tb.X / tw, uv.yMin + tb.Y / th, uv.xMax - tb.Z / tw, uv.yMax - tb.W / th);
        // The floor of one unit keeps the tile count finite when the borders take up the whole
        // sprite and leave nothing to tile.
        float tileW = MathF.Max(1f, (s.rect.width - tb.X - tb.Z) / MathF.Max(0.0001f, ppu));
        float tileH = MathF.Max(1f, (s.rect.height - tb.Y - tb.W) / MathF.Max(0.0001f, ppu));
        var inner = Rect.MinMaxRect(rect.xMin + lb.X, rect.yMin + lb.Y, rect.xMax - lb.Z, rect.yMax - lb.W);
        if (m_FillCenter && inner.width > 0f && inner.height > 0f)
        {
            const int MaxTiles = 4096;
            int nx = (int)MathF.Ceiling(inner.width / tileW), ny = (int)MathF.Ceiling(inner.height / tileH);
            // Multiplied as long, because the product of two large int counts could overflow.
            if ((long)nx * ny > MaxTiles)
            {
                // Too many tiles: grow them so the count stays bounded.
                float k = MathF.Sqrt((float)nx * ny / MaxTiles);
                // With 200 by 200 tiles, k is sqrt(40000 / 4096) = 3.125 and the new count is 64
                // by 64.
                tileW *= k; tileH *= k;
                nx = (int)MathF.Ceiling(inner.width / tileW); ny = (int)MathF.Ceiling(inner.height / tileH);
            }
            for (int j = 0; j < ny; j++)
                for (int i = 0; i < nx; i++)
                {
                    float x0 = inner.xMin + i * tileW, y0 = inner.yMin + j * tileH;
                    // The last column and row are cut at the inner edge, and fu and fv cut the uv
                    // by the same share, so the picture is cropped, not squeezed. An inner width
                    // of 25 with tiles of 10 ends in a tile 5 wide with fu 0.5.
                    float x1 = MathF.Min(x0 + tileW, inner.xMax), y1 = MathF.Min(y0 + tileH, inner.yMax);
                    float fu = (x1 - x0) / tileW, fv = (y1 - y0) / tileH;
                    vh.AddQuad(new Vector2(x0, y0), new Vector2(x1, y1), c, innerUv.min,
                        new Vector2(innerUv.xMin + innerUv.width * fu, innerUv.yMin + innerUv.height * fv));
                }
        }
        if (!hasBorder) return;
        // Borders are stretched like a sliced image.
        Span<float> xs = stackalloc float[4] { rect.xMin, inner.xMin, inner.xMax, rect.xMax };
        Span<float> ys = stackalloc float[4] { rect.yMin, inner.yMin, inner.yMax, rect.yMax };
        Span<float> us = stackalloc float[4] { uv.xMin, innerUv.xMin, innerUv.xMax, uv.xMax };
        Span<float> vs = stackalloc float[4] { uv.yMin, innerUv.yMin, innerUv.yMax, uv.yMax };
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                // The centre belongs to the tiling loop above, or stays empty when fillCenter is
                // off.
                if (x == 1 && y == 1) continue;
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                vh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), c, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
    }

    void Fill(VertexHelper vh, Rect rect, Rect uv)
    {
        float amount = m_FillAmount;
        // Nothing shown means no vertices at all; vh was already cleared by OnPopulateMesh.
        if (amount <= 0f) return;
        Color32 c = color;
        if (m_FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            // The shown part of the unit square. Mapping it to both rect and uv crops the sprite
            // instead of squeezing it: amount 0.25 from the right shows x 0.75 to 1 of both.
            var q = new Rect(0, 0, 1, 1);
            if (m_FillMethod == FillMethod.Horizontal)
            {
                q.width = amount;
                if (m_FillOrigin == (int)OriginHorizontal.Right) q.x = 1f - amount;
            }
            else
            {
                q.height = amount;
                if (m_FillOrigin == (int)OriginVertical.Top) q.y = 1f - amount;
            }
            vh.AddQuad(Map(rect, q.min), Map(rect, q.max), c, Map(uv, q.min), Map(uv, q.max));
            return;
        }
        Vector2 centre;
        float start, sweep;
        switch (m_FillMethod)
        {
            case FillMethod.Radial90:
                // The centre is a corner, and start is the angle of the edge where a clockwise
                // turn begins. For BottomLeft that is 90 (straight up), turning down to 0;
                // counter-clockwise begins at 0 and turns up to 90.
                sweep = 90f;
                (centre, start) = (Origin90)(m_FillOrigin & 3) switch
                {
                    Origin90.BottomLeft => (new Vector2(0, 0), 90f),
                    Origin90.TopLeft => (new Vector2(0, 1), 0f),
                    Origin90.TopRight => (new Vector2(1, 1), 270f),
                    _ => (new Vector2(1, 0), 180f),
                };
                // Counter-clockwise fills start at the other edge.
                if (!m_FillClockwise) start -= 90f;
                break;
            case FillMethod.Radial180:
                // The centre is the middle of a side. From Bottom, a clockwise fill runs from 180
                // (left) over the top to 0, and a counter-clockwise one starts at 0 instead.
                sweep = 180f;
                (centre, start) = (Origin180)(m_FillOrigin & 3) switch
                {
                    Origin180.Bottom => (new Vector2(0.5f, 0), 180f),
                    Origin180.Left => (new Vector2(0, 0.5f), 90f),
                    Origin180.Top => (new Vector2(0.5f, 1), 0f),
                    _ => (new Vector2(1, 0.5f), 270f),
                };
                if (!m_FillClockwise) start -= 180f;
                break;
            default:
                // A full turn starts at the named side in either direction, so start needs no
                // correction for counter-clockwise fills.
                sweep = 360f;
                centre = new Vector2(0.5f, 0.5f);
                start = (Origin360)(m_FillOrigin & 3) switch
                {
                    Origin360.Bottom => 270f,
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    _ => 180f,
                };
                break;
        }
        RadialPolygon(centre, start, sweep * amount, m_FillClockwise, polygon);
        if (polygon.Count < 3) return;
        // Triangle indices count from the vertices already in the helper.
        int first = vh.currentVertCount;
        foreach (var p in polygon) vh.AddVert(new Vector3(Map(rect, p), 0f), c, Map(uv, p));
        // Fans out from the centre, the polygon's first point: n points give n - 2 triangles.
        for (int i = 1; i + 1 < polygon.Count; i++) vh.AddTriangle(first, first + i, first + i + 1);
    }

    /// <summary>
    /// Takes a point of the unit square to the same relative place in r.
    /// </summary>
    static Vector2 Map(Rect r, Vector2 t) => new(r.x + r.width * t.X, r.y + r.height * t.Y);

    /// <summary>
    /// The part of the unit square swept by a ray from <paramref name="centre"/>, starting at
    /// <paramref name="startDeg"/> (counter-clockwise from +x) and turning <paramref name="sweepDeg"/> degrees
    /// clockwise or counter-clockwise, as a fan polygon starting at the centre.
    /// </summary>
    internal static void RadialPolygon(Vector2 centre, float startDeg, float sweepDeg, bool clockwise, List<Vector2> into)
    {
        // Cleared before the early return, so an empty sweep leaves an empty list and no points of
        // an earlier call.
        into.Clear();
        if (sweepDeg <= 0f) return;
        into.Add(centre);
        // Room for the start point, at most four corners and the end point.
        Span<(float a, Vector2 p)> pts = stackalloc (float, Vector2)[6];
        int n = 0;
        pts[n++] = (0f, Edge(centre, startDeg));
        ReadOnlySpan<Vector2> corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        foreach (var c in corners)
        {
            var d = c - centre;
            // For a 90 degree fill the centre is itself a corner and has no direction from itself.
            if (d.LengthSquared() < 1e-10f) continue;
            float ang = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float rel = clockwise ? startDeg - ang : ang - startDeg;
            // C# keeps the sign of the dividend in %, so 360 is added and the remainder taken
            // again to land in 0 to 360: -90 becomes 270.
            rel = ((rel % 360f) + 360f) % 360f;
            // Corners that fall on the start or end ray are left out, as Edge already supplies
            // those points. Clockwise from 90 about (0, 0) with a sweep of 67.5, corner (1, 1)
            // lies at 45 and is kept, while (0, 1) at 0 and (1, 0) at 90 are not.
            if (rel > 1e-4f && rel < sweepDeg - 1e-4f) pts[n++] = (rel, c);
        }
        float endDeg = clockwise ? startDeg - sweepDeg : startDeg + sweepDeg;
        // Kept corners lie strictly between 0 and sweepDeg, so this point sorts last and the start
        // point first. After a full turn it repeats the start point and closes the fan.
        pts[n++] = (sweepDeg, Edge(centre, endDeg));
        var span = pts[..n];
        // Insertion sort by swept angle (at most six points).
        for (int i = 1; i < span.Length; i++)
            for (int j = i; j > 0 && span[j].a < span[j - 1].a; j--) (span[j], span[j - 1]) = (span[j - 1], span[j]);
        foreach (var (_, p) in span) into.Add(p);
    }

    /// <summary>Where a ray from <paramref name="c"/> at <paramref name="deg"/> leaves the unit square.</summary>
    static Vector2 Edge(Vector2 c, float deg)
    {
        float r = deg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        // The float cosine of 90 degrees is a tiny non-zero number. With c.X at 0 it could give t
        // = 0 and stop the ray at its own start, so near-zero parts are set to exactly zero.
        if (MathF.Abs(d.X) < 1e-6f) d.X = 0f;
        if (MathF.Abs(d.Y) < 1e-6f) d.Y = 0f;
        float t = float.MaxValue;
        // Only sides the ray heads towards are tested, and the nearest one wins. From (0.5, 0.5)
        // at 0 degrees t is 0.5, which gives (1, 0.5).
        if (d.X > 0f) t = MathF.Min(t, (1f - c.X) / d.X);
        else if (d.X < 0f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 0f) t = MathF.Min(t, (1f - c.Y) / d.Y);
        else if (d.Y < 0f) t = MathF.Min(t, -c.Y / d.Y);
        if (t == float.MaxValue) t = 0f;
        var p = c + d * t;
        // Rounding may put the point slightly outside the square, which would sample uv beyond the
        // sprite.
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }

    // Layout: the sprite's natural size.
    public virtual float minWidth => 0f;

    public virtual float preferredWidth
    {
        get
        {
            var s = overrideSprite;
            if (s is null) return 0f;
            // Sliced and tiled images ask only for room for their two borders, since the middle
            // takes any size; the other types ask for the sprite's full width.
            return m_Type is Type.Sliced or Type.Tiled ? (s.border.X + s.border.Z) / pixelsPerUnit : s.rect.width / pixelsPerUnit;
        }
    }

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    public virtual float preferredHeight
    {
        get
        {
            var s = overrideSprite;
            if (s is null) return 0f;
            // Same rule as preferredWidth, with the bottom and top borders.
            return m_Type is Type.Sliced or Type.Tiled ? (s.border.Y + s.border.W) / pixelsPerUnit : s.rect.height / pixelsPerUnit;
        }
    }

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;

    /// <summary>
    /// Nothing to prepare: the preferred sizes are worked out from the current sprite each time
    /// they are read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }
}
