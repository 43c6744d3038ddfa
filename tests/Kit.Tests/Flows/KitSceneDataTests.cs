/*
 * Reads a scene from JSON text and checks that every configured field arrives and works. The scene
 * holds two doors: "Front Door", which other components refer to by id, and one on "Panel" beside
 * the `Wiring` component. `Wiring` hooks up its events in `Awake`, after which opening the front
 * door reaches its listener and invoking its custom events calls methods on the panel's door.
 */
using NimbrelFPSRuntime.CoreModules;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.Tests.Flows;

/// <summary>Every kind of kit value that the editor sets, filled from scene data.</summary>
public sealed class KitSceneDataTests
{
    public sealed class Door : Behaviour
    {
        /// <summary>
        /// The scene data names this event and the two methods below as text, so renaming any of
        /// them breaks the binding without a compile error.
        /// </summary>
        public event Action<float>? OnOpenedCallback;
        public readonly List<string> calls = new();

        /// <summary>
        /// The 1 passed here does not reach the listener in `Wiring`, which gets the "opened"
        /// configured in the scene instead.
        /// </summary>
        public void Open() => OnOpenedCallback?.Invoke(1f);

        public void Lock(int code, string reason) => calls.Add($"Lock {code} {reason}");

        public void Point(Door other) => calls.Add("Point " + other.name);
    }

    /// <summary>
    /// The public field names match the keys under "fields" in the scene text and must change
    /// together with them.
    /// </summary>
    public sealed class Wiring : Behaviour
    {
        public CallbackEvent<string> onOpened = new();
        public CustomEvent lockDoor = new();
        public CustomEvent pointDoor = new();
        public RangedFloat delay = new(0.5f, 1f);
        public AnimatorState state = AnimatorState.none;
        public CustomDatas datas = new();
        public readonly List<string> heard = new();

        protected override void Awake()
        {
            onOpened.RegisterCallback(heard.Add);
            // The component passes itself as the context, and the calls then land on the `Door` of
            // the same scene object.
            lockDoor.Initialize(this);
            pointDoor.Initialize(this);
        }
    }

    /// <summary>
    /// The four numbers of "delay" are minimum, maximum, lower limit and upper limit. "ammo"
    /// appears twice on purpose, to show that the first entry wins in scene data too.
    /// </summary>
    const string Scene = """
        {"objects": [
          {"id": 1, "name": "Front Door", "components": [{"type": "KitSceneDataTests.Door"}]},
          {"id": 2, "name": "Panel", "components": [
            {"type": "KitSceneDataTests.Door"},
            {"type": "KitSceneDataTests.Wiring", "fields": {
              "onOpened": {"target": {"ref": 1, "component": "KitSceneDataTests.Door"}, "eventName": "OnOpenedCallback", "arg": "opened"},
              "lockDoor": {"type": "Door", "function": "Lock", "parameters": [
                {"parameterType": "Integer", "integerParameter": 42}, {"parameterType": "String", "stringParameter": "night"}]},
              "pointDoor": {"type": "Door", "function": "Point", "parameters": [
                {"parameterType": "Object", "objectParameter": {"ref": 1, "component": "KitSceneDataTests.Door"}}]},
              "delay": [0.2, 0.8, 0, 2],
              "state": {"name": "Reload", "layer": 1, "fixedTime": 0.25},
              "datas": {"keys": ["ammo", "ammo"], "values": [{"valueType": "Integer", "numberValue": 30}, {"numberValue": 1}]}}}]}]}
        """;

    [Fact]
    public void A_scene_file_configures_bindings_ranges_states_and_custom_data()
    {
        using var log = new LogRecorder();
        using var host = KitHost.Start();
        SceneFile.Read(Scene);
        var door = SceneObject.Find("Front Door")!.GetComponent<Door>()!;
        var panel = SceneObject.Find("Panel")!;
        var wiring = panel.GetComponent<Wiring>()!;
        var panelDoor = panel.GetComponent<Door>()!;

        door.Open();
        Assert.Equal(["opened"], wiring.heard);
        wiring.lockDoor.Invoke();
        wiring.pointDoor.Invoke();
        // Both calls are recorded by the panel's door. The front door appears only as the argument
        // of `Point`, resolved from its id.
        Assert.Equal(["Lock 42 night", "Point Front Door"], panelDoor.calls);
        Assert.Equal(new RangedFloat(0.2f, 0.8f), wiring.delay);
        // Equality of ranges ignores the limits, so the upper limit needs its own check.
        Assert.Equal(2f, wiring.delay.GetMaxLimit());
        Assert.True(wiring.state.Equals("Reload"));
        Assert.Equal(1, wiring.state.GetLayer());
        Assert.Equal(30f, Assert.Single(wiring.datas).Value.numberValue);
        Assert.DoesNotContain(log.Lines, l => l.type is LogType.Error or LogType.Exception);
    }
}
