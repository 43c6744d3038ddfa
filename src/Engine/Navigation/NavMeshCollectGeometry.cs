namespace Tarvel.Engine;

/// <summary>Which components <see cref="NavMeshBuilder.CollectSources"/> reads geometry from.</summary>
public enum NavMeshCollectGeometry
{
    /// <summary>Meshes drawn by enabled mesh renderers.</summary>
    RenderMeshes = 0,

    /// <summary>Enabled, non-trigger colliders.</summary>
    PhysicsColliders = 1,
}
