using System.Numerics;

namespace Tarvel.Engine;

/// <summary>One draw of a camera's render list: a sub-mesh with a material under a world matrix.</summary>
public readonly struct RenderItem
{
    internal RenderItem(Renderer? renderer, Mesh mesh, int subMesh, Material material, DrawState state,
        Color tint, Color emission, float lit, in Matrix4x4 matrix, float depth, int queue, int sortingOrder, bool receiveShadows)
    {
        this.renderer = renderer;
        this.mesh = mesh;
        this.subMesh = subMesh;
        this.material = material;
        State = state;
        color = tint;
        this.emission = emission;
        Lit = lit;
        this.matrix = matrix;
        this.depth = depth;
        this.queue = queue;
        this.sortingOrder = sortingOrder;
        this.receiveShadows = receiveShadows;
    }

    /// <summary>The renderer drawn, or null for an explicit draw.</summary>
    public Renderer? renderer { get; }

    public Mesh mesh { get; }

    public int subMesh { get; }

    public Material material { get; }

    /// <summary>World matrix.</summary>
    public Matrix4x4 matrix { get; }

    /// <summary>Distance of the bounds centre along the camera's forward axis.</summary>
    public float depth { get; }

    /// <summary>Render queue of the material.</summary>
    public int queue { get; }

    public int sortingOrder { get; }

    /// <summary>Whether the draw samples the shadow map.</summary>
    public bool receiveShadows { get; }

    /// <summary>Tint after aliases and property blocks.</summary>
    public Color color { get; }

    /// <summary>Emission colour after aliases and property blocks.</summary>
    public Color emission { get; }

    /// <summary>Whether it draws in the transparent pass (back to front).</summary>
    public bool isTransparent => queue >= 2500 || State.Transparent;

    internal DrawState State { get; }

    internal float Lit { get; }
}
