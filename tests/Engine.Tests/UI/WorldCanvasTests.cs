/*
 * Checks a canvas placed in the world from both ends: where its vertices land when drawn, and
 * which clicks reach a button on it. Both tests start a 1280 by 720 host, build the same board 10
 * m in front of a camera at the origin, and step the host so that layout, drawing and input run
 * before anything is asserted.
 */
using System.Numerics;
using Tarvel.Engine.UI;
using static Tarvel.Engine.Tests.UI.UiFixture;

namespace Tarvel.Engine.Tests.UI;

public class WorldCanvasTests
{
    /// <summary>
    /// The scale of 0.015 turns 960 by 540 canvas units into a board 14.4 m wide and 8.1 m high,
    /// centred on the view axis. The camera is returned because hit tests need it to project
    /// points.
    /// </summary>
    static (Canvas canvas, Camera cam) Board()
    {
        var camGo = new SceneObject("View");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        var face = new SceneObject("Front");
        var rt = face.AddComponent<RectTransform>();
        var canvas = face.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = cam;
        face.AddComponent<CanvasScaler>().dynamicPixelsPerUnit = 3;
        face.AddComponent<GraphicRaycaster>();
        rt.sizeDelta = new Vector2(960, 540);
        rt.localScale = new Vector3(0.015f, 0.015f, 0.015f);
        rt.position = new Vector3(0, 0, 10);
        return (canvas, cam);
    }

    [Fact]
    public void WorldCanvasDrawsInWorldSpace()
    {
        using var host = Host(1280, 720);
        var (canvas, _) = Board();
        var sheet = Rect(canvas.transform, "Sheet", TopLeft, TopLeft, 0, 0, 960, 540);
        var ground = Fill(sheet, "Ground", TopLeft, TopLeft, 0, 0, 960, 540, Color.gray);
        var title = Rect(sheet, "Title", TopLeft, TopLeft, 28, 0, 560, 70).sceneObject.AddComponent<Text>();
        title.text = "TOP 10   •   STILL STANDING";
        title.fontSize = 38;
        host.Step();
        Assert.Empty(CanvasDrawLists.Screen);
        var list = Assert.Single(CanvasDrawLists.World);
        Assert.True(list.worldSpace);
        list.TryGetItem(ground, out var item);
        // The first vertex is the lower left corner: half of 960 × 0.015 gives -7.2, half of 540 ×
        // 0.015 gives -4.05.
        var corner = list.Vertices[item.vertexStart].position;
        Assert.Equal(-7.2f, corner.X, 3);
        Assert.Equal(-4.05f, corner.Y, 3);
        Assert.Equal(10f, corner.Z, 3);
        Assert.True(list.TryGetItem(title, out _));
    }

    [Fact]
    public void WorldCanvasIsHitThroughItsCamera()
    {
        using var host = Host(1280, 720);
        var es = new SceneObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
        var (canvas, cam) = Board();
        var button = Fill(canvas.transform, "Card", Mid, Mid, 200, 0, 100, 100, Color.white, hits: true).sceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();
        // The card's centre is 3 m right of the view axis, 10 m ahead.
        var screen = RectTransformUtility.WorldToScreenPoint(cam, new Vector3(3, 0, 10));
        // Half the view is 10 × tan 30° ≈ 5.77 m high and, times 16/9, about 10.26 m wide. So 3 m
        // is 0.292 of the half width, or 187 pixels right of 640: about 827.
        Assert.Equal(640 + 3f / (10f * MathF.Tan(MathF.PI / 6f) * 1280f / 720f) * 640f, screen.X, 1);
        host.MoveMouse(screen);
        host.SetMouseButton(0, true);
        host.Step();
        // Press and release fall in separate steps, so the input module sees both edges of the
        // click.
        host.SetMouseButton(0, false);
        host.Step();
        Assert.Equal(1, clicks);
        // Turned away from the camera, it takes no hits.
        canvas.transform.localEulerAngles = new Vector3(0, 180, 0);
        host.SetMouseButton(0, true);
        host.Step();
        host.SetMouseButton(0, false);
        host.Step();
        Assert.Equal(1, clicks);
    }
}
