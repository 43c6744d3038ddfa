namespace Tarvel.Engine;

/// <summary>Runs the simulation at the fixed step and gives primitives their colliders.</summary>
internal sealed class PhysicsSystem : EngineSystem
{
    public override void Reset() => PhysicsWorld.Reset();

    public override void FixedStep(float dt) => PhysicsWorld.Step(dt);

    public override void Shutdown() => PhysicsWorld.Reset();

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        World.AddSystem(new PhysicsSystem());
        Primitives.colliderFactory = AddPrimitiveCollider;
    }

    /// <summary>
    /// The collider of each built-in primitive. The cylinder gets a capsule of the same height and radius, as in the
    /// usual engines (its flat ends are then rounded); the plane and the quad get a mesh collider of their mesh.
    /// </summary>
    static void AddPrimitiveCollider(SceneObject so, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Cube:
                so.AddComponent<BoxCollider>();
                break;
            case PrimitiveType.Sphere:
                so.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                so.AddComponent<CapsuleCollider>();
                break;
            default:
                so.AddComponent<MeshCollider>().sharedMesh = so.GetComponent<MeshFilter>()?.sharedMesh ?? PrimitiveMeshes.Get(type);
                break;
        }
    }
}
