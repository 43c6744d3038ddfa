/*
 * Gives immediate-mode controls their rectangles by recording one pass of calls as a tree and
 * answering later passes from it. BeginCall selects a component's cache and pushes its root; the
 * recording methods then append to the group on top of the stack in the layout event, or take its
 * next child through Next in other events. Solve turns a recorded tree into rectangles, run by
 * EndCall for the root and by EndArea and EndWindow for their own trees. The cache, stack and
 * event flag are static, so the calls of two components must not interleave.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Automatic layout of the immediate-mode GUI. In the layout event each component's calls record entries
/// (controls, spaces, groups, scroll views, areas); after the call the entries get their rectangles (widths
/// first, then heights, so wrapped texts know their width). Later events of the frame replay the same calls
/// and read the rectangles back in order. Entries are pooled per component.
/// </summary>
internal static class GuiLayoutEngine
{
    internal enum Kind { Leaf, Group, Scroll, Space, Flexible }

    /// <summary>
    /// One node of the recorded tree. A group's minimum and maximum sizes include its padding but
    /// not its margin, which the parent adds when it places the node.
    /// </summary>
    internal sealed class Entry
    {
        public Kind kind;
        public bool vertical;
        public float minW, maxW, minH, maxH;
        public bool stretchW, stretchH;
        /// <summary>
        /// Position in the space of the enclosing root or scroll content, not relative to the
        /// parent group, because solving adds the parent's offset on the way down.
        /// </summary>
        public Rect rect;
        public GUIStyle style = GUIStyle.none;
        public string? text;
        public Texture2D? image;
        public bool heightFromWidth;
        public readonly List<Entry> children = new();
        /// <summary>
        /// Index of the child that the next replayed call reads; it must be back at 0 before each
        /// replay.
        /// </summary>
        public int cursor;
        public float spacing;
        public Vector2 contentSize;
        public bool fixedW, fixedH;
        public bool hasRect;
        /// <summary>
        /// Length along the parent's axis, written by Distribute: a width in the horizontal pass, a
        /// height in the vertical one.
        /// </summary>
        public float size;
        /// <summary>
        /// Room the bars take from a scroll view when its content is too large; with 0 that bar
        /// takes none.
        /// </summary>
        public float vBar, hBar;
    }

    internal sealed class Cache
    {
        public readonly List<Entry> pool = new();
        public int used;
        public Entry? root;
        /// <summary>
        /// Areas are matched by call order through areaCursor, windows by their id, so windows may
        /// be replayed in a different order than recorded.
        /// </summary>
        public readonly List<Entry> areas = new();
        public readonly Dictionary<int, Entry> windows = new();
        public int areaCursor;
        /// <summary>
        /// Stays set for the life of the cache, so a mismatch repeated in every event is logged
        /// once.
        /// </summary>
        public bool warned;

        /// <summary>
        /// Hands out the next pooled entry, growing the pool only when it is used up. Entries keep
        /// values from their previous use, so a field added to Entry needs a reset here; kind, size
        /// and the bars are not reset and are set where they are needed.
        /// </summary>
        public Entry Take()
        {
            if (used == pool.Count) pool.Add(new Entry());
            var e = pool[used++];
            e.children.Clear();
            e.cursor = 0;
            e.text = null;
            e.image = null;
            e.style = GUIStyle.none;
            e.heightFromWidth = false;
            e.stretchW = e.stretchH = false;
            e.fixedW = e.fixedH = false;
            e.minW = e.maxW = e.minH = e.maxH = 0f;
            e.spacing = 0f;
            e.rect = default;
            e.hasRect = false;
            e.contentSize = default;
            e.vertical = true;
            return e;
        }
    }

    /// <summary>
    /// Keys compare by reference, so a component's own Equals cannot merge two caches. The
    /// dictionary keeps its keys alive until Forget or Reset.
    /// </summary>
    static readonly Dictionary<object, Cache> caches = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Open groups, innermost on top, with the call's root at the bottom.
    /// </summary>
    static readonly Stack<Entry> stack = new();
    static Cache? cache;
    static bool layoutEvent;

    public static bool InLayout => layoutEvent;

    /// <summary>A component's call begins (the key is the component).</summary>
    public static void BeginCall(object key)
    {
        if (!caches.TryGetValue(key, out var c)) caches[key] = c = new Cache();
        cache = c;
        // Groups left open by an earlier call that did not reach its end must not become parents
        // here.
        stack.Clear();
        layoutEvent = Event.current?.type == EventType.Layout;
        c.areaCursor = 0;
        if (layoutEvent)
        {
            // Every entry of the previous layout returns to the pool at once, so an Entry
            // reference must not be held across layout events.
            c.used = 0;
            c.areas.Clear();
            c.windows.Clear();
            // Group takes its entry from the static cache, so this has to follow both the
            // assignment of cache and the reset of used.
            c.root = Group(true, GUIStyle.none, null);
            c.root.stretchW = c.root.stretchH = true;
        }
        else if (c.root is not null) Rewind(c.root);
        // With no layout event seen yet the root is null and the stack stays empty; Next then
        // returns null without a warning and controls get empty rectangles.
        if (c.root is not null) stack.Push(c.root);
    }

    /// <summary>The call ended: in the layout event the root gets the screen as its rectangle.</summary>
    public static void EndCall()
    {
        var c = cache;
        // Areas and windows are not children of the root and were solved when they closed, so this
        // covers only the entries outside them.
        if (c?.root is not null && layoutEvent)
            Solve(c.root, new Rect(0, 0, Screen.width, Screen.height));
        stack.Clear();
        // With no cache, a layout call made outside a component's call returns an empty result.
        cache = null;
    }

    public static void Forget(object key) => caches.Remove(key);

    public static void Reset()
    {
        caches.Clear();
        stack.Clear();
        cache = null;
    }

    /// <summary>
    /// Resets the cursors of a whole tree. Only groups and scroll views are entered, since other
    /// kinds have no children to replay.
    /// </summary>
    static void Rewind(Entry e)
    {
        e.cursor = 0;
        foreach (var c in e.children) if (c.kind is Kind.Group or Kind.Scroll) Rewind(c);
    }

    /// <summary>
    /// Takes and sets up a group without attaching it: BeginGroup adds it to its parent, while
    /// roots, areas and windows stay detached. Stretching is set before Apply so that a fixed width
    /// or an option can turn it off.
    /// </summary>
    static Entry Group(bool vertical, GUIStyle style, GUILayoutOption[]? options)
    {
        var e = cache!.Take();
        e.kind = Kind.Group;
        e.vertical = vertical;
        e.style = style;
        e.stretchW = true;
        Apply(e, options);
        return e;
    }

    /// <summary>Records (layout event) or reads back (other events) the rectangle of a control.</summary>
    public static Rect GetRect(GUIContent content, GUIStyle style, GUILayoutOption[]? options)
    {
        if (cache is null) return default;
        if (layoutEvent)
        {
            var e = cache.Take();
            e.kind = Kind.Leaf;
            e.style = style;
            e.text = content.text;
            e.image = content.image;
            var size = style.CalcSize(content);
            style.CalcMinMaxWidth(content, out float mn, out float mx);
            e.minW = mn;
            e.maxW = mx;
            // Provisional for text whose height depends on its width; CalcHeight replaces it once
            // the width is known.
            e.minH = e.maxH = size.Y;
            e.heightFromWidth = style.isHeightDependantOnWidth;
            e.stretchW = style.stretchWidth && style.fixedWidth == 0f;
            e.stretchH = style.stretchHeight && style.fixedHeight == 0f;
            Apply(e, options);
            Add(e);
            // No rectangle exists before solving, so the layout event gets a 1 by 1 placeholder
            // that must not be used for drawing or hit tests.
            return new Rect(0, 0, 1, 1);
        }
        return Next(Kind.Leaf)?.rect ?? default;
    }

    /// <summary>A control of a fixed size (GUILayoutUtility.GetRect with a size).</summary>
    public static Rect GetRect(float width, float height, GUIStyle style, GUILayoutOption[]? options)
    {
        if (cache is null) return default;
        if (layoutEvent)
        {
            var e = cache.Take();
            e.kind = Kind.Leaf;
            e.style = style;
            // The given size is that of the content, so the padding is added: width 100 with 4
            // left and 4 right gives 108.
            e.minW = e.maxW = width + style.padding.horizontal;
            e.minH = e.maxH = height + style.padding.vertical;
            Apply(e, options);
            Add(e);
            return new Rect(0, 0, 1, 1);
        }
        return Next(Kind.Leaf)?.rect ?? default;
    }

    public static void Space(float pixels)
    {
        if (cache is null) return;
        if (layoutEvent)
        {
            var e = cache.Take();
            e.kind = Kind.Space;
            // A space has length only along its group's axis and 0 across it, so it cannot widen a
            // vertical group.
            bool v = Top()?.vertical ?? true;
            if (v) { e.minH = e.maxH = pixels; }
            else { e.minW = e.maxW = pixels; }
            e.fixedW = e.fixedH = true;
            Add(e);
            return;
        }
        // The result is not needed, but the cursor must step over this entry or the next control
        // would read it.
        Next(Kind.Space);
    }

    public static void FlexibleSpace()
    {
        if (cache is null) return;
        if (layoutEvent)
        {
            var e = cache.Take();
            e.kind = Kind.Flexible;
            // Stretches only along the group's axis, with a minimum and maximum of 0, so it takes
            // nothing but leftover room.
            bool v = Top()?.vertical ?? true;
            if (v) e.stretchH = true;
            else e.stretchW = true;
            Add(e);
            return;
        }
        Next(Kind.Flexible);
    }

    /// <summary>Opens a horizontal or vertical group; returns its rectangle (valid after the layout event).</summary>
    public static Rect BeginGroup(bool vertical, GUIStyle style, GUILayoutOption[]? options)
    {
        if (cache is null) return default;
        if (layoutEvent)
        {
            var e = Group(vertical, style, options);
            Add(e);
            stack.Push(e);
            return default;
        }
        var g = Next(Kind.Group);
        if (g is null) return default;
        g.cursor = 0;
        stack.Push(g);
        return g.rect;
    }

    /// <summary>Closes the innermost group; returns its rectangle.</summary>
    public static Rect EndGroup() => stack.Count > 1 ? stack.Pop().rect : default;

    /// <summary>Opens a scroll view group; returns its entry (content size known after the layout event).</summary>
    public static Entry? BeginScroll(GUIStyle style, GUILayoutOption[]? options, float verticalBar = 0f, float horizontalBar = 0f)
    {
        if (cache is null) return null;
        if (layoutEvent)
        {
            var e = cache.Take();
            e.vBar = verticalBar;
            e.hBar = horizontalBar;
            e.kind = Kind.Scroll;
            e.vertical = true;
            e.style = style;
            e.stretchW = e.stretchH = true;
            // The size does not come from the content; the view starts from this small size and
            // normally grows by stretching, unless an option fixes it.
            e.minW = e.minH = 16f;
            e.maxW = e.maxH = 16f;
            Apply(e, options);
            Add(e);
            stack.Push(e);
            return e;
        }
        var g = Next(Kind.Scroll);
        if (g is null) return null;
        g.cursor = 0;
        stack.Push(g);
        return g;
    }

    /// <summary>Opens an area with a fixed rectangle (its own layout root).</summary>
    public static void BeginArea(Rect rect, GUIStyle style)
    {
        if (cache is null) return;
        if (layoutEvent)
        {
            // Kept in the areas list and not added to the parent, so an area takes no room in the
            // layout around it.
            var e = Group(true, style, null);
            e.rect = rect;
            e.hasRect = true;
            cache.areas.Add(e);
            stack.Push(e);
            return;
        }
        var a = cache.areaCursor < cache.areas.Count ? cache.areas[cache.areaCursor++] : null;
        // An empty entry is pushed so that EndArea still has its own entry to pop; the controls
        // inside find no children and get empty rectangles.
        if (a is null) { Mismatch(); stack.Push(cache.Take()); return; }
        Rewind(a);
        stack.Push(a);
    }

    public static void EndArea()
    {
        // The bottom entry is the call's root and must stay, so an unmatched end is ignored.
        if (stack.Count <= 1) return;
        var a = stack.Pop();
        // Solved from 0,0, so the rectangles inside are relative to the area's corner, whereas
        // EndWindow keeps the offset of its content rectangle.
        if (layoutEvent) Solve(a, new Rect(0, 0, a.rect.width, a.rect.height));
    }

    /// <summary>Opens a window's layout root sized to <paramref name="contentRect"/> (window space).</summary>
    public static void BeginWindow(int id, Rect contentRect)
    {
        if (cache is null) return;
        if (layoutEvent)
        {
            var e = Group(true, GUIStyle.none, null);
            e.rect = contentRect;
            e.hasRect = true;
            // A second window with the same id in one layout event replaces the first.
            cache.windows[id] = e;
            stack.Push(e);
            return;
        }
        if (!cache.windows.TryGetValue(id, out var w)) { Mismatch(); w = cache.Take(); }
        Rewind(w);
        stack.Push(w);
    }

    public static void EndWindow()
    {
        if (stack.Count <= 1) return;
        var w = stack.Pop();
        if (layoutEvent) Solve(w, w.rect);
    }

    static Entry? Top() => stack.Count > 0 ? stack.Peek() : null;

    static void Add(Entry e) => Top()?.children.Add(e);

    /// <summary>
    /// Reads the next child of the innermost group in recorded order. On a kind mismatch the cursor
    /// has already moved on, so the following call is compared with the following entry.
    /// </summary>
    static Entry? Next(Kind kind)
    {
        var g = Top();
        if (g is null) return null;
        if (g.cursor >= g.children.Count) { Mismatch(); return null; }
        var e = g.children[g.cursor++];
        if (e.kind != kind) { Mismatch(); return null; }
        return e;
    }

    static void Mismatch()
    {
        if (cache is null || cache.warned) return;
        cache.warned = true;
        Log.Warning("GUILayout: the controls of a later GUI event differ from the layout event's; their rectangles are empty");
    }

    /// <summary>
    /// Applies the style's fixed sizes, then the options in array order, so an option overrides the
    /// style and a later option an earlier one.
    /// </summary>
    static void Apply(Entry e, GUILayoutOption[]? options)
    {
        var s = e.style;
        if (s.fixedWidth > 0f) { e.minW = e.maxW = s.fixedWidth; e.stretchW = false; e.fixedW = true; }
        if (s.fixedHeight > 0f) { e.minH = e.maxH = s.fixedHeight; e.stretchH = false; e.fixedH = true; }
        if (options is null) return;
        foreach (var o in options)
        {
            if (o is null) continue;
            switch (o.kind)
            {
                case GUILayoutOption.Kind.FixedWidth: e.minW = e.maxW = o.value; e.stretchW = false; e.fixedW = true; break;
                // Clearing heightFromWidth keeps CalcHeight from replacing the fixed height with
                // the wrapped text's height.
                case GUILayoutOption.Kind.FixedHeight: e.minH = e.maxH = o.value; e.stretchH = false; e.fixedH = true; e.heightFromWidth = false; break;
                // Each limit drags the other along to keep minimum at or below maximum: a maximum
                // of 40 with MinWidth 50 becomes 50.
                case GUILayoutOption.Kind.MinWidth: e.minW = o.value; if (e.maxW < o.value) e.maxW = o.value; break;
                case GUILayoutOption.Kind.MaxWidth: e.maxW = o.value; if (e.minW > o.value) e.minW = o.value; break;
                case GUILayoutOption.Kind.MinHeight: e.minH = o.value; if (e.maxH < o.value) e.maxH = o.value; break;
                case GUILayoutOption.Kind.MaxHeight: e.maxH = o.value; if (e.minH > o.value) e.minH = o.value; break;
                case GUILayoutOption.Kind.StretchWidth: e.stretchW = o.value != 0f; break;
                case GUILayoutOption.Kind.StretchHeight: e.stretchH = o.value != 0f; break;
            }
        }
    }

    // Solving ------------------------------------------------------------------------------------------------

    static void Solve(Entry root, Rect r)
    {
        // The order matters: widths go up the tree, then down, and only then can wrapped texts
        // report heights. The root takes the given rectangle whatever its content needs, and its
        // own margin is not used.
        CalcWidth(root);
        SetHorizontal(root, r.x, r.width);
        CalcHeight(root);
        SetVertical(root, r.y, r.height);
    }

    /// <summary>
    /// Spaces have no margin, but their neighbours keep theirs: controls with margin 4 around a
    /// space of 10 end up 18 apart.
    /// </summary>
    static RectOffset Margin(Entry e) => e.kind is Kind.Space or Kind.Flexible ? Zero : e.style.margin;

    static readonly RectOffset Zero = new();

    /// <summary>
    /// Works from the leaves up, as a group's width is built from its children's finished widths.
    /// </summary>
    static void CalcWidth(Entry e)
    {
        if (e.kind is not (Kind.Group or Kind.Scroll)) return;
        foreach (var c in e.children) CalcWidth(c);
        if (e.kind == Kind.Scroll)
        {
            // A scroll view's own size does not follow its content.
            return;
        }
        var pad = e.style.padding;
        float min = 0f, max = 0f;
        if (e.vertical)
        {
            foreach (var c in e.children)
            {
                var m = Margin(c);
                min = MathF.Max(min, c.minW + m.horizontal);
                max = MathF.Max(max, c.maxW + m.horizontal);
            }
        }
        else
        {
            int prevRight = 0;
            bool first = true;
            foreach (var c in e.children)
            {
                var m = Margin(c);
                // Adjacent margins overlap instead of adding up: a right margin of 4 next to a
                // left margin of 6 gives a gap of 6. SetHorizontal and Distribute use the same
                // rule and must change with it.
                float gap = first ? m.left : MathF.Max(prevRight, m.left) + e.spacing;
                min += c.minW + gap;
                max += c.maxW + gap;
                prevRight = m.right;
                first = false;
            }
            min += prevRight;
            max += prevRight;
        }
        // A fixed width stands even if the children need more; otherwise the content can only
        // raise the limits already set.
        if (!e.fixedW)
        {
            e.minW = MathF.Max(e.minW, min + pad.horizontal);
            e.maxW = MathF.Max(e.maxW, max + pad.horizontal);
            // A group with a stretching child stretches too.
            foreach (var c in e.children) if (c.stretchW) e.stretchW = true;
        }
    }

    static void SetHorizontal(Entry e, float x, float width)
    {
        e.rect.x = x;
        e.rect.width = width;
        if (e.kind == Kind.Scroll)
        {
            // The height is not known yet here; SetVertical lays the content out again, and that
            // result is the one that stays.
            LayoutScrollContent(e);
            return;
        }
        if (e.kind != Kind.Group) return;
        var pad = e.style.padding;
        float inner = width - pad.horizontal;
        if (e.vertical)
        {
            foreach (var c in e.children)
            {
                var m = Margin(c);
                float avail = inner - m.horizontal;
                // With limits 20 and 60, 100 available gives 60, 40 gives 40 and 10 gives 20,
                // which overflows the group. The inner maximum is needed because Math.Clamp throws
                // when its lower limit exceeds the upper.
                float w = c.stretchW ? avail : Math.Clamp(avail, c.minW, MathF.Max(c.minW, c.maxW));
                if (!c.stretchW) w = MathF.Min(w, MathF.Max(c.minW, c.maxW));
                SetHorizontal(c, x + pad.left + m.left, MathF.Max(0f, w));
            }
            return;
        }
        Distribute(e, inner, horizontal: true);
        float pos = x + pad.left;
        int prevRight = 0;
        bool first = true;
        for (int i = 0; i < e.children.Count; i++)
        {
            var c = e.children[i];
            var m = Margin(c);
            pos += first ? m.left : MathF.Max(prevRight, m.left) + e.spacing;
            float size = c.size;
            SetHorizontal(c, pos, size);
            pos += size;
            prevRight = m.right;
            first = false;
        }
    }

    static void CalcHeight(Entry e)
    {
        // Uses the width SetHorizontal has just stored, so this pass is only valid after it.
        if (e.kind == Kind.Leaf && e.heightFromWidth && e.text is not null)
        {
            var content = GUIContent.Temp(e.text);
            content.image = e.image;
            float h = e.style.CalcHeight(content, e.rect.width);
            e.minH = e.maxH = h;
            return;
        }
        if (e.kind is not (Kind.Group or Kind.Scroll)) return;
        foreach (var c in e.children) CalcHeight(c);
        if (e.kind == Kind.Scroll) return;
        var pad = e.style.padding;
        float min = 0f, max = 0f;
        if (!e.vertical)
        {
            foreach (var c in e.children)
            {
                var m = Margin(c);
                min = MathF.Max(min, c.minH + m.vertical);
                max = MathF.Max(max, c.maxH + m.vertical);
            }
        }
        else
        {
            int prevBottom = 0;
            bool first = true;
            foreach (var c in e.children)
            {
                var m = Margin(c);
                float gap = first ? m.top : MathF.Max(prevBottom, m.top) + e.spacing;
                min += c.minH + gap;
                max += c.maxH + gap;
                prevBottom = m.bottom;
                first = false;
            }
            min += prevBottom;
            max += prevBottom;
        }
        if (!e.fixedH)
        {
            e.minH = MathF.Max(e.minH, min + pad.vertical);
            e.maxH = MathF.Max(e.maxH, max + pad.vertical);
            foreach (var c in e.children) if (c.stretchH) e.stretchH = true;
        }
    }

    static void SetVertical(Entry e, float y, float height)
    {
        e.rect.y = y;
        e.rect.height = height;
        if (e.kind == Kind.Scroll)
        {
            LayoutScrollContent(e);
            return;
        }
        if (e.kind != Kind.Group) return;
        var pad = e.style.padding;
        float inner = height - pad.vertical;
        if (!e.vertical)
        {
            foreach (var c in e.children)
            {
                var m = Margin(c);
                float avail = inner - m.vertical;
                // The same limits as for widths: with 20 and 30, 10 available gives 20, 25 gives
                // 25 and 50 gives 30.
                float h = c.stretchH ? avail : MathF.Min(MathF.Max(c.minH, c.maxH), MathF.Max(avail, c.minH));
                SetVertical(c, y + pad.top + m.top, MathF.Max(0f, h));
            }
            return;
        }
        Distribute(e, inner, horizontal: false);
        float pos = y + pad.top;
        int prevBottom = 0;
        bool first = true;
        for (int i = 0; i < e.children.Count; i++)
        {
            var c = e.children[i];
            var m = Margin(c);
            pos += first ? m.top : MathF.Max(prevBottom, m.top) + e.spacing;
            float size = c.size;
            SetVertical(c, pos, size);
            pos += size;
            prevBottom = m.bottom;
            first = false;
        }
    }

    /// <summary>Sizes of a group's children along its axis (into each child's size): minimums, grown toward maximums, extra to the stretchers.</summary>
    static void Distribute(Entry e, float inner, bool horizontal)
    {
        int n = e.children.Count;
        float gaps = 0f, sumMin = 0f, sumMax = 0f;
        int stretchers = 0, prev = 0;
        bool first = true;
        foreach (var c in e.children)
        {
            var m = Margin(c);
            int lead = horizontal ? m.left : m.top, trail = horizontal ? m.right : m.bottom;
            gaps += first ? lead : MathF.Max(prev, lead) + e.spacing;
            prev = trail;
            first = false;
            float mn = horizontal ? c.minW : c.minH, mx = MathF.Max(mn, horizontal ? c.maxW : c.maxH);
            sumMin += mn;
            sumMax += mx;
            if (horizontal ? c.stretchW : c.stretchH) stretchers++;
        }
        gaps += prev;
        float avail = inner - gaps;
        // Share of the way from minimum to maximum that fits. Children of 50 to 100 and 30 to 60
        // in 120 give (120 - 80) / 80 = 0.5, so 75 and 45. Below the minimums it is 0 and the
        // children overflow; equal sums give 1 and avoid dividing by zero.
        float t = sumMax > sumMin ? Math.Clamp((avail - sumMin) / (sumMax - sumMin), 0f, 1f) : 1f;
        // Room beyond all maximums is split evenly among the stretching children; without any it
        // stays empty at the end. In 200, the same two children leave 40, so if only the second
        // stretches it gets 100.
        float extra = MathF.Max(0f, avail - sumMax);
        for (int i = 0; i < n; i++)
        {
            var c = e.children[i];
            float mn = horizontal ? c.minW : c.minH, mx = MathF.Max(mn, horizontal ? c.maxW : c.maxH);
            float s = mn + (mx - mn) * t;
            if (stretchers > 0 && (horizontal ? c.stretchW : c.stretchH)) s += extra / stretchers;
            c.size = s;
        }
    }

    /// <summary>Lays out a scroll view's content once its own rectangle is known: at least the view's size.</summary>
    static void LayoutScrollContent(Entry e)
    {
        if (e.rect.width <= 0f && e.rect.height <= 0f) return;
        var content = ContentGroup(e);
        CalcWidth(content);
        float viewW = e.rect.width, viewH = e.rect.height;
        float w = MathF.Max(viewW, content.minW);
        // Content wider than the view brings in the horizontal bar, which lowers the height left:
        // a view 100 high with a bar of 16 keeps 84. This comes before the height test below,
        // since it can make the vertical bar necessary.
        if (w > viewW && e.hBar > 0f) viewH -= e.hBar;
        SetHorizontal(content, 0f, w);
        CalcHeight(content);
        if (content.minH > viewH && e.vBar > 0f)
        {
            // A vertical bar takes room from the content: lay it out again narrower.
            viewW -= e.vBar;
            // A view 200 wide with a bar of 16 lays out at 184, unless the content's minimum width
            // is larger. Heights are computed again because narrower texts may wrap onto more
            // lines.
            w = MathF.Max(viewW, content.minW);
            SetHorizontal(content, 0f, w);
            CalcHeight(content);
        }
        // Content shorter than the view is given the view's height, so flexible spaces and
        // stretching children can fill it.
        float h = MathF.Max(viewH, content.minH);
        SetVertical(content, 0f, h);
        e.contentSize = new Vector2(w, h);
    }

    // The scroll view's children form a vertical group laid out in content space.
    static Entry ContentGroup(Entry scroll)
    {
        var g = scrollContent;
        g.children.Clear();
        g.children.AddRange(scroll.children);
        g.kind = Kind.Group;
        g.vertical = true;
        g.style = GUIStyle.none;
        g.minW = g.maxW = g.minH = g.maxH = 0f;
        g.fixedW = g.fixedH = false;
        g.spacing = 0f;
        return g;
    }

    static readonly Entry scrollContent = new();
}
