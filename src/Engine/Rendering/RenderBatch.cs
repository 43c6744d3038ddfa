namespace Tarvel.Engine;

/// <summary>A run of render items drawn in one instanced call: one mesh, one sub-mesh, one draw state.</summary>
public readonly struct RenderBatch
{
    internal RenderBatch(int start, int count, Mesh mesh, int subMesh, Material material, DrawState state)
    {
        this.start = start;
        this.count = count;
        this.mesh = mesh;
        this.subMesh = subMesh;
        this.material = material;
        State = state;
    }

    /// <summary>Index of the first item in the list.</summary>
    public int start { get; }

    /// <summary>Instances drawn.</summary>
    public int count { get; }

    public Mesh mesh { get; }

    public int subMesh { get; }

    /// <summary>The first item's material (all items share its draw state).</summary>
    public Material material { get; }

    internal DrawState State { get; }
}
