/*
 * Keeps the registered layout components and running colour fades, and advances both for a frame.
 * CanvasDrawLists.Rebuild calls StepTweens, then EnsureLayout, before any mesh is built.
 * EnsureLayout runs the pass only if layoutFrame differs from the current frame; registering,
 * unregistering or marking dirty resets it to force another pass.
 */
namespace Tarvel.Engine.UI;

/// <summary>
/// The per-frame update of the retained UI before drawing and hit testing: colour fades, then the layout
/// pass (layout inputs deepest first, placements shallowest first; widths, then heights).
/// </summary>
internal static class CanvasUpdate
{
    static readonly List<UIBehaviour> controllers = new();
    /// <summary>
    /// Parallel to controllers: entry i is the depth of controller i, so both lists must be
    /// reordered together.
    /// </summary>
    static readonly List<int> depths = new();
    static readonly List<Graphic> tweens = new();
    static int layoutFrame = -1;

    public static void MarkLayoutDirty() => layoutFrame = -1;

    public static void Register(UIBehaviour c)
    {
        if (!controllers.Contains(c)) controllers.Add(c);
        layoutFrame = -1;
    }

    public static void Unregister(UIBehaviour c)
    {
        controllers.Remove(c);
        layoutFrame = -1;
    }

    public static void AddTween(Graphic g)
    {
        if (!tweens.Contains(g)) tweens.Add(g);
    }

    public static void StepTweens()
    {
        // Runs backwards so that RemoveAt shifts only entries already handled.
        for (int i = tweens.Count - 1; i >= 0; i--)
        {
            var g = tweens[i];
            if (g.IsDestroyed || !g.tween.active) { tweens.RemoveAt(i); continue; }
            g.StepTween();
        }
    }

    /// <summary>Runs the layout pass once per frame (again when forced).</summary>
    public static void EnsureLayout()
    {
        if (layoutFrame == Time.frameCount) return;
        UpdateLayout();
    }

    public static void UpdateLayout()
    {
        // Stamped before the work, so a component that marks layout dirty during the pass leaves
        // it dirty for the next EnsureLayout.
        layoutFrame = Time.frameCount;
        if (controllers.Count == 0) return;
        SortByDepth();
        // Twice, so that fitters inside groups and groups inside fitters settle in one call.
        for (int pass = 0; pass < 2; pass++)
        {
            // Reverse order measures children before the parents that depend on their sizes; Apply
            // then runs forwards, so a parent places its children before they lay out their own.
            for (int i = controllers.Count - 1; i >= 0; i--) Measure(controllers[i], horizontal: true);
            for (int i = 0; i < controllers.Count; i++) Apply(controllers[i], horizontal: true);
            for (int i = controllers.Count - 1; i >= 0; i--) Measure(controllers[i], horizontal: false);
            for (int i = 0; i < controllers.Count; i++) Apply(controllers[i], horizontal: false);
        }
    }

    /// <summary>
    /// Exceptions are logged per component, so one failing layout does not stop the others.
    /// </summary>
    static void Measure(UIBehaviour c, bool horizontal)
    {
        if (c.IsDestroyed || !c.isActiveAndEnabled || c is not ILayoutElement e) return;
        try
        {
            if (horizontal) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} layout on '{c.name}'"); }
    }

    static void Apply(UIBehaviour c, bool horizontal)
    {
        if (c.IsDestroyed || !c.isActiveAndEnabled || c is not ILayoutController l) return;
        try
        {
            if (horizontal) l.SetLayoutHorizontal();
            else l.SetLayoutVertical();
        }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} layout on '{c.name}'"); }
    }

    /// <summary>
    /// Depth counts ancestors, so a root is 0; destroyed or detached components also get 0 without
    /// their transform being read. The strict comparison keeps equal depths in their existing
    /// order: depths 2, 0, 1 become 0, 1, 2.
    /// </summary>
    static void SortByDepth()
    {
        depths.Clear();
        foreach (var c in controllers)
        {
            int d = 0;
            if (!c.IsDestroyed && c.IsAttached)
                for (var t = c.transform.parent; t is not null; t = t.parent) d++;
            depths.Add(d);
        }
        // Insertion sort: the order rarely changes.
        for (int i = 1; i < controllers.Count; i++)
            for (int j = i; j > 0 && depths[j] < depths[j - 1]; j--)
            {
                (depths[j], depths[j - 1]) = (depths[j - 1], depths[j]);
                (controllers[j], controllers[j - 1]) = (controllers[j - 1], controllers[j]);
            }
    }

    public static void Reset()
    {
        controllers.Clear();
        depths.Clear();
        tweens.Clear();
        layoutFrame = -1;
    }
}
