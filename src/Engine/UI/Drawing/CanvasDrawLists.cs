using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// This frame's 2D drawing: one list per root screen canvas in drawing order, one per world-space canvas, and
/// the immediate-mode GUI's list (drawn last). Built in the frame's render step, after the cameras, without a
/// renderer; the backend executes them.
/// </summary>
public static class CanvasDrawLists
{
    static readonly List<UIDrawList> screen = new(), world = new();
    static readonly Dictionary<Canvas, UIDrawList> byCanvas = new();
    static readonly List<Canvas> roots = new();
    static readonly List<Canvas> stale = new();
    static readonly UIDrawList gui = new() { sortingOrder = int.MaxValue };
    static readonly Stack<UIDrawList> pool = new();

    /// <summary>Screen canvases, lowest sorting order first.</summary>
    public static IReadOnlyList<UIDrawList> Screen => screen;

    /// <summary>World-space canvases (vertices in world space).</summary>
    public static IReadOnlyList<UIDrawList> World => world;

    /// <summary>The immediate-mode GUI, in screen pixels (bottom-left origin), drawn over every canvas.</summary>
    public static UIDrawList Gui => gui;

    /// <summary>The list a canvas drew this frame, if any.</summary>
    public static UIDrawList? For(Canvas canvas) => byCanvas.TryGetValue(canvas, out var l) ? l : null;

    /// <summary>Rebuilds every canvas list (the render step does this each frame).</summary>
    public static void Rebuild()
    {
        CanvasUpdate.StepTweens();
        CanvasUpdate.EnsureLayout();
        int generation = GlyphAtlas.generation;
        BuildAll();
        // A glyph atlas that grew or started over while building invalidates texts drawn before that.
        if (generation != GlyphAtlas.generation) BuildAll();
    }

    static void BuildAll()
    {
        screen.Clear();
        world.Clear();
        roots.Clear();
        foreach (var c in Canvas.All)
            if (!c.IsDestroyed && c.isRootCanvas) roots.Add(c);
        roots.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.InstanceId.CompareTo(b.InstanceId));
        stale.Clear();
        foreach (var c in byCanvas.Keys)
            if (c.IsDestroyed || !c.isActiveAndEnabled || !roots.Contains(c)) stale.Add(c);
        foreach (var c in stale)
        {
            var l = byCanvas[c];
            l.Clear();
            l.canvas = null;
            pool.Push(l);
            byCanvas.Remove(c);
            c.renderOrder = -1;
        }
        int order = 0;
        foreach (var c in roots)
        {
            if (!byCanvas.TryGetValue(c, out var list))
            {
                list = pool.Count > 0 ? pool.Pop() : new UIDrawList();
                byCanvas[c] = list;
            }
            CanvasBuilder.Build(c, list);
            c.renderOrder = order++;
            if (list.worldSpace) world.Add(list);
            else screen.Add(list);
        }
    }

    internal static void Reset()
    {
        screen.Clear();
        world.Clear();
        byCanvas.Clear();
        roots.Clear();
        pool.Clear();
        gui.Clear();
    }
}
