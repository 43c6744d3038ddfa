namespace Tarvel.Engine;

/// <summary>One painted layer of a terrain: its diffuse texture.</summary>
public sealed class TerrainLayer : EngineObject
{
    public Texture2D? diffuseTexture { get; set; }
}
