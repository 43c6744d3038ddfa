/*
 * Supplies world bounds and render list entries for the mesh held by the sibling MeshFilter.
 * Collect skips dead or empty meshes and those whose transformed bounds the list rejects, before
 * passing the rest to CollectMesh.
 */
namespace Tarvel.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its shared materials.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    /// <summary>
    /// Looks the filter up again only while the remembered one is missing or destroyed.
    /// </summary>
    internal MeshFilter? Filter => filter.IsAlive() ? filter : filter = sceneObject.GetComponent<MeshFilter>();

    public override Bounds bounds
    {
        get
        {
            var m = Filter?.sharedMesh;
            return m is null ? new Bounds(transform.position, default) : m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    internal override void Collect(RenderList list)
    {
        var mesh = Filter?.sharedMesh;
        if (!mesh.IsAlive() || mesh!.vertexCount == 0) return;
        var world = transform.localToWorldMatrix;
        var wb = mesh.bounds.Transformed(world);
        if (!list.Visible(wb)) return;
        CollectMesh(list, mesh, world, wb);
    }
}
