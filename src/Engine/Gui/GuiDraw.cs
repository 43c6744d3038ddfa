using System.Numerics;
using Tarvel.Engine.UI;

namespace Tarvel.Engine;

/// <summary>
/// Draws GUI rectangles, textures and texts into the GUI draw list: clipped on the CPU to the current group in
/// GUI space, then put through the GUI matrix and turned from the top-left, y-down GUI space into screen pixels
/// with a bottom-left origin.
/// </summary>
internal static class GuiDraw
{
    static readonly TextLayout layout = new();

    static UIDrawList list => CanvasDrawLists.Gui;

    public static void Begin() => list.Clear();

    /// <summary>A textured quad: <paramref name="r"/> in the current group's space, <paramref name="uv"/> in normalised texture coordinates (y up).</summary>
    public static void Quad(Rect r, Texture2D? tex, Rect uv, Color tint)
    {
        var o = GuiState.current.origin;
        var abs = new Rect(r.x + o.X, r.y + o.Y, r.width, r.height);
        var clip = GuiState.current.rect;
        var c = GuiState.Intersect(abs, clip);
        if (c.width <= 0f || c.height <= 0f || tint.a <= 0f) return;
        // Texture coordinates follow the clipped part; GUI y runs down while texture v runs up.
        float u0 = uv.x + uv.width * (c.xMin - abs.xMin) / abs.width;
        float u1 = uv.x + uv.width * (c.xMax - abs.xMin) / abs.width;
        float v1 = uv.yMax - uv.height * (c.yMin - abs.yMin) / abs.height;
        float v0 = uv.yMax - uv.height * (c.yMax - abs.yMin) / abs.height;
        Color32 col = tint;
        int start = list.vertexCount;
        list.AddVertex(V(c.xMin, c.yMax, col, u0, v0));
        list.AddVertex(V(c.xMin, c.yMin, col, u0, v1));
        list.AddVertex(V(c.xMax, c.yMin, col, u1, v1));
        list.AddVertex(V(c.xMax, c.yMax, col, u1, v0));
        int i0 = list.indexCount;
        list.AddIndex(start); list.AddIndex(start + 1); list.AddIndex(start + 2);
        list.AddIndex(start + 2); list.AddIndex(start + 3); list.AddIndex(start);
        list.Submit(i0, 6, tex, null, false, default, false, default, false);
    }

    static UIVertex V(float x, float y, Color32 c, float u, float v)
    {
        var p = Vector2.Transform(new Vector2(x, y), GuiState.matrix);
        return new UIVertex(new Vector3(p.X, Screen.height - p.Y, 0f), c, new Vector2(u, v));
    }

    /// <summary>A background texture stretched over a rectangle, its border drawn unscaled (nine-slice).</summary>
    public static void Sliced(Rect r, Texture2D tex, RectOffset border, Color tint)
    {
        if (border.left == 0 && border.right == 0 && border.top == 0 && border.bottom == 0)
        {
            Quad(r, tex, new Rect(0, 0, 1, 1), tint);
            return;
        }
        float tw = tex.width, th = tex.height;
        float l = MathF.Min(border.left, r.width / 2f), rt = MathF.Min(border.right, r.width / 2f);
        float t = MathF.Min(border.top, r.height / 2f), b = MathF.Min(border.bottom, r.height / 2f);
        Span<float> xs = [r.xMin, r.xMin + l, r.xMax - rt, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + t, r.yMax - b, r.yMax];
        Span<float> us = [0f, border.left / tw, 1f - border.right / tw, 1f];
        // Texture v runs up: the top border is at the top of the texture.
        Span<float> vs = [1f, 1f - border.top / th, border.bottom / th, 0f];
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                var q = Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]);
                if (q.width <= 0f || q.height <= 0f) continue;
                Quad(q, tex, Rect.MinMaxRect(us[x], vs[y + 1], us[x + 1], vs[y]), tint);
            }
    }

    /// <summary>Settings of a GUI text in a style.</summary>
    public static TextSettings Settings(GUIStyle style, Color color)
    {
        var font = style.font ?? GUI.skin.font ?? Font.GetDefault();
        int size = style.fontSize > 0 ? style.fontSize : GUISkin.DefaultFontSize;
        var s = TextSettings.Default(font, size);
        s.fontStyle = style.fontStyle;
        s.richText = style.richText;
        s.alignment = style.alignment;
        s.horizontalOverflow = style.wordWrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        s.verticalOverflow = VerticalWrapMode.Overflow;
        s.color = color;
        s.pixelsPerUnit = MatrixScale();
        return s;
    }

    static float MatrixScale()
    {
        var m = GuiState.matrix;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        return MathF.Max(0.05f, sx);
    }

    /// <summary>Lays out and draws a text in a rectangle of the current group.</summary>
    public static void Text(Rect r, ReadOnlySpan<char> text, GUIStyle style, Color color, bool clip)
    {
        if (text.IsEmpty || color.a <= 0f) return;
        var s = Settings(style, color);
        layout.Layout(text, s, new Rect(0, 0, r.width, r.height), emit: true);
        if (clip) GuiState.PushGroup(new Rect(r.x, r.y, r.width, r.height), Vector2.Zero, true);
        var origin = clip ? Vector2.Zero : r.position;
        var tex = GlyphAtlas.texture;
        float h = r.height;
        foreach (ref readonly var q in layout.Quads)
        {
            // Text quads are y up inside the rectangle; GUI space is y down.
            var min = new Vector2(q.bl.X, h - q.tl.Y) + origin;
            var max = new Vector2(q.tr.X, h - q.bl.Y) + origin;
            float shear = q.tl.X - q.bl.X;
            if (shear != 0f) ShearedQuad(min, max, shear, tex, q);
            else Quad(Rect.MinMaxRect(min.X, min.Y, max.X, max.Y), tex, Rect.MinMaxRect(q.uvMin.X, q.uvMin.Y, q.uvMax.X, q.uvMax.Y), q.color);
        }
        if (clip) GuiState.PopGroup();
    }

    static void ShearedQuad(Vector2 min, Vector2 max, float shear, Texture2D tex, in GlyphQuad q)
    {
        // Italic glyphs: drawn unclipped by the group except when wholly outside.
        var o = GuiState.current.origin;
        var abs = Rect.MinMaxRect(min.X + o.X, min.Y + o.Y, max.X + o.X + shear, max.Y + o.Y);
        if (!abs.Overlaps(GuiState.current.rect)) return;
        Color32 c = q.color;
        int start = list.vertexCount;
        list.AddVertex(V(min.X + o.X, max.Y + o.Y, c, q.uvMin.X, q.uvMin.Y));
        list.AddVertex(V(min.X + o.X + shear, min.Y + o.Y, c, q.uvMin.X, q.uvMax.Y));
        list.AddVertex(V(max.X + o.X + shear, min.Y + o.Y, c, q.uvMax.X, q.uvMax.Y));
        list.AddVertex(V(max.X + o.X, max.Y + o.Y, c, q.uvMax.X, q.uvMin.Y));
        int i0 = list.indexCount;
        list.AddIndex(start); list.AddIndex(start + 1); list.AddIndex(start + 2);
        list.AddIndex(start + 2); list.AddIndex(start + 3); list.AddIndex(start);
        list.Submit(i0, 6, tex, null, false, default, false, default, false);
    }

    /// <summary>Width and height a text needs in a style (unwrapped, or wrapped at <paramref name="wrapWidth"/>).</summary>
    public static Vector2 Measure(ReadOnlySpan<char> text, GUIStyle style, float wrapWidth = float.PositiveInfinity)
    {
        var s = Settings(style, Color.white);
        s.pixelsPerUnit = 1f;
        if (float.IsPositiveInfinity(wrapWidth)) s.horizontalOverflow = HorizontalWrapMode.Overflow;
        float w = layout.Width(text, s);
        float h = layout.Height(text, s, float.IsPositiveInfinity(wrapWidth) ? w : wrapWidth);
        if (text.IsEmpty) h = s.font.GetLineHeight(s.fontSize);
        return new Vector2(w, h);
    }

    /// <summary>Caret positions of a text drawn in a style (for text fields): lays out without drawing.</summary>
    public static TextLayout LayoutFor(Rect r, ReadOnlySpan<char> text, GUIStyle style)
    {
        var s = Settings(style, Color.white);
        layout.Layout(text, s, new Rect(0, 0, r.width, r.height), emit: false);
        return layout;
    }
}
