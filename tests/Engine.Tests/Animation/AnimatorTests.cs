/*
 * Drives animators built in code through a headless host and checks the states, parameters,
 * callbacks and poses they report. A test builds a controller with the fixture, attaches it to an
 * object through Run or by hand, sets parameters or asks for a fade, then steps the host. One step
 * is 0.1 s, so the expected times and weights follow from the number of steps. xUnit creates a new
 * instance of the class for each test, so each gets its own host, disposed afterwards.
 */
using System.Numerics;
using Tarvel.Engine.Tests.Storage;
using static Tarvel.Engine.Tests.Animation.AnimFixture;

namespace Tarvel.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    readonly HeadlessHost host = new(frameTime: 0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Expects a controller already filled with its layers, states and parameters. Two calls with
    /// the same controller give two animators that run independently, which the state behaviour
    /// test relies on.
    /// </summary>
    static Animator Run(RuntimeAnimatorController controller, string name = "Body")
    {
        var a = new SceneObject(name).AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return a;
    }

    static int Hash(string s) => Animator.StringToHash(s);

    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed()
    {
        var (c, layer) = Controller("Idle", "Jump", "Land");
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        State(layer, "Idle").AddTransition(State(layer, "Jump")).AddCondition(AnimatorConditionMode.If, 0f, "Go");
        State(layer, "Jump").AddTransition(State(layer, "Land")).AddCondition(AnimatorConditionMode.If, 0f, "Go");
        // With no duration a transition finishes in the step that starts it, so the checks can
        // read the new state without waiting for a fade.
        foreach (var s in layer.states)
            foreach (var t in s.transitions) t.duration = 0f;
        var a = Run(c);

        // Set and reset before any step: the trigger is gone by the time transitions are tested,
        // so Idle stays.
        a.SetTrigger("Go");
        a.ResetTrigger("Go");
        host.Step(2);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        a.SetTrigger(Hash("Go"));
        Assert.True(a.GetBool("Go"));
        // One step is enough to reach Jump. The other two would carry Jump on to Land, which waits
        // for the same trigger, if the first transition had not consumed it.
        host.Step(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.False(a.GetBool("Go"));
    }

    [Fact]
    public void States_without_clips_keep_time_and_leave_at_their_exit_time()
    {
        var (c, layer) = Controller("Wait", "Walk");
        State(layer, "Wait").length = 2f;
        State(layer, "Walk").length = 4f;
        var t = State(layer, "Wait").AddTransition(State(layer, "Walk"));
        t.hasExitTime = true;
        t.exitTime = 1f;
        t.duration = 0.5f;
        var a = Run(c);

        // 19 steps are 1.9 s of a 2 s state: 1.9 / 2 = 0.95, just short of the exit time of 1.
        host.Step(19);
        var wait = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal((Hash("Wait"), Hash("Base Layer.Wait"), 2f), (wait.shortNameHash, wait.fullPathHash, wait.length));
        Assert.Equal(0.95f, wait.normalizedTime, 3);
        Assert.False(a.IsInTransition(0));

        // The 20th step reaches 2.0 s, the exit time, and starts the fade. Two more steps give 0.2
        // / 0.5 = 0.4, and another three complete its 0.5 s.
        host.Step();
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Base Layer.Walk"));
        host.Step(2);
        Assert.Equal(0.4f, a.GetAnimatorTransitionInfo(0).normalizedTime, 3);
        host.Step(3);
        Assert.False(a.IsInTransition(0));
        var walk = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(walk.IsName("Walk"));
        // Walk's time counts from the start of the fade, not from its end, so it has already
        // played 0.5 s of its 4 s.
        Assert.Equal(0.5f / 4f, walk.normalizedTime, 3);
    }

    [Fact]
    public void A_looping_state_checks_its_exit_time_once_per_cycle()
    {
        var (c, layer) = Controller("Loop", "Out");
        c.AddParameter("Ready", AnimatorControllerParameterType.Bool);
        State(layer, "Loop").loop = true;
        var t = State(layer, "Loop").AddTransition(State(layer, "Out"));
        t.hasExitTime = true;
        t.exitTime = 0.5f;
        t.duration = 0f;
        t.AddCondition(AnimatorConditionMode.If, 0f, "Ready");
        var a = Run(c);

        host.Step(7); // 0.7 cycles: the exit point passed while not ready
        // Ready comes too late for this cycle: the exit point at 0.5 is behind and the next one is
        // at 1.5. Seven more steps end at 1.4, still in Loop, and only the eighth gets there.
        a.SetBool("Ready", true);
        host.Step(7);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Loop"));
        host.Step(); // 1.5 cycles
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Out"));
    }

    [Fact]
    public void Cross_fade_in_fixed_time_reaches_a_state_by_hash_on_a_layer()
    {
        using var log = new LogRecorder();
        var (c, layer) = Controller("Idle");
        // Shares its short name with the first Idle, so only the full path hash tells the two
        // apart.
        layer.AddState("Idle", null, "Zoom.Zoom Locomotion");
        var upper = c.AddLayer("Upper");
        upper.defaultWeight = 0.5f;
        upper.AddState("Rest");
        upper.AddState("Fire").length = 0.5f;
        var a = Run(c);
        host.Step();

        Assert.Equal((2, 1, "Upper", 0.5f), (a.layerCount, a.GetLayerIndex("Upper"), a.GetLayerName(1), a.GetLayerWeight(1)));
        // The short name hash is enough to find the state, while the state reports a full path
        // hash that starts with the layer name. The 0.2 s fade is still running after one step and
        // over after two more.
        a.CrossFadeInFixedTime(Hash("Fire"), 0.2f, 1);
        Assert.False(a.IsInTransition(1)); // applied at the layer's next step
        host.Step();
        Assert.True(a.IsInTransition(1));
        Assert.Equal(Hash("Upper.Fire"), a.GetNextAnimatorStateInfo(1).fullPathHash);
        Assert.Equal(0.2f, a.GetAnimatorTransitionInfo(1).duration);
        host.Step(2);
        Assert.True(a.GetCurrentAnimatorStateInfo(1).IsName("Fire"));
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(1).length);

        // A fade of 0 s switches within a single step. The full path is needed here, because the
        // plain name leads to the other Idle, as the Play call below shows.
        a.CrossFadeInFixedTime(Hash("Base Layer.Zoom.Zoom Locomotion.Idle"), 0f, 0);
        host.Step();
        Assert.Equal(Hash("Base Layer.Zoom.Zoom Locomotion.Idle"), a.GetCurrentAnimatorStateInfo(0).fullPathHash);
        // Starts at normalized time 0.5, and the step adds 0.1 s of a 1 s state, giving 0.6.
        a.Play("Idle", 0, 0.5f);
        host.Step();
        Assert.Equal(Hash("Base Layer.Idle"), a.GetCurrentAnimatorStateInfo(0).fullPathHash);
        Assert.Equal(0.6f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        // The base layer keeps weight 1 whatever is set, so 0.2 has no effect; the weight of the
        // upper layer is clamped from 2 to 1.
        a.SetLayerWeight(0, 0.2f);
        a.SetLayerWeight(1, 2f);
        Assert.Equal((1f, 1f), (a.GetLayerWeight(0), a.GetLayerWeight(1)));

        // Asking twice for the same missing state must log one line, and a layer index beyond the
        // two that exist logs one of its own. None of the calls may throw.
        a.CrossFadeInFixedTime("Dance", 0.1f, 0);
        a.CrossFadeInFixedTime("Dance", 0.1f, 0);
        a.Play("Idle", 5);
        host.Step();
        Assert.Single(log.Lines, l => l.message.Contains("no state"));
        Assert.Single(log.Lines, l => l.message.Contains("layer 5"));
        Assert.True(a.HasState(1, Hash("Fire")));
        Assert.False(a.HasState(0, Hash("Fire")));
    }

    [Fact]
    public void Parameters_by_name_or_hash_with_their_names_types_and_defaults()
    {
        using var log = new LogRecorder();
        var (c, _) = Controller("Idle");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float).defaultFloat = 0.5f;
        c.AddParameter("Turn", AnimatorControllerParameterType.Int).defaultInt = -1;
        c.AddParameter("IsGrounded", AnimatorControllerParameterType.Bool).defaultBool = true;
        c.AddParameter("IsJumped", AnimatorControllerParameterType.Trigger);
        var a = Run(c);

        Assert.Equal(
            [("Speed", AnimatorControllerParameterType.Float), ("Turn", AnimatorControllerParameterType.Int),
             ("IsGrounded", AnimatorControllerParameterType.Bool), ("IsJumped", AnimatorControllerParameterType.Trigger)],
            a.parameters.Select(p => (p.name, p.type)));
        // Indices follow the order in which parameters were added, so 1 is Turn.
        Assert.Equal(Hash("Turn"), a.GetParameter(1)!.nameHash);
        Assert.Equal((0.5f, -1, true, false), (a.GetFloat("Speed"), a.GetInteger(Hash("Turn")), a.GetBool("IsGrounded"), a.GetBool("IsJumped")));

        a.SetFloat(Hash("Speed"), 3.5f);
        a.SetInteger("Turn", 1);
        a.SetBool("IsGrounded", false);
        Assert.Equal((3.5f, 1, false), (a.GetFloat("Speed"), a.GetInteger("Turn"), a.GetBool(Hash("IsGrounded"))));

        // Two writes and a read of an unknown parameter: the writes store nothing, the read gives
        // 0, and all three together log a single warning.
        a.SetFloat("Missing", 1f);
        a.SetFloat("Missing", 2f);
        Assert.Equal(0f, a.GetFloat("Missing"));
        Assert.Single(log.Lines, l => l.type == LogType.Warning);

        // Without a controller the same kinds of call are accepted silently: the warning count
        // stays at the one from Missing, and the queries return zeros and false.
        var bare = new SceneObject("Bare").AddComponent<Animator>();
        bare.SetFloat("Speed", 1f);
        bare.SetTrigger("Go");
        bare.CrossFadeInFixedTime("Fire", 0.1f);
        host.Step();
        Assert.Equal((0, 0, false, 0f), (bare.parameterCount, bare.layerCount, bare.IsInTransition(0), bare.GetCurrentAnimatorStateInfo(0).length));
        Assert.Single(log.Lines, l => l.type == LogType.Warning);
    }

    /// <summary>
    /// Writes down callbacks in the order they arrive. The label tells the recorder on the
    /// sub-machine from the one on the state, and the machine callbacks record whether they were
    /// given the hash of the full path, so a wrong hash shows up as False.
    /// </summary>
    sealed class Recorder : StateMachineBehaviour
    {
        public readonly List<string> calls = new();
        public string label = "";

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => calls.Add($"{label}Enter {Name(stateInfo)}");
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => calls.Add($"{label}Update {Name(stateInfo)}");
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => calls.Add($"{label}Exit {Name(stateInfo)}");
        public override void OnStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => calls.Add($"{label}Move {Name(stateInfo)}");
        public override void OnStateIK(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => calls.Add($"{label}IK {Name(stateInfo)}");
        public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) => calls.Add($"{label}MachineEnter {stateMachinePathHash == Hash("Base Layer.Sub")}");
        public override void OnStateMachineExit(Animator animator, int stateMachinePathHash) => calls.Add($"{label}MachineExit {stateMachinePathHash == Hash("Base Layer.Sub")}");

        /// <summary>
        /// A state other than A or B becomes "?", which makes the comparison with the expected list
        /// fail.
        /// </summary>
        static string Name(AnimatorStateInfo i) => i.IsName("A") ? "A" : i.IsName("B") ? "B" : "?";
    }

    [Fact]
    public void State_behaviours_hear_their_seven_callbacks_and_each_animator_has_its_own()
    {
        var (c, layer) = Controller("A");
        layer.iKPass = true;
        var b = layer.AddState("B", null, "Sub");
        b.AddStateMachineBehaviour<Recorder>();
        // The label set here must also appear on the instance each animator gets, since the checks
        // below find the recorders by it.
        layer.AddStateMachineBehaviour(new Recorder { label = "sub." }, "Sub");
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Back", AnimatorControllerParameterType.Trigger);
        var there = State(layer, "A").AddTransition(b);
        there.duration = 0.1f;
        there.AddCondition(AnimatorConditionMode.If, 0f, "Go");
        var back = b.AddTransition(State(layer, "A"));
        back.duration = 0f;
        back.AddCondition(AnimatorConditionMode.If, 0f, "Back");
        var a = Run(c);
        var other = Run(c, "Other");
        host.Step();

        // The first step enters B and begins the 0.1 s fade, the second ends it, which makes two
        // rounds of Update, Move and IK. The step after Back leaves without a fade and adds only
        // the Exit.
        a.SetTrigger("Go");
        host.Step(2);
        a.SetTrigger("Back");
        host.Step();

        var own = a.GetBehaviours<Recorder>().Single(r => r.label == "");
        Assert.Equal(["Enter B", "Update B", "Move B", "IK B", "Update B", "Move B", "IK B", "Exit B"], own.calls);
        // Returns the sub-machine's recorder, ahead of the one on the state itself.
        var sub = a.GetBehaviour<Recorder>()!;
        Assert.Equal("sub.", sub.label);
        // This recorder hears B's callbacks as well, enclosed by those of the machine:
        // MachineEnter comes before Enter, and MachineExit after Exit.
        Assert.Equal(["sub.MachineEnter True", "sub.Enter B", "sub.Update B", "sub.Move B", "sub.IK B", "sub.Update B", "sub.Move B", "sub.IK B", "sub.Exit B", "sub.MachineExit True"], sub.calls);
        // The second animator never receives Go and so never enters B. An instance shared between
        // the two would show the first one's calls here.
        Assert.Empty(other.GetBehaviour<Recorder>()!.calls);
        Assert.NotSame(sub, other.GetBehaviour<Recorder>());
    }

    [Fact]
    public void Clips_blend_through_a_transition_and_their_events_carry_the_clip_weight()
    {
        var (c, layer) = Controller();
        var root = new SceneObject("Body").transform;
        var arm = Bone("Arm", root, Vector3.Zero);
        // Both clips hold a constant, 0 and 10, so during the fade the arm's x is ten times the
        // weight of High.
        var low = Hold("low", "Arm", "localPosition.x", 0f);
        var high = Hold("high", "Arm", "localPosition.x", 10f);
        high.AddEvent(new AnimationEvent(0.15f, "Step") { floatParameter = 1f });
        layer.AddState("Low", low);
        layer.AddState("High", high);
        var probe = root.sceneObject.AddComponent<EventProbe>();
        var a = root.sceneObject.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        host.Step();
        Assert.Equal(0f, arm.localPosition.X);

        a.CrossFadeInFixedTime("High", 0.4f);
        // Two steps are half of the 0.4 s fade, so x is 0 + (10 - 0) * 0.5 = 5. High has played
        // 0.2 s and passed its event at 0.15 s, which therefore carries a weight of 0.5.
        host.Step(2);
        Assert.Equal(5f, arm.localPosition.X, 3);
        Assert.Equal(["Step 1 0 "], probe.calls);
        Assert.Equal(0.5f, probe.lastWeight, 3);
        host.Step(2);
        Assert.Equal(10f, arm.localPosition.X, 3);
        var clips = new List<AnimatorClipInfo>();
        a.GetCurrentAnimatorClipInfo(0, clips);
        Assert.Equal([new AnimatorClipInfo(high, 1f)], clips);
        Assert.Equal([low, high], c.animationClips);

        a.fireEvents = false;
        host.Step(10);
        Assert.Single(probe.calls);
    }

    [Fact]
    public void Layers_override_by_their_weight_or_add_on_top()
    {
        var (c, layer) = Controller();
        var root = new SceneObject("Body").transform;
        var arm = Bone("Arm", root, Vector3.Zero);
        layer.AddState("Base", Hold("base", "Arm", "localPosition.x", 2f));
        var over = c.AddLayer("Over");
        over.AddState("Up", Hold("up", "Arm", "localPosition.x", 6f));
        var add = c.AddLayer("Add");
        add.blendingMode = AnimatorLayerBlendingMode.Additive;
        // Starts at 1 rather than 0, so adding the curve's raw value would give y = 2, where the
        // change since the clip's start gives 1.
        var nudge = new AnimationClip("nudge");
        nudge.SetCurve("Arm", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0f, 1f, 1f, 3f));
        add.AddState("Nudge", nudge);
        var a = root.sceneObject.AddComponent<Animator>();
        a.runtimeAnimatorController = c;

        // Half weight takes x halfway from the base value to the override: 2 + (6 - 2) * 0.5 = 4.
        // The additive layer affects only y, at full weight.
        a.SetLayerWeight(1, 0.5f);
        a.SetLayerWeight(2, 1f);
        host.Step(5);
        Assert.Equal(4f, arm.localPosition.X, 3);
        Assert.Equal(1f, arm.localPosition.Y, 3); // the additive change after 0.5 s: 2 - 1
    }

    /// <summary>
    /// Sums the movement reported at each OnAnimatorMove call. While this component is present, the
    /// animator leaves moving the object to it.
    /// </summary>
    sealed class Mover : Behaviour
    {
        public Vector3 seen;
        protected internal override void OnAnimatorMove() => seen += GetComponent<Animator>()!.deltaPosition;
    }

    [Fact]
    public void Root_motion_moves_the_object_only_when_applied_or_goes_to_OnAnimatorMove()
    {
        var (c, layer) = Controller();
        var walk = new AnimationClip("walk") { wrapMode = WrapMode.Loop };
        walk.SetCurve("", typeof(Transform), "localPosition.z", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        layer.AddState("Walk", walk);
        var a = Run(c);
        // A quarter turn about y points the clip's forward z motion along world x, at 1 unit per
        // second. Until root motion is applied, the velocity is reported but the object stays in
        // place.
        a.transform.rotation = Quat.Euler(0f, 90f, 0f);
        host.Step(3);
        Near(Vector3.Zero, a.transform.position);
        Near(new Vector3(1f, 0f, 0f), a.velocity, 1e-3f);

        // Clip time runs from 0.3 s to 1.3 s, and ten moves of 0.1 add up to 1 although the curve
        // drops from 1 to 0 at the loop.
        a.applyRootMotion = true;
        host.Step(10); // across the loop's end: no jump back
        Near(new Vector3(1f, 0f, 0f), a.transform.position, 1e-3f);
        Near(a.transform.position, a.rootPosition, 1e-4f);

        var mover = a.sceneObject.AddComponent<Mover>();
        // The object stays at 1 even with root motion applied; the two moves of 0.1 reach the
        // component instead.
        host.Step(2);
        Near(new Vector3(1f, 0f, 0f), a.transform.position, 1e-3f);
        Near(new Vector3(0.2f, 0f, 0f), mover.seen, 1e-3f);
    }

    [Fact]
    public void Disabling_puts_states_and_parameters_back_unless_told_to_keep_them()
    {
        var (c, layer) = Controller("Idle", "Run");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        var t = State(layer, "Idle").AddTransition(State(layer, "Run"));
        t.duration = 0f;
        t.AddCondition(AnimatorConditionMode.Greater, 1f, "Speed");
        var a = Run(c);
        a.SetFloat("Speed", 2f);
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));

        // Switching off and on with no step between is enough to reset: the state returns to Idle
        // and Speed to its default of 0.
        a.enabled = false;
        a.enabled = true;
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, a.GetFloat("Speed"));

        a.keepAnimatorStateOnDisable = true;
        // Speed must be set again because the reset cleared it. This time both Run and the value 2
        // have to survive three steps spent disabled.
        a.SetFloat("Speed", 2f);
        host.Step();
        a.enabled = false;
        host.Step(3);
        a.enabled = true;
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(2f, a.GetFloat("Speed"));
    }
}
