/*
 * Drives the static Input class through a HeadlessHost. A test sets raw device state on the host,
 * calls Step to run one frame, and then reads what Input reports for that frame. Presses,
 * releases, mouse deltas and touch phases depend on how one frame differs from the frame before,
 * so the order set, step, assert matters, and an extra or missing Step shifts the later
 * expectations. Input and Cursor are static and so outlive a host, which is why hosts are disposed
 * and why one test checks that a new host starts empty.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests.Input;

using Input = Tarvel.Engine.Input;

public class InputDeviceTests
{
    // Per frame: 1 = key held by the backend. Expected per frame: H held, D pressed this frame, U released this frame, . none.
    [Theory]
    [InlineData("0110", ".HH.", ".D..", "...U")]
    [InlineData("1010", "H.H.", "D.D.", ".U.U")]
    [InlineData("111", "HHH", "D..", "...")]
    [InlineData("0", ".", ".", ".")]
    public void Key_sequences_give_held_pressed_and_released(string down, string held, string pressed, string released)
    {
        using var host = new HeadlessHost();
        // All four strings are read by frame index, so the expected ones must be as long as down.
        // For "0110", frame 1 is held and pressed, frame 2 only held, and frame 3 released.
        for (int f = 0; f < down.Length; f++)
        {
            host.SetKey(KeyCode.Space, down[f] == '1');
            host.Step();
            Assert.Equal(held[f] == 'H', Input.GetKey(KeyCode.Space));
            Assert.Equal(pressed[f] == 'D', Input.GetKeyDown(KeyCode.Space));
            Assert.Equal(released[f] == 'U', Input.GetKeyUp(KeyCode.Space));
            // The test sets up no binding, so Jump has to follow Space with the bindings already
            // in place when the host starts.
            Assert.Equal(pressed[f] == 'D', Input.GetButtonDown("Jump"));
            Assert.Equal(held[f] == 'H', Input.GetButton("Jump"));
        }
        // Pressing Space must not leak into a button bound elsewhere.
        Assert.False(Input.GetButton("Fire1"));
    }

    [Fact]
    public void Every_key_code_has_a_control_path_that_reads_it()
    {
        using var host = new HeadlessHost();
        // The loop visits each integer strictly between None and Count, so the key codes must stay
        // contiguous, and a new key is covered only if it is placed before Count.
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
        {
            var control = InputControls.OfKey(k);
            Assert.NotNull(control);
            // The upper-cased path must resolve to the same control instance, so lookup ignores
            // case and does not build new objects.
            Assert.Same(control, InputControls.Resolve(control.path.ToUpperInvariant()));
            host.SetKey(k, true);
            host.Step();
            Assert.True(Input.GetKeyDown(k), k.ToString());
            // Read has to return false here while v.X is 1 for the held key, so its result is not
            // the pressed state; that is in v.
            Assert.True(InputControls.Read(control, out var v) is false && v.X == 1f, k.ToString());
            // This release is seen by the Step of the next pass, the one that also presses the
            // next key.
            host.SetKey(k, false);
        }
        Assert.Equal("<Keyboard>/backquote", InputControls.OfKey(KeyCode.BackQuote)!.path);
        Assert.Same(InputControls.OfKey(KeyCode.Return), InputControls.Resolve("<Keyboard>/enter"));
        Assert.Same(InputControls.OfKey(KeyCode.Tab), InputControls.Resolve("<Keyboard>/Tab"));
        // An unmatched device and a path without angle brackets both give null rather than an
        // exception.
        Assert.Null(InputControls.Resolve("<Gamepad>/buttonSouth"));
        Assert.Null(InputControls.Resolve("Keyboard/space"));
    }

    [Fact]
    public void Readers_of_one_frame_agree_and_the_next_frame_forgets_the_press()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("readers");
        // Two components read the same press in one frame, so a read that used up the press would
        // leave the second one without it.
        var a = go.AddComponent<PressReader>();
        var b = go.AddComponent<PressReader>();
        host.SetKey(KeyCode.E, true);
        host.Step();
        Assert.Equal(new[] { true, true }, new[] { a.sawDown, b.sawDown });
        Assert.True(a.twiceSame && b.twiceSame);
        // E is still held here, so only the passing of a frame can clear sawDown.
        host.Step();
        Assert.False(a.sawDown || b.sawDown);
    }

    /// <summary>
    /// Samples the press twice within one Update, so twiceSame turns false if the first read
    /// changes the answer. Both fields are overwritten each frame, and the test must look at them
    /// before the next Step.
    /// </summary>
    sealed class PressReader : Behaviour
    {
        public bool sawDown, twiceSame;

        protected internal override void Update()
        {
            sawDown = Input.GetKeyDown(KeyCode.E);
            twiceSame = sawDown == Input.GetKeyDown(KeyCode.E);
        }
    }

    [Fact]
    public void Mouse_text_and_absent_devices()
    {
        using var host = new HeadlessHost();
        // This first frame only fixes a known start position. The delta of the next one is then
        // (110, 45) − (100, 50) = (10, −5).
        host.MoveMouse(new Vector2(100, 50));
        host.Step();
        host.MoveMouse(new Vector2(110, 45));
        host.Scroll(1f);
        host.SetMouseButton(1, true);
        host.Type("ab");
        host.Step();
        Assert.Equal(new Vector2(110, 45), Input.mousePosition);
        Assert.Equal(new Vector2(10, -5), Input.mouseDelta);
        Assert.Equal(1f, Input.mouseScrollDelta.Y);
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.Equal("ab", Input.inputString);
        // A step without new input: delta, scroll and text belong to one frame and reset, while
        // button 1 stays held and merely stops being newly pressed.
        host.Step();
        Assert.Equal(Vector2.Zero, Input.mouseDelta);
        Assert.Equal(0f, Input.mouseScrollDelta.Y);
        Assert.Equal("", Input.inputString);
        Assert.True(Input.GetMouseButton(1) && !Input.GetMouseButtonDown(1));

        // W and button 1 are down in the raw state when their devices go away. Absence must win
        // over that state, and the Look movement must not show up as a mouse delta.
        host.SetKey(KeyCode.W, true);
        host.InputState.keyboardPresent = false;
        host.InputState.mousePresent = false;
        host.Look(new Vector2(3, 3));
        host.Step();
        Assert.False(Input.keyboardPresent || Input.mousePresent);
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.False(Input.GetMouseButton(1));
        Assert.Equal(Vector2.Zero, Input.mouseDelta);
        Assert.False(Input.touchscreenPresent);
        Assert.Equal(0, Input.touchCount);
    }

    // Frames of raw touches "id@x,y" separated by '|'; "-" is no touch; "X" takes the touch screen away.
    // Expected per frame: "id" + phase letter (B began, M moved, S stationary, E ended, C cancelled), in list order.
    [Theory]
    [InlineData("1@0,0 | 1@0,0 | 1@4,3 | -", "1B | 1S | 1M | 1E")]
    [InlineData("1@0,0 | 1@0,0 2@9,9 | 2@9,9 | 2@9,9", "1B | 1S 2B | 1E 2S | 2S")]
    [InlineData("1@0,0 | - | 1@5,5", "1B | 1E | 1B")]
    [InlineData("1@0,0 2@1,1 | X | 2@1,1", "1B 2B | 1C 2C | 2B")]
    [InlineData("7@0,0 7@3,3 | 7@1,1", "7B | 7M")]
    public void Touch_phases_come_from_comparing_ids_between_frames(string frames, string expected)
    {
        using var host = new HeadlessHost();
        var script = frames.Split('|', StringSplitOptions.TrimEntries);
        var wants = expected.Split('|', StringSplitOptions.TrimEntries);
        for (int f = 0; f < script.Length; f++)
        {
            // Emptied before each frame so that an id missing from the script counts as a lifted
            // finger.
            host.InputState.touches.Clear();
            // "-" leaves the screen present without fingers, which ends a touch (1E); "X" removes
            // the screen, which cancels it (1C).
            host.InputState.touchPresent = script[f] != "X";
            if (script[f] is not ("-" or "X"))
                foreach (var t in script[f].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    var at = t.Split('@');
                    var xy = at[1].Split(',');
                    host.InputState.touches.Add(new TouchPoint(int.Parse(at[0]), new Vector2(float.Parse(xy[0]), float.Parse(xy[1]))));
                }
            host.Step();
            var got = new List<string>();
            for (int i = 0; i < Input.touchCount; i++)
            {
                var t = Input.GetTouch(i);
                // One letter is enough because the phase names start with different letters.
                got.Add($"{t.fingerId}{t.phase.ToString()[0]}");
            }
            // An ended touch stays in the list for one frame and keeps its place, as in "1E 2S". A
            // repeated id within a frame gives a single touch; the later point (1, 1) differs from
            // both (0, 0) and (3, 3), so "7M" holds whichever of them was kept.
            Assert.Equal(wants[f], string.Join(' ', got));
        }
    }

    [Fact]
    public void Touch_delta_position_and_the_primary_touch()
    {
        using var host = new HeadlessHost();
        host.Touch(3, new Vector2(10, 20));
        host.Step();
        Assert.True(Input.touchscreenPresent);
        Assert.True(Input.TryGetPrimaryTouch(out var p) && p.fingerId == 3 && p.pressedThisFrame);
        // A finger that has just landed has no earlier position, so its delta is zero.
        Assert.Equal(Vector2.Zero, p.deltaPosition);

        host.Touch(3, new Vector2(14, 17));
        host.Touch(4, new Vector2(500, 500));
        host.Step();
        // Index 0 is still finger 3, and (14, 17) − (10, 20) = (4, −3).
        Assert.Equal(new Vector2(4, -3), Input.GetTouch(0).deltaPosition);
        Assert.Equal(new Vector2(14, 17), Input.GetTouch(0).position);
        Assert.True(Input.TryGetPrimaryTouch(out p) && p.fingerId == 3);

        host.Lift(3);
        host.Step();
        // The lifted finger remains primary for the frame in which it ends, with pressed already
        // false.
        Assert.True(Input.TryGetPrimaryTouch(out p) && p.phase == TouchPhase.Ended && !p.pressed);

        host.Step(); // finger 4 was down before: it does not become primary
        Assert.False(Input.TryGetPrimaryTouch(out _));
        Assert.Equal(1, Input.touchCount);

        // Finger 4 has to end first, so that finger 5 lands with no other finger down and can
        // become primary.
        host.Lift(4);
        host.Step();
        host.Touch(5, new Vector2(1, 1));
        host.Step();
        Assert.True(Input.TryGetPrimaryTouch(out p) && p.fingerId == 5);
        // One touch is listed, so 1 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void A_new_host_starts_with_no_input()
    {
        // The inner block disposes the first host while the key, the touch and the cursor lock are
        // still active, so anything carried over in static state would show in the second host.
        using (var first = new HeadlessHost())
        {
            first.SetKey(KeyCode.A, true);
            first.Touch(1, Vector2.One);
            Cursor.lockState = CursorLockMode.Locked;
            first.Step();
        }
        using var host = new HeadlessHost();
        host.Step();
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.Equal(0, Input.touchCount);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);
    }
}
