using System.Numerics;

namespace Tarvel.Engine;

/// <summary>Terrain data: size in metres, painted layers and their splat (alpha) map weights.</summary>
public sealed class TerrainData : EngineObject
{
    float[,,] alphas = new float[0, 0, 0];

    /// <summary>Extent of the terrain in metres (x width, y height, z length).</summary>
    public Vector3 size { get; set; } = new(1000f, 600f, 1000f);

    public TerrainLayer[] terrainLayers { get; set; } = [];

    public int alphamapWidth => alphas.GetLength(1);

    public int alphamapHeight => alphas.GetLength(0);

    public int alphamapLayers => alphas.GetLength(2);

    /// <summary>Weights [row (z), column (x), layer] of a block of the splat map.</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        int layers = alphamapLayers;
        var r = new float[Math.Max(0, height), Math.Max(0, width), layers];
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
            {
                int row = y + j, col = x + i;
                if ((uint)row >= (uint)alphamapHeight || (uint)col >= (uint)alphamapWidth) continue;
                for (int l = 0; l < layers; l++) r[j, i, l] = alphas[row, col, l];
            }
        return r;
    }

    /// <summary>Writes a block of weights at (x, y); a block with a new layer count replaces the whole map.</summary>
    public void SetAlphamaps(int x, int y, float[,,] map)
    {
        if (map is null) return;
        int h = map.GetLength(0), w = map.GetLength(1), layers = map.GetLength(2);
        if (layers != alphamapLayers || x + w > alphamapWidth || y + h > alphamapHeight)
        {
            var next = new float[Math.Max(alphamapHeight, y + h), Math.Max(alphamapWidth, x + w), layers];
            int keep = Math.Min(layers, alphamapLayers);
            for (int j = 0; j < alphamapHeight; j++)
                for (int i = 0; i < alphamapWidth; i++)
                    for (int l = 0; l < keep; l++) next[j, i, l] = alphas[j, i, l];
            alphas = next;
        }
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                for (int l = 0; l < layers; l++) alphas[y + j, x + i, l] = map[j, i, l];
    }
}
