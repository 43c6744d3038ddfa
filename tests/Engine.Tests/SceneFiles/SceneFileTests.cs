/*
 * Tests the scene file format in both directions, from objects built in code to text and back, and
 * from hand-written files to loaded scenes. BuildArena makes a small tree whose SceneProbe fields
 * cover values, lists, nested records and references; the tests write it, destroy it, read it
 * again and compare. Other tests feed in malformed text, which must build nothing, and text with
 * single bad entries, which are logged and skipped. Static state such as SceneProbe.destroyed
 * outlives a test, so it is cleared before use.
 */
using System.Numerics;
using System.Text.RegularExpressions;

namespace Tarvel.Engine.Tests.Storage;

/// <summary>
/// The innermost record of a probe's nested data. Its target has the base type, so the reader must
/// restore whichever kind of engine object the reference names.
/// </summary>
public class Argument
{
    public int kind;
    public float number;
    public string text = "";
    public EngineObject? target;
}

/// <summary>A listener list entry as the kit's event bindings hold them.</summary>
public class Binding
{
    public Component? target;
    public string eventName = "";
    public Argument[] args = [];
}

/// <summary>
/// Put twice on one object in the tests, so that a reference has to tell the first from the second.
/// </summary>
public class SceneMarker : Behaviour
{
    public int n;
}

/// <summary>
/// Holds one field for each kind of value the format must carry. The defaults differ from nearly
/// all values set in BuildArena, so a field lost on the way shows up as its default.
/// </summary>
public class SceneProbe : Behaviour
{
    /// <summary>
    /// Static, because it has to outlast the scene whose probes report to it.
    /// </summary>
    public static readonly List<string> destroyed = new();

    public int count = 1;
    public float speed = 2.5f;
    public string label = "default";
    public Mode mode;
    public Vector3 home;
    public Color dust = new(1.25f, 1.05f, 0.78f, 0.42f);
    public Vector3[] pads = [];
    public Look look = new();
    public List<Stop> stops = new();
    public SceneObject? target;
    public SceneProbe? partner;
    public Transform? anchor;
    public SceneMarker? second;
    public TextAsset? notes;
    public Binding[] onUse = [];
    /// <summary>
    /// A private field joins the stored fields through its attribute; Secret lets the test read it.
    /// </summary>
    [SerializeField] int secret = 4;
    /// <summary>
    /// Kept out of the file, so a value here can only come from this instance's own Awake.
    /// </summary>
    [NonSerialized] public string seenInAwake = "";
    [NonSerialized] public bool started;

    public int Secret => secret;

    /// <summary>
    /// Takes a snapshot of what was already in place when Awake ran. A reference that is not set
    /// leaves its part between the bars empty.
    /// </summary>
    protected internal override void Awake() =>
        seenInAwake = $"{label}|{target?.name}|{partner?.count}|{look.hair}";

    protected internal override void Start() => started = true;

    protected internal override void OnDestroy() => destroyed.Add(label);
}

/// <summary>An engine-style component whose state lives in properties.</summary>
public class SceneBox : ToggleComponent, ISceneFields
{
    public Vector3 size { get; set; } = Vector3.One;

    public bool isTrigger { get; set; }

    /// <summary>
    /// The state is in properties, so the component writes it by hand. The names must match those
    /// used in ReadSceneFields.
    /// </summary>
    void ISceneFields.WriteSceneFields(SceneFieldWriter writer)
    {
        writer.Write("size", size);
        writer.Write("isTrigger", isTrigger);
    }

    void ISceneFields.ReadSceneFields(SceneFieldReader reader)
    {
        // If the file has no size, the current one stays; isTrigger does the same by passing its
        // current value as the fallback.
        if (reader.TryRead("size", out Vector3 s)) size = s;
        isTrigger = reader.Read("isTrigger", isTrigger);
    }
}

public class SceneKeeper : Behaviour
{
    /// <summary>
    /// Marked during Awake, so the object has already left the loaded scene when the load call
    /// returns.
    /// </summary>
    protected internal override void Awake() => SceneObject.KeepAcrossLoads(sceneObject);
}

public class SceneFileTests
{
    /// <summary>
    /// Returns the two roots only; lamp and bulb are written because they hang below the arena. The
    /// caller must register the notes asset under a path first, as the file stores that path.
    /// </summary>
    static SceneObject[] BuildArena(TextAsset notes)
    {
        var arena = new SceneObject("Korvale / physical arena") { layer = 8, tag = "Terrain" };
        arena.transform.localPosition = new Vector3(1, 2, 3);
        arena.transform.localRotation = Quat.Euler(10, 90, 0);
        arena.transform.localScale = new Vector3(2, 2, 2);
        var lamp = new SceneObject("Lamp");
        lamp.transform.SetParent(arena.transform, false);
        lamp.transform.localPosition = new Vector3(0, 4, 0);
        var bulb = new SceneObject("Bulb");
        bulb.transform.SetParent(lamp.transform, false);
        var camera = new SceneObject("Camera") { tag = "MainCamera" };

        var main = arena.AddComponent<SceneProbe>();
        var m1 = arena.AddComponent<SceneMarker>();
        var m2 = arena.AddComponent<SceneMarker>();
        m1.n = 1;
        m2.n = 2;
        // Disabling the second marker alone also checks that the flags are kept per component and
        // in order.
        m2.enabled = false;
        var box = arena.AddComponent<SceneBox>();
        box.size = new Vector3(4, 1, 2);
        box.isTrigger = true;
        main.count = 7;
        main.speed = 0.1f;
        main.label = "arena";
        main.mode = Mode.Soft;
        main.home = new Vector3(-1, 0.5f, 2);
        // The red value of 2 lies above 1 and must come back without being clamped.
        main.dust = new Color(2, 0, 0.5f, 1);
        main.pads = [new(1, 0.08f, 2), new(-15, 2.55f, 5.6f)];
        main.look.hair = 17;
        main.stops = [new Stop { name = "Mill", x = 3, lit = true }];
        main.target = bulb;
        main.anchor = lamp.transform;
        main.second = m2;
        main.notes = notes;
        main.onUse = [new Binding { target = m1, eventName = "Fired", args = [new Argument { kind = 5, target = camera }, new Argument { kind = 0, number = 1.5f }] }];

        var lampFixture = lamp.AddComponent<SceneProbe>();
        lampFixture.label = "lamp";
        lampFixture.partner = main;
        // The two probes refer to each other, so no creation order alone can satisfy both;
        // references have to be filled in once both exist.
        main.partner = lampFixture;
        // Switched off after its probe was added. In the loaded copy the lamp is inactive from the
        // start, so there its probe does not wake.
        lamp.SetActive(false);
        camera.AddComponent<SceneMarker>().n = 9;
        return [arena, camera];
    }

    /// <summary>
    /// Rotations are rebuilt by calculation and may differ in their last digits, so they are cut
    /// out before two texts are compared. The pattern removes everything up to the first closing
    /// bracket.
    /// </summary>
    static string WithoutRotations(string sceneText) => Regex.Replace(sceneText, "\"rotation\":\\[[^\\]]*\\]", "");

    [Fact]
    public void Objects_built_in_code_survive_a_write_and_load_round_trip()
    {
        using var host = new HeadlessHost();
        var notes = new TextAsset("notes");
        Assets.Register("Notes/arena", notes);
        string text = SceneFile.Write(BuildArena(notes));
        // An empty world makes sure that later lookups cannot hit the original objects.
        foreach (var so in Scenes.active.GetRootObjects()) EngineObject.DestroyImmediate(so);
        Assert.Empty(World.AllObjects);

        var roots = SceneFile.Read(text);
        Assert.Equal(["Korvale / physical arena", "Camera"], roots.Select(r => r.name));
        var arena = roots[0];
        var t = arena.transform;
        Assert.Equal(new Vector3(1, 2, 3), t.localPosition);
        Assert.True(Quat.Angle(Quat.Euler(10, 90, 0), t.localRotation) < 0.01f);
        Assert.Equal(new Vector3(2, 2, 2), t.localScale);
        Assert.Equal(8, arena.layer);
        Assert.Equal("Terrain", arena.tag);
        Assert.Equal("MainCamera", roots[1].tag);
        var lamp = t.Find("Lamp")!.sceneObject;
        var bulb = t.Find("Lamp/Bulb")!.sceneObject;
        Assert.False(lamp.activeSelf);
        // The bulb keeps its own active flag; it is inactive only through its parent.
        Assert.True(bulb.activeSelf);
        Assert.False(bulb.activeInHierarchy);
        Assert.Same(arena, SceneObject.Find("Korvale / physical arena"));

        var main = arena.GetComponent<SceneProbe>()!;
        var markers = arena.GetComponents<SceneMarker>();
        Assert.Equal([1, 2], markers.Select(m => m.n));
        Assert.True(markers[0].enabled);
        Assert.False(markers[1].enabled);
        var box = arena.GetComponent<SceneBox>()!;
        Assert.Equal(new Vector3(4, 1, 2), box.size);
        Assert.True(box.isTrigger);
        Assert.Equal(7, main.count);
        Assert.Equal(0.1f, main.speed);
        Assert.Equal(Mode.Soft, main.mode);
        Assert.Equal(new Vector3(-1, 0.5f, 2), main.home);
        Assert.Equal(new Color(2, 0, 0.5f, 1), main.dust);
        Assert.Equal(new Vector3(-15, 2.55f, 5.6f), main.pads[1]);
        Assert.Equal(17, main.look.hair);
        Assert.Equal("Mill", main.stops[0].name);
        Assert.Equal(4, main.Secret);
        Assert.Same(bulb, main.target);
        Assert.Same(lamp.transform, main.anchor);
        // Both markers have the same type on the same object, so this holds only if the reference
        // kept its position.
        Assert.Same(markers[1], main.second);
        Assert.Same(notes, main.notes);
        var lampFixture = lamp.GetComponent<SceneProbe>()!;
        Assert.Same(lampFixture, main.partner);
        Assert.Same(main, lampFixture.partner);
        var binding = Assert.Single(main.onUse);
        Assert.Same(markers[0], binding.target);
        Assert.Equal("Fired", binding.eventName);
        // Here the target is an object and not a component, two records deep inside the probe.
        Assert.Same(roots[1], binding.args[0].target);
        Assert.Equal(1.5f, binding.args[1].number);
        Assert.Null(binding.args[1].target);

        // Awake ran once the whole file was in place; the inactive lamp has not woken.
        Assert.Equal("arena|Bulb|1|17", main.seenInAwake);
        // The 1 in the line above is the lamp probe's default count, read through partner.
        Assert.Equal("", lampFixture.seenInAwake);
        // Writing the loaded objects again must give the same text, which also catches fields that
        // are not compared one by one.
        Assert.Equal(WithoutRotations(text), WithoutRotations(SceneFile.Write(roots)));
    }

    [Fact]
    public void Written_text_names_types_fields_and_references_plainly()
    {
        using var host = new HeadlessHost();
        var notes = new TextAsset("n");
        Assets.Register("Notes/arena", notes);
        string text = SceneFile.Write(BuildArena(notes));
        // Ids count from 1 with a parent before its children: arena 1, lamp 2, bulb 3. The
        // references checked below use these numbers.
        Assert.Contains("{\"id\":1,\"name\":\"Korvale / physical arena\",\"position\":[1,2,3],", text);
        Assert.Contains("{\"id\":2,\"name\":\"Lamp\",\"parent\":1,", text);
        Assert.Contains("\"layer\":8,\"tag\":\"Terrain\",\"active\":true,", text);
        Assert.Contains("{\"type\":\"SceneMarker\",\"enabled\":false,\"fields\":{\"n\":2}}", text);
        Assert.Contains("{\"type\":\"SceneBox\",\"enabled\":true,\"fields\":{\"size\":[4,1,2],\"isTrigger\":true}}", text);
        Assert.Contains("\"target\":{\"ref\":3}", text);
        Assert.Contains("\"partner\":{\"ref\":2,\"component\":\"SceneProbe\"}", text);
        // A component reference names the owner's id and the type; the second marker also needs
        // its index, which counts from zero.
        Assert.Contains("\"second\":{\"ref\":1,\"component\":\"SceneMarker\",\"index\":1}", text);
        Assert.Contains("\"anchor\":{\"ref\":2,\"component\":\"Transform\"}", text);
        Assert.Contains("\"notes\":{\"asset\":\"Notes/arena\"}", text);
        Assert.Contains("\"pads\":[[1,0.08,2],[-15,2.55,5.6]]", text);
        Assert.Contains("\"dust\":[2,0,0.5,1]", text);
    }

    [Fact]
    public void Scenes_load_from_files_by_name_and_index_and_kept_objects_survive()
    {
        // Declared before the host, so it is disposed after it, and the folder outlives the engine
        // that reads from it.
        using var content = new TempFolder();
        content.Write("scenes/build.json", "{\"scenes\":[\"Korvale - Slip Six\",\"Korvale - Intramuros\"]}");
        // The probe refers to id 11, which comes later in the list, so the objects must exist
        // before references are resolved. The rotation is x, y, z, w: 0.7071 is the sine and
        // cosine of 45 degrees, a yaw of 90.
        content.Write("scenes/Korvale - Slip Six.scene.json", """
            {"objects":[
              {"id":10,"name":"Match","components":[{"type":"SceneProbe","fields":{"label":"slip","target":{"ref":11}}}]},
              {"id":11,"name":"Plaza account","components":[{"type":"SceneKeeper"}]},
              {"id":12,"name":"Pad","parent":10,"position":[0,0.08,1],"rotation":[0,0.70710677,0,0.70710677]}
            ]}
            """);
        content.Write("scenes/Korvale - Intramuros.scene.json", "{\"objects\":[{\"id\":1,\"name\":\"Match\",\"components\":[{\"type\":\"SceneProbe\",\"fields\":{\"label\":\"intramuros\"}}]}]}");
        SceneProbe.destroyed.Clear();
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = content.Path });
        Assert.Equal(2, Scenes.sceneCountInBuildSettings);
        Assert.Equal(1, Scenes.IndexOf("Korvale - Intramuros"));

        host.LoadFirstScene();
        Assert.Equal("Korvale - Slip Six", Scenes.active.name);
        Assert.Equal(0, Scenes.active.buildIndex);
        var match = SceneObject.Find("Match")!.GetComponent<SceneProbe>()!;
        // No partner is given, so the third part is empty, and hair keeps its 0.
        Assert.Equal("slip|Plaza account||0", match.seenInAwake);
        // Loading runs Awake, but Start waits for the first frame.
        Assert.False(match.started);
        host.Step();
        Assert.True(match.started);
        var pad = match.transform.Find("Pad")!;
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), pad.localRotation) < 0.01f);
        var kept = SceneObject.Find("Plaza account")!;
        // The keeper's Awake has moved this object to the persistent scene, and that is why it
        // survives the load below.
        Assert.Same(Scenes.persistent, kept.scene);

        Assert.True(Scenes.LoadScene(1));
        host.Step();
        // Exactly one probe was destroyed, the one from the first scene.
        Assert.Equal(["slip"], SceneProbe.destroyed);
        Assert.False(match.IsAlive());
        Assert.Equal("intramuros", SceneObject.Find("Match")!.GetComponent<SceneProbe>()!.label);
        Assert.Same(kept, SceneObject.Find("Plaza account"));
        Assert.Equal(1, Scenes.active.buildIndex);
    }

    /// <summary>
    /// Each row pairs one fault with a word its message must contain. Layers end at 31, a position
    /// needs three numbers, an all-zero rotation is no rotation, and an object that is its own
    /// parent counts as a loop.
    /// </summary>
    [Theory]
    [InlineData("{\"objects\":[{\"id\":1},{\"id\":1}]}", "used twice")]
    [InlineData("{\"objects\":[{\"id\":1,\"parent\":5}]}", "not in the file")]
    [InlineData("{\"objects\":[{\"id\":1,\"parent\":2},{\"id\":2,\"parent\":1}]}", "loop")]
    [InlineData("{\"objects\":[{\"id\":1,\"parent\":1}]}", "loop")]
    [InlineData("{\"objects\":[{\"name\":\"no id\"}]}", "id")]
    [InlineData("{\"objects\":[{\"id\":1,\"position\":[1,2]}]}", "position")]
    [InlineData("{\"objects\":[{\"id\":1,\"rotation\":[0,0,0,0]}]}", "rotation")]
    [InlineData("{\"objects\":[{\"id\":1,\"layer\":32}]}", "layer")]
    [InlineData("{\"objects\":[{\"id\":1,\"active\":1}]}", "active")]
    [InlineData("{\"objects\":{}}", "objects")]
    [InlineData("{\"objects\":[{\"id\":1}]", "Malformed")]
    [InlineData("[]", "one JSON object")]
    public void Malformed_scene_files_build_nothing(string text, string message)
    {
        using var host = new HeadlessHost();
        // This object must be the only one left afterwards, which proves that a failed read adds
        // nothing, not even the entries before the fault.
        new SceneObject("before");
        var e = Assert.ThrowsAny<ArgumentException>(() => SceneFile.Read(text));
        Assert.Contains(message, e.Message);
        Assert.Equal(["before"], World.AllObjects.Select(o => o.name));
    }

    [Fact]
    public void Unknown_types_and_bad_values_are_logged_and_the_rest_loads()
    {
        using var host = new HeadlessHost();
        using var log = new LogRecorder();
        // Each entry but the full Twin name has something wrong or incomplete. Only the affected
        // component or field may be lost, so speed is still read after the bad count.
        var roots = SceneFile.Read("""
            {"objects":[{"id":1,"name":"A","components":[
              {"type":"NoSuchComponent"},
              {"type":"Twin"},
              {"type":"Tarvel.Engine.Tests.Storage.Right.Twin","fields":{"side":"right"}},
              {"type":"Tarvel.Engine.Tests.Storage.Look"},
              {"type":"SceneProbe","enabled":false,"fields":{"count":"seven","speed":4,"target":{"ref":99},"partner":{"ref":1},"notes":{"asset":"Missing/notes"}}}
            ]}]}
            """);
        var a = Assert.Single(roots);
        Assert.True(log.Has(LogType.Error, "Unknown type 'NoSuchComponent'"));
        // Two types are called Twin, and the reader reports that instead of picking one.
        Assert.True(log.Has(LogType.Error, "ambiguous"));
        Assert.True(log.Has(LogType.Error, "not a concrete component type"));
        Assert.Equal("right", a.GetComponent<Right.Twin>()!.side);
        Assert.Null(a.GetComponent<Left.Twin>());
        var f = a.GetComponent<SceneProbe>()!;
        Assert.False(f.enabled);
        // The text "seven" does not fit a whole number, so the default of 1 stays.
        Assert.Equal(1, f.count);
        Assert.Equal(4f, f.speed);
        Assert.Null(f.target);
        // The reference gives id 1 without a component name, so the field's type decides, and the
        // probe on that object is this one.
        Assert.Same(f, f.partner);
        Assert.True(log.Has(LogType.Warning, "no object with id 99"));
        Assert.True(log.Has(LogType.Warning, "SceneProbe.count skipped"));

        // The writer names a shared short name in full, so the file reads back.
        string text = SceneFile.Write(roots);
        Assert.Contains("\"type\":\"Tarvel.Engine.Tests.Storage.Right.Twin\"", text);
    }

    [Fact]
    public void Missing_scene_files_and_bad_build_lists_are_reported_not_thrown()
    {
        using var content = new TempFolder();
        content.Write("scenes/build.json", "{\"scenes\":[\"Arena\",\"../outside\",\"Arena\",5,\"\",\"Showcase\"]}");
        content.Write("scenes/Showcase.scene.json", "{\"objects\":[{\"id\":1,\"name\":\"Stage\"}]}");
        using var log = new LogRecorder();
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = content.Path });
        // The second "Arena", the path that leaves the folder, the number and the empty name are
        // dropped, and the order of the rest is kept.
        Assert.Equal(["Arena", "Showcase"], Scenes.buildList);
        host.LoadFirstScene();
        Assert.True(log.Has(LogType.Error, "is missing"));
        // The scene has no file, yet it becomes the active one, only empty and with an error in
        // the log.
        Assert.Equal("Arena", Scenes.active.name);
        // The earlier failure does not keep a later scene from loading.
        Assert.True(Scenes.LoadScene("Showcase"));
        Assert.NotNull(SceneObject.Find("Stage"));
    }
}
