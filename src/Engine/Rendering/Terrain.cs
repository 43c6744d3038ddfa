namespace Tarvel.Engine;

/// <summary>A terrain in the scene: its data sits at the object's position (the data carries size and splat maps).</summary>
public sealed class Terrain : ToggleComponent
{
    static readonly List<Terrain> active = new();

    public TerrainData? terrainData { get; set; }

    /// <summary>Enabled terrains on active objects, in the order they came alive.</summary>
    public static Terrain[] activeTerrains => active.ToArray();

    /// <summary>The first active terrain.</summary>
    public static Terrain? activeTerrain => active.Count > 0 ? active[0] : null;

    public System.Numerics.Vector3 GetPosition() => transform.position;

    internal override void EngineEnable() => active.Add(this);

    internal override void EngineDisable() => active.Remove(this);

    internal static void ResetAll() => active.Clear();

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map) =>
        terrainData = ((Terrain)source).terrainData;
}
