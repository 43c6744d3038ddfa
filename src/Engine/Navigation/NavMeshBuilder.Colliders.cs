/*
 * Turns the colliders of one scene object into build sources, the collider branch of
 * CollectSources. Each usable collider is matched by type and appended to the caller's list with
 * its centre offset already folded into the matrix, so AddSource can later take the matrix origin
 * as the middle of the shape. A collider that matches no case adds nothing.
 */
using System.Numerics;

namespace Tarvel.Engine;

public static partial class NavMeshBuilder
{
    /// <summary>Enabled, solid (non-trigger) colliders of one object, each as a source in world space.</summary>
    static partial void CollectColliders(SceneObject so, int area, List<NavMeshBuildSource> results)
    {
        foreach (var c in so.GetComponents<Collider>())
        {
            if (!c.isActiveAndEnabled || c.isTrigger) continue;
            Matrix4x4 world = so.transform.localToWorldMatrix;
            switch (c)
            {
                case BoxCollider box:
                    // Row vectors apply the left matrix first, so the centre offset is scaled and
                    // turned with the object. Centre (0, 1, 0) on an unrotated, unscaled object at
                    // (5, 0, 0) lands at (5, 1, 0).
                    results.Add(new NavMeshBuildSource
                    {
                        shape = NavMeshBuildSourceShape.Box,
                        transform = Matrix4x4.CreateTranslation(box.center) * world,
                        size = box.size,
                        component = box,
                        area = area,
                    });
                    break;
                case SphereCollider sphere:
                    results.Add(new NavMeshBuildSource
                    {
                        shape = NavMeshBuildSourceShape.Sphere,
                        transform = Matrix4x4.CreateTranslation(sphere.center) * world,
                        size = new Vector3(sphere.radius * 2f),
                        component = sphere,
                        area = area,
                    });
                    break;
                case CapsuleCollider capsule:
                    // The axis rotation must come before the centre offset: applied after it, the
                    // rotation would swing the centre around the object's origin too.
                    results.Add(new NavMeshBuildSource
                    {
                        shape = NavMeshBuildSourceShape.Capsule,
                        transform = Matrix4x4.CreateFromQuaternion(CapsuleCollider.AxisRotation(capsule.direction))
                            * Matrix4x4.CreateTranslation(capsule.center) * world,
                        size = new Vector3(capsule.radius * 2f, capsule.height, capsule.radius * 2f),
                        component = capsule,
                        area = area,
                    });
                    break;
                case MeshCollider mesh when mesh.sharedMesh.IsAlive():
                    results.Add(new NavMeshBuildSource
                    {
                        shape = NavMeshBuildSourceShape.Mesh,
                        transform = world,
                        sourceObject = mesh.sharedMesh,
                        component = mesh,
                        area = area,
                    });
                    break;
            }
        }
    }
}
