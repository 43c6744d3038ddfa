namespace Tarvel.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh { get; set; }

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map) =>
        sharedMesh = ((MeshFilter)source).sharedMesh;
}
