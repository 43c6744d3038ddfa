/*
 * Builds a fixed table of keyboard and mouse controls in the static constructor and answers path
 * lookups and value reads from it. Add puts each control at the same index in controls and
 * entries, and byPath and keyControl lead back to that index. Resolve turns a path into an
 * InputControl; Read and PressedThisFrame then use its index to find the entry that says which
 * Input call to make. Nothing is added after construction, so an index stays valid while the
 * program runs.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// The table of device controls that bindings resolve to, and their values read from this frame's snapshot.
/// Paths are matched without regard to case. Gamepad paths resolve to nothing: no gamepad device exists.
/// </summary>
internal static class InputControls
{
    enum Kind : byte { Key, EitherKey, MouseButton, MouseVector }

    enum Source : byte { Position, Delta, Scroll }

    /// <summary>
    /// For Key, a is the key code; for EitherKey, a and b are the two key codes; for MouseButton, a
    /// is the button number. For MouseVector, a is the Source and b picks the axis: -1 both, 0 X, 1
    /// Y.
    /// </summary>
    readonly record struct Entry(Kind kind, int a, int b, bool pickable);

    static readonly List<InputControl> controls = new();
    static readonly List<Entry> entries = new();
    /// <summary>
    /// Keys are device and name without the angle brackets, such as Mouse/delta/x; an alias is a
    /// second key to the same index.
    /// </summary>
    static readonly Dictionary<string, int> byPath = new(StringComparer.OrdinalIgnoreCase);
    static readonly int[] keyControl = new int[(int)KeyCode.Count];

    /// <summary>Controls a rebinding may pick, in the order it looks at them.</summary>
    internal static readonly List<InputControl> pickable = new();

    static InputControls()
    {
        // 0 is a real index (the A key, added first), so keys without a control need -1, set
        // before the first AddKey.
        Array.Fill(keyControl, -1);
        // Relies on A to Z being consecutive in KeyCode and on each member's name being its
        // letter.
        for (var k = KeyCode.A; k <= KeyCode.Z; k++)
        {
            string letter = k.ToString();
            AddKey(k, letter.ToLowerInvariant(), letter);
        }
        for (int d = 0; d <= 9; d++)
        {
            var k = KeyCode.Alpha0 + d;
            AddKey(k, d.ToString(System.Globalization.CultureInfo.InvariantCulture), d.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Must follow AddKey, which fills the keyControl slot read here; before that it would
            // still be -1.
            Alias("Keyboard", "digit" + d, keyControl[(int)k]);
        }
        AddKey(KeyCode.Minus, "minus", "-");
        AddKey(KeyCode.Equals, "equals", "=");
        AddKey(KeyCode.BackQuote, "backquote", "`");
        AddKey(KeyCode.LeftBracket, "leftBracket", "[");
        AddKey(KeyCode.RightBracket, "rightBracket", "]");
        AddKey(KeyCode.Backslash, "backslash", "\\");
        AddKey(KeyCode.Semicolon, "semicolon", ";");
        AddKey(KeyCode.Quote, "quote", "'");
        AddKey(KeyCode.Comma, "comma", ",");
        AddKey(KeyCode.Period, "period", ".");
        AddKey(KeyCode.Slash, "slash", "/");
        AddKey(KeyCode.Space, "space", "Space");
        AddKey(KeyCode.Return, "enter", "Enter");
        Alias("Keyboard", "return", keyControl[(int)KeyCode.Return]);
        AddKey(KeyCode.KeypadEnter, "numpadEnter", "Numpad Enter");
        AddKey(KeyCode.Escape, "escape", "Escape");
        AddKey(KeyCode.Tab, "tab", "Tab");
        AddKey(KeyCode.Backspace, "backspace", "Backspace");
        AddKey(KeyCode.Delete, "delete", "Delete");
        AddKey(KeyCode.Insert, "insert", "Insert");
        AddKey(KeyCode.Home, "home", "Home");
        AddKey(KeyCode.End, "end", "End");
        AddKey(KeyCode.UpArrow, "upArrow", "Up Arrow");
        AddKey(KeyCode.DownArrow, "downArrow", "Down Arrow");
        AddKey(KeyCode.LeftArrow, "leftArrow", "Left Arrow");
        AddKey(KeyCode.RightArrow, "rightArrow", "Right Arrow");
        AddKey(KeyCode.PageUp, "pageUp", "Page Up");
        AddKey(KeyCode.PageDown, "pageDown", "Page Down");
        AddKey(KeyCode.LeftShift, "leftShift", "Left Shift");
        AddKey(KeyCode.RightShift, "rightShift", "Right Shift");
        AddKey(KeyCode.LeftControl, "leftCtrl", "Left Ctrl");
        Alias("Keyboard", "leftControl", keyControl[(int)KeyCode.LeftControl]);
        AddKey(KeyCode.RightControl, "rightCtrl", "Right Ctrl");
        Alias("Keyboard", "rightControl", keyControl[(int)KeyCode.RightControl]);
        AddKey(KeyCode.LeftAlt, "leftAlt", "Left Alt");
        AddKey(KeyCode.RightAlt, "rightAlt", "Right Alt");
        // Counts up from F1, so f = 12 gives F1 + 11; the function keys must be consecutive in
        // KeyCode.
        for (int f = 1; f <= 12; f++) AddKey(KeyCode.F1 + (f - 1), "f" + f, "F" + f);
        for (int d = 0; d <= 9; d++) AddKey(KeyCode.Keypad0 + d, "numpad" + d, "Numpad " + d);
        AddKey(KeyCode.KeypadPlus, "numpadPlus", "Numpad +");
        AddKey(KeyCode.KeypadMinus, "numpadMinus", "Numpad -");
        AddKey(KeyCode.KeypadMultiply, "numpadMultiply", "Numpad *");
        AddKey(KeyCode.KeypadDivide, "numpadDivide", "Numpad /");
        AddKey(KeyCode.KeypadPeriod, "numpadPeriod", "Numpad .");
        AddKey(KeyCode.CapsLock, "capsLock", "Caps Lock");
        // These go through Add, not AddKey, so keyControl keeps pointing at the separate left and
        // right keys. They are not pickable, so a rebinding records the side that was pressed.
        Add("Keyboard", "shift", "Shift", new Entry(Kind.EitherKey, (int)KeyCode.LeftShift, (int)KeyCode.RightShift, false));
        Add("Keyboard", "ctrl", "Ctrl", new Entry(Kind.EitherKey, (int)KeyCode.LeftControl, (int)KeyCode.RightControl, false));
        Add("Keyboard", "alt", "Alt", new Entry(Kind.EitherKey, (int)KeyCode.LeftAlt, (int)KeyCode.RightAlt, false));

        Add("Mouse", "leftButton", "Left Button", new Entry(Kind.MouseButton, 0, 0, true));
        Add("Mouse", "rightButton", "Right Button", new Entry(Kind.MouseButton, 1, 0, true));
        Add("Mouse", "middleButton", "Middle Button", new Entry(Kind.MouseButton, 2, 0, true));
        AddVector("position", "Position", Source.Position);
        AddVector("delta", "Delta", Source.Delta);
        AddVector("scroll", "Scroll", Source.Scroll);
    }

    static void AddKey(KeyCode key, string name, string display) =>
        keyControl[(int)key] = Add("Keyboard", name, display, new Entry(Kind.Key, (int)key, 0, true));

    /// <summary>
    /// Makes three controls per source: scroll, for example, gives scroll, scroll/x and scroll/y.
    /// None is pickable, so moving the mouse can't complete a rebinding.
    /// </summary>
    static void AddVector(string name, string display, Source source)
    {
        Add("Mouse", name, display, new Entry(Kind.MouseVector, (int)source, -1, false));
        Add("Mouse", name + "/x", display + " X", new Entry(Kind.MouseVector, (int)source, 0, false));
        Add("Mouse", name + "/y", display + " Y", new Entry(Kind.MouseVector, (int)source, 1, false));
    }

    /// <summary>
    /// The index is the count before adding, so both lists must grow together here or later reads
    /// would use the wrong entry.
    /// </summary>
    static int Add(string device, string name, string display, Entry entry)
    {
        int index = controls.Count;
        var control = new InputControl(index, device, name, display);
        controls.Add(control);
        entries.Add(entry);
        byPath[device + "/" + name] = index;
        if (entry.pickable) pickable.Add(control);
        return index;
    }

    static void Alias(string device, string name, int index) => byPath[device + "/" + name] = index;

    /// <summary>The control a path names, or null (unknown path, or a device that does not exist).</summary>
    public static InputControl? Resolve(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] != '<') return null;
        int close = path.IndexOf('>');
        // Needs at least one character between the brackets and a slash right after them; the
        // length test keeps path[close + 1] in range.
        if (close < 2 || close + 2 > path.Length || path[close + 1] != '/') return null;
        // For the space key's path, close is 9: the 8 characters from 1 give Keyboard and those
        // from 11 give space, joined as Keyboard/space.
        string key = string.Concat(path.AsSpan(1, close - 1), "/", path.AsSpan(close + 2));
        return byPath.TryGetValue(key, out int i) ? controls[i] : null;
    }

    /// <summary>The control of a keyboard key, or null for keys without one.</summary>
    public static InputControl? OfKey(KeyCode key) =>
        key > KeyCode.None && key < KeyCode.Count && keyControl[(int)key] >= 0 ? controls[keyControl[(int)key]] : null;

    /// <summary>True when the path begins with <paramref name="prefix"/> (whole path parts, any case).</summary>
    public static bool PathStartsWith(string path, string prefix)
    {
        if (prefix.Length == 0 || !path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return false;
        // A match must end at a part boundary: the path of f10 starts with that of f1, but the
        // next character is 0, not a slash, so it is refused.
        return path.Length == prefix.Length || path[prefix.Length] == '/' || prefix[^1] == '/';
    }

    /// <summary>Reads the control's value; true when it is two-dimensional.</summary>
    public static bool Read(InputControl control, out Vector2 value)
    {
        var e = entries[control.index];
        switch (e.kind)
        {
            case Kind.Key:
                value = new Vector2(Input.GetKey((KeyCode)e.a) ? 1f : 0f, 0f);
                return false;
            case Kind.EitherKey:
                value = new Vector2(Input.GetKey((KeyCode)e.a) || Input.GetKey((KeyCode)e.b) ? 1f : 0f, 0f);
                return false;
            case Kind.MouseButton:
                value = new Vector2(Input.GetMouseButton(e.a) ? 1f : 0f, 0f);
                return false;
            default:
                var v = (Source)e.a switch
                {
                    Source.Position => Input.mousePresent ? Input.mousePosition : Vector2.Zero,
                    Source.Delta => Input.mouseDelta,
                    _ => Input.mouseScrollDelta,
                };
                // Only a whole vector returns true. An axis goes into X even for /y: a delta of
                // (3, -2) read through delta/y gives (-2, 0).
                if (e.b < 0) { value = v; return true; }
                value = new Vector2(e.b == 0 ? v.X : v.Y, 0f);
                return false;
        }
    }

    /// <summary>True when the control is a button that went down this frame.</summary>
    public static bool PressedThisFrame(InputControl control)
    {
        var e = entries[control.index];
        // Mouse vectors have no pressed state and give false. For a pair, either key going down
        // counts, even while the other is held.
        return e.kind switch
        {
            Kind.Key => Input.GetKeyDown((KeyCode)e.a),
            Kind.EitherKey => Input.GetKeyDown((KeyCode)e.a) || Input.GetKeyDown((KeyCode)e.b),
            Kind.MouseButton => Input.GetMouseButtonDown(e.a),
            _ => false,
        };
    }
}
