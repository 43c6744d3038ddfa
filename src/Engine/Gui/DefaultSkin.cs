/*
 * Builds a complete GUI skin without any image files. Create fills in one style after another,
 * taking its textures from Panel, which paints a framed square, and from Check, which paints the
 * ticked toggle box. Set installs a style's normal, hover and active states as new objects, so it
 * has to run before any change to a single state of that style. Some textures are shared between
 * styles, so repainting one changes each style that uses it.
 */
namespace Tarvel.Engine;

/// <summary>The built-in GUI skin: dark translucent panels with light edges, drawn into small textures in code.</summary>
internal static class DefaultSkin
{
    /// <summary>
    /// Nothing is cached here: each call paints new textures and returns a new skin, so callers
    /// should keep the result instead of calling this per frame.
    /// </summary>
    public static GUISkin Create()
    {
        var skin = new GUISkin();
        var text = new Color(0.9f, 0.9f, 0.9f, 1f);
        var bright = new Color(1f, 1f, 1f, 1f);

        Set(skin.box, Panel(new Color(0.1f, 0.1f, 0.11f, 0.78f), new Color(0.4f, 0.4f, 0.42f, 0.9f)), null, null, text);
        skin.box.border = new RectOffset(2, 2, 2, 2);
        skin.box.padding = new RectOffset(4, 4, 4, 4);
        skin.box.margin = new RectOffset(4, 4, 4, 4);
        skin.box.alignment = TextAnchor.UpperCenter;

        // Writes into the label's existing state objects rather than going through Set, so their
        // backgrounds stay as GUISkin made them.
        skin.label.normal.textColor = text;
        skin.label.hover.textColor = text;
        skin.label.padding = new RectOffset(2, 2, 1, 2);
        skin.label.margin = new RectOffset(4, 4, 2, 2);

        Set(skin.button,
            Panel(new Color(0.24f, 0.25f, 0.27f, 0.95f), new Color(0.5f, 0.5f, 0.53f, 1f)),
            Panel(new Color(0.33f, 0.34f, 0.37f, 0.97f), new Color(0.7f, 0.7f, 0.73f, 1f)),
            Panel(new Color(0.16f, 0.17f, 0.19f, 0.98f), new Color(0.8f, 0.8f, 0.83f, 1f)), text);
        // Has to follow Set, which gives all three states the plain text colour in new objects.
        skin.button.hover.textColor = bright;
        skin.button.active.textColor = bright;
        // Borrows the pressed texture, so a button that is on looks held down; active must already
        // be filled in.
        skin.button.onNormal = new GUIStyleState { background = skin.button.active.background, textColor = bright };
        skin.button.border = new RectOffset(2, 2, 2, 2);
        skin.button.padding = new RectOffset(6, 6, 3, 3);
        skin.button.margin = new RectOffset(4, 4, 3, 3);
        skin.button.alignment = TextAnchor.MiddleCenter;

        // The 14 pixel size matches the texture from Check, so ticking does not change the box
        // size. The left padding of 18 below is that width plus a 4 pixel gap before the text.
        Set(skin.toggle, Panel(new Color(0.1f, 0.1f, 0.11f, 0.9f), new Color(0.6f, 0.6f, 0.62f, 1f), 14),
            Panel(new Color(0.18f, 0.18f, 0.2f, 0.95f), new Color(0.8f, 0.8f, 0.83f, 1f), 14), null, text);
        skin.toggle.onNormal = new GUIStyleState { background = Check(), textColor = bright };
        skin.toggle.padding = new RectOffset(18, 2, 1, 2);
        skin.toggle.margin = new RectOffset(4, 4, 2, 2);
        skin.toggle.alignment = TextAnchor.MiddleLeft;
        skin.toggle.stretchWidth = false;

        var field = Panel(new Color(0.06f, 0.06f, 0.07f, 0.92f), new Color(0.35f, 0.35f, 0.38f, 1f));
        var fieldFocus = Panel(new Color(0.06f, 0.06f, 0.07f, 0.95f), new Color(0.65f, 0.75f, 0.9f, 1f));
        // The same texture serves normal and hover, so pointing at a field changes nothing; only
        // focus brings the lighter, bluish edge.
        Set(skin.textField, field, field, null, text);
        skin.textField.focused = new GUIStyleState { background = fieldFocus, textColor = bright };
        skin.textField.border = new RectOffset(2, 2, 2, 2);
        skin.textField.padding = new RectOffset(3, 3, 2, 2);
        skin.textField.margin = new RectOffset(4, 4, 2, 2);
        skin.textField.clipping = TextClipping.Clip;
        // Takes the text field as its source, so this comes after the field's own settings are
        // complete.
        skin.textArea = new GUIStyle(skin.textField) { name = "textarea", wordWrap = true };

        Set(skin.window, Panel(new Color(0.12f, 0.12f, 0.13f, 0.95f), new Color(0.42f, 0.42f, 0.45f, 1f)), null, null, text);
        skin.window.border = new RectOffset(3, 3, 3, 3);
        // The top padding of 20 with the offset of -17 below puts the title 20 - 17 = 3 pixels
        // down, just inside the 3 pixel border. Change the two together.
        skin.window.padding = new RectOffset(8, 8, 20, 8);
        skin.window.alignment = TextAnchor.UpperCenter;
        // The title sits in the top padding, above the contents.
        skin.window.contentOffset = new System.Numerics.Vector2(0, -17);

        // One track and one thumb texture serve the sliders and scrollbars in both directions.
        var track = Panel(new Color(0.08f, 0.08f, 0.09f, 0.9f), new Color(0.35f, 0.35f, 0.38f, 1f));
        var thumb = Panel(new Color(0.5f, 0.5f, 0.53f, 1f), new Color(0.75f, 0.75f, 0.78f, 1f));
        Set(skin.horizontalSlider, track, null, null, text);
        skin.horizontalSlider.border = new RectOffset(2, 2, 2, 2);
        skin.horizontalSlider.fixedHeight = 12;
        skin.horizontalSlider.margin = new RectOffset(4, 4, 4, 4);
        Set(skin.horizontalSliderThumb, thumb, null, null, text);
        // 10 runs along the track and 12 across it, equal to the slider's fixed height; the
        // vertical thumb swaps the two.
        skin.horizontalSliderThumb.fixedWidth = 10;
        skin.horizontalSliderThumb.fixedHeight = 12;
        skin.horizontalSliderThumb.border = new RectOffset(2, 2, 2, 2);
        Set(skin.verticalSlider, track, null, null, text);
        skin.verticalSlider.border = new RectOffset(2, 2, 2, 2);
        skin.verticalSlider.fixedWidth = 12;
        skin.verticalSlider.stretchWidth = false;
        skin.verticalSlider.stretchHeight = true;
        skin.verticalSlider.margin = new RectOffset(4, 4, 4, 4);
        Set(skin.verticalSliderThumb, thumb, null, null, text);
        skin.verticalSliderThumb.fixedWidth = 12;
        skin.verticalSliderThumb.fixedHeight = 10;
        skin.verticalSliderThumb.border = new RectOffset(2, 2, 2, 2);

        Set(skin.horizontalScrollbar, track, null, null, text);
        skin.horizontalScrollbar.fixedHeight = 12;
        skin.horizontalScrollbar.border = new RectOffset(2, 2, 2, 2);
        Set(skin.horizontalScrollbarThumb, thumb, null, null, text);
        // Only the thickness is fixed, to match the bar; unlike the slider thumbs, no length is
        // set here.
        skin.horizontalScrollbarThumb.fixedHeight = 12;
        skin.horizontalScrollbarThumb.border = new RectOffset(2, 2, 2, 2);
        Set(skin.verticalScrollbar, track, null, null, text);
        skin.verticalScrollbar.fixedWidth = 12;
        skin.verticalScrollbar.border = new RectOffset(2, 2, 2, 2);
        Set(skin.verticalScrollbarThumb, thumb, null, null, text);
        skin.verticalScrollbarThumb.fixedWidth = 12;
        skin.verticalScrollbarThumb.border = new RectOffset(2, 2, 2, 2);
        skin.scrollView.stretchHeight = true;
        return skin;
    }

    /// <summary>
    /// A null texture leaves that state with no background of its own. The on and focused states
    /// are not touched, so callers assign those themselves.
    /// </summary>
    static void Set(GUIStyle s, Texture2D? normal, Texture2D? hover, Texture2D? active, Color text)
    {
        s.normal = new GUIStyleState { background = normal, textColor = text };
        s.hover = new GUIStyleState { background = hover, textColor = text };
        s.active = new GUIStyleState { background = active, textColor = text };
    }

    /// <summary>A small square filled with one colour and edged one pixel in another.</summary>
    static Texture2D Panel(Color fill, Color edge, int size = 8)
    {
        var t = new Texture2D(size, size) { name = "GUI panel" };
        // Converts the colours once, ahead of the pixel loop.
        Color32 f = fill, e = edge;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, x == 0 || y == 0 || x == size - 1 || y == size - 1 ? e : f);
        t.Apply();
        return t;
    }

    static Texture2D Check()
    {
        const int n = 14;
        var t = new Texture2D(n, n) { name = "GUI check" };
        Color32 fill = new Color(0.1f, 0.1f, 0.11f, 0.9f), edge = new Color(0.8f, 0.8f, 0.83f, 1f), mark = new Color(0.95f, 0.95f, 0.95f, 1f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool border = x == 0 || y == 0 || x == n - 1 || y == n - 1;
                // With n = 14 the mark spans 3 to 10 on both axes, an 8 by 8 square, leaving a 2
                // pixel ring of fill between it and the edge.
                bool inner = x >= 3 && x <= n - 4 && y >= 3 && y <= n - 4;
                t.SetPixel(x, y, border ? edge : inner ? mark : fill);
            }
        t.Apply();
        return t;
    }
}
