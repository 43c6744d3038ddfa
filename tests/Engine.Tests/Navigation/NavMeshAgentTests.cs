/*
 * Drives NavMeshAgent through whole journeys on small navigation meshes and checks its position,
 * path state and reported distances. Most tests add a mesh built from simple shapes, place an
 * agent with Fighter, set a destination and step the host frame by frame. Order matters: an agent
 * is put on the mesh when it is created, or later when a mesh arrives under it, and a path
 * requested by SetDestination is there only after the next step. Each test has a host of its own,
 * disposed when the test ends.
 */
using System.Numerics;
using Tarvel.Engine;
using static Tarvel.Engine.Tests.NavTestWorld;

namespace Tarvel.Engine.Tests;

public sealed class NavMeshAgentTests : IDisposable
{
    /// <summary>
    /// At a fixed 1/60 s a frame, 60 steps are one second; the speed and distance bounds below are
    /// worked out from this.
    /// </summary>
    readonly HeadlessHost host = new(frameTime: 1f / 60f);

    public void Dispose() => host.Dispose();

    static readonly Vector3 Arena = new(20, 11, 20);

    /// <summary>
    /// The position is set before the component is added, because adding it places the agent on the
    /// mesh nearby. Turning is off, and a test that needs it sets both updateRotation and
    /// angularSpeed. With stopping at 0 the agent runs to the exact point and drops its path; with
    /// 0.26 it halts short and keeps the path.
    /// </summary>
    static NavMeshAgent Fighter(Vector3 at, float stopping = 0.26f)
    {
        var so = new SceneObject("fighter");
        so.transform.position = at;
        var a = so.AddComponent<NavMeshAgent>();
        a.radius = 0.33f;
        a.height = 1.84f;
        a.speed = 2.95f;
        a.acceleration = 12f;
        a.angularSpeed = 0f;
        a.updateRotation = false;
        a.stoppingDistance = stopping;
        return a;
    }

    [Fact]
    public void An_agent_walks_around_a_wall_to_its_stopping_distance_and_reports_as_it_goes()
    {
        Add(Arena, Floor(20, 20), Block(-4, 4, -0.5f, 0.5f, 2));
        var a = Fighter(new Vector3(0, 0.4f, -5));
        Assert.True(a.isOnNavMesh);
        // Created 0.4 m above the floor, the agent has been set down onto it.
        Assert.Equal(new Vector3(0, 0, -5), a.transform.position);
        Assert.False(a.hasPath);
        Assert.Equal(float.PositiveInfinity, a.remainingDistance);

        // SetDestination only files the request. Until the next step computes the path,
        // pathPending is true and there is no distance to report.
        Assert.True(a.SetDestination(new Vector3(0, 0, 5)));
        Assert.True(a.pathPending);
        Assert.Equal(float.PositiveInfinity, a.remainingDistance);
        host.Step();
        Assert.False(a.pathPending);
        Assert.True(a.hasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, a.pathStatus);
        // The straight line is 10 m. Round a wall end, about 0.3 m clear of x = 4, it is at least
        // 2 * sqrt(4.3^2 + 5^2) = 13.2 m.
        Assert.InRange(a.remainingDistance, 13f, 14f);
        Assert.True(a.velocity.Length() <= 12f / 60f + 1e-4f, "accelerates from rest");

        float top = 0;
        Vector3 last = a.transform.position;
        // The callback checks the journey as well as its end: the agent stays out of the wall
        // grown by 0.25 m, and moves no further between calls than top speed allows in one frame.
        // The limit is 15 s.
        bool arrived = host.StepUntil(() =>
        {
            top = MathF.Max(top, a.velocity.Length());
            var p = a.transform.position;
            Assert.False(p.X > -4.25f && p.X < 4.25f && p.Z > -0.75f && p.Z < 0.75f, $"inside the wall at {p}");
            Assert.True(Vector3.Distance(p, last) <= 2.95f / 60f + 1e-3f);
            last = p;
            // Both parts are needed: the speed is also near zero at the start, and the distance
            // drops below 0.3 while the agent is still braking.
            return a.velocity.LengthSquared() < 1e-8f && a.remainingDistance < 0.3f;
        }, 60 * 15);

        Assert.True(arrived);
        Assert.InRange(top, 2.9f, 2.95f + 1e-3f);
        Assert.Equal(0.26f, a.remainingDistance, 2);
        Assert.True(a.hasPath, "stopped short of the end, the path is kept");
        Assert.Equal(0.26f, Vector3.Distance(a.transform.position, new Vector3(0, 0, 5)), 2);
        Assert.Equal(Vector3.Zero, a.desiredVelocity);

        // A new request keeps the last distance until its path is there.
        Vector3 from = a.transform.position;
        a.SetDestination(new Vector3(6, 0, 5));
        Assert.True(a.pathPending);
        Assert.Equal(0.26f, a.remainingDistance, 2);
        host.Step();
        // The distance is measured from where the agent stood before the step; one step from rest
        // moves it only about 0.2 / 60 = 0.003 m, which one decimal hides.
        Assert.Equal(Vector3.Distance(from, new Vector3(6, 0, 5)), a.remainingDistance, 1);
    }

    [Fact]
    public void Without_a_stopping_distance_the_agent_ends_on_the_point_and_drops_the_path()
    {
        Add(Arena, Floor(20, 20));
        var a = Fighter(new Vector3(-3, 0, 0), stopping: 0f);
        a.SetDestination(new Vector3(3, 0, 2));
        // hasPath is also false while the first path is pending, so without the second test this
        // would count as arrived at once.
        Assert.True(host.StepUntil(() => !a.hasPath && !a.pathPending, 60 * 6));
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(3, 0, 2)) < 1e-3f);
        Assert.True(a.remainingDistance < 1e-3f);
        Assert.Equal(NavMeshPathStatus.PathComplete, a.pathStatus);
        // Ten more frames would show any speed left over from the arrival.
        host.Step(10);
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(3, 0, 2)) < 1e-3f, "no coasting past the end");
        Assert.Equal(Vector3.Zero, a.velocity);

        // Arriving leaves the status complete and the distance near 0; it takes ResetPath to turn
        // them into invalid and infinity.
        a.ResetPath();
        Assert.Equal(float.PositiveInfinity, a.remainingDistance);
        Assert.Equal(NavMeshPathStatus.PathInvalid, a.pathStatus);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // The destination lies on top of a 1 m block, too high to climb. The nearest floor point
        // is beside its face at x = 2, less the agent's clearance of about 0.3 m, so near 1.7.
        Add(Arena, Floor(20, 20), Block(2, 6, -2, 2, 1.0f));
        var a = Fighter(new Vector3(-5, 0, 0), stopping: 0f);
        a.SetDestination(new Vector3(2.5f, 1, 0));
        host.Step();
        Assert.Equal(NavMeshPathStatus.PathPartial, a.pathStatus);
        Assert.True(host.StepUntil(() => !a.hasPath, 60 * 6));
        var p = a.transform.position;
        Assert.Equal(0f, p.Y, 3);
        Assert.InRange(p.X, 1.5f, 1.8f);
    }

    [Fact]
    public void Stop_and_resume_brake_and_carry_on_along_the_same_path()
    {
        Add(Arena, Floor(20, 20));
        var a = Fighter(new Vector3(-6, 0, 0));
        a.SetDestination(new Vector3(6, 0, 0));
        // At 12 m/s^2 the top speed of 2.95 is reached in about 0.25 s, so after one second the
        // agent is at full speed. Braking from there takes 2.95^2 / 24 = 0.36 m.
        host.Step(60);
        float before = a.remainingDistance;
        a.isStopped = true;
        host.Step(30);
        Assert.Equal(Vector3.Zero, a.velocity);
        Assert.True(a.hasPath);
        float held = a.remainingDistance;
        Assert.InRange(before - held, 0.2f, 0.5f); // braked within v^2 / 2a
        host.Step(10);
        Assert.Equal(held, a.remainingDistance);
        a.isStopped = false;
        host.Step(30);
        Assert.True(a.remainingDistance < held - 0.5f);
    }

    [Fact]
    public void Off_mesh_agents_do_nothing_until_placed_and_leave_with_the_mesh()
    {
        // No mesh exists yet, so the agent starts off the mesh and its requests are refused.
        var a = Fighter(new Vector3(0, 0, 0));
        Assert.False(a.isOnNavMesh);
        Assert.False(a.SetDestination(new Vector3(1, 0, 0)));
        Assert.Equal(Vector3.Zero, a.velocity);

        var handle = Add(Arena, Floor(20, 20));
        Assert.True(a.isOnNavMesh, "placed when a mesh arrives under it");

        // Nothing walkable is near y = 6. A failed Warp also takes the agent off the mesh it stood
        // on.
        Assert.False(a.Warp(new Vector3(0, 6, 0)));
        Assert.False(a.isOnNavMesh);
        Assert.True(a.Warp(new Vector3(2, 0.5f, 1)));
        Assert.Equal(new Vector3(2, 0, 1), a.transform.position);

        // Moved by someone else: the agent follows onto the mesh, or off it.
        a.transform.position = new Vector3(-3, 0.2f, 2);
        host.Step();
        Assert.Equal(new Vector3(-3, 0, 2), a.nextPosition);
        a.transform.position = new Vector3(-3, 30, 2);
        host.Step();
        Assert.False(a.isOnNavMesh);
        // Coming back needs no Warp: the next step finds the moved transform on the mesh.
        a.transform.position = new Vector3(-3, 0, 2);
        host.Step();
        Assert.True(a.isOnNavMesh);

        a.SetDestination(new Vector3(5, 0, 2));
        host.Step(5);
        // Disabling takes effect without a step, dropping the path and the place on the mesh;
        // enabling looks for a place again.
        a.enabled = false;
        Assert.False(a.isOnNavMesh);
        Assert.False(a.hasPath);
        a.enabled = true;
        Assert.True(a.isOnNavMesh);

        handle.Remove();
        Assert.False(a.isOnNavMesh);
        Assert.Equal(float.PositiveInfinity, a.remainingDistance);
    }

    [Fact]
    public void Position_and_rotation_updates_can_be_switched_off()
    {
        Add(Arena, Floor(20, 20));
        var a = Fighter(new Vector3(0, 0, 0), stopping: 0f);
        // The simulated position now runs apart from the transform and is read through
        // nextPosition.
        a.updatePosition = false;
        a.updateRotation = true;
        a.angularSpeed = 90f;
        a.SetDestination(new Vector3(5, 0, 0));
        host.Step(30);
        Assert.Equal(Vector3.Zero, a.transform.position);
        Assert.True(a.nextPosition.X > 0.5f);
        // Turned toward +x at 90 degrees a second for half a second.
        Assert.Equal(45f, Quat.ToEuler(a.transform.rotation).Y, 0);

        // A position set beyond the floor is pulled back to the walkable border: the edge at z =
        // 10 less about 0.3 m.
        a.nextPosition = a.nextPosition + new Vector3(0, 0, 30);
        Assert.InRange(a.nextPosition.Z, 9.5f, 9.75f);
        // Switching the update back on moves the transform at once, with no step between.
        a.updatePosition = true;
        Assert.Equal(a.nextPosition, a.transform.position);
    }

    [Fact]
    public void Agents_climb_stairs_to_a_platform()
    {
        var src = new List<NavMeshBuildSource> { Floor(20, 20), Block(4, 8, -3, 3, 1.2f) };
        // Five steps run down to the south: i = 1 is 1.0 m high at z -3.4 to -3, i = 5 is 0.2 m
        // high at z -5 to -4.6.
        for (int i = 1; i <= 5; i++) src.Add(Block(4, 8, -3 - i * 0.4f, -3 - (i - 1) * 0.4f, 1.2f - i * 0.2f));
        Add(Arena, src.ToArray());
        var a = Fighter(new Vector3(-5, 0, 0), stopping: 0f);
        a.SetDestination(new Vector3(6, 1.2f, 0));
        Assert.True(host.StepUntil(() => !a.hasPath && !a.pathPending, 60 * 20));
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(6, 1.2f, 0)) < 1e-3f);
    }

    [Fact]
    public void A_sluggish_agent_that_drifts_off_its_line_at_corners_still_gets_round()
    {
        // An L of walls between start and goal; slow to turn, the agent slides along edges and plans again.
        Add(Arena, Floor(20, 20), Block(-6, 2, -0.5f, 0.5f, 2), Block(1.5f, 2.5f, -0.5f, 6, 2));
        var a = Fighter(new Vector3(-2, 0, -4), stopping: 0f);
        // Stopping from 6 m/s at 3 m/s^2 takes 36 / 6 = 6 m, so the agent cannot hold a tight line
        // round the corners.
        a.speed = 6f;
        a.acceleration = 3f;
        a.SetDestination(new Vector3(-2, 0, 3));
        bool arrived = host.StepUntil(() =>
        {
            var p = a.transform.position;
            // Each wall is grown by 0.2 m, so sliding along an edge passes but cutting into a wall
            // does not.
            Assert.False(p.X > -6.2f && p.X < 2.2f && p.Z > -0.7f && p.Z < 0.7f, $"inside a wall at {p}");
            Assert.False(p.X > 1.3f && p.X < 2.7f && p.Z > -0.7f && p.Z < 6.2f, $"inside a wall at {p}");
            return !a.hasPath && !a.pathPending;
        }, 60 * 30);
        Assert.True(arrived);
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(-2, 0, 3)) < 1e-3f);
    }

    [Fact]
    public void Warm_queries_and_agent_steps_allocate_nothing()
    {
        Add(Arena, Floor(20, 20), Block(-4, 4, -0.5f, 0.5f, 2), Block(5, 7, 2, 4, 1));
        var agents = new[] { Fighter(new Vector3(-6, 0, -6)), Fighter(new Vector3(6, 0, -6)), Fighter(new Vector3(0, 0, 7)) };
        // The path, corner buffer and targets are made once, outside Round, so that the measured
        // code does not allocate them itself.
        var path = new NavMeshPath();
        var corners = new Vector3[32];
        Vector3[] targets = [new(0, 0, 6), new(-7, 0, 5), new(6, 1, 3), new(8, 0, -8)];
        int frame = 0;
        // One round is eight path and sample queries, then ten agent frames. The frame count runs
        // on from round to round, so the targets keep changing.
        void Round()
        {
            for (int i = 0; i < 8; i++)
            {
                NavMesh.CalculatePath(new Vector3(-8, 0, -8), targets[i % 4], NavMesh.AllAreas, path);
                path.GetCornersNonAlloc(corners);
                NavMesh.SamplePosition(targets[i % 4] + Vector3.UnitY, out _, 2f, NavMesh.AllAreas);
            }
            for (int f = 0; f < 10; f++, frame++)
            {
                // Destinations are set again on each frame, which keeps path requests coming. The
                // target moves on every 20 frames, and the index offset gives the three agents
                // different ones.
                foreach (var a in agents) a.SetDestination(targets[(frame / 20 + Array.IndexOf(agents, a)) % 4]);
                NavMeshAgent.StepAll(1f / 60f);
            }
        }
        // 20 rounds are 200 frames, or ten target changes, so each agent has been sent to all four
        // targets before measuring starts.
        for (int i = 0; i < 20; i++) Round();

        Assert.Equal(0, Allocations.Steady(Round));
        Assert.All(agents, a => Assert.True(a.hasPath));
    }

    [Fact]
    public void Agent_settings_round_trip_through_scene_files_without_their_motion()
    {
        Add(Arena, Floor(20, 20));
        var a = Fighter(new Vector3(2, 0, 3), stopping: 0.26f);
        a.autoBraking = false;
        a.isStopped = true;
        a.SetDestination(new Vector3(-4, 0, 0));
        host.Step();
        var warnings = new List<string>();
        // Only messages above Info are kept. The handler is removed in the finally block, as the
        // static event would otherwise go on calling it after the test.
        LogHandler note = (m, _, t) => { if (t != LogType.Info) warnings.Add(m); };
        Log.MessageReceived += note;
        try
        {
            string text = SceneFile.Write([a.sceneObject]);
            // The first agent is gone before reading, so the second is built from the text alone.
            EngineObject.DestroyImmediate(a.sceneObject);
            var b = SceneFile.Read(text)[0].GetComponent<NavMeshAgent>()!;

            Assert.Equal((0.33f, 1.84f, 2.95f, 12f, 0.26f), (b.radius, b.height, b.speed, b.acceleration, b.stoppingDistance));
            Assert.False(b.autoBraking || b.updateRotation);
            Assert.True(b.isStopped);
            Assert.True(b.isOnNavMesh);
            // Settings such as isStopped survive, but the destination set above is not carried
            // over.
            Assert.False(b.hasPath || b.pathPending);
            Assert.Equal(new Vector3(2, 0, 3), b.transform.position);
            Assert.Empty(warnings);
        }
        finally { Log.MessageReceived -= note; }
    }
}
