/*
 * Pins the fixed layer and tag names, then checks the physics helpers in small worlds built in
 * code. The worlds cover cached collision masks, rays cast toward the camera's near plane and the
 * switching of child bodies to kinematic. Each world lives in its own `KitHost`, and the mask test
 * relies on a second host starting with fresh values.
 */
using System.Numerics;
using NimbrelFPSRuntime.CoreModules;
using NimbrelFPSRuntime.CoreModules.PhysicsEngine;
using Tarvel.Engine;
using KitMath = NimbrelFPSRuntime.CoreModules.Mathematics.Math;

namespace NimbrelFPSRuntime.Tests.Core;

public sealed class PhysicsNamesTests
{
    [Fact]
    public void Layer_and_tag_names_with_their_expected_indices()
    {
        Assert.Equal(~(1 << 21), LNC.IgnorePlayer);
        // C# uses only the low five bits of an int shift count, so `1 << -1` equals `1 << 31`.
        Assert.Equal(~(1 << 31), LNC.IgnoreLayer(-1));
        Assert.Equal(["Player: 21", "Weapon: 22", "AI: 23", "AI Friendly: 24", "AI Enemy: 25", "Remote Body: 26"], LNC.LayersWithIndex);
        // The names must stay in index order without gaps: entry 0 is layer 21, entry 5 is layer
        // 26.
        for (int i = 0; i < LNC.AllLayers.Length; i++) Assert.Equal(21 + i, LayerMask.NameToLayer(LNC.AllLayers[i]));
        Assert.Equal(["Player", "Weapon", "FPCamera", "FPWeaponLayer", "AI", "Terrain"], TNC.AllTags);
    }

    [Fact]
    public void Collision_masks_are_read_once_per_world()
    {
        using (var host = KitHost.Start())
        {
            Physics.IgnoreLayerCollision(21, 22);
            int mask = PhysicsCollisionMatrix.LoadMaskForLayer(21);
            Assert.Equal(0, mask & (1 << 22));
            Assert.NotEqual(0, mask & (1 << 23));
            // This change comes after the first read, so the mask for layer 21 keeps its old value
            // for the rest of this world.
            Physics.IgnoreLayerCollision(21, 23);
            Assert.Equal(mask, PhysicsCollisionMatrix.LoadMaskForLayer(21));
            Assert.Throws<KeyNotFoundException>(() => PhysicsCollisionMatrix.LoadMaskForLayer(32));
        }
        using var next = KitHost.Start();
        // A new world forgets both the cached mask and the ignored pairs, so all 32 bits are set
        // again.
        Assert.Equal(-1, PhysicsCollisionMatrix.LoadMaskForLayer(21));
    }

    [Fact]
    public void Culling_rays_report_the_first_obstacle_toward_the_near_plane()
    {
        using var host = KitHost.Start();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.nearClipPlane = 0.5f;
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.2f);
        // The wall is 0.2 deep, so its near face is at z -1.1, 1.9 units from the start of the
        // rays. A length of 5 reaches it and a length of 1 does not.
        wall.transform.position = new Vector3(0, 0, -1);
        var points = KitMath.NearClipPlanePoints(camera, Vector3.Zero, 0f);
        var from = new Vector3(0, 0, -3);
        Assert.True(KitMath.CullingRayCast(from, points, out var hit, 5f, -1, Color.white));
        Assert.Same(wall.transform, hit.transform);
        // `~1` leaves out layer 0, where the wall sits because no layer was set on it.
        Assert.False(KitMath.CullingRayCast(from, points, out _, 5f, ~1, Color.white));
        Assert.False(KitMath.CullingRayCast(from, points, out _, 1f, -1, Color.white));
    }

    [Fact]
    public void SetKinematic_leaves_the_first_body_alone()
    {
        using var host = KitHost.Start();
        var root = new SceneObject("root");
        var own = root.AddComponent<Rigidbody>();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var hidden = new SceneObject("hidden");
        a.transform.SetParent(root.transform);
        b.transform.SetParent(a.transform);
        hidden.transform.SetParent(root.transform);
        var bodyA = a.AddComponent<Rigidbody>();
        var bodyB = b.AddComponent<Rigidbody>();
        var bodyHidden = hidden.AddComponent<Rigidbody>();
        // Deactivating the object hides its body from the search, so it keeps its old setting.
        hidden.SetActive(false);
        root.transform.SetKinematic(true);
        // The body on the root is the first one found and is skipped, while those below it change
        // at any depth.
        Assert.False(own.isKinematic);
        Assert.True(bodyA.isKinematic);
        Assert.True(bodyB.isKinematic);
        Assert.False(bodyHidden.isKinematic);
    }
}
