/*
 * Drives JSON-defined action assets through parsing, enabling, rebinding and the saving and
 * reloading of overrides. Tests that need input create a HeadlessHost, queue key or mouse state on
 * it, then step a frame before reading any action. The shared Controls text supplies the maps, and
 * the assertions depend on its binding order: Jump index 1 is the space key, while Movement
 * Vertical has the composite at 0 and its parts at 1 and 2. Parsing and equality tests need no
 * host because no frame runs.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests.Input;

public class InputActionAssetTests
{
    /// <summary>
    /// Movement Vertical leaves out "type" on purpose for the default-type check, and Interact
    /// gives its binding as an object where the others mostly use plain strings, so both binding
    /// forms are parsed. Reordering bindings here breaks the index-based tests below.
    /// </summary>
    const string Controls = """
        {
          "name": "Controls",
          "maps": [
            { "name": "Player",
              "actions": [
                { "name": "Jump", "type": "Button", "bindings": [ "<Gamepad>/buttonSouth", "<Keyboard>/space" ] },
                { "name": "Interact", "type": "Button", "interactions": "Hold(duration=0.8)", "bindings": [ { "path": "<Keyboard>/e" } ] },
                { "name": "Camera Horizontal", "type": "Value", "expectedControlType": "Axis", "bindings": [ "<Mouse>/delta/x" ] },
                { "name": "Movement Vertical", "bindings": [
                    { "composite": "1DAxis", "parts": [ { "name": "negative", "path": "<Keyboard>/s" },
                                                        { "name": "positive", "path": "<Keyboard>/w" } ] } ] }
              ] },
            { "name": "UI", "actions": [ { "name": "Close", "type": "Button", "bindings": [ "<Keyboard>/escape" ] } ] }
          ]
        }
        """;

    [Fact]
    public void Asset_reads_from_json_and_drives_its_actions()
    {
        using var host = new HeadlessHost();
        var asset = InputActionAsset.FromJson(Controls);
        Assert.Equal("Controls", asset.name);
        Assert.Equal(new[] { "Player", "UI" }, asset.actionMaps.Select(m => m.name));
        var jump = asset.FindAction("Player/Jump")!;
        Assert.Equal(InputActionType.Button, jump.type);
        Assert.Equal("Hold(duration=0.8)", asset.FindAction("Interact")!.interactions);
        Assert.Equal(0.8f, ((HoldInteraction)asset.FindAction("Interact")!.interaction!).duration);
        // The JSON gives this action no type, so Value is what the parser falls back to.
        Assert.Equal(InputActionType.Value, asset.FindAction("Movement Vertical")!.type);
        Assert.Equal("Axis", asset.FindAction("Camera Horizontal")!.expectedControlType);
        Assert.Same(asset.FindActionMap("Player"), jump.actionMap);
        // The JSON binding is only a path string; the owning action's name is filled in during
        // loading.
        Assert.Equal("Jump", jump.bindings[1].action);

        asset.Enable();
        // All three inputs are set before one Step, so they land in the same frame. W is the
        // positive part of the axis and gives 1, and the look delta of -4 reaches the x control
        // unscaled.
        host.SetKey(KeyCode.W, true);
        host.Look(new Vector2(-4, 0));
        host.SetKey(KeyCode.Space, true);
        host.Step();
        Assert.True(jump.triggered);
        Assert.Equal(1f, asset.FindAction("Movement Vertical")!.ReadValue<float>());
        Assert.Equal(-4f, asset.FindAction("Camera Horizontal")!.ReadValue<float>());
    }

    [Theory]
    [InlineData("{ \"maps\": [ { \"name\": \"P\", ")]
    [InlineData("[]")]
    [InlineData("{ \"maps\": { } }")]
    [InlineData("{ \"maps\": [ { \"name\": \"P\", \"actions\": [ { \"name\": \"A\", \"type\": \"Trigger\" } ] } ] }")]
    [InlineData("{ \"maps\": [ { \"actions\": [ { \"name\": \"A\", \"bindings\": [ 5 ] } ] } ] }")]
    public void Malformed_asset_text_is_an_argument_error(string json)
    {
        // Assert.Throws matches the exact type, so a JSON parser exception, or even a subclass of
        // ArgumentException, would fail here. The cases cover cut-off text, a wrong root, maps
        // that are not an array, an unknown action type and a numeric binding.
        Assert.Throws<ArgumentException>(() => InputActionAsset.FromJson(json));
    }

    [Fact]
    public void Asset_without_maps_is_empty()
    {
        var asset = InputActionAsset.FromJson("{ \"name\": \"Empty\", \"extra\": 1 }");
        Assert.Empty(asset.actionMaps);
        Assert.Null(asset.FindAction("Player/Jump"));
    }

    [Fact]
    public void Rebinding_is_saved_reloaded_and_applied()
    {
        string saved;
        // The first host is disposed before the second starts, so only the saved string carries
        // the rebinding across.
        using (var host = new HeadlessHost())
        {
            var asset = InputActionAsset.FromJson(Controls);
            asset.Enable();
            var jump = asset.FindAction("Player/Jump")!;
            int jumps = 0;
            jump.performed += _ => jumps++;
            InputRebindingOperation? done = null;
            // Index 1 targets the space binding and leaves the gamepad one at 0 alone. The calls
            // chain on one operation, and the completion callback later receives that same object.
            var op = jump.PerformInteractiveRebinding(1)
                .WithCancelingThrough("<Keyboard>/escape")
                .WithControlsExcluding("<Mouse>")
                .OnComplete(o => done = o)
                .OnCancel(_ => Assert.Fail("cancelled"))
                .Start();
            Assert.True(op.started);
            host.SetMouseButton(0, true);  // excluded
            host.Step();
            Assert.Null(done);
            host.SetKey(KeyCode.J, true);
            host.Step();
            Assert.Same(op, done);
            Assert.True(op.completed && !op.started);
            Assert.Equal("j", op.selectedControl!.name);
            Assert.Equal(0, jumps);                       // the press that rebinds does not jump
            // The override sits beside the authored path: path stays on space while effectivePath
            // switches to j.
            var b = jump.bindings[1];
            Assert.Equal("<Keyboard>/space", b.path);
            Assert.Equal("<Keyboard>/j", b.overridePath);
            Assert.Equal("<Keyboard>/j", b.effectivePath);
            Assert.Equal("J", jump.GetBindingDisplayString(1));
            op.Dispose();
            // J is still down from the rebinding, so it has to be released and stepped before a
            // later tap can count as a new press.
            host.SetKey(KeyCode.J, false);
            host.Step();
            // Space was replaced, so it no longer jumps. The following J tap does, which also
            // shows that disposing the finished operation keeps the override.
            host.TapKey(KeyCode.Space);
            Assert.Equal(0, jumps);
            host.TapKey(KeyCode.J);
            Assert.Equal(1, jumps);
            saved = asset.SaveBindingOverridesAsJson();
        }
        // The comparison is exact text, so property order and the escaped angle brackets are part
        // of the saved format. Only the overridden binding is listed.
        Assert.Equal("{\"bindings\":[{\"action\":\"Player/Jump\",\"index\":1,\"path\":\"\\u003CKeyboard\\u003E/j\"}]}", saved);

        using (var host = new HeadlessHost())
        {
            var asset = InputActionAsset.FromJson(Controls);
            asset.LoadBindingOverridesFromJson(saved);
            asset.Enable();
            var jump = asset.FindAction("Jump")!;
            Assert.Equal("<Keyboard>/j", jump.bindings[1].effectivePath);
            host.TapKey(KeyCode.J);
            Assert.True(jump.triggered);
            // Clearing takes effect while the asset is enabled, and saving afterwards yields an
            // empty list, not the authored paths.
            asset.RemoveAllBindingOverrides();
            Assert.False(jump.bindings[1].hasOverrides);
            Assert.Equal("{\"bindings\":[]}", asset.SaveBindingOverridesAsJson());
        }
    }

    [Fact]
    public void Override_text_that_is_malformed_changes_nothing_and_stale_entries_are_skipped()
    {
        using var host = new HeadlessHost();
        var asset = InputActionAsset.FromJson(Controls);
        var jump = asset.FindAction("Jump")!;
        jump.ApplyBindingOverride(1, "<Keyboard>/k");
        // The cut-off text must be rejected before existing overrides are touched, so the k
        // override survives.
        Assert.Throws<ArgumentException>(() => asset.LoadBindingOverridesFromJson("{\"bindings\":[{"));
        Assert.Equal("<Keyboard>/k", jump.bindings[1].effectivePath);
        // A valid load replaces the whole set, which is why Jump loses its k override. The first
        // three entries are skipped: an unknown action, index 9 on an action with two bindings,
        // and index 0, which is the composite itself. Only index 2, the positive part, applies.
        asset.LoadBindingOverridesFromJson("""
            {"bindings":[{"action":"Player/Gone","index":0,"path":"<Keyboard>/x"},
                         {"action":"Player/Jump","index":9,"path":"<Keyboard>/x"},
                         {"action":"Player/Movement Vertical","index":0,"path":"<Keyboard>/x"},
                         {"action":"Player/Movement Vertical","index":2,"path":"<Keyboard>/UpArrow"}]}
            """);
        Assert.False(jump.bindings[1].hasOverrides);
        var vertical = asset.FindAction("Movement Vertical")!;
        Assert.False(vertical.bindings[0].hasOverrides);
        Assert.Equal("<Keyboard>/UpArrow", vertical.bindings[2].effectivePath);
        vertical.Enable();
        host.SetKey(KeyCode.UpArrow, true);
        host.Step();
        Assert.Equal(1f, vertical.ReadValue<float>());
    }

    [Fact]
    public void Rebinding_cancel_dispose_and_a_bad_index()
    {
        using var host = new HeadlessHost();
        var asset = InputActionAsset.FromJson(Controls);
        var close = asset.FindAction("UI/Close")!;
        int cancels = 0, completes = 0;
        var op = close.PerformInteractiveRebinding(0)
            .WithCancelingThrough("<Keyboard>/escape")
            .OnComplete(_ => completes++)
            .OnCancel(_ => cancels++)
            .Start();
        // Escape is also the key currently bound to Close, yet the cancel path wins: one cancel,
        // no completion and no override.
        host.TapKey(KeyCode.Escape);
        Assert.Equal((1, 0), (cancels, completes));
        Assert.True(op.canceled);
        Assert.False(close.bindings[0].hasOverrides);

        var disposed = close.PerformInteractiveRebinding(0).OnComplete(_ => completes++).Start();
        // Disposing a running operation ends it silently. The Q tap is not captured, and the
        // cancel count stays at 1 because neither callback runs.
        disposed.Dispose();
        host.TapKey(KeyCode.Q);
        Assert.Equal(0, completes);
        Assert.False(close.bindings[0].hasOverrides);

        var composite = asset.FindAction("Movement Vertical")!;
        composite.PerformInteractiveRebinding(0).OnCancel(_ => cancels++).Start();   // the composite itself
        // A composite index and a negative index both cancel inside Start, with no frame stepped,
        // which takes the count from 1 to 3.
        close.PerformInteractiveRebinding(-1).OnCancel(_ => cancels++).Start();
        Assert.Equal(3, cancels);

        // A part of a composite can be rebound.
        var part = composite.PerformInteractiveRebinding(2).OnComplete(_ => completes++).Start();
        host.TapKey(KeyCode.UpArrow);
        Assert.Equal(1, completes);
        // A captured control is written with its own name, upArrow, whereas a loaded override
        // keeps the casing of its text.
        Assert.Equal("<Keyboard>/upArrow", composite.bindings[2].effectivePath);
        Assert.Equal("upArrow", part.selectedControl!.name);
    }

    [Fact]
    public void Binding_equality_and_index_lookup()
    {
        var asset = InputActionAsset.FromJson(Controls);
        var jump = asset.FindAction("Jump")!;
        var before = jump.bindings[1];
        Assert.Equal(1, jump.GetBindingIndex(before));
        // Binding equality ignores letter case in the path.
        Assert.Equal(before, before with { path = "<KEYBOARD>/SPACE" });
        jump.ApplyBindingOverride(1, "<Keyboard>/j");
        // The earlier copy does not follow the override, and the override counts in equality, so
        // looking up the old value finds nothing and returns -1.
        Assert.Equal(-1, jump.GetBindingIndex(before));
        Assert.NotEqual(before, jump.bindings[1]);
        Assert.Equal(1, jump.GetBindingIndex(jump.bindings[1]));
        // Jump has two bindings, so index 7 is out of range; the call neither throws nor adds an
        // entry.
        jump.ApplyBindingOverride(7, "<Keyboard>/x");  // ignored
        Assert.Equal(2, jump.bindings.Count);
    }
}
