namespace Tarvel.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its shared materials.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    internal MeshFilter? Filter => filter.IsAlive() ? filter : filter = sceneObject.GetComponent<MeshFilter>();

    public override Bounds bounds
    {
        get
        {
            var m = Filter?.sharedMesh;
            return m is null ? new Bounds(transform.position, default) : m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }
}
