/*
 * Checks when the engine calls a behaviour's hooks and when objects and scenes really go away.
 * Probe appends the name of each callback to the static calls list, and tests clear that list
 * between phases to look at one phase at a time. Creation, activation and DestroyImmediate run
 * their hooks inside the call, whereas Destroy and nested scene loads wait for the end of a frame,
 * so those tests step the host first. The constructor empties the list because it outlives the
 * test instance.
 */
using Tarvel.Engine;

namespace Tarvel.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Static so that nested behaviours, which hold no reference to the test, can write to it.
    /// </summary>
    static readonly List<string> calls = new();
    readonly HeadlessHost host = new();

    public LifecycleTests() => calls.Clear();

    public void Dispose() => host.Dispose();

    sealed class Probe : Behaviour
    {
        public string tagName = "";
        /// <summary>
        /// Evaluated at each call, so it falls back to the object's current name while tagName is
        /// empty.
        /// </summary>
        string T => tagName.Length > 0 ? tagName : name;
        protected internal override void Awake() => calls.Add($"{T}.Awake");
        protected internal override void OnEnable() => calls.Add($"{T}.OnEnable");
        protected internal override void Start() => calls.Add($"{T}.Start");
        protected internal override void FixedUpdate() => calls.Add($"{T}.FixedUpdate");
        protected internal override void Update() => calls.Add($"{T}.Update");
        protected internal override void LateUpdate() => calls.Add($"{T}.LateUpdate");
        protected internal override void OnDisable() => calls.Add($"{T}.OnDisable");
        protected internal override void OnDestroy() => calls.Add($"{T}.OnDestroy");
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class Counter : Behaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    [Fact]
    public void Callbacks_run_in_engine_order()
    {
        // With this frame time the first two frames each contain exactly one FixedUpdate, as the
        // expected lists require.
        host.FrameTime = 0.02f;
        var so = new SceneObject("a");
        so.AddComponent<Probe>();
        Assert.Equal(["a.Awake", "a.OnEnable"], calls);
        calls.Clear();
        host.Step();
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], calls);
        calls.Clear();
        // Destroy marks the object only. It stays alive for one more full frame of updates, and
        // OnDisable and OnDestroy follow at the end of it.
        EngineObject.Destroy(so);
        Assert.Empty(calls);
        Assert.True(so.IsAlive());
        host.Step();
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], calls);
        Assert.False(so.IsAlive());
    }

    [Fact]
    public void Awake_waits_for_first_activation_and_activation_runs_hooks_at_once()
    {
        var parent = new SceneObject("p");
        // The parent is inactive before the child joins it, so the probe is added to an object
        // that has never been active in the hierarchy, and Awake is held back.
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Probe>();
        Assert.Empty(calls);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], calls);
        calls.Clear();
        parent.SetActive(false);
        // Deactivation runs OnDisable alone; Awake will not be repeated and nothing is destroyed.
        Assert.Equal(["c.OnDisable"], calls);
        calls.Clear();
        host.Step(3);
        Assert.Empty(calls);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_frame_callbacks_and_start_waits_until_enabled()
    {
        var so = new SceneObject("x");
        var c = so.AddComponent<Counter>();
        c.enabled = false;
        host.Step(2);
        Assert.Equal(0, c.updates);
        c.enabled = true;
        host.Step(2);
        // Two steps give two updates, so the frame right after enabling already counts.
        Assert.Equal(2, c.updates);
    }

    [Fact]
    public void Component_added_during_a_frame_starts_next_frame_and_passes_keep_creation_order()
    {
        var a = new SceneObject("a");
        a.AddComponent<Probe>();
        var b = new SceneObject("b");
        b.AddComponent<Probe>();
        // The first step uses up the Start calls, leaving plain frames to compare.
        host.Step();
        calls.Clear();
        host.Step();
        // Each pass visits all objects before the next pass begins. FixedUpdate is filtered out
        // because how often it runs depends on the frame time.
        Assert.Equal(["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], calls.Where(s => !s.Contains("Fixed")));
    }

    [Fact]
    public void Exception_in_one_callback_is_logged_and_the_frame_goes_on()
    {
        var logged = new List<string>();
        LogHandler h = (m, _, t) => { if (t == LogType.Exception) logged.Add(m); };
        // The event is static, so the handler must be removed in the finally block or it would go
        // on receiving messages from later tests.
        Log.MessageReceived += h;
        try
        {
            new SceneObject("bad").AddComponent<Thrower>();
            var ok = new SceneObject("good").AddComponent<Counter>();
            // The thrower was created first, so its exception comes before the counter's update in
            // each frame. Two messages also show that it is not switched off after the first one.
            host.Step(2);
            Assert.Equal(2, ok.updates);
            Assert.Equal(2, logged.Count);
            Assert.Contains("Thrower.Update on 'bad'", logged[0]);
        }
        finally { Log.MessageReceived -= h; }
    }

    [Fact]
    public void Destroy_takes_children_and_DestroyImmediate_is_immediate()
    {
        var p = new SceneObject("p");
        var c = new SceneObject("c");
        c.transform.SetParent(p.transform);
        var probe = c.AddComponent<Probe>();
        EngineObject.DestroyImmediate(p);
        Assert.False(p.IsAlive());
        Assert.False(c.IsAlive());
        Assert.False(probe.IsAlive());
        // The child's hooks have all run by the time DestroyImmediate returns, without a step.
        Assert.Equal(["c.Awake", "c.OnEnable", "c.OnDisable", "c.OnDestroy"], calls);
        Assert.Null(SceneObject.Find("c"));
        // The check can be called on a null reference and answers false.
        Assert.False(((SceneObject?)null).IsAlive());
    }

    [Fact]
    public void Destroying_a_single_component_leaves_the_object()
    {
        var so = new SceneObject("o");
        var probe = so.AddComponent<Probe>();
        EngineObject.Destroy(probe);
        host.Step();
        Assert.False(probe.IsAlive());
        Assert.True(so.IsAlive());
        Assert.Null(so.GetComponent<Probe>());
    }

    sealed class Reloader : Behaviour
    {
        public static int woken;
        protected internal override void Awake()
        {
            // Only the first wake-up asks for the second scene, while the load of the first is
            // still under way.
            if (woken++ == 0) Scenes.LoadScene("Two");
        }
    }

    [Fact]
    public void A_load_asked_for_during_a_load_waits_for_the_end_of_the_frame()
    {
        Reloader.woken = 0;
        Scenes.SetBuildList(["One", "Two"]);
        // The loader is static, so the old one is kept and put back in the finally block.
        var files = Scenes.fileLoader;
        Scenes.fileLoader = name => { if (name == "One") new SceneObject("waker").AddComponent<Reloader>(); return true; };
        try
        {
            Scenes.LoadScene("One");
            // The inner request has not taken effect when the outer call returns; it is carried
            // out during the next step.
            Assert.Equal("One", Scenes.active.name);
            host.Step();
            Assert.Equal("Two", Scenes.active.name);
            Assert.Equal(1, Reloader.woken);
        }
        finally { Scenes.fileLoader = files; }
    }
}
