/*
 * Checks collision through real raycasts and room queries: which dock shapes block a ray, how rays
 * meet a fighter's hit volumes, and whether a stance fits under a roof. The tests build a host
 * from Arena, put objects in the scene and query at once. In the two fighter tests no frame is
 * stepped, so Physics.SyncTransforms has to bring the physics world up to date before the queries.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class PhysicsBodyTests
{
    [Fact]
    public void Only_solid_parts_keep_their_colliders_and_a_stripped_one_stops_answering_at_once()
    {
        using var host = Arena.Host();
        var root = new SceneObject("Shapes").transform;
        var solid = DockShape.Box(root, "Solid", "Iron", 0f, 0f, 5f, 1f, 1f, 1f, true, Vector3.Zero);
        var hollow = DockShape.Box(root, "Hollow", "Iron", 0f, 0f, 10f, 1f, 1f, 1f);
        var orb = DockShape.Orb(root, "Orb", "Iron", new Vector3(0f, 0f, 15f), Vector3.One);
        var sign = DockShape.Sign(root, "Sign", "Iron", new Vector3(0f, 0f, 20f), 1f, 1f, 0f);
        var rod = DockShape.Rod(root, "Rod", "Iron", new Vector3(0f, -1f, 25f), new Vector3(0f, 1f, 25f), 0.5f, true);
        Assert.NotNull(solid.GetComponent<BoxCollider>());
        Assert.NotNull(rod.GetComponent<Collider>());
        // Removal may wait for the end of the frame, so an attached but disabled collider passes
        // here; after host.Step it must be gone.
        foreach (var t in new[] { hollow, orb, sign })
        {
            var c = t.GetComponent<Collider>();
            Assert.True(c is null || !c.enabled);
        }
        // The ray starts past the solid box at z = 5 and crosses z = 10, 15 and 20 without a hit,
        // so reaching the rod at z = 25 proves the other three no longer answer, before any step.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 7.5f), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Rod", hit.collider!.name);
        host.Step();
        Assert.All(new[] { hollow, orb, sign }, t => Assert.Null(t.GetComponent<Collider>()));
    }

    [Fact]
    public void Shot_rays_meet_the_hit_volumes_and_go_through_them_once_the_fighter_is_down()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var victim = match.fighters[3];
        Physics.SyncTransforms();
        var from = victim.Center + new Vector3(0f, 0f, -4f);
        // The mask admits layer 8 alone. Collide is needed because the volumes are triggers: the
        // same ray with Ignore finds nothing.
        Assert.True(Physics.Raycast(from, Vector3.UnitZ, out var hit, 10f, 1 << 8, QueryTriggerInteraction.Collide));
        var panel = hit.collider!.GetComponent<HitPanel>();
        Assert.Same(victim, panel!.owner);
        Assert.Equal(Zone.Cell, panel.zone);   // the signal cell on the back
        // Over the forearms that hold the gun across the chest.
        Assert.True(Physics.Raycast(victim.Center + new Vector3(0f, 0.12f, 4f), -Vector3.UnitZ, out hit, 10f, 1 << 8, QueryTriggerInteraction.Collide));
        Assert.Equal(Zone.Body, hit.collider!.GetComponent<HitPanel>()!.zone);
        Assert.False(Physics.Raycast(from, Vector3.UnitZ, 10f, 1 << 8, QueryTriggerInteraction.Ignore));

        Arena.Down(victim, match.fighters[1]);
        Assert.False(Physics.Raycast(from, Vector3.UnitZ, 10f, 1 << 8, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void Head_room_is_asked_of_the_world_before_rising()
    {
        using var host = Arena.Host();
        var match = Arena.Fallback(host);
        var me = match.fighters[0];
        me.SetStance(2);
        Assert.True(me.RoomFor(1));
        var p = me.transform.position;
        DockShape.Box(null, "Low roof", "Iron", p.X, p.Y + 1.1f, p.Z, 3f, 0.2f, 3f, true, Vector3.Zero);
        // Without the sync the room query could still see the world as it was before the roof was
        // built.
        Physics.SyncTransforms();
        Assert.False(me.RoomFor(1));
        Assert.False(me.RoomFor(0));
        Assert.True(me.RoomFor(2));
    }
}
