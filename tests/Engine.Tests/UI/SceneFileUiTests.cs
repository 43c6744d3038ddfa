/*
 * Checks that a canvas with its controls survives being written to scene text and read back. Each
 * test builds a canvas, writes it, destroys the source objects, reads the text and steps a frame,
 * so what is then drawn comes from the loaded copy. One test compares stored values and
 * references; the other loads at a different screen size.
 */
using System.Numerics;
using Tarvel.Engine.UI;
using static Tarvel.Engine.Tests.UI.UiFixture;

namespace Tarvel.Engine.Tests.UI;

public class SceneFileUiTests
{
    [Fact]
    public void CanvasesAndControlsRoundTripThroughSceneFiles()
    {
        using var host = Host();
        var canvas = Canvas("Menu", 30, raycaster: true);
        var plate = Fill(canvas.transform, "Plate", TopRight, TopRight, -70, -18, 62, 50, new Color(0.13f, 0.33f, 0.6f, 0.66f), hits: true);
        var label = Rect(plate.transform, "Score", Mid, Mid, 0, -1, 62, 50).sceneObject.AddComponent<Text>();
        label.text = "12";
        label.fontSize = 31;
        label.alignment = TextAnchor.MiddleCenter;
        var b = plate.sceneObject.AddComponent<Button>();
        b.targetGraphic = plate;

        string text = SceneFile.Write([canvas.sceneObject]);
        // With the source gone, the assertions cannot be met by the objects that were written.
        EngineObject.DestroyImmediate(canvas.sceneObject);
        var roots = SceneFile.Read(text);
        host.Step();

        var c2 = roots[0].GetComponent<Canvas>()!;
        Assert.Equal(30, c2.sortingOrder);
        Assert.Equal(1f, c2.scaleFactor);
        // Single also fails if loading made a second image.
        var p2 = c2.GetComponentsInChildren<Image>().Single();
        Assert.Equal(new Vector2(-70, -18), p2.rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(62, 50), p2.rectTransform.sizeDelta);
        Assert.Equal(TopRight, p2.rectTransform.pivot);
        Assert.Equal(0.6f, p2.color.b, 4);
        var t2 = c2.GetComponentsInChildren<Text>().Single();
        Assert.Equal("12", t2.text);
        Assert.Equal(31, t2.fontSize);
        Assert.Equal(TextAnchor.MiddleCenter, t2.alignment);
        // The button's reference must lead to the loaded plate, not to the destroyed one or to
        // nothing.
        Assert.Same(p2, p2.GetComponent<Button>()!.targetGraphic);
        Near(Rect.MinMaxRect(1920 - 70 - 62, 1080 - 18 - 50, 1920 - 70, 1080 - 18), Drawn(p2));
    }

    [Fact]
    public void LoadedRectanglesFollowTheirAnchorsOnAnotherScreenSize()
    {
        using var host = Host();
        var canvas = Canvas("Menu", 30, raycaster: false);
        var plate = Fill(canvas.transform, "Plate", TopRight, TopRight, -70, -18, 62, 50, Color.white, hits: false);
        string text = SceneFile.Write([canvas.sceneObject]);
        EngineObject.DestroyImmediate(canvas.sceneObject);

        // Changed between writing and reading, so pixel positions from the old size would show up
        // as wrong bounds.
        Screen.SetSize(1280, 720);
        var roots = SceneFile.Read(text);
        host.Step();

        var p2 = roots[0].GetComponentsInChildren<Image>().Single();
        Assert.Equal(new Vector2(-70, -18), p2.rectTransform.anchoredPosition);
        // The scale is 2/3: the right edge is 70 × 2/3 = 46.667 in from the side, the left (70 +
        // 62) × 2/3 = 88, the top 12 and the bottom 68 × 2/3 = 45.333.
        Near(Rect.MinMaxRect(1280 - 88, 720 - 45.333f, 1280 - 46.667f, 720 - 12), Drawn(p2));
    }
}
