using System.Numerics;

namespace Tarvel.Engine;

public static partial class GUI
{
    struct ScrollFrame
    {
        public Rect position;
        public Vector2 scroll, max;
    }

    static readonly Stack<ScrollFrame> scrolls = new();
    static readonly Dictionary<int, Vector2> windowMoves = new();
    static int currentWindow = -1;
    static Rect currentWindowRect;

    /// <summary>Pixels a scroll view moves per wheel notch.</summary>
    public const float ScrollWheelPixels = 20f;

    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect) =>
        BeginScrollView(position, scrollPosition, viewRect, false, false, skin.horizontalScrollbar, skin.verticalScrollbar);

    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal, bool alwaysShowVertical) =>
        BeginScrollView(position, scrollPosition, viewRect, alwaysShowHorizontal, alwaysShowVertical, skin.horizontalScrollbar, skin.verticalScrollbar);

    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, GUIStyle horizontalScrollbar, GUIStyle verticalScrollbar) =>
        BeginScrollView(position, scrollPosition, viewRect, false, false, horizontalScrollbar, verticalScrollbar);

    /// <summary>
    /// Starts a scrolled view of <paramref name="viewRect"/> shown through <paramref name="position"/>: later rectangles are in
    /// view space, clipped to the visible part. The wheel scrolls it; scroll bars show when needed (or always) unless their
    /// style is <see cref="GUIStyle.none"/>. Returns the scroll position, clamped to the content.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal, bool alwaysShowVertical,
        GUIStyle horizontalScrollbar, GUIStyle verticalScrollbar, GUIStyle? background = null)
    {
        horizontalScrollbar ??= GUIStyle.none;
        verticalScrollbar ??= GUIStyle.none;
        if (Repainting && background is not null && !background.isNone) background.Draw(position, false, false, false, false);
        float vbar = verticalScrollbar.isNone ? 0f : MathF.Max(verticalScrollbar.fixedWidth, 12f);
        float hbar = horizontalScrollbar.isNone ? 0f : MathF.Max(horizontalScrollbar.fixedHeight, 12f);
        bool needV = alwaysShowVertical || viewRect.height > position.height;
        bool needH = alwaysShowHorizontal || viewRect.width > position.width - (needV ? vbar : 0f);
        if (needH && !needV) needV = viewRect.height > position.height - hbar;
        var clip = new Rect(position.x, position.y, position.width - (needV ? vbar : 0f), position.height - (needH ? hbar : 0f));
        var max = new Vector2(MathF.Max(0f, viewRect.width - clip.width), MathF.Max(0f, viewRect.height - clip.height));
        var e = E;
        if (e.type == EventType.ScrollWheel && Hit(position) && (max.Y > 0f || max.X > 0f))
        {
            var d = e.delta * ScrollWheelPixels;
            if (max.Y > 0f) scrollPosition.Y += d.Y;
            else scrollPosition.X += d.Y;
            scrollPosition.X += max.Y > 0f ? d.X : 0f;
            e.Use();
        }
        scrollPosition = Vector2.Clamp(scrollPosition, Vector2.Zero, max);
        if (needV && vbar > 0f)
            scrollPosition.Y = Math.Clamp(VerticalScrollbar(new Rect(clip.xMax, position.y, vbar, clip.height), scrollPosition.Y, clip.height, 0f, max.Y, verticalScrollbar), 0f, max.Y);
        if (needH && hbar > 0f)
            scrollPosition.X = Math.Clamp(HorizontalScrollbar(new Rect(position.x, clip.yMax, clip.width, hbar), scrollPosition.X, clip.width, 0f, max.X, horizontalScrollbar), 0f, max.X);
        scrolls.Push(new ScrollFrame { position = position, scroll = scrollPosition, max = max });
        GuiState.PushGroup(clip, scrollPosition - viewRect.position, true);
        return scrollPosition;
    }

    /// <summary>A scroll view whose size automatic layout is still measuring: the position stays as it is.</summary>
    internal static Vector2 BeginMeasuredScrollView(Vector2 scrollPosition)
    {
        scrolls.Push(new ScrollFrame { scroll = scrollPosition });
        GuiState.PushGroup(default, scrollPosition, true);
        return scrollPosition;
    }

    /// <summary>Ends the innermost scroll view.</summary>
    public static void EndScrollView() => EndScrollView(true);

    public static void EndScrollView(bool handleScrollWheel)
    {
        GuiState.PopGroup();
        if (scrolls.Count > 0) scrolls.Pop();
    }

    // Windows ----------------------------------------------------------------------------------------------

    public static Rect Window(int id, Rect clientRect, WindowFunction func, string text) => Window(id, clientRect, func, GUIContent.Temp(text), skin.window);

    public static Rect Window(int id, Rect clientRect, WindowFunction func, string text, GUIStyle style) => Window(id, clientRect, func, GUIContent.Temp(text), style);

    public static Rect Window(int id, Rect clientRect, WindowFunction func, GUIContent content) => Window(id, clientRect, func, content, skin.window);

    /// <summary>
    /// A window: its background and title drawn in <paramref name="style"/>, then <paramref name="func"/> drawing its
    /// contents in window space (automatic layout fills the window less the style's padding). Returns the rectangle,
    /// moved when the window was dragged (<see cref="DragWindow(Rect)"/>).
    /// </summary>
    public static Rect Window(int id, Rect clientRect, WindowFunction func, GUIContent content, GUIStyle style)
    {
        style ??= skin.window;
        if (windowMoves.Remove(id, out var move)) clientRect.position += move;
        if (Repainting) style.Draw(clientRect, content ?? GUIContent.none, false, false, false, false);
        int prevWindow = currentWindow;
        var prevRect = currentWindowRect;
        currentWindow = id;
        currentWindowRect = clientRect;
        GuiState.PushGroup(clientRect, Vector2.Zero, true);
        var inner = style.padding.Remove(new Rect(0, 0, clientRect.width, clientRect.height));
        GuiLayoutEngine.BeginWindow(id, inner);
        try { func?.Invoke(id); }
        finally
        {
            GuiLayoutEngine.EndWindow();
            GuiState.PopGroup();
            currentWindow = prevWindow;
            currentWindowRect = prevRect;
        }
        var e = E;
        // Clicks on the window itself do not fall through to what lies under it.
        if (e.type == EventType.MouseDown && GuiState.enabled && clientRect.Contains(e.mousePosition) && GuiState.InsideClip(e.mousePosition)) e.Use();
        return clientRect;
    }

    /// <summary>Lets the user drag the current window by a part of it (window space).</summary>
    public static void DragWindow(Rect position)
    {
        if (currentWindow < 0) return;
        int id = GUIUtility.GetControlID(FocusType.Passive);
        var e = E;
        switch (e.type)
        {
            case EventType.MouseDown:
                if (e.button == 0 && Hit(position)) { GuiState.hotControl = id; e.Use(); }
                break;
            case EventType.MouseDrag:
                if (GuiState.hotControl != id) break;
                windowMoves[currentWindow] = (windowMoves.TryGetValue(currentWindow, out var m) ? m : Vector2.Zero) + e.delta;
                e.Use();
                break;
            case EventType.MouseUp:
                if (GuiState.hotControl == id) { GuiState.hotControl = 0; e.Use(); }
                break;
        }
    }

    /// <summary>The whole window drags.</summary>
    public static void DragWindow() => DragWindow(new Rect(0, 0, 10000, 10000));

    /// <summary>Stored; windows draw in call order.</summary>
    public static void FocusWindow(int windowID) { }

    public static void BringWindowToFront(int windowID) { }

    /// <summary>A component's call begins: scroll views and windows a failed call left open are forgotten.</summary>
    internal static void BeginCall()
    {
        scrolls.Clear();
        currentWindow = -1;
    }

    internal static void ResetViews()
    {
        scrolls.Clear();
        windowMoves.Clear();
        currentWindow = -1;
        grab.Clear();
        textOnly.Clear();
    }
}
