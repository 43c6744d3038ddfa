/*
 * Checks how single actions turn key and mouse state into phases, values and started, performed
 * and canceled notifications, then how maps and assets group them. Most tests follow one path:
 * build an action, attach a Recorder, enable it, set input on a HeadlessHost and step frames, then
 * compare the recorded text with the expected frame numbers. Frame numbers count from the start of
 * the host, so adding or removing a Step shifts every later expectation in that test. A tap spends
 * one frame with the key down, and its release is seen in the next frame.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests.Input;

public class InputActionTests
{
    /// <summary>Records every notification of an action as "s", "p" or "c", with the frame it came in.</summary>
    sealed class Recorder
    {
        /// <summary>
        /// Entries line up by index with contexts, so the third word of Text belongs to
        /// contexts[2].
        /// </summary>
        public readonly List<string> events = new();
        public readonly List<InputActionContext> contexts = new();

        /// <summary>
        /// Subscribes immediately, so it must be built before the input it should see; earlier
        /// notifications are not replayed.
        /// </summary>
        public Recorder(InputAction action)
        {
            action.started += c => Add("s", c);
            action.performed += c => Add("p", c);
            action.canceled += c => Add("c", c);
        }

        void Add(string what, InputActionContext c)
        {
            // The frame number is read while the handler runs, so "p6" means performed was raised
            // during frame 6.
            events.Add($"{what}{Time.frameCount}");
            contexts.Add(c);
        }

        public string Text => string.Join(' ', events);
    }

    [Fact]
    public void Button_action_starts_and_performs_on_press_and_cancels_on_release()
    {
        using var host = new HeadlessHost();
        var jump = new InputAction("Jump", InputActionType.Button, "<Keyboard>/space");
        var rec = new Recorder(jump);
        jump.Enable();
        host.Step();                       // frame 1
        host.SetKey(KeyCode.Space, true);
        host.Step();                       // frame 2: pressed
        Assert.True(jump.triggered && jump.WasPressedThisFrame() && jump.IsPressed());
        Assert.Equal(1f, jump.ReadValue<float>());
        Assert.Equal(InputActionPhase.Performed, jump.phase);
        // Resolving the same path again yields the same control object, so identity can be
        // compared.
        Assert.Same(InputControls.Resolve("<Keyboard>/space"), jump.activeControl);
        // Holding the key adds no notifications; triggered and WasPressedThisFrame are true only
        // in the frame of the press.
        host.Step(2);                      // frames 3, 4: held
        Assert.False(jump.triggered || jump.WasPressedThisFrame());
        host.SetKey(KeyCode.Space, false);
        host.Step();                       // frame 5: released
        Assert.True(jump.WasReleasedThisFrame());
        Assert.Equal(InputActionPhase.Waiting, jump.phase);
        Assert.Equal("s2 p2 c5", rec.Text);
        // The context keeps the phase it was raised with, Canceled, although the action itself has
        // already gone back to Waiting.
        Assert.Equal(InputActionPhase.Canceled, rec.contexts[2].phase);
        Assert.Equal(0f, rec.contexts[2].ReadValue<float>());
        Assert.Null(rec.contexts[0].interaction);
    }

    [Fact]
    public void Value_action_delivers_the_raw_mouse_delta_and_performs_on_change()
    {
        using var host = new HeadlessHost();
        var look = new InputAction("Look", InputActionType.Value, "<Mouse>/delta");
        var lookX = new InputAction("Camera Horizontal", InputActionType.Value, "<Mouse>/delta/x");
        var scroll = new InputAction("Scroll Items", InputActionType.Value, "<Mouse>/scroll/y");
        var rec = new Recorder(look);
        // All three read the same mouse in the same frame, as a vector or as one component of it.
        look.Enable(); lookX.Enable(); scroll.Enable();
        host.Look(new Vector2(12, -7));
        host.Scroll(-1f);
        host.Step();                       // frame 1
        Assert.Equal(new Vector2(12, -7), look.ReadValue<Vector2>());
        Assert.Equal(12f, lookX.ReadValue<float>());
        Assert.Equal(-1f, scroll.ReadValue<float>());
        host.Look(new Vector2(3, 0));
        host.Step();                       // frame 2: changed
        // The delta lasts for one frame, so it is supplied again to keep the value at (3, 0). An
        // unchanged value raises nothing.
        host.Look(new Vector2(3, 0));
        host.Step();                       // frame 3: same value, no notification
        // With no new movement the delta falls to zero, and for a value action that return to zero
        // is the cancel.
        host.Step();                       // frame 4: back to zero
        Assert.Equal(Vector2.Zero, look.ReadValue<Vector2>());
        Assert.Equal("s1 p1 p2 c4", rec.Text);
        // A disabled action reads as zero even though the mouse moves in the next frame.
        look.Disable();
        host.Look(new Vector2(5, 5));
        host.Step();
        Assert.Equal(Vector2.Zero, look.ReadValue<Vector2>());
    }

    [Fact]
    public void Hold_fires_at_its_duration_and_not_before()
    {
        // Frames of 0.1 s make hold times countable: a press in frame 1 reaches 0.5 s in frame 6.
        using var host = new HeadlessHost(frameTime: 0.1f);
        var interact = new InputAction("Interact", InputActionType.Button, "<Keyboard>/e", "Hold(duration=0.5)");
        var rec = new Recorder(interact);
        interact.Enable();
        host.SetKey(KeyCode.E, true);
        host.Step();                       // frame 1: started
        // Held time is 0.4 s after these frames, short of 0.5, so only the start has been
        // recorded.
        host.Step(4);                      // frames 2-5: 0.4 s held
        Assert.Equal("s1", rec.Text);
        Assert.Equal(InputActionPhase.Started, interact.phase);
        host.Step();                       // frame 6: 0.5 s
        Assert.Equal("s1 p6", rec.Text);
        var hold = Assert.IsType<HoldInteraction>(rec.contexts[0].interaction);
        Assert.Equal(0.5f, hold.duration);
        // The duration is the time from the press to the notification, compared to three decimals
        // because it comes from summed frame times.
        Assert.Equal(0.5, rec.contexts[1].duration, 3);
        // Frames 7 to 9. Once performed, a hold waits for release, and releasing then still raises
        // canceled in frame 10.
        host.Step(3);                      // still held: performs once
        host.SetKey(KeyCode.E, false);
        host.Step();                       // frame 10
        Assert.Equal("s1 p6 c10", rec.Text);

        // Released early: cancelled, never performed.
        host.SetKey(KeyCode.E, true);
        host.Step();                       // 11
        // Frames 12 and 13 bring the hold to only 0.2 s, so the release in frame 14 cancels
        // without performing.
        host.Step(2);
        host.SetKey(KeyCode.E, false);
        host.Step();                       // 14
        Assert.Equal("s1 p6 c10 s11 c14", rec.Text);
    }

    [Fact]
    public void Hold_without_duration_keeps_zero_and_uses_the_default_time()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        // The interaction name is accepted in lower case and without parentheses.
        var a = new InputAction("A", InputActionType.Button, interactions: "hold");
        a.AddBinding("<Keyboard>/f");
        var rec = new Recorder(a);
        a.Enable();
        host.SetKey(KeyCode.F, true);
        // The press lands in the first of these four frames, so only three intervals have passed.
        // The fifth frame reaches 0.4 s and performs, which puts the default time above 0.3 s and
        // no higher than 0.4 s.
        host.Step(4);                      // 0.3 s after the press
        Assert.Equal("s1", rec.Text);
        host.Step();                       // 0.4 s
        Assert.Equal("s1 p5", rec.Text);
        // The property still reports 0 as written; the default is applied when timing and is not
        // stored back.
        Assert.Equal(0f, ((HoldInteraction)a.interaction!).duration);
    }

    [Fact]
    public void One_modifier_composite_needs_the_modifier_held()
    {
        using var host = new HeadlessHost();
        // Both actions share a name but are separate objects outside any map, so neither affects
        // the other.
        var small = new InputAction("Open Small", InputActionType.Button, "<Keyboard>/backquote");
        var full = new InputAction("Open Small", InputActionType.Button);
        full.AddCompositeBinding("ButtonWithOneModifier")
            .With("Modifier", "<Keyboard>/leftShift")
            .With("Button", "<Keyboard>/backquote");
        var recSmall = new Recorder(small);
        var recFull = new Recorder(full);
        small.Enable(); full.Enable();

        host.TapKey(KeyCode.BackQuote);    // frame 1: plain backquote
        host.Step();                       // frame 2
        Assert.Equal("s1 p1 c2", recSmall.Text);
        Assert.Equal("", recFull.Text);

        host.SetKey(KeyCode.LeftShift, true);
        host.Step();                       // frame 3: shift alone
        // The modifier alone starts nothing; it only permits the button part.
        Assert.Equal("", recFull.Text);
        host.SetKey(KeyCode.BackQuote, true);
        // The plain binding fires as well, since the composite does not claim backquote for
        // itself.
        host.Step();                       // frame 4: shift + backquote: both actions
        Assert.Equal("s4 p4", recFull.Text);
        Assert.Equal("s1 p1 c2 s4 p4", recSmall.Text);
        host.SetKey(KeyCode.LeftShift, false);
        // Backquote is still down, yet the composite cancels because both parts must be held.
        host.Step();                       // frame 5: modifier let go
        Assert.Equal("s4 p4 c5", recFull.Text);

        var parts = full.bindings;
        // Index 0 is the composite and the parts follow in the order they were added. Asking for
        // the display string at index 0 joins the parts with a plus sign.
        Assert.True(parts[0].isComposite);
        Assert.Equal(new[] { "Modifier", "Button" }, new[] { parts[1].name, parts[2].name });
        Assert.True(parts[1].isPartOfComposite && parts[2].isPartOfComposite);
        Assert.Equal("Left Shift+`", full.GetBindingDisplayString(0));
    }

    [Fact]
    public void Axis_and_vector_composites()
    {
        using var host = new HeadlessHost();
        // No type is passed for these two; they are read as continuous values.
        var vertical = new InputAction("Movement Vertical");
        vertical.AddCompositeBinding("1DAxis").With("negative", "<Keyboard>/s").With("positive", "<Keyboard>/w");
        var move = new InputAction("Move");
        move.AddCompositeBinding("2DVector")
            .With("up", "<Keyboard>/w").With("down", "<Keyboard>/s")
            .With("left", "<Keyboard>/a").With("right", "<Keyboard>/d");
        vertical.Enable(); move.Enable();
        host.SetKey(KeyCode.S, true);
        host.Step();
        Assert.Equal(-1f, vertical.ReadValue<float>());
        Assert.Equal(new Vector2(0, -1), move.ReadValue<Vector2>());
        // S stays down, so W and S oppose each other and cancel to 0 on both composites, leaving
        // only D: (1, 0).
        host.SetKey(KeyCode.W, true);
        host.SetKey(KeyCode.D, true);
        host.Step();
        Assert.Equal(0f, vertical.ReadValue<float>());
        Assert.Equal(new Vector2(1, 0), move.ReadValue<Vector2>());
        host.SetKey(KeyCode.S, false);
        host.Step();
        Assert.Equal(1f, vertical.ReadValue<float>());
        // Up and right together are normalised to length 1, giving about 0.707 on each axis
        // instead of (1, 1).
        var d = move.ReadValue<Vector2>();
        Assert.Equal(1f, d.Length(), 4);
        Assert.True(d.X > 0.7f && d.Y > 0.7f);
    }

    [Fact]
    public void Disabling_mid_press_cancels_and_re_enabling_waits_for_a_new_press()
    {
        using var host = new HeadlessHost();
        var fire = new InputAction("Attack", InputActionType.Button, "<Mouse>/leftButton");
        var rec = new Recorder(fire);
        fire.Enable();
        host.SetMouseButton(0, true);
        host.Step();                       // 1
        // Disabling raises the cancel at once, with no further step, so it carries frame 1.
        fire.Disable();
        Assert.Equal("s1 p1 c1", rec.Text);
        Assert.Equal(InputActionPhase.Disabled, fire.phase);
        fire.Enable();
        // A button action needs an up-to-down change after being enabled, so a held mouse button
        // stays silent until it is released and pressed again in frame 5.
        host.Step(2);                      // 2, 3: still held, no new press
        Assert.Equal("s1 p1 c1", rec.Text);
        host.SetMouseButton(0, false);
        host.Step();                       // 4
        host.SetMouseButton(0, true);
        host.Step();                       // 5
        Assert.Equal("s1 p1 c1 s5 p5", rec.Text);

        // A value action reports a control already held when enabled.
        var axis = new InputAction("Axis", InputActionType.Value, "<Mouse>/leftButton");
        var recAxis = new Recorder(axis);
        axis.Enable();
        // The value is readable straight after Enable, but the notifications wait for the next
        // update in frame 6.
        Assert.Equal(1f, axis.ReadValue<float>());
        host.Step();                       // 6
        Assert.Equal("s6 p6", recAxis.Text);
    }

    [Fact]
    public void Handlers_that_throw_are_logged_and_the_rest_still_run()
    {
        using var host = new HeadlessHost();
        var a = new InputAction("A", InputActionType.Button, "<Keyboard>/a");
        int ran = 0;
        // The throwing handler is added first. A plain multicast call would stop there, so the
        // count of 1 shows that handlers are run separately.
        a.performed += _ => throw new InvalidOperationException("boom");
        a.performed += _ => ran++;
        a.Enable();
        var logged = new List<string>();
        LogHandler onLog = (m, _, _) => logged.Add(m);
        Log.MessageReceived += onLog;
        try
        {
            host.TapKey(KeyCode.A);
        }
        finally { Log.MessageReceived -= onLog; }
        Assert.Equal(1, ran);
        Assert.Contains(logged, m => m.Contains("boom"));
    }

    [Fact]
    public void Press_interaction_behaviours()
    {
        using var host = new HeadlessHost();
        // Both actions read the same key. With behavior=1 the press only starts and the release
        // performs; with behavior=2 both edges perform. Neither ends with a canceled notification.
        var release = new InputAction("R", InputActionType.Button, "<Keyboard>/r", "Press(behavior=1)");
        var both = new InputAction("B", InputActionType.Button, "<Keyboard>/r", "Press(behavior=2)");
        var recRelease = new Recorder(release);
        var recBoth = new Recorder(both);
        release.Enable(); both.Enable();
        host.TapKey(KeyCode.R);            // 1
        host.Step();                       // 2
        Assert.Equal("s1 p2", recRelease.Text);
        Assert.Equal("s1 p1 p2", recBoth.Text);
        Assert.Equal(InputActionPhase.Waiting, release.phase);
    }

    [Fact]
    public void Gamepad_bindings_bind_nothing_and_other_bindings_still_work()
    {
        using var host = new HeadlessHost();
        // The gamepad path resolves to no control but stays in the binding list, so it still shows
        // in the display string under the name from its path.
        var jump = new InputAction("Jump", InputActionType.Button, "<Gamepad>/buttonSouth");
        jump.AddBinding("<Keyboard>/space");
        jump.Enable();
        host.TapKey(KeyCode.Space);
        Assert.True(jump.triggered);
        Assert.Equal("buttonSouth | Space", jump.GetBindingDisplayString());
    }

    [Fact]
    public void Two_maps_switch_independently_and_a_veto_keeps_one_off()
    {
        using var host = new HeadlessHost();
        var asset = new InputActionAsset { name = "Controls" };
        var player = asset.AddActionMap("Player");
        var ui = asset.AddActionMap("UI");
        var jump = player.AddAction("Jump", InputActionType.Button, "<Keyboard>/space");
        var close = ui.AddAction("Close", InputActionType.Button, "<Keyboard>/escape");
        asset.Enable();
        // Enabling the asset enables its maps together; below, switching one off leaves the other
        // running.
        Assert.True(player.enabled && ui.enabled && asset.enabled);

        // A menu holds a veto on "Player" while open; re-enabling asks it, as the kit's wrapper does.
        var vetoes = new List<Func<string, bool>>();
        // The veto list is captured and read at each call, so removing the menu's veto takes
        // effect the next time this runs. An unknown map name does nothing.
        void EnableMap(string name)
        {
            bool allowed = true;
            foreach (var v in vetoes) allowed = v(name);
            if (allowed) asset.FindActionMap(name)?.Enable();
        }
        Func<string, bool> menu = name => name != "Player";
        vetoes.Add(menu);
        player.Disable();
        EnableMap("Player");
        Assert.False(player.enabled);
        Assert.True(ui.enabled);

        // Both keys go down in one frame, so the only difference between the two results is which
        // map is enabled.
        host.SetKey(KeyCode.Space, true);
        host.SetKey(KeyCode.Escape, true);
        host.Step();
        Assert.False(jump.triggered);
        Assert.True(close.triggered);

        vetoes.Remove(menu);
        EnableMap("Player");
        Assert.True(player.enabled);
        // Space was already held when Player came back on. It is released for one frame so that
        // the second press is a new one.
        host.SetKey(KeyCode.Space, false);
        host.Step();
        host.SetKey(KeyCode.Space, true);
        host.Step();
        Assert.True(jump.triggered);
    }

    [Fact]
    public void Find_by_path_or_plain_name_without_throwing()
    {
        using var host = new HeadlessHost();
        var asset = new InputActionAsset();
        asset.AddActionMap("Player").AddAction("Jump");
        var uiSubmit = asset.AddActionMap("UI").AddAction("Submit");
        Assert.Same(uiSubmit, asset.FindAction("UI/Submit"));
        // A plain name is searched across maps and ignores case, so "submit" finds the one in UI.
        Assert.Same(uiSubmit, asset.FindAction("submit"));
        Assert.Equal("Player/Jump", asset.FindAction("Jump")!.ToString());
        // With a map in the path, the search stays inside that map, although Submit exists in UI.
        // Misses return null unless the caller asks for an exception.
        Assert.Null(asset.FindAction("Player/Submit"));
        Assert.Null(asset.FindAction("Nope/Jump"));
        Assert.Null(asset.FindAction(""));
        Assert.Null(asset.FindActionMap("Vehicle"));
        Assert.Throws<ArgumentException>(() => asset.FindAction("Player/Fly", throwIfNotFound: true));
    }

    [Fact]
    public void A_new_host_leaves_earlier_actions_disabled()
    {
        var jump = new InputAction("Jump", InputActionType.Button, "<Keyboard>/space");
        // The host is disposed with the action enabled and its key down, the state that must not
        // leak into the next host.
        using (var first = new HeadlessHost())
        {
            jump.Enable();
            first.SetKey(KeyCode.Space, true);
            first.Step();
            Assert.Equal(InputActionPhase.Performed, jump.phase);
        }
        // Starting another host is enough to disable the action; it is not disabled by hand, and
        // it works again once re-enabled.
        using var host = new HeadlessHost();
        Assert.False(jump.enabled);
        Assert.Equal(InputActionPhase.Disabled, jump.phase);
        jump.Enable();
        host.TapKey(KeyCode.Space);
        Assert.True(jump.triggered);
    }

    [Fact]
    public void The_per_frame_update_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var move = new InputAction("Move");
        move.AddCompositeBinding("2DVector").With("up", "<Keyboard>/w").With("down", "<Keyboard>/s")
            .With("left", "<Keyboard>/a").With("right", "<Keyboard>/d");
        var hold = new InputAction("Hold", InputActionType.Button, "<Keyboard>/e", "Hold(duration=0.1)");
        var look = new InputAction("Look", InputActionType.Value, "<Mouse>/delta");
        // Handlers only bump a captured counter, so they add no allocations of their own.
        int seen = 0;
        hold.started += _ => seen++;
        hold.performed += _ => seen++;
        hold.canceled += _ => seen++;
        look.performed += c => seen += c.ReadValue<Vector2>().X > 0 ? 1 : 0;
        move.Enable(); hold.Enable(); look.Enable();

        // Runs one frame by hand in place of host.Step. Device state is written first, then the
        // clock and frame number move, then the snapshot is taken, and actions update last so that
        // they work from this frame's input.
        void Frame(int i)
        {
            var s = host.InputState;
            s.keys[(int)KeyCode.W] = i % 3 == 0;
            // E is down for 12 frames of every 20, about 0.2 s, which is longer than the 0.1 s
            // hold, so each cycle starts, performs and cancels.
            s.keys[(int)KeyCode.E] = i % 20 < 12;
            s.mouseDelta = new Vector2(i % 5, 1);
            s.touchPresent = true;
            // Clearing keeps the list's capacity, so adding one touch back does not grow it after
            // the first time.
            s.touches.Clear();
            if (i % 4 != 0) s.touches.Add(new TouchPoint(1, new Vector2(i, i)));
            Time.unscaledTime += 1f / 60f;
            Time.frameCount++;
            // The full name is needed because Input alone would bind to this test namespace.
            Tarvel.Engine.Input.Snapshot();
            InputActionSystem.Update();
        }

        // Five full key cycles run first so that one-time costs such as JIT work and buffer growth
        // fall outside the measurement.
        for (int i = 0; i < 100; i++) Frame(i);
        int next = 100;
        // Sixty frames is the shortest run that covers the 3, 4, 5 and 20 frame patterns
        // completely. The frame index carries on from 100, so repeated runs continue the input
        // sequence.
        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 60; i++) Frame(next++); }));
        // Guards against a false pass: zero allocations would mean little if no handler had run.
        Assert.True(seen > 0);
    }
}
