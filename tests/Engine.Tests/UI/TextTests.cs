/*
 * Checks text measurement, placement, wrapping, rich text, shadows and font lookup. Most tests
 * make a label in the middle of the canvas through Label, read its preferred size, which needs no
 * frame, and then step the host to look at the glyph quads in the canvas draw list. Expected sizes
 * come from the font's own MeasureWidth and GetLineHeight where the face in use depends on the
 * machine. ResourceFontTests also works with font files on disk.
 */
using System.Numerics;
using Tarvel.Engine.UI;
using static Tarvel.Engine.Tests.UI.UiFixture;

namespace Tarvel.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Both overflow modes are set to Overflow, so text is neither wrapped nor cut until a test
    /// asks for it. Width and height then matter for alignment alone.
    /// </summary>
    static Text Label(Transform parent, string s, int size, TextAnchor align = TextAnchor.MiddleLeft, float w = 400, float h = 60)
    {
        var t = Rect(parent, "Label", Mid, Mid, 0, 0, w, h).sceneObject.AddComponent<Text>();
        t.fontSize = size;
        t.alignment = align;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        t.text = s;
        return t;
    }

    [Fact]
    public void DefaultFontIsASystemSansWithRealMetrics()
    {
        using var host = Host();
        var f = Font.GetDefault();
        Assert.NotSame(Font.builtin, f);
        // A proportional face: "W" is wider than "i".
        Assert.True(f.MeasureWidth("W", 40) > f.MeasureWidth("i", 40) * 2f);
        // Widths grow in proportion to the font size, with no rounding to whole pixels.
        Assert.Equal(f.MeasureWidth("ab", 20) * 2f, f.MeasureWidth("ab", 40), 3);
    }

    [Fact]
    public void PreferredWidthIsValidAtOnceAndMatchesTheDrawnGlyphs()
    {
        using var host = Host(1280, 720);
        var root = (RectTransform)Canvas().transform;
        var t = Label(root, "MONEY $1234", 38);
        // Read before any frame has run, so measuring must not wait for a layout pass.
        float w = t.preferredWidth;
        Assert.True(w > 100f);
        t.text = "MONEY $12345";
        Assert.True(t.preferredWidth > w);
        host.Step();
        // The glyphs span the preferred width (less the side bearings), scaled to screen pixels.
        var drawn = Drawn(t);
        // 1280 × 720 against the 1920 × 1080 reference.
        float scale = 2f / 3f;
        Assert.InRange(drawn.width, (t.preferredWidth - 10f) * scale, t.preferredWidth * scale + 1f);
        // Headless and drawn measurements are the same numbers: the layout does not depend on the raster size.
        Screen.SetSize(1920, 1080);
        host.Step();
        Assert.Equal(t.preferredWidth, t.font.MeasureWidth("MONEY $12345", 38), 3);
    }

    [Fact]
    public void AlignmentPlacesTheLineInItsRectangle()
    {
        using var host = Host();
        var root = (RectTransform)Canvas().transform;
        var left = Label(root, "TIME", 33, TextAnchor.MiddleLeft, 300, 50);
        var right = Label(root, "TIME", 33, TextAnchor.MiddleRight, 300, 50);
        var centre = Label(root, "TIME", 33, TextAnchor.MiddleCenter, 300, 50);
        host.Step();
        var l = Drawn(left);
        var r = Drawn(right);
        var c = Drawn(centre);
        // The rectangle is 300 wide around x = 960, so it runs from 810 to 1110. The ranges leave
        // a few pixels for the space a glyph keeps at its sides.
        Assert.InRange(l.xMin, 960 - 151.5f, 960 - 147);
        Assert.InRange(r.xMax, 960 + 146, 960 + 150.5f);
        Assert.InRange(c.center.X, 957, 963);
        // Middle alignment centres the line box vertically on the rectangle.
        Assert.InRange(l.center.Y, 540 - 8, 540 + 8);
    }

    [Fact]
    public void WrappingTruncationAndBestFit()
    {
        using var host = Host();
        var root = (RectTransform)Canvas().transform;
        var t = Label(root, "one two three four five six seven", 20, TextAnchor.UpperLeft, 120, 1000);
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        float lineH = t.font.GetLineHeight(20);
        // 120 units cannot hold the seven words in two lines at size 20; the 0.01 absorbs
        // rounding.
        Assert.True(t.preferredHeight >= 3 * lineH - 0.01f, $"wrapped height {t.preferredHeight}");
        Assert.True(t.preferredWidth > 120f); // preferred width is the unwrapped width

        // Room for two lines and one unit more, so a third line does not fit and truncation has to
        // drop it.
        t.rectTransform.sizeDelta = new Vector2(120, lineH * 2 + 1);
        t.verticalOverflow = VerticalWrapMode.Truncate;
        host.Step();
        Assert.True(Drawn(t).height < lineH * 2 + 1);

        // The font size of 0 passed here plays no part, as best fit picks a size between 1 and 17
        // for the 40 × 20 box.
        var fit = Label(root, "FPS:", 0, TextAnchor.MiddleCenter, 40, 20);
        fit.resizeTextForBestFit = true;
        fit.resizeTextMinSize = 1;
        fit.resizeTextMaxSize = 17;
        host.Step();
        // The chosen size is read after a frame. It must lie in the range and also fit the box in
        // both directions, with half a unit of slack.
        Assert.InRange(fit.cachedFontSize, 6, 17);
        Assert.True(fit.font.MeasureWidth("FPS:", fit.cachedFontSize) <= 40.5f);
        Assert.True(fit.font.GetLineHeight(fit.cachedFontSize) <= 20.5f);
    }

    [Fact]
    public void LineBreaksAndSpacing()
    {
        using var host = Host();
        var root = (RectTransform)Canvas().transform;
        var t = Label(root, "A\nB\nC", 20, TextAnchor.UpperLeft);
        Assert.Equal(t.font.GetLineHeight(20) * 3, t.preferredHeight, 2);
        t.lineSpacing = 2f;
        // Spacing multiplies the height of each line, the last included: 3 lines × 2 gives 6 line
        // heights, not 5.
        Assert.Equal(t.font.GetLineHeight(20) * 6, t.preferredHeight, 2);
    }

    [Fact]
    public void RichTextIsPlainUnlessTurnedOn()
    {
        using var host = Host();
        var root = (RectTransform)Canvas().transform;
        var t = Label(root, "<color=#FFCA41>#3</color>   OF 50", 24);
        float plain = t.preferredWidth;
        // With rich text off, the tags count as characters and make the line much wider than the
        // visible words alone.
        Assert.True(plain > t.font.MeasureWidth("#3   OF 50", 24) + 20f, "tags are shown as typed");
        t.supportRichText = true;
        Assert.Equal(t.font.MeasureWidth("#3   OF 50", 24), t.preferredWidth, 2);
        host.Step();
        var list = CanvasDrawLists.For(t.canvas!)!;
        list.TryGetItem(t, out var item);
        // The tag encloses the first character, so the first vertex already carries its colour.
        Assert.Equal(new Color32(0xFF, 0xCA, 0x41, 255), list.Vertices[item.vertexStart].color);
    }

    [Fact]
    public void GlyphsBeyondAsciiDrawAndUnknownOnesFallBack()
    {
        using var host = Host();
        var root = (RectTransform)Canvas().transform;
        foreach (var s in new[] { "…", "·", "•", "‹", "›", "●", "−", "×", "Ωmega", "Дмитрий" })
        {
            var t = Label(root, s, 30);
            // Stepping inside the loop draws each new label before it is checked, while the
            // earlier ones stay on the canvas.
            host.Step();
            Assert.True(WasDrawn(t), $"'{s}' drew nothing");
            Assert.True(t.preferredWidth > 5f, $"'{s}' has no width");
        }
        // A code point no installed font has still draws a box of some width.
        var odd = Label(root, "\U0001FB7F", 30);
        host.Step();
        Assert.True(odd.preferredWidth > 1f);
    }

    [Fact]
    public void ShadowDrawsACopyBeneathOffsetAndCanBeSwitched()
    {
        using var host = Host();
        var root = (RectTransform)Canvas().transform;
        var t = Label(root, "HP", 40);
        var shadow = t.sceneObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0, 0, 0, 0.72f);
        shadow.effectDistance = new Vector2(1.4f, -1.6f);
        host.Step();
        var list = CanvasDrawLists.For(t.canvas!)!;
        list.TryGetItem(t, out var item);
        // The shadow doubles the vertices. Its copy fills the first half, so it is drawn beneath,
        // and the glyphs fill the second half in the same order.
        int glyphVerts = item.vertexCount / 2;
        var shadowV = list.Vertices[item.vertexStart];
        var textV = list.Vertices[item.vertexStart + glyphVerts];
        // The alpha of 0.72 becomes 0.72 × 255 = 183.6, rounded to 184.
        Assert.Equal(new Color32(0, 0, 0, 184), shadowV.color);
        // Equal indexes in the two halves belong to the same glyph corner, so their difference is
        // the effect distance; at scale 1 it is in pixels.
        Assert.Equal(1.4f, shadowV.position.X - textV.position.X, 3);
        Assert.Equal(-1.6f, shadowV.position.Y - textV.position.Y, 3);

        shadow.enabled = false;
        host.Step();
        list.TryGetItem(t, out var plain);
        // Switching the effect off must rebuild the mesh and leave just the glyph half.
        Assert.Equal(glyphVerts, plain.vertexCount);
    }

    [Fact]
    public void UnchangedTextsDoNotLayOutAgain()
    {
        using var host = Host();
        var root = (RectTransform)Canvas().transform;
        var t = Label(root, "100", 58);
        host.Step();
        // The number formats to the text already shown, and the next line assigns an equal string;
        // neither may mark the vertices dirty.
        t.SetText(100);
        t.text = "100";
        Assert.False(t.verticesDirty);
        t.SetText(99);
        Assert.True(t.verticesDirty);
        Assert.Equal("99", t.text);
    }

    [Fact]
    public void BuiltInFontMeasuresAndDraws()
    {
        using var host = Host();
        var root = (RectTransform)Canvas().transform;
        var t = Label(root, "Hi!", 20);
        t.font = Font.builtin;
        // Each of the three characters advances 0.6 of the font size, which makes 36.
        Assert.Equal(0.6f * 20 * 3, t.preferredWidth, 3);
        host.Step();
        Assert.True(WasDrawn(t));
    }
}

public class ResourceFontTests
{
    [Fact]
    public void ResourceFontsLoadByPathAndMissingOnesAreNone()
    {
        // A unique folder keeps parallel or repeated runs from meeting each other's files.
        string dir = Path.Combine(Path.GetTempPath(), "tarvel-font-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Fonts"));
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the folder.
            using var host = UiFixture.Host();
            string? mono = FontLocator.Match("DejaVu Sans Mono");
            // The test needs this font installed on the machine and fails here if it is not found.
            Assert.NotNull(mono);
            File.Copy(mono!, Path.Combine(dir, "Fonts", "Hud.ttf"));
            Assets.AddRoot(dir);
            // The path is relative to the added root and has no file extension; Hud.ttf is found
            // as Fonts/Hud.
            var f = Font.LoadResource("Fonts/Hud");
            Assert.NotNull(f);
            // Both ways of loading must hand out the same instance.
            Assert.Same(f, Assets.Load<Font>("Fonts/Hud"));
            // A monospace face: every character has the same advance.
            Assert.Equal(f!.MeasureWidth("i", 20), f.MeasureWidth("W", 20), 3);
            Assert.Null(Font.LoadResource("Fonts/Absent"));
            var os = Font.CreateDynamicFontFromOSFont("Courier New", 15);
            Assert.Equal(15, os.fontSize);
            // Equal widths hold for any monospace face that answers to the name.
            Assert.Equal(os.MeasureWidth("i", 15), os.MeasureWidth("W", 15), 3);
        }
        finally { Directory.Delete(dir, true); }
    }
}
