/*
 * Covers finding objects by name, path and type, parenting and sibling order, and copying object
 * trees. The lookups differ in their rules: the scene-wide search compares whole names, the child
 * search walks a path, and the type search skips what is not live. The small behaviours at hand
 * give the tests something to find or copy, and Linker and Bag record whether references and hooks
 * were handled in the right order. AssertNear compares positions that have passed through
 * rotations.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Engine.Tests;

public sealed class FindAndTransformTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    sealed class Marker : Behaviour;

    [Fact]
    public void Scene_find_matches_the_whole_name_and_never_splits_on_slash()
    {
        var arena = new SceneObject("Raroraz / irrigated terraces");
        var inner = new SceneObject("irrigated terraces");
        Assert.Same(arena, SceneObject.Find("Raroraz / irrigated terraces"));
        Assert.Same(inner, SceneObject.Find("irrigated terraces"));
        // The part before the slash is not a name of its own here, so it finds nothing.
        Assert.Null(SceneObject.Find("Raroraz"));
        arena.SetActive(false);
        Assert.Null(SceneObject.Find("Raroraz / irrigated terraces"));
        var twin = new SceneObject("irrigated terraces");
        // Of two live objects with one name, the one created first wins; once it is destroyed, the
        // other takes its place.
        Assert.Same(inner, SceneObject.Find("irrigated terraces"));
        EngineObject.DestroyImmediate(inner);
        Assert.Same(twin, SceneObject.Find("irrigated terraces"));
        // Renaming the destroyed object must not bring it back into the lookup, while renaming the
        // live twin must drop its old name and add the new one.
        inner.name = "renamed";
        twin.name = "renamed too";
        Assert.Null(SceneObject.Find("irrigated terraces"));
        Assert.Same(twin, SceneObject.Find("renamed too"));
    }

    [Fact]
    public void Child_lookup_takes_a_path_split_by_slash()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a"); a.transform.SetParent(root.transform);
        var b = new SceneObject("b"); b.transform.SetParent(a.transform);
        Assert.Same(b.transform, root.transform.Find("a/b"));
        Assert.Same(a.transform, root.transform.Find("a"));
        // Each path segment matches direct children, and b is a grandchild, so it needs the path
        // a/b or the deep search.
        Assert.Null(root.transform.Find("b"));
        Assert.Null(root.transform.Find("a/c"));
        Assert.Same(b.transform, root.transform.FindDeep("b"));
    }

    [Fact]
    public void Find_by_type_sees_only_live_components_in_creation_order()
    {
        var first = new SceneObject("1").AddComponent<Marker>();
        var second = new SceneObject("2").AddComponent<Marker>();
        Assert.Same(first, World.FindObjectOfType<Marker>());
        // A disabled component counts as inactive, although its object is still active.
        first.enabled = false;
        Assert.Same(second, World.FindObjectOfType<Marker>());
        Assert.Single(World.FindObjectsOfType<Marker>());
        Assert.Equal(2, World.FindObjectsOfType<Marker>(includeInactive: true).Length);
        // Asking for the base type also matches derived components; the first is still disabled,
        // so the second is returned.
        Assert.Same(second, World.FindObjectOfType<Behaviour>());
    }

    [Fact]
    public void Parenting_keeps_world_placement_or_local_values()
    {
        var p = new SceneObject("p");
        p.transform.position = new Vector3(10, 0, 0);
        p.transform.rotation = Quat.Euler(0, 90, 0);
        p.transform.localScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c");
        c.transform.position = new Vector3(10, 0, 1);
        // Passing true keeps the world position. The offset from the parent is (0, 0, 1); undoing
        // the 90 degree yaw gives (-1, 0, 0), and dividing by the scale of 2 gives (-0.5, 0, 0).
        c.transform.SetParent(p.transform, true);
        AssertNear(new Vector3(10, 0, 1), c.transform.position);
        AssertNear(new Vector3(-0.5f, 0, 0), c.transform.localPosition);
        var d = new SceneObject("d");
        d.transform.localPosition = new Vector3(0, 0, 1);
        d.transform.SetParent(p.transform, false);
        // Local +z under a parent yawed 90 degrees right and scaled 2 points along world +x.
        AssertNear(new Vector3(12, 0, 0), d.transform.position);
        AssertNear(new Vector3(1, 0, 0), d.transform.forward);
        // Vectors ignore the parent's position: (2, 0, 0) is turned back to +z and halved.
        AssertNear(new Vector3(0, 0, 1), p.transform.InverseTransformVector(new Vector3(2, 0, 0)));
    }

    [Fact]
    public void Sibling_order_and_reparenting_under_a_descendant()
    {
        var p = new SceneObject("p");
        var kids = Enumerable.Range(0, 3).Select(i => { var k = new SceneObject($"k{i}"); k.transform.SetParent(p.transform); return k; }).ToArray();
        kids[2].transform.SetAsFirstSibling();
        Assert.Equal(["k2", "k0", "k1"], p.transform.children.Select(t => t.name));
        // The index counts after the child has been taken out of its old place: k0, k1 with k2 put
        // in at 1 gives k0, k2, k1.
        kids[2].transform.SetSiblingIndex(1);
        Assert.Equal(["k0", "k2", "k1"], p.transform.children.Select(t => t.name));
        // Making a parent the child of its own child would form a loop; the call is ignored
        // without an exception.
        p.transform.SetParent(kids[0].transform);
        Assert.Null(p.transform.parent);
    }

    [Fact]
    public void Instantiate_copies_fields_and_remaps_inner_references()
    {
        var template = new SceneObject("tpl");
        var child = new SceneObject("part"); child.transform.SetParent(template.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var outside = new SceneObject("outside");
        var link = template.AddComponent<Linker>();
        link.inner = child.transform;
        link.outer = outside;
        link.count = 7;
        var copy = SceneObject.Instantiate(template);
        var cl = copy.GetComponent<Linker>()!;
        Assert.Equal("tpl", copy.name);
        Assert.Equal(7, cl.count);
        // References to objects outside the copied tree stay shared, while those into the tree are
        // pointed at the copy's counterparts.
        Assert.Same(outside, cl.outer);
        Assert.NotSame(child.transform, cl.inner);
        Assert.Same(copy.transform.Find("part"), cl.inner);
        AssertNear(new Vector3(1, 2, 3), cl.inner!.localPosition);
        // Seven shows that fields are copied before the copy's Awake runs. The template's own
        // Awake saw 0, as count was set later.
        Assert.Equal(7, cl.countAtAwake);
    }

    /// <summary>
    /// The live set is not serialized, so a copy gets its contents by way of the stored list: the
    /// first hook fills the list from the set and the second rebuilds the set from it.
    /// </summary>
    public sealed class Bag : ISerializationCallbackReceiver
    {
        public List<int> stored = new();
        [NonSerialized] public HashSet<int> live = new();
        public void OnBeforeSerialize() => stored = live.Order().ToList();
        public void OnAfterDeserialize() => live = stored.ToHashSet();
    }

    sealed class Holder : Behaviour
    {
        public Bag bag = new();
    }

    [Fact]
    public void Instantiate_copies_records_through_their_store_and_load_hooks()
    {
        var template = new SceneObject("tpl");
        var h = template.AddComponent<Holder>();
        h.bag.live.Add(3);
        h.bag.live.Add(1);
        var copy = SceneObject.Instantiate(template).GetComponent<Holder>()!;
        Assert.NotSame(h.bag, copy.bag);
        Assert.Equal([1, 3], copy.bag.live.Order());
        // A change to the copy must not reach the template, so the sets may not be shared.
        copy.bag.live.Add(9);
        Assert.DoesNotContain(9, h.bag.live);
    }

    sealed class Linker : Behaviour
    {
        public Transform? inner;
        public SceneObject? outer;
        public int count;
        /// <summary>
        /// Starts at -1, a value that count never has here, to tell a missing Awake from one that
        /// saw 0.
        /// </summary>
        public int countAtAwake = -1;
        protected internal override void Awake() => countAtAwake = count;
    }

    /// <summary>
    /// Rotations leave small rounding errors, so points within 0.0001 count as equal.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
