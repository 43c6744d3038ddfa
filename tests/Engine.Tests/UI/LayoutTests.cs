/*
 * Checks how rectangles on a scaled canvas turn into screen pixels, and how transforms behave when
 * they are moved, reparented, replaced or copied. The drawing tests build elements with UiFixture,
 * call host.Step to produce a frame, then read the bounds back through Drawn; the others read
 * transform values directly. Bounds are in screen pixels with y up, while positions and sizes are
 * in canvas units. On the default 1920 × 1080 host the scale is 1, so there the two agree.
 */
using System.Numerics;
using Tarvel.Engine.UI;
using static Tarvel.Engine.Tests.UI.UiFixture;

namespace Tarvel.Engine.Tests.UI;

/// <summary>
/// Expected bounds are written as arithmetic on anchor, offset and size, so a changed layout value
/// can be followed term by term.
/// </summary>
public class LayoutTests
{
    // Screen size, expected scale: the geometric mean of the two ratios against 1920 × 1080.
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(2400, 1080, 1.118034f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(800, 600, 0.4811252f)]
    public void AnchoredRectanglesFollowTheScalerAtEveryScreenSize(int w, int h, float scale)
    {
        using var host = Host(w, h);
        var canvas = Canvas();
        var root = (RectTransform)canvas.transform;
        var plate = Fill(root, "Your frags", Top, TopRight, -70, -18, 62, 50, Color.white);
        var vitals = Fill(root, "Vitals shade", BotLeft, BotLeft, 0, 16, 640, 74, Color.white);
        var centre = Fill(root, "Aim", Mid, Mid, 0, 0, 4, 11, Color.white);
        var full = Fill(root, "Flash", Mid, Mid, 0, 0, 0, 0, Color.white);
        Stretch(full.rectTransform, 10);
        host.Step();

        Near(scale, canvas.scaleFactor, 1e-4f);
        // The root rectangle is the screen measured in canvas units: at 800 × 600 it is about 800
        // / 0.4811 = 1663 wide, not 1920.
        Near(new Vector2(w / scale, h / scale).X, root.rect.width, 0.05f);
        // Top centre, pivot at its top-right corner, 70 left of centre and 18 down.
        float right = w / 2f - 70 * scale, top = h - 18 * scale;
        Near(Rect.MinMaxRect(right - 62 * scale, top - 50 * scale, right, top), Drawn(plate), 0.02f);
        // Anchor and pivot are both bottom left, so the bar spans 16 to 16 + 74 = 90 units in
        // height before scaling.
        Near(Rect.MinMaxRect(0, 16 * scale, 640 * scale, 90 * scale), Drawn(vitals), 0.02f);
        Near(Rect.MinMaxRect(w / 2f - 2 * scale, h / 2f - 5.5f * scale, w / 2f + 2 * scale, h / 2f + 5.5f * scale), Drawn(centre), 0.02f);
        // The inset of 10 is in canvas units too, so it shrinks with the scale on each side.
        Near(Rect.MinMaxRect(10 * scale, 10 * scale, w - 10 * scale, h - 10 * scale), Drawn(full), 0.02f);
    }

    [Fact]
    public void ScreenResizeMovesAnchoredElementsWithoutTouchingThem()
    {
        using var host = Host(1920, 1080);
        var root = (RectTransform)Canvas().transform;
        var corner = Fill(root, "Corner", TopRight, TopRight, -10, -10, 100, 40, Color.white);
        host.Step();
        Near(Rect.MinMaxRect(1810, 1030, 1910, 1070), Drawn(corner));

        // Only the screen size changes here; the next step must rescale the canvas and redraw the
        // element from its untouched anchored values.
        Screen.SetSize(1280, 720);
        host.Step();
        float s = 2f / 3f;
        // The far edges lie 10 + 100 and 10 + 40 units from the corner, hence 110 and 50, each
        // times 2/3.
        Near(Rect.MinMaxRect(1280 - 110 * s, 720 - 50 * s, 1280 - 10 * s, 720 - 10 * s), Drawn(corner), 0.02f);
        Assert.Equal(new Vector2(-10, -10), corner.rectTransform.anchoredPosition);
    }

    [Fact]
    public void RotationAndMirroringTurnTheQuadAboutItsPivot()
    {
        using var host = Host();
        var root = (RectTransform)Canvas().transform;
        var arm = Fill(root, "Arm", Mid, Mid, 0, 20, 4, 10, Color.white);
        arm.rectTransform.localEulerAngles = new Vector3(0, 0, 90);
        // The pivot is the centre, at x = 1920 - 235 = 1685, so a scale of -1 flips the image in
        // place and its span stays 1450 to 1920.
        var shade = Fill(root, "Weapon shade", BotRight, Mid, -235, 53, 470, 74, Color.white);
        shade.rectTransform.localScale = new Vector3(-1, 1, 1);
        host.Step();

        // 90° counter-clockwise about the screen normal: the 4 × 10 bar lies as 10 × 4, its pivot still at (960, 560).
        Near(Rect.MinMaxRect(955, 558, 965, 562), Drawn(arm));
        Assert.Equal(new Vector3(960, 560, 0), arm.rectTransform.position);
        // Mirrored: same bounds, but the first vertex (bottom-left in local space) is now on the right.
        Near(Rect.MinMaxRect(1920 - 470, 16, 1920, 90), Drawn(shade));
        var list = CanvasDrawLists.For(shade.canvas!)!;
        list.TryGetItem(shade, out var item);
        Assert.Equal(1920f, list.Vertices[item.vertexStart].position.X, 2);
    }

    [Fact]
    public void SiblingOrderIsDrawingOrderAndCanBeChanged()
    {
        using var host = Host();
        var root = (RectTransform)Canvas().transform;
        var a = Fill(root, "A", Mid, Mid, 0, 0, 10, 10, Color.red);
        var b = Fill(root, "B", Mid, Mid, 0, 0, 10, 10, Color.green);
        var c = Fill(root, "C", Mid, Mid, 0, 0, 10, 10, Color.blue);
        host.Step();
        Assert.True(a.depth < b.depth && b.depth < c.depth);

        // Making C the first sibling already gives C, A, B, so setting A to index 1 must leave
        // that order standing.
        c.transform.SetAsFirstSibling();
        a.transform.SetSiblingIndex(1);
        host.Step();
        Assert.True(c.depth < a.depth && a.depth < b.depth);
    }

    [Fact]
    public void CanvasesDrawInSortingOrderAndADisabledCanvasDrawsNothing()
    {
        using var host = Host();
        // Created out of sorting order, so that the expected hud, low, high cannot come from
        // creation order. High and Low hold no graphics and are listed all the same.
        var high = Canvas("High", 60);
        var low = Canvas("Low", 20);
        var hud = Canvas("Hud", 0);
        Fill(hud.transform, "x", Mid, Mid, 0, 0, 1, 1, Color.white);
        host.Step();
        Assert.Equal([hud, low, high], CanvasDrawLists.Screen.Select(l => l.canvas).ToArray());

        // Disabling the canvas takes its whole list out of the screen lists on the next step,
        // rather than leaving an empty one.
        hud.enabled = false;
        host.Step();
        Assert.Equal([low, high], CanvasDrawLists.Screen.Select(l => l.canvas).ToArray());
    }

    [Fact]
    public void LocalPositionSetDirectlyBecomesTheAnchoredPosition()
    {
        using var host = Host();
        var root = (RectTransform)Canvas().transform;
        var rt = Rect(root, "R", TopLeft, TopLeft, 32, -236, 220, 46);
        var before = rt.localPosition;
        // Anchors stay fixed, so the move of (5, -3) passes straight into the anchored position:
        // 32 + 5 and -236 - 3.
        rt.localPosition = before + new Vector3(5, -3, 0);
        Assert.Equal(new Vector2(37, -239), rt.anchoredPosition);
        // Resizing works about the pivot, so the anchored position must not change.
        rt.sizeDelta = new Vector2(100, 10);
        Assert.Equal(new Vector2(37, -239), rt.anchoredPosition);
    }

    [Fact]
    public void PlainTransformReplacedKeepsPlacementAndChildren()
    {
        using var host = Host();
        var go = new SceneObject("Pad");
        var child = new SceneObject("Child");
        child.transform.SetParent(go.transform, false);
        go.transform.localPosition = new Vector3(3, 4, 0);
        // Adding a RectTransform replaces the object's transform. The new one must take over the
        // local position, and the child must point to it as its parent.
        var rt = go.AddComponent<RectTransform>();
        Assert.Same(rt, go.transform);
        Assert.Equal(new Vector3(3, 4, 0), rt.localPosition);
        Assert.Equal(new Vector2(3, 4), rt.anchoredPosition);
        Assert.Same(rt, child.transform.parent);
    }

    [Fact]
    public void SafeAreaStretchFollowsTheScreenSafeArea()
    {
        using var host = Host(2400, 1080);
        // Sets a safe area that leaves 120 pixels free at each side and 40 at the top.
        Screen.SetSize(2400, 1080, new Rect(120, 0, 2160, 1040));
        var root = (RectTransform)Canvas().transform;
        var safe = Rect(root, "Safe area", Mid, Mid, 0, 0, 0, 0);
        var sa = Screen.safeArea;
        // The anchors are the safe area as fractions of the screen: 0.05 to 0.95 across and 0 to
        // about 0.963 up. With no size or offset of its own, the rectangle then covers that area
        // at any scale.
        safe.anchorMin = new Vector2(sa.x / Screen.width, sa.y / Screen.height);
        safe.anchorMax = new Vector2((sa.x + sa.width) / Screen.width, (sa.y + sa.height) / Screen.height);
        var dot = Fill(safe, "Corner", BotLeft, BotLeft, 0, 0, 10, 10, Color.white);
        host.Step();
        float s = canvasScale();
        // The corner starts at pixel 120 exactly, since anchors are fractions; only the 10-unit
        // size is scaled.
        Near(Rect.MinMaxRect(120, 0, 120 + 10 * s, 10 * s), Drawn(dot), 0.02f);

        // The height matches the reference, so its ratio is 1 and only the width ratio of 1.25 is
        // left under the root.
        static float canvasScale() => MathF.Sqrt(2400f / 1920f);
    }

    [Fact]
    public void InstantiatedTemplatesKeepTheirRectangles()
    {
        using var host = Host();
        var root = (RectTransform)Canvas().transform;
        var template = Fill(root, "Entry", TopLeft, TopLeft, 12, -30, 200, 40, Color.white);
        // Gives the template a second graphic, so the copy is looked up as an Image below.
        template.sceneObject.AddComponent<Text>();
        var copy = SceneObject.Instantiate(template.sceneObject, root, false);
        var crt = (RectTransform)copy.transform;
        Assert.Equal(new Vector2(12, -30), crt.anchoredPosition);
        Assert.Equal(new Vector2(200, 40), crt.sizeDelta);
        Assert.Equal(TopLeft, crt.anchorMin);
        host.Step();
        Near(Drawn(template), Drawn(copy.GetComponent<Image>()!));
    }

    [Fact]
    public void ReparentingKeepsLocalValuesOrWorldPlacementAsAsked()
    {
        using var host = Host();
        var root = (RectTransform)Canvas().transform;
        var left = Rect(root, "Left", BotLeft, BotLeft, 100, 100, 400, 400);
        var right = Rect(root, "Right", TopRight, TopRight, -100, -100, 400, 400);
        var item = Rect(left, "Item", Mid, Mid, 10, 20, 50, 50);
        // Left spans 100 to 500 on both axes, so its centre is (300, 300), and the item sits (10,
        // 20) from there.
        Assert.Equal(new Vector3(300 + 10, 300 + 20, 0), item.position);

        // Keeping local values: same anchored position in the new parent.
        item.SetParent(right, false);
        Assert.Equal(new Vector2(10, 20), item.anchoredPosition);
        Assert.Equal(new Vector3(1920 - 300 + 10, 1080 - 300 + 20, 0), item.position);

        // Keeping the world placement: the anchored position follows.
        item.SetParent(left, true);
        Assert.Equal(new Vector3(1920 - 300 + 10, 1080 - 300 + 20, 0), item.position);
        // World (1630, 800) less the centre of Left at (300, 300) gives (1330, 500).
        Assert.Equal(new Vector2(1920 - 300 + 10 - 300, 1080 - 300 + 20 - 300), item.anchoredPosition);
    }
}
