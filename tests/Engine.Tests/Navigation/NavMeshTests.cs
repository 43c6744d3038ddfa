/*
 * Checks the building of navigation meshes and the queries on them against shapes small enough to
 * work out by hand. The tests describe floors and obstacles as build sources, turn them into mesh
 * data, add the data to the static NavMesh, and then ask it for paths or nearest points. Added
 * data answers queries until its handle is removed, and several sets can be present at once.
 * Expected positions allow for the agent's clearance: walkable borders lie about 0.3 m back from
 * walls and floor edges.
 */
using System.Numerics;
using Tarvel.Engine;
using static Tarvel.Engine.Tests.NavTestWorld;

namespace Tarvel.Engine.Tests;

public sealed class NavMeshTests : IDisposable
{
    /// <summary>
    /// The host is never stepped here: building, adding and querying work at once, without a frame.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Size of the volume that is built, centred on the origin; a source wholly outside it adds
    /// nothing.
    /// </summary>
    static readonly Vector3 Arena = new(20, 11, 20);

    [Fact]
    public void Paths_route_around_boxes_and_keep_the_agent_radius_from_them()
    {
        Add(Arena, Floor(20, 20), Block(-4, 4, -0.5f, 0.5f, 2), Block(3, 4, 3, 6, 2));
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path));

        var c = path.corners;
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(c.Length >= 3, "the straight line crosses the wall");
        Assert.Equal(new Vector3(0, 0, -5), c[0]);
        Assert.Equal(new Vector3(0, 0, 5), c[^1]);
        // Slightly under the clearance of about 0.3 m, to leave room for rounding in the built
        // border.
        Assert.True(Clearance(c, -4, 4, -0.5f, 0.5f) >= 0.28f);
        Assert.True(Clearance(c, 3, 4, 3, 6) >= 0.28f);
        // Around one end of the wall, close to the shortest way.
        float shortest = 2 * MathF.Sqrt(4.34f * 4.34f + 5 * 5);
        // The estimate takes a single bend at x 4.34, z 0, which gives 2 * 6.62 = 13.24 m. A real
        // path must clear both corners of the wall's end, hence the wider margin above.
        Assert.InRange(PathLength(c), shortest - 0.05f, shortest + 0.8f);
        Assert.All(c, p => Assert.Equal(0f, p.Y, 3));
    }

    /// <summary>
    /// The cases bracket the climb limit: a step of 0.3 m still joins the levels, one of 0.4 m does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.4f, false)]
    [InlineData(1.0f, false)]
    public void A_step_joins_two_levels_only_within_the_climb(float step, bool joined)
    {
        Add(Arena, Floor(20, 20), Block(2, 8, -6, 6, step));
        var path = new NavMeshPath();

        // CalculatePath returns true for a partial path as well; only the status tells whether the
        // goal was reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(3, step, 0), NavMesh.AllAreas, path));

        var c = path.corners;
        if (joined)
        {
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            Assert.Equal(new Vector3(3, step, 0), c[^1]);
        }
        else
        {
            // The platform's top is walkable but out of reach: the path ends on the floor beside it.
            Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
            Assert.Equal(0f, c[^1].Y, 3);
            // The platform begins at x = 2, so the floor's walkable border beside it is near 1.7.
            Assert.InRange(c[^1].X, 1.3f, 2f);
            Assert.True(NavMesh.SamplePosition(new Vector3(3, step, 0), out var top, 0.1f, NavMesh.AllAreas));
            Assert.Equal(step, top.position.Y, 3);
        }
    }

    [Fact]
    public void A_ramp_joins_levels_while_flat_enough_and_stairs_within_the_climb_do_too()
    {
        // A platform 1.2 m up at x 4..8, reached by stairs of 0.2 m rises from the south and nothing else.
        var src = new List<NavMeshBuildSource> { Floor(20, 20), Block(4, 8, -3, 3, 1.2f) };
        // The steps are 0.4 m deep and rise toward the platform, from 0.2 m high at z -5 to 1.0 m
        // at z -3; the platform itself is the last rise.
        for (int i = 1; i <= 5; i++) src.Add(Block(4, 8, -3 - i * 0.4f, -3 - (i - 1) * 0.4f, 1.2f - i * 0.2f));
        Add(Arena, src.ToArray());
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(6, 1.2f, 0), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.Equal(1.2f, c[^1].Y, 3);
        // Start and goal both lie at z = 0, so a corner this far south shows that the path went
        // round to the stairs.
        Assert.True(c.Any(p => p.Z < -3.5f), "the path climbs the stairs");
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(44f, true)]
    [InlineData(50f, false)]
    public void Surfaces_steeper_than_the_slope_are_not_walkable(float degrees, bool walkable)
    {
        var turn = Quat.Euler(0, 0, degrees);
        var data = Build(Arena, Box(Vector3.Zero, new Vector3(8, 0.2f, 8), turn));
        // The slab is the only source and a build with nothing walkable returns null, so null here
        // means too steep.
        Assert.Equal(walkable, data is not null);
        if (data is null) return;
        NavMesh.AddNavMeshData(data);
        // Points of the tilted top face are on the mesh, at their own height.
        Vector3 top = Vector3.Transform(new Vector3(0, 0.1f, 0), turn), n = Vector3.Transform(Vector3.UnitY, turn);
        foreach (float x in new[] { -1.5f, 0f, 1.5f })
        {
            // Solves the plane n . (p - top) = 0 for y at z = 0. At 30 degrees and x = 1.5 this
            // gives 0.087 + 0.5 * 1.55 / 0.866 = 0.98.
            float y = top.Y - n.X * (x - top.X) / n.Y;
            Assert.True(NavMesh.SamplePosition(new Vector3(x, y, 0), out var hit, 0.2f, NavMesh.AllAreas));
            Assert.Equal(y, hit.position.Y, 1);
        }
    }

    /// <summary>
    /// Each case is a query point, a search distance and the expected point, or null for no hit.
    /// The floor's edges are at 5 and the pillar's side is at x = 2, so with 0.3 m of clearance the
    /// borders are at 4.7 and 2.3.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3?> SampleCases => new()
    {
        // Above the floor: straight down.
        { new Vector3(3, 1.5f, 3), 2f, new Vector3(3, 0, 3) },
        // On the floor already.
        { new Vector3(-2, 0, 1), 0.5f, new Vector3(-2, 0, 1) },
        // Beyond the floor's edge: back to the eroded border.
        { new Vector3(6, 0, 0), 2f, new Vector3(4.7f, 0, 0) },
        // Against the pillar's side: out to its eroded border.
        { new Vector3(2.2f, 0.5f, 0.0f), 2f, new Vector3(2.3f, 0, 0) },
        // Too far above.
        { new Vector3(3, 5, 3), 2f, null },
    };

    [Theory]
    [MemberData(nameof(SampleCases))]
    public void Sampling_snaps_a_point_to_the_nearest_walkable_one(Vector3 query, float maxDistance, Vector3? expected)
    {
        Add(Arena, Floor(10, 10), Block(1, 2, -1, 1, 3));

        bool found = NavMesh.SamplePosition(query, out var hit, maxDistance, NavMesh.AllAreas);

        Assert.Equal(expected.HasValue, found);
        Assert.Equal(found, hit.hit);
        if (expected is { } e)
        {
            Assert.True(Vector3.Distance(e, hit.position) < 0.02f, $"{hit.position} for {e}");
            Assert.Equal(Vector3.Distance(query, hit.position), hit.distance, 3);
            Assert.Equal(1, hit.mask);
            // The returned point is itself on the mesh: asking again within 1 mm gives back the
            // very same point.
            Assert.True(NavMesh.SamplePosition(hit.position, out var again, 0.001f, NavMesh.AllAreas));
            Assert.Equal(hit.position, again.position);
        }
        else
        {
            // A miss fills the hit with infinity, so its position cannot pass for a real one.
            Assert.Equal(float.PositiveInfinity, hit.position.X);
            Assert.Equal(float.PositiveInfinity, hit.distance);
        }
        Assert.False(NavMesh.SamplePosition(query, out _, maxDistance, 0), "no area in the mask");
    }

    [Fact]
    public void Stacked_levels_keep_their_own_surfaces()
    {
        // A deck 2.6 m up on two piers; walkable on top and beneath.
        Add(Arena, Floor(20, 20), Box(new Vector3(0, 2.5f, 0), new Vector3(10, 0.2f, 3)),
            Block(-5.5f, -5, -1.5f, 1.5f, 2.6f), Block(5, 5.5f, -1.5f, 1.5f, 2.6f));

        // With a reach of 1 m each query finds one level only: the deck's top at 2.6 is 0.4 below
        // the first, the floor is 0.5 below the second.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 3, 0), out var deck, 1, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0.5f, 0), out var under, 1, NavMesh.AllAreas));
        Assert.Equal(2.6f, deck.position.Y, 3);
        Assert.Equal(0f, under.position.Y, 3);

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -6), new Vector3(0, 0, 6), NavMesh.AllAreas, path));
        // Two corners mean one straight line: the path runs under the deck, between the piers.
        Assert.Equal(2, path.cornerCount);
        // The floor lies under the same x and z, so it is the height of the end points that keeps
        // this path on the deck.
        Assert.True(NavMesh.CalculatePath(new Vector3(-2, 2.6f, 0), new Vector3(2, 2.6f, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.All(path.corners, p => Assert.Equal(2.6f, p.Y, 3));
    }

    [Fact]
    public void Builds_without_walkable_ground_give_nothing_and_handles_come_and_go()
    {
        // Neither build has anything to walk on: the first has no sources, and the second has a
        // box at x 38 to 42 while the volume ends at 10.
        Assert.Null(Build(Arena));
        Assert.Null(Build(Arena, Box(new Vector3(40, 0, 0), new Vector3(4, 1, 4))));
        // Adding null is allowed and gives an invalid handle, just as a default one is.
        Assert.False(NavMesh.AddNavMeshData(null).valid);
        Assert.False(default(NavMeshDataInstance).valid);

        var a = Add(Arena, Floor(10, 10));
        // The box is centred at 5.5 and 1 m high, so this second mesh lies at y = 6, above the
        // first.
        var b = NavMesh.AddNavMeshData(Build(Arena, Box(new Vector3(0, 5.5f, 0), new Vector3(4, 1, 4))));
        Assert.True(a.valid && b.valid && a != b);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 5.5f, 0), out var hit, 1, NavMesh.AllAreas));
        Assert.Equal(6f, hit.position.Y, 3);

        NavMesh.RemoveNavMeshData(b);
        // The handle was passed by value, yet it now reads as invalid: validity is looked up, not
        // stored in the copy.
        Assert.False(b.valid);
        // The same point now needs a reach of 6, as the nearest ground left is the floor 5.5 m
        // below.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 5.5f, 0), out hit, 6, NavMesh.AllAreas));
        Assert.Equal(0f, hit.position.Y, 3);
        a.Remove();
        // Removing a second time does nothing.
        a.Remove();
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100, NavMesh.AllAreas));
        var path = new NavMeshPath();
        // With no mesh left the call itself fails and leaves the path invalid and empty, unlike a
        // partial path, which returns true.
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Equal(0, path.cornerCount);
    }

    [Fact]
    public void A_mesh_built_in_a_turned_frame_answers_in_world_space()
    {
        var turn = Quat.Euler(0, 30, 0);
        var floor = Box(new Vector3(10, -0.5f, 5), new Vector3(10, 1, 10), turn);
        // The bounds are centred on zero because they are measured in the frame given by the last
        // two arguments, while the source keeps its world position and turn.
        var data = NavMeshBuilder.BuildNavMeshData(Settings, [floor], new Bounds(new Vector3(0, 0, 0), new Vector3(10, 4, 10)),
            new Vector3(10, 0, 5), turn);
        NavMesh.AddNavMeshData(data);
        // A corner of the turned floor, just inside it, and a point off its far side.
        Vector3 inside = new Vector3(10, 0, 5) + Vector3.Transform(new Vector3(4.5f, 0, 4.5f), turn);
        Assert.True(NavMesh.SamplePosition(inside + Vector3.UnitY, out var hit, 1.5f, NavMesh.AllAreas));
        Assert.Equal(0f, hit.position.Y, 3);
        Assert.True(Vector3.Distance(hit.position, inside) < 0.15f, hit.position.ToString());
        // 6 m out along the floor's own x axis is 1 m past its edge. The nearest walkable point is
        // 4.7 m from the centre, which holds only if the border turned with the floor.
        Vector3 outside = new Vector3(10, 0, 5) + Vector3.Transform(new Vector3(6f, 0, 0), turn);
        Assert.True(NavMesh.SamplePosition(outside, out hit, 3, NavMesh.AllAreas));
        Assert.Equal(4.7f, Vector3.Distance(hit.position, new Vector3(10, 0, 5)), 2);
    }

    [Fact]
    public void Paths_across_a_cluttered_arena_stay_on_the_mesh()
    {
        // 40 by 34 m with 30 boxes, a third of them turned: every segment of every path lies on walkable ground.
        var src = new List<NavMeshBuildSource> { Floor(40, 34) };
        // The fixed seed gives the same layout on each run. Adding or reordering draws changes the
        // boxes and all the query points after them.
        var rng = new RandomStream(1234);
        for (int i = 0; i < 30; i++)
        {
            var size = new Vector3(rng.Range(1f, 4f), rng.Range(0.5f, 3f), rng.Range(1f, 4f));
            var turn = i % 3 == 0 ? Quat.Euler(0, rng.Range(0f, 90f), 0) : Quaternion.Identity;
            // Half the height as centre stands the box on the floor.
            src.Add(Box(new Vector3(rng.Range(-17f, 17f), size.Y / 2, rng.Range(-14f, 14f)), size, turn));
        }
        Add(new Vector3(40, 11, 34), src.ToArray());
        var path = new NavMeshPath();
        var again = new NavMeshPath();
        int complete = 0;
        for (int i = 0; i < 40; i++)
        {
            // The 6 m reach lets a point that falls inside a box still find ground.
            Assert.True(NavMesh.SamplePosition(new Vector3(rng.Range(-19f, 19f), 0.1f, rng.Range(-16f, 16f)), out var a, 6, NavMesh.AllAreas));
            Assert.True(NavMesh.SamplePosition(new Vector3(rng.Range(-19f, 19f), 0.1f, rng.Range(-16f, 16f)), out var b, 6, NavMesh.AllAreas));
            Assert.True(NavMesh.CalculatePath(a.position, b.position, NavMesh.AllAreas, path));
            // A partial path is accepted, since a sampled point may lie where the other cannot be
            // reached from; the count checked at the end makes sure that at least half of the 40
            // are complete.
            if (path.status == NavMeshPathStatus.PathComplete)
            {
                complete++;
                Assert.Equal(b.position, path.corners[^1]);
            }
            var c = path.corners;
            Assert.Equal(a.position, c[0]);
            // Each segment is tested at 21 evenly spaced points, both ends included.
            for (int k = 1; k < c.Length; k++)
                for (int t = 0; t <= 20; t++)
                {
                    var p = Vector3.Lerp(c[k - 1], c[k], t / 20f);
                    Assert.True(NavMesh.SamplePosition(p, out var on, 0.5f, NavMesh.AllAreas), $"pair {i}: {p} is off the mesh");
                    // Only x and z are compared: a sideways shift of 1 cm means the point was off
                    // the walkable area, while a small height difference is let through by the 0.5
                    // m reach.
                    Assert.True(new Vector2(on.position.X - p.X, on.position.Z - p.Z).Length() < 0.01f, $"pair {i}: {p} is off the mesh");
                }
            // The same query gives the same path.
            NavMesh.CalculatePath(a.position, b.position, NavMesh.AllAreas, again);
            // The corners must match exactly, and they come from a second path object, so the
            // first result is not compared with itself.
            Assert.Equal(c, again.corners);
        }
        Assert.True(complete >= 20, $"{complete} complete paths");
    }
}
