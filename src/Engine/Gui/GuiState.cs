/*
 * Turns nested local GUI coordinates into absolute ones and numbers controls in the order they are
 * drawn. PushGroup saves the current clip on a stack and derives the next from it, PopGroup
 * restores the saved one, and LocalMouse and InsideClip work against whichever is current.
 * BeginCall leaves the id counter, the hot and keyboard controls and the name tables alone,
 * because these must outlive a single component's call.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// The immediate-mode GUI's running state: colours, matrix, the stack of groups (origin and clip rectangle in
/// unmatrixed GUI space, top-left origin, y down), control ids, the hot (mouse-captured) and keyboard
/// controls, and named controls.
/// </summary>
internal static class GuiState
{
    internal struct Clip
    {
        public Vector2 origin;
        public Rect rect;
        public Vector2 scroll;
    }

    public static Matrix4x4 matrix = Matrix4x4.Identity;
    public static Matrix4x4 inverse = Matrix4x4.Identity;
    public static Color color = Color.white, backgroundColor = Color.white, contentColor = Color.white;
    public static bool enabled = true, changed;
    public static int depth;
    public static Clip current;
    public static readonly Stack<Clip> clips = new();
    public static int hotControl, keyboardControl, controlCounter;
    public static readonly Dictionary<string, int> namedIds = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, int> lastNamedIds = new(StringComparer.Ordinal);
    public static string? nextControlName, pendingFocus;
    public static string tooltip = "";
    public static GUISkin? skin;

    /// <summary>Resets everything a component's call may have changed.</summary>
    public static void BeginCall()
    {
        SetMatrix(Matrix4x4.Identity);
        color = backgroundColor = contentColor = Color.white;
        enabled = true;
        changed = false;
        depth = 0;
        clips.Clear();
        current = new Clip { origin = Vector2.Zero, rect = new Rect(0, 0, Screen.width, Screen.height) };
        nextControlName = null;
    }

    public static void SetMatrix(Matrix4x4 m)
    {
        matrix = m;
        // A matrix that cannot be inverted, such as one with zero scale, falls back to identity so
        // that LocalMouse still returns finite numbers.
        inverse = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
    }

    /// <summary>The mouse in the current group's space.</summary>
    public static Vector2 LocalMouse(Vector2 screenTopLeft)
    {
        var abs = Vector2.Transform(screenTopLeft, inverse);
        return abs - current.origin;
    }

    /// <summary>True when a local point is inside the current group's clip rectangle.</summary>
    public static bool InsideClip(Vector2 local) => current.rect.Contains(local + current.origin);

    public static void PushGroup(Rect localRect, Vector2 scroll, bool clip)
    {
        clips.Push(current);
        var abs = new Rect(localRect.x + current.origin.X, localRect.y + current.origin.Y, localRect.width, localRect.height);
        // Without clipping the parent's rectangle carries over unchanged, so a nested group never
        // widens the visible area.
        var r = clip ? Intersect(abs, current.rect) : current.rect;
        // Scrolling shifts the origin, not the clip: a group at x 10 under origin 100 with scroll
        // 30 gets origin 80, so local x 30 lands on its left edge at 110.
        current = new Clip { origin = abs.position - scroll, rect = r, scroll = scroll };
    }

    public static void PopGroup()
    {
        if (clips.Count > 0) current = clips.Pop();
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Rectangles that do not meet give zero size instead of a negative one: spans 0 to 10 and
        // 20 to 30 give x0 20 and x1 10, raised to 20.
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    public static int NextId(FocusType focus)
    {
        // Ids start at 1, leaving 0 to mean no hot or keyboard control.
        int id = ++controlCounter;
        if (nextControlName is not null)
        {
            namedIds[nextControlName] = id;
            if (pendingFocus == nextControlName)
            {
                keyboardControl = id;
                pendingFocus = null;
            }
            nextControlName = null;
        }
        return id;
    }

    public static void Reset()
    {
        SetMatrix(Matrix4x4.Identity);
        color = backgroundColor = contentColor = Color.white;
        enabled = true;
        changed = false;
        clips.Clear();
        hotControl = keyboardControl = controlCounter = 0;
        namedIds.Clear();
        lastNamedIds.Clear();
        nextControlName = pendingFocus = null;
        tooltip = "";
        skin = null;
    }
}
