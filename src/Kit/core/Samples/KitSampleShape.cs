using Tarvel.Engine;

namespace NimbrelFPSRuntime.Samples;

/// <summary>Gives an object of the kit sample scene a built-in shape in one colour.</summary>
public sealed class KitSampleShape : Behaviour
{
    public PrimitiveType shape = PrimitiveType.Cube;
    public Color color = Color.white;

    protected override void Awake()
    {
        sceneObject.GetOrAddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(shape);
        sceneObject.GetOrAddComponent<MeshRenderer>().sharedMaterial = new Material(Primitives.DefaultMaterial)
        {
            name = sceneObject.name,
            color = color,
        };
    }
}
