/*
 * Checks where the horizontal, grid and vertical layout groups put their children. Each test
 * builds a canvas through UiFixture, adds a group with children, lets layout run through host.Step
 * or ForceUpdateCanvases, and compares the resulting rectangles. The first two tests use a
 * reference resolution equal to the 800 × 600 screen, so the scale is 1 and layout units are
 * screen pixels, with y counted up from the bottom.
 */
using System.Numerics;
using Tarvel.Engine.UI;
using static Tarvel.Engine.Tests.UI.UiFixture;

namespace Tarvel.Engine.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void HorizontalGroupWithoutControlPlacesFixedBoxesFromTheTopLeft()
    {
        using var host = Host(800, 600);
        var canvas = Canvas("Stats", 999999, 800, 600);
        var sys = Rect(canvas.transform, "System Stats", TopLeft, TopLeft, 0, 0, 0, 0);
        var h = sys.sceneObject.AddComponent<HorizontalLayoutGroup>();
        h.childControlWidth = h.childControlHeight = false;
        h.childForceExpandWidth = h.childForceExpandHeight = false;
        h.padding = new RectOffset(5, 0, 0, 0);
        h.spacing = 5;
        var fps = Fill(sys, "FPS", TopLeft, Mid, 0, 0, 70, 20, Color.black);
        var gpu = Fill(sys, "GPU Time", TopLeft, Mid, 0, 0, 165, 20, Color.black);
        host.Step();
        // The left padding puts the first box at 5 to 75; the spacing of 5 starts the second at
        // 80, and 80 + 165 = 245. Both tops lie at 600 because the group has no size and hangs
        // from the top-left corner.
        Near(Rect.MinMaxRect(5, 580, 75, 600), Drawn(fps));
        Near(Rect.MinMaxRect(80, 580, 245, 600), Drawn(gpu));
    }

    [Fact]
    public void GridWithOneFixedRowHangsRightAlignedFromTheTopRight()
    {
        using var host = Host(800, 600);
        var canvas = Canvas("Stats", 999999, 800, 600);
        var grid = Rect(canvas.transform, "Grid Stats", TopRight, TopLeft, 0, 0, 0, 0);
        var g = grid.sceneObject.AddComponent<GridLayoutGroup>();
        g.padding = new RectOffset(0, 5, 0, 0);
        g.cellSize = new Vector2(175, 80);
        g.spacing = new Vector2(5, 0);
        g.childAlignment = TextAnchor.UpperRight;
        g.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        g.constraintCount = 1;
        var a = Fill(grid, "Controller", Mid, Mid, 0, 0, 10, 10, Color.black);
        var b = Fill(grid, "AI Controller", Mid, Mid, 0, 0, 10, 10, Color.black);
        host.Step();
        // Two cells, one gap and the right padding take 175 + 5 + 175 + 5 = 360, so the row starts
        // 360 left of the screen edge. The cell size replaces the children's own 10 × 10.
        Near(Rect.MinMaxRect(800 - 360, 520, 800 - 185, 600), Drawn(a));
        Near(Rect.MinMaxRect(800 - 180, 520, 800 - 5, 600), Drawn(b));
    }

    [Fact]
    public void VerticalGroupWithFitterStacksTextsAndGrowsToThem()
    {
        using var host = Host();
        var canvas = Canvas();
        var box = Rect(canvas.transform, "Log", TopLeft, TopLeft, 0, 0, 300, 0);
        var v = box.sceneObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 4;
        v.padding = new RectOffset(2, 2, 3, 3);
        v.childForceExpandHeight = false;
        var fitter = box.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var texts = new List<Text>();
        for (int i = 0; i < 3; i++)
        {
            var t = Rect(box, "Line", Mid, Mid, 0, 0, 10, 10).sceneObject.AddComponent<Text>();
            t.fontSize = 20;
            t.text = "Line " + i;
            texts.Add(t);
        }
        Tarvel.Engine.UI.Canvas.ForceUpdateCanvases();
        float lh = texts[0].font.GetLineHeight(20);
        // Top padding, three lines, two gaps, bottom padding: the fitter has grown the box from a
        // height of 0.
        Assert.Equal(3 + 3 * lh + 2 * 4 + 3, box.rect.height, 2);
        // The group widens the child from 10 to the box width less the side padding, 300 - 2 - 2.
        Assert.Equal(296, texts[1].rectTransform.rect.width, 2);
        // The sum turns the pivot position into the top edge, which lies below the padding, one
        // line and one gap.
        Assert.Equal(-(3 + lh + 4), texts[1].rectTransform.anchoredPosition.Y + texts[1].rectTransform.rect.height * (1 - texts[1].rectTransform.pivot.Y), 2);

        // An element can opt out.
        texts[2].sceneObject.AddComponent<LayoutElement>().ignoreLayout = true;
        Tarvel.Engine.UI.Canvas.ForceUpdateCanvases();
        Assert.Equal(3 + 2 * lh + 4 + 3, box.rect.height, 2);
    }
}
