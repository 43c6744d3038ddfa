/*
 * Polls raylib once per frame and overwrites the engine's input state, while cursor settings
 * travel the other way, from the engine to the window. Feed has to run before the engine frame
 * that reads the state, and ApplyCursor after it, so that lock changes made in a frame take effect
 * in that same frame. The key table is built once, and the last applied cursor state is remembered
 * to avoid repeating window calls.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tarvel.Engine.Raylib;

/// <summary>Reads the window's keyboard, mouse and touch devices into the engine's raw input state.</summary>
internal static class RaylibInput
{
    static readonly (KeyCode key, KeyboardKey raylib)[] keys = BuildKeys();
    /// <summary>
    /// Reused by FeedText and cleared on entry, so it carries nothing from one frame to the next.
    /// </summary>
    static readonly StringBuilder text = new();
    /// <summary>
    /// Cursor state last sent to the window; the other two values mean nothing until applied is
    /// true.
    /// </summary>
    static bool applied, appliedLocked, appliedVisible;

    /// <summary>Called once per frame before the engine frame runs.</summary>
    public static void Feed(InputState state)
    {
        state.keyboardPresent = true;
        state.mousePresent = true;
        // The KeyCode's number is the index into state.keys. Down and up are both written, so a
        // released key clears itself on the next call.
        foreach (var (key, raylib) in keys) state.keys[(int)key] = RL.IsKeyDown(raylib);
        FeedText(state);

        // Raylib's coordinates are window pixels from the top-left; the engine's are screen pixels from the bottom-left.
        int windowW = RL.GetScreenWidth(), windowH = RL.GetScreenHeight();
        // Factor from window to screen pixels, 1 when the window has no size. With a 1920x1080
        // screen in a 960x540 window it is 2, and a pointer at (100, 50) becomes (200, 1080 - 100)
        // = (200, 980).
        var scale = new Vector2(windowW > 0 ? Screen.width / (float)windowW : 1f, windowH > 0 ? Screen.height / (float)windowH : 1f);
        if (Cursor.lockState == CursorLockMode.Locked)
        {
            // A locked pointer is reported at the screen centre; movement still arrives through
            // mouseDelta.
            state.mousePosition = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        }
        else
        {
            var p = RL.GetMousePosition();
            state.mousePosition = new Vector2(p.X * scale.X, Screen.height - p.Y * scale.Y);
        }
        var d = RL.GetMouseDelta();
        // Y is negated to match the bottom-left origin: moving the mouse down gives a negative
        // delta.
        state.mouseDelta = new Vector2(d.X * scale.X, -d.Y * scale.Y);
        state.wheel = RL.GetMouseWheelMoveV().Y;
        state.mouseButtons[0] = RL.IsMouseButtonDown(MouseButton.Left);
        state.mouseButtons[1] = RL.IsMouseButtonDown(MouseButton.Right);
        state.mouseButtons[2] = RL.IsMouseButtonDown(MouseButton.Middle);

        // On desktop raylib reports the held mouse as a touch point; only a phone build has a real touch screen.
        state.touches.Clear();
        state.touchPresent = Application.isMobilePlatform;
        // The list was cleared above, so leaving here reports no touches instead of old ones.
        if (!state.touchPresent) return;
        int count = RL.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var t = RL.GetTouchPosition(i);
            state.touches.Add(new TouchPoint(RL.GetTouchPointId(i), new Vector2(t.X * scale.X, Screen.height - t.Y * scale.Y)));
        }
    }

    /// <summary>
    /// Collects the characters typed since the last frame by draining raylib's queue, which returns
    /// 0 when empty. Invalid code points and control characters are dropped. A code point above
    /// U+FFFF needs two UTF-16 chars, hence the buffer of 2.
    /// </summary>
    static void FeedText(InputState state)
    {
        text.Clear();
        Span<char> buffer = stackalloc char[2];
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (Rune.TryCreate(c, out var rune) && !Rune.IsControl(rune))
                text.Append(buffer[..rune.EncodeToUtf16(buffer)]);
        // Editing keys are added as control characters after the typed text, whatever their order
        // within the frame; both Enter keys together still add one line feed.
        if (Pressed(KeyboardKey.Backspace)) text.Append('\b');
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) text.Append('\n');
        state.text = text.Length == 0 ? "" : text.ToString();
    }

    /// <summary>
    /// Also true on the system's key repeat, so holding Backspace keeps deleting.
    /// </summary>
    static bool Pressed(KeyboardKey key) => RL.IsKeyPressed(key) || RL.IsKeyPressedRepeat(key);

    /// <summary>Applies the engine's cursor lock and visibility to the window.</summary>
    public static void ApplyCursor()
    {
        // Confined is treated as free and visible on this backend: the window system offers no confinement here.
        bool locked = Cursor.lockState == CursorLockMode.Locked;
        bool visible = !locked && (Cursor.visible || Cursor.lockState == CursorLockMode.Confined);
        // The first call gets past this check whatever the values are, because nothing has been
        // applied yet.
        if (applied && locked == appliedLocked && visible == appliedVisible) return;
        if (!applied || locked != appliedLocked)
        {
            if (locked) RL.DisableCursor();
            else RL.EnableCursor();
        }
        // Follows the unlock above because EnableCursor also shows the pointer: a free but hidden
        // cursor must be hidden afterwards.
        if (!locked)
        {
            if (visible) RL.ShowCursor();
            else RL.HideCursor();
        }
        applied = true;
        appliedLocked = locked;
        appliedVisible = visible;
    }

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // These loops rely on both enums numbering each run consecutively: i = 25 pairs Z with Z,
        // and in the function key loop i = 11 pairs F12 with F12.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        // Keys without a shared consecutive run are paired by hand. Feed only writes keys in this
        // table, so a new key must be added here to be reported.
        list.AddRange([
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End), (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.CapsLock, KeyboardKey.CapsLock),
        ]);
        return list.ToArray();
    }
}
