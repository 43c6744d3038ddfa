/*
 * Checks the static input facade against a headless engine: which actions its handles resolve to,
 * how maps and actions are switched on and off, and how the cursor is set. Most tests register an
 * action asset, run the facade's initialization and compare its handles with actions looked up in
 * that same asset. Because assets and the facade are reached through static members, order
 * matters: everything a test wants picked up must be registered before initialization runs.
 */
using NimbrelFPSRuntime.CoreModules.InputSystem;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.Tests.Input;

public sealed class InputReceiverTests : IDisposable
{
    /// <summary>
    /// Gives no action for reloading, so that handle has to stay null, and holds "Fire" as an
    /// attack target that only a configuration selects. In the composite, W pulls the axis to +1
    /// and S to -1.
    /// </summary>
    const string Controls = """
        {"name": "Controls", "maps": [
          {"name": "Player", "actions": [
            {"name": "Movement Vertical", "type": "Value", "bindings": [
              {"composite": "1DAxis", "parts": [{"name": "negative", "path": "<Keyboard>/s"}, {"name": "positive", "path": "<Keyboard>/w"}]}]},
            {"name": "Jump", "type": "Button", "bindings": ["<Keyboard>/space"]},
            {"name": "Attack", "type": "Button", "bindings": ["<Mouse>/leftButton"]},
            {"name": "Fire", "type": "Button", "bindings": ["<Keyboard>/f"]}]},
          {"name": "Menu", "actions": [
            {"name": "Back", "type": "Button", "bindings": ["<Keyboard>/escape"]}]}]}
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts its own host here
    /// and ends it in Dispose.
    /// </summary>
    readonly HeadlessHost host = KitHost.Start();

    public void Dispose() => host.Dispose();

    sealed class EmptyContent : IDisposable
    {
        public readonly string Root = Path.Combine(Path.GetTempPath(), "kit-empty-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// Creating the nested folder creates Root as well; no input assets are put there.
        /// </summary>
        public EmptyContent() => Directory.CreateDirectory(Path.Combine(Root, "scenes"));

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    /// <summary>
    /// Reads into an existing object, so fields the JSON leaves out keep the defaults of
    /// InputConfig.
    /// </summary>
    static InputConfig Config(string json)
    {
        var config = new InputConfig();
        FieldSerializer.Read(json, config);
        return config;
    }

    /// <summary>
    /// Registers the asset before Initialize, which looks it up. Tests that use a configuration
    /// must register it before calling this. The returned asset allows identity checks against the
    /// handles.
    /// </summary>
    static InputActionAsset Register(string path = "Input/Controls")
    {
        var asset = InputActionAsset.FromJson(Controls);
        Assets.Register(path, asset);
        InputReceiver.Initialize();
        return asset;
    }

    [Fact]
    public void Without_a_configuration_the_handles_come_from_the_default_player_paths()
    {
        var asset = Register();
        Assert.Same(asset, InputReceiver.Asset);
        Assert.Equal("Player/Jump", InputReceiver.Config!.GetJumpPath());
        Assert.Same(asset.FindAction("Player/Jump"), InputReceiver.JumpAction);
        Assert.Same(asset.FindAction("Player/Attack"), InputReceiver.AttackAction);
        Assert.Same(asset.FindAction("Player/Movement Vertical"), InputReceiver.MovementVerticalAction);
        Assert.Null(InputReceiver.ReloadAction);
        // Nothing here enabled the map explicitly, so initialization must have done it.
        Assert.True(asset.FindActionMap("Menu")!.enabled);
    }

    [Fact]
    public void The_first_configuration_by_resource_path_is_used()
    {
        // B is registered before A on purpose: taking the first registered would give "Menu/Back",
        // while ordering by path gives "Settings/A" and so "Player/Fire".
        Assets.Register("Settings/B", Config("""{"attackPath": "Menu/Back"}"""));
        Assets.Register("Settings/A", Config("""{"attackPath": "Player/Fire"}"""));
        var asset = Register();
        Assert.Same(asset.FindAction("Player/Fire"), InputReceiver.AttackAction);
        Assert.Same(asset.FindAction("Player/Jump"), InputReceiver.JumpAction);
    }

    [Fact]
    public void Handles_follow_the_keyboard_once_the_asset_is_enabled()
    {
        Register();
        int jumps = 0;
        InputReceiver.JumpAction!.performed += _ => jumps++;
        host.SetKey(KeyCode.W, true);
        // No separate Step follows, so both the held W and the jump count rely on the tap
        // advancing the input.
        host.TapKey(KeyCode.Space);
        Assert.Equal(1f, InputReceiver.MovementVerticalAction!.ReadValue<float>());
        Assert.Equal(1, jumps);
    }

    [Fact]
    public void A_vetoed_map_stays_off_and_can_still_be_disabled()
    {
        var asset = Register();
        var menu = asset.FindActionMap("Menu")!;
        // Kept in a variable so that the later -= removes this same delegate; a second, identical
        // lambda would not match.
        Func<string, bool> keepMenuOff = name => name != "Menu";
        InputReceiver.EnableMapPredicate += keepMenuOff;
        // The map is already on after initialization, so it must go off first for the veto to be
        // visible. That this works also shows that disabling ignores the predicate.
        InputReceiver.DisableMap("Menu");
        InputReceiver.EnableMap("Menu");
        Assert.False(menu.enabled);
        InputReceiver.DisableMap("Player");
        InputReceiver.EnableMap("Player");
        Assert.True(asset.FindActionMap("Player")!.enabled);
        InputReceiver.EnableMapPredicate -= keepMenuOff;
        InputReceiver.EnableMap("Menu");
        Assert.True(menu.enabled);
    }

    [Fact]
    public void The_last_predicate_decides()
    {
        var asset = Register();
        var asked = new List<string>();
        // A multicast delegate calls its handlers in subscription order and returns the last
        // result: false, then true, enables the map. The list holds just two entries, so
        // DisableMap asked neither.
        InputReceiver.EnableMapPredicate += name => { asked.Add("first " + name); return false; };
        InputReceiver.EnableMapPredicate += name => { asked.Add("second " + name); return true; };
        InputReceiver.DisableMap("Menu");
        InputReceiver.EnableMap("Menu");
        Assert.True(asset.FindActionMap("Menu")!.enabled);
        Assert.Equal(["first Menu", "second Menu"], asked);
    }

    [Fact]
    public void Unknown_maps_and_actions_are_ignored()
    {
        var asset = Register();
        // Throws if consulted, which proves that the map lookup comes before the predicate.
        InputReceiver.EnableMapPredicate += _ => throw new InvalidOperationException("not asked for unknown maps");
        InputReceiver.EnableMap("Vehicle");
        InputReceiver.DisableMap("Vehicle");
        InputReceiver.EnableAction("Player/Nothing");
        InputReceiver.DisableAction("Nowhere/Jump");
        InputReceiver.DisableAction("Player/Jump");
        Assert.False(asset.FindAction("Player/Jump")!.enabled);
        InputReceiver.EnableAction("Player/Jump");
        Assert.True(asset.FindAction("Player/Jump")!.enabled);
    }

    [Fact]
    public void Hardware_cursor_shows_and_confines_or_hides_and_locks()
    {
        InputReceiver.HardwareCursor(false);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.False(Cursor.visible);
        InputReceiver.HardwareCursor(true);
        Assert.Equal(CursorLockMode.Confined, Cursor.lockState);
        Assert.True(Cursor.visible);
    }

    [Fact]
    public void The_project_controls_hold_every_well_known_action()
    {
        string file = Path.Combine(ContentPaths.Resources, "Input", "Player Controls.inputactions.json");
        var asset = InputActionAsset.FromJson(File.ReadAllText(file));
        Assets.Register("Input/Player Controls", asset);
        InputReceiver.Initialize();
        // Finds the handles by reflection, so a new InputAction property is checked too, but the
        // expected count must then change. The count also keeps the loop from passing on an empty
        // array.
        var handles = typeof(InputReceiver).GetProperties().Where(p => p.PropertyType == typeof(InputAction)).ToArray();
        Assert.Equal(18, handles.Length);
        foreach (var h in handles) Assert.NotNull(h.GetValue(null));
        host.SetKey(KeyCode.LeftArrow, true);
        host.Look(new System.Numerics.Vector2(7, 0));
        host.Step();
        Assert.Equal(-1f, InputReceiver.MovementHorizontalAction!.ReadValue<float>());
        Assert.Equal(7f, InputReceiver.CameraHorizontalAction!.ReadValue<float>());
    }

    [Fact]
    public void Without_any_action_asset_the_facade_is_empty_but_usable()
    {
        // Recording starts before the second host does, so messages from its start-up are counted,
        // while those of the field's host are not. Disposal runs in reverse: the bare host ends
        // before its content folder is deleted.
        using var log = new LogRecorder();
        using var empty = new EmptyContent();
        using var bare = KitHost.Start(contentRoot: empty.Root);
        Assert.NotNull(InputReceiver.Asset);
        Assert.Null(InputReceiver.JumpAction);
        InputReceiver.EnableMap("Player");
        Assert.Equal(1, log.Count("No input action asset among the resources: the kit's actions stay empty"));
    }

    [Fact]
    public void Legacy_name_tables()
    {
        Assert.Equal(5, INC.Axes.Length);
        Assert.Equal("Mouse ScrollWheel", INC.Axes[4]);
        Assert.Equal(12, INC.Buttons.Length);
        Assert.Equal("Right Tilt", INC.Buttons[11]);
    }
}
