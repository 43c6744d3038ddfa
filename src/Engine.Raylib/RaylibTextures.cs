namespace Tarvel.Engine.Raylib;

/// <summary>
/// Device copies of engine textures for 2D drawing in the backend. Rows are stored bottom row first (as the engine
/// keeps pixels), so a raylib 2D draw of the whole texture uses a source rectangle of negative height.
/// </summary>
internal static class RaylibTextures
{
    /// <summary>The GL texture of an engine texture (uploaded or refreshed on demand); 0 when there is none.</summary>
    public static uint Id(Texture texture) => GpuTexture.Get(texture);

    /// <summary>A raylib texture value for an engine texture (default when it has no device copy).</summary>
    public static Raylib_cs.Texture2D ToRaylib(Texture texture)
    {
        uint id = GpuTexture.Get(texture);
        if (id == 0) return default;
        return new Raylib_cs.Texture2D
        {
            Id = id,
            Width = texture.width,
            Height = texture.height,
            Mipmaps = texture.mipmapCount,
            Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        };
    }
}
