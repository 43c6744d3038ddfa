using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.PhysicsEngine;

/// <summary>
/// The physics settings' layer collision matrix as one mask per layer, read once per world at first use;
/// later changes of the settings are not seen.
/// </summary>
public static class PhysicsCollisionMatrix
{
    static Dictionary<int, int>? masksByLayer;

    static PhysicsCollisionMatrix() => KitStatics.Register(static () => masksByLayer = null);

    /// <summary>The mask of the layers that collide with <paramref name="layer"/>; a layer outside 0..31 fails.</summary>
    public static int LoadMaskForLayer(int layer) => (masksByLayer ??= Read())[layer];

    static Dictionary<int, int> Read()
    {
        var masks = new Dictionary<int, int>(32);
        for (int i = 0; i < 32; i++)
        {
            int mask = 0;
            for (int j = 0; j < 32; j++)
                if (!Physics.GetIgnoreLayerCollision(i, j)) mask |= 1 << j;
            masks[i] = mask;
        }
        return masks;
    }
}
