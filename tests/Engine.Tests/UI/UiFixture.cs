/*
 * Builds the hosts, canvases, rectangles and images the UI tests share, and reads back what was
 * drawn. A test creates a Host first, then a Canvas, then elements through Rect or Fill, steps the
 * host, and passes Drawn to Near. Drawn and WasDrawn look in the screen draw lists, so they tell
 * about the last frame and not about changes made since.
 */
using System.Numerics;
using Tarvel.Engine.UI;

namespace Tarvel.Engine.Tests.UI;

/// <summary>Small builders for UI tests: canvases, rectangles, images and texts.</summary>
internal static class UiFixture
{
    /// <summary>
    /// The caller owns the host and must dispose it; the tests do so with a using declaration.
    /// </summary>
    public static HeadlessHost Host(int width = 1920, int height = 1080) =>
        new(new EngineOptions { Width = width, Height = height, Assemblies = [] });

    /// <summary>An overlay canvas scaled with the screen from a reference resolution (match 0.5).</summary>
    public static Canvas Canvas(string name = "Canvas", int order = 0, float refW = 1920, float refH = 1080, bool raycaster = false)
    {
        var go = new SceneObject(name);
        var c = go.AddComponent<Canvas>();
        c.renderMode = RenderMode.ScreenSpaceOverlay;
        c.sortingOrder = order;
        var s = go.AddComponent<CanvasScaler>();
        s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        s.referenceResolution = new Vector2(refW, refH);
        s.matchWidthOrHeight = 0.5f;
        if (raycaster) go.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A rectangle placed like the HUD's building operation: one anchor point, a pivot, a position and a size.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, float x, float y, float w, float h)
    {
        var go = new SceneObject(name);
        var rt = go.AddComponent<RectTransform>();
        // The false keeps local values, so the new object is not shifted to hold a world position.
        rt.SetParent(parent, false);
        // With both anchors at one point, sizeDelta is the size itself and anchoredPosition is the
        // offset of the pivot from that point.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>
    /// Hits are off unless asked for, so decoration does not catch the pointer. A size of 0 suits
    /// images that are stretched or sized by a control later.
    /// </summary>
    public static Image Fill(Transform parent, string name, Vector2 anchor, Vector2 pivot, float x, float y, float w, float h, Color c, bool hits = false)
    {
        var img = Rect(parent, name, anchor, pivot, x, y, w, h).sceneObject.AddComponent<Image>();
        img.color = c;
        img.raycastTarget = hits;
        return img;
    }

    public static void Stretch(RectTransform rt, float inset = 0f)
    {
        // Anchors go first, because the offsets are measured from them. Any earlier size and
        // position is replaced: in a 1920 × 1080 parent an inset of 10 gives 1900 × 1060.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>Screen-pixel bounds of what a graphic drew in the last frame.</summary>
    public static Rect Drawn(Graphic g)
    {
        foreach (var list in CanvasDrawLists.Screen)
            if (list.TryGetItem(g, out var item)) return list.BoundsOf(item);
        // A graphic that was culled, hidden or not yet stepped ends the test here with its name,
        // instead of returning an empty rectangle.
        throw new Xunit.Sdk.XunitException($"'{g.name}' was not drawn");
    }

    public static bool WasDrawn(Graphic g)
    {
        foreach (var list in CanvasDrawLists.Screen)
            if (list.TryGetItem(g, out _)) return true;
        return false;
    }

    public static void Near(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} but was {actual}");

    /// <summary>
    /// Compares the four edges one by one, so a moved and a resized rectangle both fail.
    /// </summary>
    public static void Near(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.xMin - actual.xMin) <= tolerance && MathF.Abs(expected.yMin - actual.yMin) <= tolerance &&
                    MathF.Abs(expected.xMax - actual.xMax) <= tolerance && MathF.Abs(expected.yMax - actual.yMax) <= tolerance,
            $"expected {expected} but was {actual}");
    }

    /// <summary>A white disc on transparency, 64 pixels wide.</summary>
    public static Sprite DiscSprite()
    {
        var tex = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Measures from the pixel's centre, which keeps the disc symmetrical: columns 0
                // and 63 are both 31.5 from the middle.
                float dx = x + 0.5f - 32, dy = y + 0.5f - 32;
                // Outside pixels stay white and differ in alpha alone.
                tex.SetPixel(x, y, dx * dx + dy * dy < 32 * 32 ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Fractions of a rectangle with y pointing up, so the top is 1. They serve as anchors in the
    /// parent and as pivots in the element itself.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), BotLeft = new(0, 0), BotRight = new(1, 0), Mid = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0);
}
