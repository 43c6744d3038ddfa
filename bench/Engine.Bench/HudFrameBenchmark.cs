/*
 * Measures a frame of a busy HUD in which only a few elements change. Setup builds two canvases,
 * one for the HUD and one for a menu of buttons, plus an event system and an immediate-mode
 * overlay, through the helpers Rect and Label. It keeps references to the few elements that Frame
 * alters. Frame writes new values derived from the frame counter, moves the mouse and steps the
 * host, so Setup must come first; it also calls Frame 30 times itself to warm up.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarvel.Engine.UI;

namespace Tarvel.Engine.Bench;

/// <summary>
/// One frame of a HUD-sized screen: about 200 rectangles (sliced plates, labels with shadows, a disc-masked radar,
/// a clipped feed, a button canvas with an event system) and an immediate-mode overlay. Each frame changes a few
/// numbers and bars, as a HUD refresh does; the rest stays put. Once warm a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmark
{
    HeadlessHost? host;
    Text? health, ammo, clock;
    Image? healthFill;
    RectTransform? spin;
    int frame;

    sealed class Overlay : Behaviour
    {
        protected override void OnGUI()
        {
            GUI.Label(new Rect(10, 10, 200, 24), "Frames");
            GUILayout.BeginArea(new Rect(10, 40, 220, 120), GUI.skin.box);
            GUILayout.Label("Statistics");
            GUILayout.Label("Fighters: 12");
            GUILayout.EndArea();
        }
    }

    /// <summary>
    /// Anchors and pivot share the point a, so x and y run from a point of the parent to the same
    /// point of the rectangle. With a = (1, 0), x = -132 and y = 18, the bottom right corner sits
    /// 132 left of and 18 above the parent's.
    /// </summary>
    static RectTransform Rect(Transform parent, string name, Vector2 a, float x, float y, float w, float h)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = a;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    static Text Label(Transform parent, string name, Vector2 a, float x, float y, int size, string s)
    {
        // The box is 1.4 times the font size high, 81.2 for size 58, and both overflow settings
        // let longer text run past it.
        var t = Rect(parent, name, a, x, y, 200, size * 1.4f).sceneObject.AddComponent<Text>();
        t.fontSize = size;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        t.raycastTarget = false;
        t.text = s;
        var sh = t.sceneObject.AddComponent<Shadow>();
        sh.effectColor = new Color(0, 0, 0, 0.72f);
        sh.effectDistance = new Vector2(1.4f, -1.6f);
        return t;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions { Width = 1920, Height = 1080, Assemblies = [] });
        var go = new SceneObject("Korvale HUD");
        go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = 0.5f;
        var root = go.transform;
        var tex = new Texture2D(32, 32);
        // One pixel in seven is fully transparent (i = 0, 7, 14 and so on), so the sprite is not a
        // plain opaque block.
        for (int i = 0; i < 32 * 32; i++) tex.SetPixel(i % 32, i / 32, new Color32(255, 255, 255, (byte)(i % 7 == 0 ? 0 : 255)));
        tex.Apply();
        var plate = Sprite.Create(tex, new Tarvel.Engine.Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        for (int i = 0; i < 60; i++)
        {
            var img = Rect(root, "Plate " + i, new Vector2(i % 2, 1), (i % 10) * 30, -20 - i * 15, 120, 40).sceneObject.AddComponent<Image>();
            img.sprite = plate;
            img.type = Image.Type.Sliced;
            img.raycastTarget = false;
            Label(img.transform, "Caption", new Vector2(0.5f, 0.5f), 0, 0, 18, "PLATE " + i);
        }
        health = Label(root, "Health value", Vector2.Zero, 78, 18, 58, "100");
        ammo = Label(root, "Rounds", new Vector2(1, 0), -132, 18, 58, "30");
        clock = Label(root, "Time", new Vector2(0.5f, 1), 0, -18, 33, "1:05");
        healthFill = Rect(root, "Health fill", Vector2.Zero, 206, 49, 150, 7).sceneObject.AddComponent<Image>();
        var radar = Rect(root, "Radar window", Vector2.Zero, 120, 120, 188, 188).sceneObject.AddComponent<Image>();
        radar.sprite = plate;
        // The image still shapes the mask for its children but is not drawn itself.
        radar.sceneObject.AddComponent<Mask>().showMaskGraphic = false;
        spin = Rect(radar.transform, "Plan", new Vector2(0.5f, 0.5f), 0, 0, 600, 600);
        // Offsets run from -120 to 127 across and -60 to 73 up, while the window reaches only 94
        // from its centre, so some dots are cut by the mask.
        for (int i = 0; i < 20; i++)
            Rect(spin, "Dot", new Vector2(0.5f, 0.5f), i * 13 - 120, i * 7 - 60, 8, 8).sceneObject.AddComponent<Image>().color = Color.red;
        var feed = Rect(root, "Feed", new Vector2(1, 1), -20, -200, 400, 150);
        feed.sceneObject.AddComponent<RectMask2D>();
        // Five rows 30 apart span the feed's height of 150.
        for (int i = 0; i < 5; i++) Label(feed, "Line", new Vector2(0, 1), 0, -i * 30, 20, "Runner " + i + " › Runner " + (i + 1));

        var menu = new SceneObject("Menu");
        menu.AddComponent<Canvas>().sortingOrder = 20;
        menu.AddComponent<GraphicRaycaster>();
        // Buttons sit 60 apart from y = -240 to 180. The fifth is centred on the screen, under the
        // mouse position used below.
        for (int i = 0; i < 8; i++)
        {
            var b = Rect(menu.transform, "Button " + i, new Vector2(0.5f, 0.5f), 0, i * 60 - 240, 300, 50).sceneObject.AddComponent<Image>();
            b.sceneObject.AddComponent<Button>();
            Label(b.transform, "Text", new Vector2(0.5f, 0.5f), 0, 0, 24, "CHOICE " + i);
        }
        var es = new SceneObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
        new SceneObject("Overlay").AddComponent<Overlay>();
        host.MoveMouse(new Vector2(960, 540));
        for (int i = 0; i < 30; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>A frame with the HUD refresh: numbers and a bar change every frame, the clock once a second.</summary>
    [Benchmark]
    public void Frame()
    {
        frame++;
        // Counts from 100 down to 1 and starts over, so the text differs on each frame.
        health!.SetText(100 - frame % 100);
        ammo!.SetText(frame % 30);
        // Shows whole seconds at 60 frames each: frame 120 writes 2.
        if (frame % 60 == 0) clock!.SetText(frame / 60);
        // The width grows from 0 to 148.5 and drops back; frame 50 gives 75.
        healthFill!.rectTransform.sizeDelta = new Vector2(150f * (frame % 100) / 100f, 7f);
        spin!.localEulerAngles = new Vector3(0, 0, frame % 360);
        // The pointer shifts by up to 6 pixels, so there is mouse movement to process while it
        // stays over the same button.
        host!.MoveMouse(new Vector2(960 + frame % 7, 540));
        host.Step();
    }
}
