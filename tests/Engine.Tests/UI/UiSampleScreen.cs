/*
 * Puts one example of many UI features on a single canvas, along with an immediate-mode window.
 * Build creates the event system, the canvas and its elements from top to bottom, then the object
 * that carries Overlay, and returns just the canvas. Panel and Checker paint the textures in
 * memory, Label and R shorten element creation, and Arc supplies a hand-built mesh. Sibling order
 * is drawing order, so the sequence of calls decides what covers what. SampleScreenTests finds
 * elements by their names, which therefore have to stay in step with it.
 */
using System.Numerics;
using Tarvel.Engine.UI;

namespace Tarvel.Engine.Tests.UI;

/// <summary>
/// A screen with every control and mask kind, built in code: the sample the window backend is checked against,
/// and a headless smoke test of the whole toolkit.
/// </summary>
internal static class UiSampleScreen
{
    /// <summary>
    /// Draws a band 12 units thick around its pivot, from 29 degrees left to 29 degrees right of
    /// straight up. The mesh ignores the rectangle's size.
    /// </summary>
    internal sealed class Arc : MaskableGraphic
    {
        protected internal override void OnPopulateMesh(VertexHelper vh)
        {
            vh.Clear();
            // 17 steps make 16 segments, each step adding an inner vertex at radius 80 and an
            // outer one at 92.
            for (int i = 0; i <= 16; i++)
            {
                // i = 0 gives -29 degrees, 8 gives 0 and 16 gives 29. Sine drives x and cosine y,
                // so 0 points up.
                float a = (-29f + 58f * i / 16f) * MathF.PI / 180f;
                Color32 c = color;
                vh.AddVert(new Vector3(MathF.Sin(a) * 80f, MathF.Cos(a) * 80f, 0), c, Vector2.Zero);
                vh.AddVert(new Vector3(MathF.Sin(a) * 92f, MathF.Cos(a) * 92f, 0), c, Vector2.Zero);
                // The first step has no earlier pair to join. After that k - 4 and k - 3 are the
                // previous inner and outer vertices, k - 2 and k - 1 the new ones; at i = 1 the
                // triangles are 0, 2, 1 and 2, 3, 1.
                if (i > 0) { int k = vh.currentVertCount; vh.AddTriangle(k - 4, k - 2, k - 3); vh.AddTriangle(k - 2, k - 1, k - 3); }
            }
        }
    }

    /// <summary>
    /// Immediate-mode controls keep no values of their own here, so these fields carry the state
    /// from one OnGUI call to the next.
    /// </summary>
    internal sealed class Overlay : Behaviour
    {
        public Vector2 scroll;
        public bool on = true;
        public float value = 0.3f;
        public string text = "callsign";
        public Rect window = new(960, 420, 300, 220);
        public int clicks;

        protected internal override void OnGUI()
        {
            // The returned rectangle is stored so that a moved window keeps its place. Draw is
            // handed over as the callback that fills it.
            window = GUI.Window(7, window, Draw, "Immediate GUI");
            // Saved and put back below, so the rotation touches nothing but the box.
            var old = GUI.matrix;
            // The pivot is the centre of the box: 1120 + 120 / 2 and 60 + 40 / 2.
            GUIUtility.RotateAroundPivot(20f, new Vector2(1180, 80));
            GUI.color = new Color(1f, 0.8f, 0.3f, 1f);
            GUI.Box(new Rect(1120, 60, 120, 40), "rotated");
            GUI.matrix = old;
        }

        void Draw(int id)
        {
            GUILayout.Label("Label in a window");
            if (GUILayout.Button("Button")) clicks++;
            // Each control takes the current value and returns the new one; without the assignment
            // the user's change would be lost.
            on = GUILayout.Toggle(on, "Toggle");
            value = GUILayout.HorizontalSlider(value, 0f, 1f);
            text = GUILayout.TextField(text);
            // Must be paired with EndScrollView, and the returned offset must be kept or the view
            // would not stay scrolled.
            scroll = GUILayout.BeginScrollView(scroll, GUILayout.Height(50));
            for (int i = 0; i < 8; i++) GUILayout.Label("Scrolled line " + i);
            GUILayout.EndScrollView();
        }
    }

    /// <summary>
    /// Paints a square with a frame of the given thickness inside its edges. With size 32 and
    /// border 3 the frame covers pixels 0 to 2 and 29 to 31 on each axis.
    /// </summary>
    public static Texture2D Panel(int size, Color fill, Color edge, int border)
    {
        var t = new Texture2D(size, size) { name = "panel" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool e = x < border || y < border || x >= size - border || y >= size - border;
                t.SetPixel(x, y, e ? edge : fill);
            }
        t.Apply();
        return t;
    }

    public static Texture2D Checker(int size)
    {
        var t = new Texture2D(size, size) { name = "checker" };
        // Integer division groups pixels into 8 × 8 squares, and the parity of the two indexes
        // picks the colour: (0, 0) gets the first, (8, 0) the second, (8, 8) the first again.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? new Color32(230, 90, 60, 255) : new Color32(40, 130, 200, 255));
        t.Apply();
        return t;
    }

    static RectTransform R(Transform parent, string name, Vector2 anchor, Vector2 pivot, float x, float y, float w, float h) =>
        UiFixture.Rect(parent, name, anchor, pivot, x, y, w, h);

    /// <summary>
    /// Placed from the parent's top-left corner, so y is negative going down. Raycasts are off, so
    /// a caption lying on a button does not take the pointer from it.
    /// </summary>
    static Text Label(Transform parent, string name, string s, float x, float y, float w, float h, int size, TextAnchor align, Color c)
    {
        var t = R(parent, name, UiFixture.TopLeft, UiFixture.TopLeft, x, y, w, h).sceneObject.AddComponent<Text>();
        t.text = s;
        t.fontSize = size;
        t.alignment = align;
        t.color = c;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>Builds the screen; returns its canvas.</summary>
    public static Canvas Build()
    {
        // The event system stands on an object of its own, outside the returned canvas; destroying
        // the canvas does not remove it.
        var es = new SceneObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
        var canvas = UiFixture.Canvas("Sample", 10, raycaster: true);
        var root = canvas.transform;
        // Created without a size because Stretch fits it to the canvas on the next line.
        var bg = UiFixture.Fill(root, "Background", UiFixture.Mid, UiFixture.Mid, 0, 0, 0, 0, new Color(0.06f, 0.09f, 0.12f, 1f));
        UiFixture.Stretch(bg.rectTransform);

        var panelTex = Panel(32, new Color(0.12f, 0.2f, 0.28f, 0.95f), new Color(0.55f, 0.8f, 1f, 1f), 3);
        // The slice border of 6 encloses the painted frame of 3, so the frame keeps its thickness
        // when the middle is stretched.
        var sliced = Sprite.Create(panelTex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(6, 6, 6, 6));
        var disc = UiFixture.DiscSprite();
        var checker = Checker(64);

        // Left column: texts.
        var card = UiFixture.Fill(root, "Card", UiFixture.TopLeft, UiFixture.TopLeft, 400, -40, 520, 300, Color.white);
        card.sprite = sliced;
        card.type = Image.Type.Sliced;
        var title = Label(card.transform, "Title", "TARVEL BRINDO UI", 20, -14, 480, 50, 38, TextAnchor.MiddleLeft, new Color(1f, 0.81f, 0.33f, 1f));
        var sh = title.sceneObject.AddComponent<Shadow>();
        sh.effectColor = new Color(0, 0, 0, 0.72f);
        sh.effectDistance = new Vector2(1.4f, -1.6f);
        var outline = Label(card.transform, "Outlined", "Outline · shadow • ‹ › ● − × …", 20, -70, 480, 36, 24, TextAnchor.MiddleLeft, Color.white);
        outline.sceneObject.AddComponent<Outline>().effectColor = new Color(0.8f, 0.1f, 0.1f, 1f);
        var wrap = Label(card.transform, "Wrapped", "Wrapped text breaks at the edge of its rectangle and the rest goes on the next line.", 20, -112, 300, 90, 20, TextAnchor.UpperLeft, new Color(0.85f, 0.9f, 0.95f, 1f));
        wrap.horizontalOverflow = HorizontalWrapMode.Wrap;
        var rich = Label(card.transform, "Rich", "<color=#FFCA41>#3</color>   OF <b>50</b>   <i>italic</i>", 330, -112, 180, 30, 20, TextAnchor.UpperLeft, Color.white);
        rich.supportRichText = true;
        Label(card.transform, "Names", "Дмитрий  Ωmega  Łukasz", 330, -150, 180, 30, 18, TextAnchor.UpperLeft, Color.white);
        // The starting size of 40 is too tall for a box 24 high, so best fit has to come down
        // towards 6.
        var fit = Label(card.transform, "BestFit", "best fit squeezes this", 330, -190, 170, 24, 40, TextAnchor.MiddleCenter, Color.white);
        fit.resizeTextForBestFit = true;
        fit.resizeTextMinSize = 6;
        fit.resizeTextMaxSize = 40;

        // Controls column.
        float y = -360;
        var buttonImg = UiFixture.Fill(root, "Button", UiFixture.TopLeft, UiFixture.TopLeft, 400, y, 200, 56, Color.white, hits: true);
        buttonImg.sprite = sliced;
        buttonImg.type = Image.Type.Sliced;
        buttonImg.sceneObject.AddComponent<Button>();
        Label(buttonImg.transform, "Text", "PLAY", 0, 0, 200, 56, 28, TextAnchor.MiddleCenter, Color.white);

        // Ten lower than the button, which centres the 36-high box on the 56-high button: both
        // middles are at y - 28.
        var toggleBox = UiFixture.Fill(root, "Toggle", UiFixture.TopLeft, UiFixture.TopLeft, 620, y - 10, 36, 36, new Color(0.2f, 0.25f, 0.3f, 1f), hits: true);
        var check = UiFixture.Fill(toggleBox.transform, "Checkmark", UiFixture.Mid, UiFixture.Mid, 0, 0, 22, 22, new Color(0.37f, 1f, 0.67f, 1f));
        var toggle = toggleBox.sceneObject.AddComponent<Toggle>();
        toggle.graphic = check;
        Label(root, "Toggle label", "AUTO RUN", 666, y - 10, 160, 36, 22, TextAnchor.MiddleLeft, Color.white);

        y -= 80;
        // Fully transparent but open to hits, so the whole 420 × 40 area takes the pointer and not
        // just the thin track.
        var sliderBox = UiFixture.Fill(root, "Slider", UiFixture.TopLeft, UiFixture.TopLeft, 400, y, 420, 40, new Color(0, 0, 0, 0), hits: true);
        var track = UiFixture.Fill(sliderBox.transform, "Track", UiFixture.Mid, UiFixture.Mid, 0, 0, 400, 8, new Color(0.25f, 0.35f, 0.37f, 1f));
        var fillArea = R(sliderBox.transform, "Fill area", UiFixture.Mid, UiFixture.Mid, 0, 0, 400, 8);
        // Has no size of its own; the slider sets its extent inside the fill area from the value.
        var fill = UiFixture.Fill(fillArea, "Fill", UiFixture.Mid, UiFixture.Mid, 0, 0, 0, 0, new Color(0.55f, 0.88f, 0.79f, 1f));
        var handleArea = R(sliderBox.transform, "Handle area", UiFixture.Mid, UiFixture.Mid, 0, 0, 400, 40);
        var handle = UiFixture.Fill(handleArea, "Handle", UiFixture.Mid, UiFixture.Mid, 0, 0, 18, 30, Color.white);
        var slider = sliderBox.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.value = 0.65f;
        _ = track;

        y -= 70;
        var fieldBox = UiFixture.Fill(root, "Input", UiFixture.TopLeft, UiFixture.TopLeft, 400, y, 260, 44, new Color(0.04f, 0.06f, 0.08f, 1f), hits: true);
        var fieldText = Label(fieldBox.transform, "Text", "", 8, 0, 244, 44, 22, TextAnchor.MiddleLeft, Color.white);
        var placeholder = Label(fieldBox.transform, "Placeholder", "Type a callsign", 8, 0, 244, 44, 22, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.4f));
        var field = fieldBox.sceneObject.AddComponent<InputField>();
        field.textComponent = fieldText;
        field.placeholder = placeholder;
        field.characterLimit = 16;
        field.text = "Runner";

        // Shares the row with the input field, which ends at 400 + 260 = 660.
        var ddBox = UiFixture.Fill(root, "Dropdown", UiFixture.TopLeft, UiFixture.TopLeft, 680, y, 200, 44, new Color(0.2f, 0.25f, 0.3f, 1f), hits: true);
        var caption = Label(ddBox.transform, "Label", "", 10, 0, 180, 44, 22, TextAnchor.MiddleLeft, Color.white);
        var dd = ddBox.sceneObject.AddComponent<Dropdown>();
        dd.captionText = caption;
        dd.ClearOptions();
        // The options go in before the value, which is an index into them: counted from 0, 2 is
        // "High".
        dd.AddOptions(["Low", "Medium", "High", "Ultra"]);
        dd.value = 2;

        // Scroll view with a rectangular mask, a vertical layout and a scrollbar.
        var view = UiFixture.Fill(root, "Scroll view", UiFixture.TopLeft, UiFixture.TopLeft, 960, -40, 280, 300, new Color(0.1f, 0.12f, 0.16f, 1f), hits: true);
        view.sceneObject.AddComponent<RectMask2D>();
        // Starts with no height; the layout group and fitter grow it to 8 + 14 × 34 + 13 × 6 + 8 =
        // 570, more than the 300 of the view, so there is something to scroll and cull.
        var content = R(view.transform, "Content", UiFixture.Top, UiFixture.Top, 0, 0, 260, 0);
        var vlg = content.sceneObject.AddComponent<VerticalLayoutGroup>();
        vlg.spacing = 6;
        vlg.padding = new RectOffset(8, 8, 8, 8);
        vlg.childForceExpandHeight = false;
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 14; i++)
        {
            var row = UiFixture.Fill(content, "Row " + i, UiFixture.Mid, UiFixture.Mid, 0, 0, 240, 34, i % 2 == 0 ? new Color(0.2f, 0.3f, 0.4f, 1f) : new Color(0.16f, 0.24f, 0.33f, 1f));
            row.sceneObject.AddComponent<LayoutElement>().preferredHeight = 34;
            // The caption counts from 1 and the object name from 0, so "Row 13" shows "Row 14". At
            // 300 wide it reaches past the view, which puts the clipping to use.
            Label(row.transform, "Text", "Row " + (i + 1) + "  ·  clipped by the view", 8, 0, 300, 34, 18, TextAnchor.MiddleLeft, Color.white);
        }
        // Starts 4 units right of the view, whose edge is at 960 + 280 = 1240. It is a child of
        // the root, so the view's mask does not cut it.
        var bar = UiFixture.Fill(root, "Scrollbar", UiFixture.TopLeft, UiFixture.TopLeft, 1244, -40, 14, 300, new Color(0.1f, 0.1f, 0.1f, 1f), hits: true);
        // The scrollbar sizes this handle, so it is created empty.
        var barHandle = UiFixture.Fill(bar.transform, "Handle", UiFixture.Mid, UiFixture.Mid, 0, 0, 0, 0, new Color(0.6f, 0.7f, 0.8f, 1f));
        var scrollbar = bar.sceneObject.AddComponent<Scrollbar>();
        scrollbar.handleRect = barHandle.rectTransform;
        scrollbar.direction = Scrollbar.Direction.BottomToTop;
        var sr = view.sceneObject.AddComponent<ScrollRect>();
        sr.content = content;
        sr.horizontal = false;
        sr.verticalScrollbar = scrollbar;

        // Radar: a disc-shaped mask that hides its own graphic and clips a checker plan and dots.
        var radar = UiFixture.Fill(root, "Radar window", UiFixture.BotLeft, UiFixture.Mid, 160, 160, 188, 188, Color.white);
        radar.sprite = disc;
        // The disc still shapes what its children show, but it is not drawn itself.
        radar.sceneObject.AddComponent<Mask>().showMaskGraphic = false;
        // This is the radar object again, so the plan and the dot become its children and fall
        // under the mask.
        var plan = radar.transform.sceneObject;
        // Even when turned by 30 degrees and moved off centre, the 300-wide square covers the
        // whole 188-wide disc.
        var map = R(plan.transform, "Plan", UiFixture.Mid, UiFixture.Mid, 20, -10, 300, 300).sceneObject.AddComponent<RawImage>();
        map.texture = checker;
        map.uvRect = new Rect(0.1f, 0.1f, 0.8f, 0.8f);
        map.rectTransform.localEulerAngles = new Vector3(0, 0, 30);
        UiFixture.Fill(plan.transform, "Dot", UiFixture.Mid, UiFixture.Mid, 0, 0, 12, 12, Color.red);
        // Shares the radar's centre and is 236 wide against 188, so it shows as a rim of 24 around
        // it. It is a child of the root and so is not masked.
        var ring = UiFixture.Fill(root, "Radar ring", UiFixture.BotLeft, UiFixture.Mid, 160, 160, 236, 236, new Color(1f, 0.76f, 0.3f, 0.8f));
        ring.sprite = disc;
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        // The part shown is 0.7 of a full turn, 252 degrees, measured from the top.
        ring.fillAmount = 0.7f;
        // The order of these two calls matters: the ring goes to the back, then the background
        // goes behind it. Swapped, the background would cover the ring.
        ring.transform.SetAsFirstSibling();
        bg.transform.SetAsFirstSibling();

        // Tiled, filled and custom graphics, a faded group, a mirrored image.
        var tiled = UiFixture.Fill(root, "Tiled", UiFixture.BotLeft, UiFixture.BotLeft, 320, 40, 200, 90, Color.white);
        // Cuts a 32 × 32 piece, four checker squares a side, which is then repeated over the
        // image.
        tiled.sprite = Sprite.Create(checker, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        tiled.type = Image.Type.Tiled;
        var bar2 = UiFixture.Fill(root, "Horizontal fill", UiFixture.BotLeft, UiFixture.BotLeft, 540, 40, 240, 20, new Color(0.97f, 0.28f, 0.22f, 1f));
        bar2.type = Image.Type.Filled;
        bar2.fillMethod = Image.FillMethod.Horizontal;
        bar2.fillAmount = 0.4f;
        // The 1 × 1 rectangle serves as a centre point, since the band lies 80 to 92 units away
        // from it.
        var arc = R(root, "Incoming damage", UiFixture.Mid, UiFixture.Mid, 300, -200, 1, 1).sceneObject.AddComponent<Arc>();
        arc.color = new Color(0.97f, 0.28f, 0.22f, 0.9f);
        arc.rectTransform.localEulerAngles = new Vector3(0, 0, 60);
        var faded = R(root, "Faded group", UiFixture.BotLeft, UiFixture.BotLeft, 540, 80, 240, 50);
        // The group's alpha applies to the face and its caption together, on top of their own
        // colours.
        faded.sceneObject.AddComponent<CanvasGroup>().alpha = 0.35f;
        UiFixture.Fill(faded, "Face", UiFixture.Mid, UiFixture.Mid, 0, 0, 240, 50, new Color(0.12f, 0.75f, 1f, 1f));
        Label(faded, "Text", "CANVAS GROUP 35%", 0, 0, 240, 50, 20, TextAnchor.MiddleCenter, Color.white);
        var mirrored = UiFixture.Fill(root, "Mirrored", UiFixture.BotLeft, UiFixture.BotLeft, 800, 40, 160, 90, Color.white);
        mirrored.sprite = Sprite.Create(checker, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        // Moves the pivot to the middle, with the position changed to match: 800 + 80 and 40 + 45.
        // The image stays where it was, and the negative scale flips it in place; about the left
        // edge it would land at 640 to 800.
        mirrored.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        mirrored.rectTransform.anchoredPosition = new Vector2(880, 85);
        mirrored.rectTransform.localScale = new Vector3(-1, 1, 1);
        mirrored.preserveAspect = true;

        // A separate root object, whose OnGUI fills the immediate-mode draw list that
        // SampleScreenTests checks.
        new SceneObject("Immediate GUI").AddComponent<Overlay>();
        return canvas;
    }
}
