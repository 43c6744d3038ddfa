/*
 * Builds the mesh of either the caret or the selection of a focused InputField. The field creates
 * this graphic beside its text, calls Follow to keep both rectangles equal and marks the vertices
 * dirty when something changes. OnPopulateMesh then has the field lay out its text again and reads
 * positions from the shared layout.
 */
using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>Draws an input field's caret and selection under its text.</summary>
internal sealed class InputCaretGraphic : MaskableGraphic
{
    internal InputField? field;

    /// <summary>
    /// Copies local values, so the graphic and the text must have the same parent to coincide.
    /// </summary>
    internal void Follow(Text t)
    {
        var rt = rectTransform;
        var src = t.rectTransform;
        rt.anchorMin = src.anchorMin;
        rt.anchorMax = src.anchorMax;
        rt.pivot = src.pivot;
        rt.sizeDelta = src.sizeDelta;
        rt.anchoredPosition = src.anchoredPosition;
        rt.localRotation = src.localRotation;
        rt.localScale = src.localScale;
    }

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var f = field;
        if (f is null || !f.IsAttached || !f.isFocused) return;
        var t = f.textComponent;
        if (t is null) return;
        // Refreshes caretLayout first; the positions read below would otherwise belong to older
        // text.
        f.LayoutCaret(t);
        var layout = f.caretLayout;
        var (caret, anchor) = f.Selection;
        if (caret != anchor)
        {
            int a = Math.Min(caret, anchor), b = Math.Max(caret, anchor);
            Color32 sc = f.selectionColor;
            var (x0, l0) = layout.Caret(a);
            var (x1, l1) = layout.Caret(b);
            for (int line = l0; line <= l1; line++)
            {
                var (top, bottom) = layout.LineSpan(line);
                float from = line == l0 ? x0 : t.rectTransform.rect.xMin;
                float to = line == l1 ? x1 : t.rectTransform.rect.xMax;
                if (to > from) vh.AddQuad(new Vector2(from, bottom), new Vector2(to, top), sc, Vector2.Zero, Vector2.Zero);
            }
            return;
        }
        if (!f.CaretShown) return;
        var (x, l) = layout.Caret(caret);
        var (lt, lb) = layout.LineSpan(l);
        // With no lines there is nothing to measure, so the caret gets the font's line height.
        if (layout.lineCountTotal == 0)
        {
            float h = t.font.GetLineHeight(t.fontSize);
            var r = t.rectTransform.rect;
            // Dividing by 3 gives the alignment's row: 0 is top, 1 middle, otherwise bottom.
            lt = ((int)t.alignment / 3) switch { 0 => r.yMax, 1 => r.center.Y + h / 2f, _ => r.yMin + h };
            lb = lt - h;
        }
        vh.AddQuad(new Vector2(x, lb), new Vector2(x + f.caretWidth, lt), f.caretColor, Vector2.Zero, Vector2.Zero);
    }
}
