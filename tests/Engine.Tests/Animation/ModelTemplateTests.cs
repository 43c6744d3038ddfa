/*
 * Tests how animated content is loaded and saved: JSON model files that become templates,
 * templates built in code, controller files, and scene files that store animators and clip
 * players. The file-based tests write JSON under Resources in a temporary folder, create a host
 * with that folder as content root, then load by path without the Resources prefix or the
 * extension. A template stays inactive, and SceneObject.Instantiate makes the live copy. The class
 * has no shared host, so each test creates and disposes its own. EnterCounter and AwakeProbe count
 * callbacks so that tests can see whether they ran.
 */
using System.Numerics;
using Tarvel.Engine.Tests.Storage;

namespace Tarvel.Engine.Tests.Animation;

/// <summary>A state behaviour that files name by type.</summary>
public sealed class EnterCounter : StateMachineBehaviour
{
    /// <summary>
    /// The initial 1 differs from the 5 in the controller file, so a total of 5 after one entry
    /// shows that the file's value reached the behaviour.
    /// </summary>
    public int step = 1;
    public int entered;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => entered += step;
}

public sealed class ModelTemplateTests
{
    sealed class AwakeProbe : Behaviour
    {
        /// <summary>
        /// Counted per instance, so the template's probe and the copy's can be told apart.
        /// </summary>
        public int awakes;
        protected internal override void Awake() => awakes++;
    }

    /// <summary>
    /// The clip list mixes a path to a clip file, a clip written inline and a path with no file
    /// behind it. The default clip "idle" matches the last part of the first path. The root has no
    /// name here, so it has to take the file's.
    /// </summary>
    const string Duwende = """
        { "children": [
            { "name": "Body", "mesh": "Cube", "color": [1, 0, 0], "position": [0, 0.5, 0], "scale": [0.8, 1, 0.8],
              "children": [ { "name": "Hip", "position": [0, 0.2, 0] } ] },
            { "name": "Rig", "euler": [0, 180, 0],
              "animation": { "playAutomatically": true, "clip": "idle", "clips": [
                  "Monsters/Duwende/idle",
                  { "name": "move", "wrapMode": "Loop", "curves": [ { "path": "Arm", "property": "localPosition.x", "keys": [[0, 0], [1, 1]] } ] },
                  "Monsters/Duwende/absent" ] },
              "children": [ { "name": "Arm" } ] } ] }
        """;

    [Fact]
    public void A_model_file_becomes_a_hidden_template_whose_copies_animate()
    {
        using var content = new TempFolder();
        content.Write("Resources/Monsters/Duwende.model.json", Duwende);
        content.Write("Resources/Monsters/Duwende/idle.anim.json", """
            { "wrapMode": "Loop", "curves": [ { "path": "Arm", "property": "localPosition.y", "keys": [[0, 2], [1, 2]] } ] }
            """);
        // A scale needs three numbers; with two, the model must be rejected.
        content.Write("Resources/Monsters/Broken.model.json", """{ "children": [ { "name": "X", "scale": [1, 2] } ] }""");
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = content.Path });
        using var log = new LogRecorder();
        int objects = World.AllObjects.Count;

        var template = ModelTemplates.Load("Monsters/Duwende");
        Assert.NotNull(template);
        // Both ways of loading must return one and the same object, not two builds of the file.
        Assert.Same(template, Assets.Load<SceneObject>("Monsters/Duwende"));
        Assert.Equal("Duwende", template.name);
        Assert.False(template.activeInHierarchy);
        // The template mark has to reach deep descendants, and the name search after it must not
        // find template parts.
        Assert.True(ModelTemplates.IsTemplate(template.transform.Find("Body/Hip")!.sceneObject));
        Assert.Null(SceneObject.Find("Body"));

        var root = new SceneObject("Monster 1");
        // The copy goes under an active parent and must be active and unmarked, although its
        // source stays asleep.
        var copy = SceneObject.Instantiate(template, root.transform);
        Assert.True(copy.activeInHierarchy);
        Assert.False(ModelTemplates.IsTemplate(copy));
        var body = copy.transform.Find("Body")!;
        Assert.Equal(new Vector3(0.8f, 1f, 0.8f), body.localScale);
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Cube), body.sceneObject.GetComponent<MeshFilter>()!.sharedMesh);
        // The file gives three colour numbers; alpha is expected to become 1.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), body.sceneObject.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.NotNull(copy.transform.FindDeep("Hip"));

        var anim = copy.GetComponentInChildren<global::Tarvel.Engine.Animation>()!;
        // Three clips were listed. The absent one is dropped and named in the log, which is
        // checked at the end, and the other two still load.
        Assert.Equal(2, anim.GetClipCount());
        // Automatic play takes effect on a step. The clip's path "Arm" is relative to Rig, the
        // object that carries the Animation component.
        host.Step();
        Assert.True(anim.IsPlaying("idle"));
        Assert.Equal(2f, copy.transform.Find("Rig/Arm")!.localPosition.Y, 4);
        anim.CrossFade("move", 0.1f);
        host.Step(10);
        Assert.True(anim.IsPlaying("move"));
        Assert.False(anim.IsPlaying("idle"));

        Assert.Null(ModelTemplates.Load("Monsters/Kapre"));
        Assert.Null(ModelTemplates.Load("Monsters/Broken"));
        Assert.Contains(log.Lines, l => l.type == LogType.Error && l.message.Contains("Monsters/Broken"));
        // X belongs to the broken model: a failed load must not leave a partly built object in the
        // world.
        Assert.DoesNotContain(World.AllObjects, o => o.name == "X");
        Assert.Contains(log.Lines, l => l.message.Contains("Monsters/Duwende/absent"));
    }

    [Fact]
    public void Templates_built_in_code_stay_asleep_until_copied()
    {
        using var host = new HeadlessHost();
        var horse = ModelTemplates.Create("Horse");
        var leg = new SceneObject("Leg");
        leg.transform.SetParent(horse.transform, false);
        // The leg is put inside the inactive template before it gets the probe. The zero count
        // below relies on that order, as the probe is then not added to an active object.
        var probe = leg.AddComponent<AwakeProbe>();
        ModelTemplates.Register("Raroraz/Rides/Horse", horse);

        Assert.Same(horse, ModelTemplates.Load("Raroraz/Rides/Horse"));
        Assert.Equal(0, probe.awakes);
        var copy = SceneObject.Instantiate(horse);
        // Instantiate runs Awake on the copy at once, without a host step, and leaves the
        // template's own probe at 0.
        Assert.Equal(1, copy.transform.Find("Leg")!.sceneObject.GetComponent<AwakeProbe>()!.awakes);
        Assert.Equal(0, probe.awakes);

        var loose = new SceneObject("Loose");
        // Hold puts an existing object to sleep and returns that same object, not a copy.
        Assert.Same(loose, ModelTemplates.Hold(loose));
        Assert.False(loose.activeInHierarchy);
    }

    [Fact]
    public void Controller_files_run_their_states_transitions_and_behaviours()
    {
        using var content = new TempFolder();
        // Two states are called Idle and differ by their machine. The transition without a "from"
        // can leave whichever state is current, and the Hide trigger sets it off. A parameter type
        // may be a word or a number; IsZooming, given as a number, is read back as a bool.
        content.Write("Resources/Controllers/weapon.controller.json", """
            { "parameters": [ { "name": "Speed", "type": "Float", "default": 0.5 }, { "name": "Hide", "type": "Trigger" },
                              { "name": "IsZooming", "type": 4, "default": true } ],
              "layers": [ { "name": "Base Layer", "ikPass": true, "defaultState": "Idle",
                "states": [ { "name": "Select", "length": 0.5 },
                            { "name": "Idle", "loop": true, "clip": { "curves": [ { "property": "localScale.x", "keys": [[0, 2], [1, 2]] } ] } },
                            { "name": "Idle", "machine": "Zoom.Zoom Locomotion", "behaviours": [ { "$type": "EnterCounter", "step": 5 } ] },
                            { "name": "Put Away", "length": 0.2 } ],
                "transitions": [ { "from": "Select", "to": "Idle", "exitTime": 1, "duration": 0 },
                                 { "to": "Put Away", "duration": 0, "canTransitionToSelf": false, "conditions": [ ["Hide", "If"] ] } ] } ] }
            """);
        // The transition leads to a state that does not exist, so the controller must load as null
        // rather than in part.
        content.Write("Resources/Controllers/bad.controller.json", """{ "layers": [ { "transitions": [ { "to": "Nowhere" } ] } ] }""");
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = content.Path }, frameTime: 0.1f);

        var c = Assets.Load<RuntimeAnimatorController>("Controllers/weapon");
        Assert.NotNull(c);
        Assert.Null(Assets.Load<RuntimeAnimatorController>("Controllers/bad"));
        var a = new SceneObject("Rifle").AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        Assert.Equal((0.5f, true), (a.GetFloat("Speed"), a.GetBool("IsZooming")));

        // The default state must be the Idle without a machine, though Select is listed first: its
        // clip holds the x scale at 2, and the other Idle has no clip.
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(2f, a.transform.localScale.X);
        // The full path is layer, machine, then state, which tells this Idle from the other one. A
        // duration of 0 switches without a blend.
        a.CrossFadeInFixedTime("Base Layer.Zoom.Zoom Locomotion.Idle", 0f, 0);
        host.Step();
        Assert.Equal(5, a.GetBehaviour<EnterCounter>()!.entered);
        a.SetTrigger("Hide");
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Put Away"));
        Assert.Equal(1f, a.transform.localScale.X); // back to the rest pose: no state animates it now
    }

    [Fact]
    public void Scene_files_keep_animators_and_clip_players()
    {
        using var host = new HeadlessHost();
        var controller = new RuntimeAnimatorController("Body");
        controller.AddLayer("Base Layer").AddState("Idle");
        // Registering gives the controller a path that the scene text can refer to, so that
        // reading it back can return this same object.
        Assets.Register("Controllers/body", controller);
        var wave = new AnimationClip("wave");
        Assets.Register("Clips/wave", wave);
        var so = new SceneObject("Guard");
        var a = so.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        a.applyRootMotion = true;
        a.speed = 1.5f;
        var anim = so.AddComponent<global::Tarvel.Engine.Animation>();
        anim.playAutomatically = false;
        // The key differs from the clip's own name, to show that the key survives the round trip.
        anim.AddClip(wave, "hello");

        string text = SceneFile.Write([so]);
        // Destroyed before reading, so what comes back has to be built from the text and the
        // registered assets.
        EngineObject.DestroyImmediate(so);
        var back = SceneFile.Read(text)[0];

        var a2 = back.GetComponent<Animator>()!;
        Assert.Same(controller, a2.runtimeAnimatorController);
        Assert.Equal((true, 1.5f), (a2.applyRootMotion, a2.speed));
        var anim2 = back.GetComponent<global::Tarvel.Engine.Animation>()!;
        Assert.False(anim2.playAutomatically);
        Assert.Same(wave, anim2.GetClip("hello"));
        Assert.DoesNotContain("\"runtimeAnimatorController\"", text);
    }
}
