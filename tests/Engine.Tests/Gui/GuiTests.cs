/*
 * Runs the immediate-mode GUI inside a headless host and checks event order, drawing, layout,
 * focus and mouse handling. Each test adds a small Behaviour whose OnGUI draws controls and
 * records what it saw, sends input through the host, steps frames and reads the records. Input
 * takes effect on the next step, so presses and releases are stepped separately. GUI coordinates
 * start at the top left and input and draw-list coordinates at the bottom left, hence the many
 * "720 -" terms. The second test class covers an OnGUI that throws.
 */
using System.Numerics;
using Tarvel.Engine.UI;

namespace Tarvel.Engine.Tests.Gui;

public class GuiTests
{
    /// <summary>
    /// The tests convert y by hand with 720, so the height here and those sums have to change
    /// together.
    /// </summary>
    static HeadlessHost Host() => new(new EngineOptions { Width = 1280, Height = 720, Assemblies = [] });

    /// <summary>
    /// Notes the GUI state on entry and then spoils it on the way out, so anything that leaks shows
    /// up in the next component's notes.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public readonly List<EventType> seen = new();
        public Color colourAtStart;
        public Matrix4x4 matrixAtStart;
        public bool clicked;

        protected internal override void OnGUI()
        {
            seen.Add(Event.current!.type);
            colourAtStart = GUI.color;
            matrixAtStart = GUI.matrix;
            if (GUI.Button(new Rect(10, 10, 100, 30), "Show gear · V")) clicked = true;
            GUI.color = Color.red;
            GUIUtility.RotateAroundPivot(45f, new Vector2(640, 360));
        }
    }

    [Fact]
    public void OnGuiRunsOncePerEventAndStateResetsBeforeEachCall()
    {
        using var host = Host();
        var a = new SceneObject("A").AddComponent<Counter>();
        var b = new SceneObject("B").AddComponent<Counter>();
        host.Step();
        // Drops the events of the first frame, so the list compared below covers just one step.
        a.seen.Clear();
        // A click on the button at (60, 25) in GUI space: (60, 720 - 25) in input space.
        host.MoveMouse(new Vector2(60, 695));
        host.SetMouseButton(0, true);
        host.Step();
        // One call per event: Layout first, the input in the order it came, Repaint last.
        Assert.Equal([EventType.Layout, EventType.MouseMove, EventType.MouseDown, EventType.Repaint], a.seen);
        host.SetMouseButton(0, false);
        host.Step();
        // The click is reported on release, not on press. Both components draw the same button in
        // the same place, and the first to run takes it.
        Assert.True(a.clicked);
        Assert.False(b.clicked, "A took the press");
        // A left the colour red and the matrix rotated; B still starts from white and identity.
        Assert.Equal(Color.white, b.colourAtStart);
        Assert.Equal(Matrix4x4.Identity, b.matrixAtStart);
    }

    sealed class Rotated : Behaviour
    {
        public Texture2D? tex;

        protected internal override void OnGUI()
        {
            // The matrix is put back by hand because the reset happens between OnGUI calls, not
            // between draws within one.
            var old = GUI.matrix;
            GUIUtility.RotateAroundPivot(90f, new Vector2(100, 100));
            GUI.DrawTexture(new Rect(90, 50, 20, 40), tex!);
            GUI.matrix = old;
            GUI.color = new Color(1, 1, 1, 0.5f);
            GUI.DrawTexture(new Rect(0, 0, 10, 10), tex!);
        }
    }

    [Fact]
    public void DrawingGoesThroughTheMatrixIntoBottomLeftScreenPixels()
    {
        using var host = Host();
        var r = new SceneObject("R").AddComponent<Rotated>();
        r.tex = new Texture2D(4, 4);
        host.Step();
        var list = CanvasDrawLists.Gui;
        // Two textures of four vertices each, in drawing order: 0 to 3 are the rotated bar and 4
        // to 7 the corner square.
        Assert.Equal(8, list.vertexCount);
        // The 20 × 40 bar above the pivot, turned 90° clockwise on screen about (100, 100), lies as 40 × 20 to its right.
        var v = list.Vertices;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        // Bounds are taken over all four corners, because the turn changes which one comes first.
        for (int i = 0; i < 4; i++)
        {
            minX = MathF.Min(minX, v[i].position.X); maxX = MathF.Max(maxX, v[i].position.X);
            minY = MathF.Min(minY, v[i].position.Y); maxY = MathF.Max(maxY, v[i].position.Y);
        }
        // The bar spans x 90 to 110 and y 50 to 90. The turn maps an offset (dx, dy) from the
        // pivot to (-dy, dx), giving x 110 to 150 and y 90 to 110, and y is then flipped against
        // 720.
        Assert.Equal(110, minX, 2);
        Assert.Equal(150, maxX, 2);
        Assert.Equal(720 - 110, minY, 2);
        Assert.Equal(720 - 90, maxY, 2);
        // The second texture: GUI colour applied, top-left corner of the screen.
        Assert.Equal(128, v[4].color.a);
        // A quad starts at its bottom-left corner: GUI y 10 becomes 720 - 10 = 710.
        Assert.Equal(new Vector3(0, 710, 0), v[4].position);
    }

    /// <summary>
    /// A console window in small: a scroll view of lines above a row with a prompt and a text
    /// field. The tests set the public fields between steps and read back the rects that the last
    /// repaint left.
    /// </summary>
    sealed class ConsoleLike : Behaviour
    {
        public Rect window = new(0, 0, 800, 300);
        public Vector2 scroll;
        public readonly List<string> lines = new();
        public string command = "";
        public bool focus;
        public GUIStyle windowStyle = null!, labelStyle = null!, inputStyle = null!;
        public Rect scrollRect, fieldRect;
        public readonly List<Rect> labelRects = new();

        protected internal override void Awake()
        {
            windowStyle = new GUIStyle { padding = new RectOffset(4, 4, 4, 4), fontSize = 15 };
            windowStyle.normal.background = new Texture2D(1, 1);
            labelStyle = new GUIStyle { fontSize = 15, wordWrap = true };
            inputStyle = new GUIStyle { fontSize = 15, fixedHeight = 24, padding = new RectOffset(4, 4, 4, 4) };
        }

        /// <summary>
        /// The returned rect is stored and passed in again on the next event, so the window's place
        /// lives in this field.
        /// </summary>
        protected internal override void OnGUI() => window = GUI.Window(88, window, Draw, GUIContent.none, windowStyle);

        void Draw(int id)
        {
            // Draw runs for every event, but rects are gathered on Repaint only and cleared first,
            // so the list holds exactly one frame.
            bool repaint = Event.current!.type == EventType.Repaint;
            if (repaint) labelRects.Clear();
            GUILayout.BeginVertical();
            scroll = GUILayout.BeginScrollView(scroll, false, false, GUIStyle.none, GUIStyle.none);
            // Takes up the spare height and so pushes a few lines to the bottom; once the lines
            // overfill the view there is none left to take.
            GUILayout.FlexibleSpace();
            foreach (var l in lines)
            {
                GUILayout.Label(l, labelStyle);
                if (repaint) labelRects.Add(GUILayoutUtility.GetLastRect());
            }
            GUILayout.EndScrollView();
            // Must come right after EndScrollView, when the last rect is that of the view itself.
            // The label rects above are measured inside its content instead.
            if (repaint) scrollRect = GUILayoutUtility.GetLastRect();
            GUILayout.BeginHorizontal();
            GUILayout.Label(">", inputStyle, GUILayout.Width(15));
            // Names the control that comes next, so nothing may be drawn between this and the text
            // field.
            GUI.SetNextControlName("command_text_field");
            command = GUILayout.TextField(command, inputStyle);
            if (repaint) fieldRect = GUILayoutUtility.GetLastRect();
            if (focus)
            {
                GUI.FocusControl("command_text_field");
                // Asks for focus once; left set, it would take the focus back on each event and a
                // click elsewhere could not drop it.
                focus = false;
            }
            GUILayout.EndHorizontal();
            GUILayout.EndVertical();
        }
    }

    [Fact]
    public void WindowWithAScrollViewLaysOutAndKeepsFewLinesAtTheBottom()
    {
        using var host = Host();
        var c = new SceneObject("Console").AddComponent<ConsoleLike>();
        c.lines.AddRange(["one", "two"]);
        host.Step(2);

        // The input row: 24 high at the bottom of the window's padded area (300 - 4); the field fills the rest of the row.
        Assert.Equal(300 - 4 - 24, c.fieldRect.y, 2);
        Assert.Equal(24, c.fieldRect.height, 2);
        // Left padding of 4, then the prompt at its fixed width of 15, with no gap before the
        // field.
        Assert.Equal(4 + 15, c.fieldRect.x, 2);
        Assert.Equal(800 - 4, c.fieldRect.xMax, 2);
        Assert.Equal(2, c.labelRects.Count);
        // Two short lines sit at the bottom of the view, in order, one line height each.
        float lineH = c.labelStyle.lineHeight;
        var last = c.labelRects[1];
        Assert.Equal(c.scrollRect.height, last.yMax, 1);
        Assert.Equal(lineH, last.height, 1);
        Assert.Equal(c.labelRects[0].yMax, last.y, 1);
        // The window's width less its padding of 4 on either side.
        Assert.Equal(800 - 8, c.scrollRect.width, 1);
    }

    [Fact]
    public void ManyLinesScrollAndTheEndIsReachedByAHugeScrollPosition()
    {
        using var host = Host();
        var c = new SceneObject("Console").AddComponent<ConsoleLike>();
        for (int i = 0; i < 40; i++) c.lines.Add("line " + i + (i == 5 ? " which is long enough to wrap onto a second line when the window is only this wide" : ""));
        c.window = new Rect(0, 0, 400, 300);
        host.Step(2);
        float lineH = c.labelStyle.lineHeight;
        // Half a line of slack tells two lines from one without relying on exact text metrics.
        Assert.True(c.labelRects[5].height > lineH * 1.5f, "the long line wraps");
        float content = c.labelRects[^1].yMax;
        Assert.True(content > c.scrollRect.height);

        // Far past any content; the view clamps it to content height less view height and hands
        // the clamped value back through the scroll field.
        c.scroll = new Vector2(0, 2147483648f);
        host.Step();
        Assert.Equal(content - c.scrollRect.height, c.scroll.Y, 1);
        // The wheel scrolls back up.
        host.MoveMouse(new Vector2(100, 720 - 100));
        // The pointer was moved over the window first, so that the view gets the wheel. A positive
        // step lowers the offset, towards the first line.
        host.Scroll(1);
        host.Step();
        Assert.Equal(content - c.scrollRect.height - GUI.ScrollWheelPixels, c.scroll.Y, 1);
    }

    [Fact]
    public void NamedTextFieldTakesFocusAndTyping()
    {
        using var host = Host();
        var c = new SceneObject("Console").AddComponent<ConsoleLike>();
        host.Step();
        c.focus = true;
        // Focus has to be settled in a frame of its own before the text is sent.
        host.Step();
        host.Type("help");
        host.Step();
        // One press removes one letter, leaving "hel", and the "p me" typed next completes "help
        // me".
        host.SetKey(KeyCode.Backspace, true);
        host.Step();
        host.SetKey(KeyCode.Backspace, false);
        host.Type("p me");
        host.Step();
        Assert.Equal("help me", c.command);
        Assert.Equal("command_text_field", GUI.GetNameOfFocusedControl());

        // A click outside any control drops the focus.
        host.MoveMouse(new Vector2(1200, 100));
        // The point is GUI (1200, 620), well outside the 800 by 300 window.
        host.SetMouseButton(0, true);
        host.Step();
        host.SetMouseButton(0, false);
        host.Step();
        Assert.Equal("", GUI.GetNameOfFocusedControl());
        // With no control focused the letter goes nowhere, and the command stays as it was.
        host.Type("x");
        host.Step();
        Assert.Equal("help me", c.command);
    }

    sealed class Sliders : Behaviour
    {
        public float value = 0.5f;
        public bool toggle;
        public string field = "";

        protected internal override void OnGUI()
        {
            GUILayout.BeginArea(new Rect(100, 100, 200, 300));
            value = GUILayout.HorizontalSlider(value, 0f, 10f);
            toggle = GUILayout.Toggle(toggle, "Auto run");
            GUILayout.EndArea();
        }
    }

    [Fact]
    public void SliderAndToggleInAnAreaFollowTheMouse()
    {
        using var host = Host();
        var s = new SceneObject("S").AddComponent<Sliders>();
        host.Step();
        // The slider sits at the area's top, inside its margins (4) and 12 high; press near its right end and drag past it.
        host.MoveMouse(new Vector2(100 + 4 + 150, 720 - (100 + 4 + 6)));
        host.SetMouseButton(0, true);
        host.Step();
        float pressed = s.value;
        // 150 of the roughly 192 units between the margins is about 7.8; the range leaves room for
        // the thumb's width.
        Assert.InRange(pressed, 7f, 8.5f);
        // The pointer leaves the area with the button still down. The slider goes on following it,
        // and the value stops at its maximum of 10.
        host.MoveMouse(new Vector2(900, 720 - 110));
        host.Step();
        host.SetMouseButton(0, false);
        host.Step();
        Assert.Equal(10f, s.value);

        // GUI y is 130: 116 is the slider's lower edge, and the rest reaches past the gap into the
        // toggle's row.
        host.MoveMouse(new Vector2(100 + 10, 720 - (100 + 4 + 12 + 4 + 2 + 8)));
        host.SetMouseButton(0, true);
        host.Step();
        host.SetMouseButton(0, false);
        host.Step();
        Assert.True(s.toggle);
    }
}

public class GuiFailureTests
{
    /// <summary>
    /// Throws with two layout groups open and a scaled matrix set, the state that could spoil
    /// whatever is drawn next.
    /// </summary>
    sealed class Broken : Behaviour
    {
        protected internal override void OnGUI()
        {
            GUILayout.BeginVertical();
            GUILayout.BeginScrollView(Vector2.Zero);
            GUI.matrix = Matrix4x4.CreateScale(3f);
            throw new InvalidOperationException("broken panel");
        }
    }

    sealed class Healthy : Behaviour
    {
        public Rect seen;
        public Matrix4x4 matrix;

        protected internal override void OnGUI()
        {
            // Overwritten on each event, so the test sees the matrix of the last call, which came
            // after the other component had thrown.
            matrix = GUI.matrix;
            GUILayout.Label("still here");
            if (Event.current!.type == EventType.Repaint) seen = GUILayoutUtility.GetLastRect();
        }
    }

    [Fact]
    public void AFailingOnGuiDoesNotDisturbTheNextComponent()
    {
        using var host = new HeadlessHost(new EngineOptions { Width = 1280, Height = 720, Assemblies = [] });
        var logs = new List<string>();
        Log.MessageReceived += (m, _, _) => logs.Add(m);
        new SceneObject("Broken").AddComponent<Broken>();
        // Added second so that it is drawn after the failing one; the other way round there would
        // be nothing to inherit.
        var ok = new SceneObject("Healthy").AddComponent<Healthy>();
        host.Step(2);
        Assert.Contains(logs, l => l.Contains("broken panel"));
        Assert.Equal(Matrix4x4.Identity, ok.matrix);
        Assert.True(ok.seen.width > 0f);
        // Had the abandoned groups stayed open, the label could have been placed inside them
        // instead of at the top.
        Assert.True(ok.seen.y < 10f, "laid out from the top of the screen");
    }
}
