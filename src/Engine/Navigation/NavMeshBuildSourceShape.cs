namespace Tarvel.Engine;

/// <summary>The geometry a <see cref="NavMeshBuildSource"/> describes.</summary>
public enum NavMeshBuildSourceShape
{
    /// <summary>A triangle mesh (<see cref="NavMeshBuildSource.sourceObject"/> is the <see cref="Mesh"/>).</summary>
    Mesh = 0,

    /// <summary>A solid box of <see cref="NavMeshBuildSource.size"/> centred on the transform.</summary>
    Box = 2,

    /// <summary>A solid sphere of diameter <see cref="NavMeshBuildSource.size"/>.x.</summary>
    Sphere = 3,

    /// <summary>A solid capsule along local y: diameter size.x, total height size.y.</summary>
    Capsule = 4,
}
