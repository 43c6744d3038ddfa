/*
 * Covers two ways of wiring calls by name. CallbackEvent attaches a handler to a C# event found by
 * its name on a target component, and its generic forms hand stored arguments to the handler.
 * CustomEvent finds a component by type name and a method by name and parameter types; Initialize
 * has to run before Invoke. The nested Emitter raises events of different shapes, and the nested
 * receivers log which overload was called, so each test can compare the log with the expected
 * call.
 */
using System.Numerics;
using NimbrelFPSRuntime.CoreModules;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.Tests.Core;

public sealed class EventBindingTests : IDisposable
{
    readonly HeadlessHost host = KitHost.Start();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Offers a public two-argument event, a private one without arguments and a public one with
    /// four arguments. The methods let a test raise them, which code outside the class can't do
    /// directly, even for a public event.
    /// </summary>
    public sealed class Emitter : Behaviour
    {
        public event Action<int, string>? OnHitCallback;
        event Action? OnSecretCallback;
        public event Action<int, int, int, int>? OnWideCallback;

        public void Hit() => OnHitCallback?.Invoke(5, "five");
        public void Secret() => OnSecretCallback?.Invoke();
        public void Wide() => OnWideCallback?.Invoke(1, 2, 3, 4);
    }

    /// <summary>
    /// Each method logs its own signature, so a test sees which overload was picked and not just
    /// that something ran. Take has several overloads that C# itself would choose between by
    /// conversion.
    /// </summary>
    public class Receiver : Behaviour
    {
        public readonly List<string> calls = new();

        public void Take() => calls.Add("Take()");
        public void Take(int value) => calls.Add($"Take(int {value})");
        public void Take(float value) => calls.Add($"Take(float {value})");
        /// <summary>
        /// No row in the overload table expects this one. It is here so that widening an Integer
        /// parameter to long would show up in the log.
        /// </summary>
        public void Take(long value) => calls.Add($"Take(long {value})");
        public void Take(string? text, bool flag) => calls.Add($"Take(string {text ?? "null"}, bool {flag})");
        public void Take(Vector3 v) => calls.Add($"Take(Vector3 {v.X})");
        public void Aim(Receiver target) => calls.Add("Aim(Receiver)");
        public void Aim(Behaviour target) => calls.Add("Aim(Behaviour)");
        /// <summary>
        /// Private on purpose: a method binding is expected to reach it.
        /// </summary>
        void Hidden() => calls.Add("Hidden()");
        public virtual void Shared() => calls.Add("Receiver.Shared()");
        public void Fail() => throw new InvalidOperationException("boom");
    }

    public sealed class SpecialReceiver : Receiver
    {
        public override void Shared() => calls.Add("SpecialReceiver.Shared()");
    }

    static Emitter NewEmitter() => new SceneObject("emitter").AddComponent<Emitter>();

    /// <summary>
    /// Sets the target and the name, both of which RegisterCallback needs, but leaves the
    /// registration to the caller so that a test can still set the argument or destroy the target
    /// first.
    /// </summary>
    static CallbackEvent<T> Bound<T>(Emitter target, string name)
    {
        var e = new CallbackEvent<T>();
        e.SetTarget(target);
        e.SetEventName(name);
        return e;
    }

    [Fact]
    public void Plain_binding_drops_the_event_values_and_two_registrations_call_twice()
    {
        var emitter = NewEmitter();
        var binding = new CallbackEvent();
        binding.SetTarget(emitter);
        binding.SetEventName("OnHitCallback");
        int calls = 0;
        // The event passes 5 and "five" while this handler takes nothing, so the binding has to
        // adapt the signature and drop both values.
        binding.RegisterCallback(() => calls++);
        emitter.Hit();
        Assert.Equal(1, calls);
        binding.RegisterCallback(() => calls++);
        emitter.Hit();
        // The second raise calls both handlers, 1 + 2 = 3, because registering again adds a
        // subscription and does not replace the first.
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Only_the_one_argument_binding_ignores_non_public_events()
    {
        var emitter = NewEmitter();
        var seen = new List<string>();
        var plain = new CallbackEvent();
        plain.SetTarget(emitter);
        plain.SetEventName("OnSecretCallback");
        plain.RegisterCallback(() => seen.Add("plain"));
        // The one-argument form does not find the private event and passes over it silently, while
        // the plain and two-argument forms subscribe to it.
        Bound<int>(emitter, "OnSecretCallback").RegisterCallback(_ => seen.Add("one"));
        var two = new CallbackEvent<int, string>();
        two.SetTarget(emitter);
        two.SetEventName("OnSecretCallback");
        two.RegisterCallback((_, _) => seen.Add("two"));
        emitter.Secret();
        Assert.Equal(["plain", "two"], seen);
    }

    [Fact]
    public void The_stored_argument_is_read_when_the_event_fires()
    {
        var emitter = NewEmitter();
        var binding = Bound<string>(emitter, "OnHitCallback");
        binding.SetArg("before");
        string? got = null;
        binding.RegisterCallback(v => got = v);
        // Changing the argument after registration still takes effect, so the handler must read it
        // from the binding at each raise and not capture it early. The event's own "five" is not
        // passed on either.
        binding.SetArg("after");
        emitter.Hit();
        Assert.Equal("after", got);
    }

    [Fact]
    public void Missing_targets_unknown_names_and_wide_handlers_register_nothing()
    {
        var emitter = NewEmitter();
        int calls = 0;
        // An event with four parameters is too wide for the binding to attach to; it is skipped
        // without an exception, as is an unknown name.
        Bound<int>(emitter, "OnWideCallback").RegisterCallback(_ => calls++);
        Bound<int>(emitter, "NoSuchEvent").RegisterCallback(_ => calls++);
        var dead = Bound<int>(NewEmitter(), "OnHitCallback");
        // The target is destroyed after it was set. For this binding and the one with no target,
        // the point is that RegisterCallback returns quietly.
        EngineObject.DestroyImmediate(dead.GetTarget());
        dead.RegisterCallback(_ => calls++);
        new CallbackEvent<int>().RegisterCallback(_ => calls++);
        emitter.Wide();
        emitter.Hit();
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Each row holds a method name, the configured parameters and the expected log entry, or null
    /// when no method may be called. A lone Boolean matches nothing, as no Take accepts just a
    /// bool. The String row without a value must still find the string overload, so matching goes
    /// by the declared parameter type and not by the null value.
    /// </summary>
    public static TheoryData<string, CustomEvent.Parameter[], string?> Overloads => new()
    {
        { "Take", [], "Take()" },
        { "Take", [new() { parameterType = CustomEvent.Parameter.ParameterType.Integer, integerParameter = 3 }], "Take(int 3)" },
        { "Take", [new() { parameterType = CustomEvent.Parameter.ParameterType.Float, floatParameter = 2.5f }], "Take(float 2.5)" },
        {
            "Take",
            [
                new() { parameterType = CustomEvent.Parameter.ParameterType.String, stringParameter = "hi" },
                new() { parameterType = CustomEvent.Parameter.ParameterType.Boolean, booleanParameter = true },
            ],
            "Take(string hi, bool True)"
        },
        {
            "Take",
            [
                new() { parameterType = CustomEvent.Parameter.ParameterType.String },
                new() { parameterType = CustomEvent.Parameter.ParameterType.Boolean },
            ],
            "Take(string null, bool False)"
        },
        { "Take", [new() { parameterType = CustomEvent.Parameter.ParameterType.Vector3, vector3Parameter = new Vector3(4, 0, 0) }], "Take(Vector3 4)" },
        { "Take", [new() { parameterType = CustomEvent.Parameter.ParameterType.Boolean }], null },
        { "Hidden", [], "Hidden()" },
        { "Missing", [], null },
    };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void Method_binding_picks_the_overload_whose_parameter_types_match_exactly(string function, CustomEvent.Parameter[] parameters, string? expected)
    {
        var receiver = new SceneObject("receiver").AddComponent<Receiver>();
        // The component is looked up by its simple type name, here on the scene object that holds
        // the receiver.
        var e = new CustomEvent { type = nameof(Receiver), function = function, parameters = parameters };
        e.Initialize(receiver);
        e.Invoke();
        Assert.Equal(expected is null ? [] : [expected], receiver.calls);
    }

    [Fact]
    public void An_object_argument_matches_only_its_exact_run_time_type_and_the_base_declaration_wins()
    {
        var so = new SceneObject("receiver");
        var receiver = so.AddComponent<SpecialReceiver>();
        // The argument is a SpecialReceiver. Both Aim overloads would accept it in ordinary C#,
        // but neither declares exactly that type, so nothing is called.
        var aim = new CustomEvent
        {
            type = nameof(SpecialReceiver),
            function = "Aim",
            parameters = [new() { parameterType = CustomEvent.Parameter.ParameterType.Object, objectParameter = receiver }],
        };
        aim.Initialize(receiver);
        aim.Invoke();
        Assert.Equal([], receiver.calls);

        var shared = new CustomEvent { type = nameof(SpecialReceiver), function = "Shared" };
        shared.Initialize(receiver);
        shared.Invoke();
        // The method is called virtually, so the override runs, and it runs once although the name
        // is declared in two classes.
        Assert.Equal(["SpecialReceiver.Shared()"], receiver.calls);
    }

    [Fact]
    public void Method_binding_reaches_neither_engine_internals_nor_the_standard_library()
    {
        var receiver = new SceneObject("receiver").AddComponent<Receiver>();
        // The last two are protected members of System.Object; the first two stand for the
        // engine's internals. None may be found although private methods of the receiver are.
        foreach (string function in new[] { "Refresh", "DestroyNow", "MemberwiseClone", "Finalize" })
        {
            var e = new CustomEvent { type = nameof(Receiver), function = function };
            e.Initialize(receiver);
            e.Invoke();
        }
        // Had any of these calls got through to destruction, the receiver would no longer be
        // alive.
        Assert.True(receiver.IsAlive());
        Assert.True(receiver.isActiveAndEnabled);

        var first = new SceneObject("first");
        Assert.Same(first, Scenes.active.GetRootObjects()[1]);
        // A public engine method is still reachable. The receiver's object was created before
        // "first", so moving it to the end swaps the two and puts it at index 1.
        var engineMember = new CustomEvent { type = "Transform", function = "SetAsLastSibling" };
        engineMember.Initialize(receiver);
        engineMember.Invoke();
        Assert.Same(receiver.sceneObject, Scenes.active.GetRootObjects()[1]);
    }

    [Fact]
    public void Method_binding_without_a_target_does_nothing_and_exceptions_reach_the_caller()
    {
        var receiver = new SceneObject("receiver").AddComponent<Receiver>();
        var missing = new CustomEvent { type = "Nowhere", function = "Take", parameters = [new() { parameterType = CustomEvent.Parameter.ParameterType.Integer }] };
        missing.Initialize(receiver);
        missing.Invoke();
        // When no component matches the type name, the configured parameters are replaced by the
        // shared empty array, so the Integer entry set above is gone.
        Assert.Same(CustomEvent.EmptyParameters, missing.parameters);

        var fail = new CustomEvent { type = nameof(Receiver), function = "Fail" };
        fail.Initialize(receiver);
        // The exception arrives as thrown. Assert.Throws wants the exact type, so a
        // TargetInvocationException wrapped around it by reflection would fail here.
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(fail.Invoke).Message);
    }

    [Fact]
    public void Editor_rules_for_methods_and_parameter_types()
    {
        Assert.True(CustomEvent.IsValidMethod(typeof(Receiver).GetMethod("Fail")!));
        Assert.False(CustomEvent.IsValidMethod(typeof(object).GetMethod("ToString")!));
        Assert.True(CustomEvent.Parameter.IsValidType(typeof(Receiver)));
        Assert.True(CustomEvent.Parameter.IsValidType(typeof(Vector3)));
        // long is refused as a configurable type even though Receiver has an overload for it.
        Assert.False(CustomEvent.Parameter.IsValidType(typeof(long)));
        Assert.Null(CustomEvent.GetObjectParametersRepresentation(null));
    }
}
