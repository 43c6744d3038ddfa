namespace Tarvel.Engine;

/// <summary>What the window backend does for the engine's renderer. Absent in headless runs.</summary>
internal interface IRenderDevice
{
    /// <summary>Draws one camera's finished list into its target (its render texture, else the screen).</summary>
    void Render(RenderList list);

    /// <summary>Draws the frame's shadow map from its casters.</summary>
    void RenderShadows(ShadowSetup shadow);

    /// <summary>Sends a texture's pixels to the device now.</summary>
    void Upload(Texture2D texture);

    /// <summary>Frees the device copy of a texture or render texture.</summary>
    void Release(Texture texture);

    /// <summary>Frees the device copy of a mesh.</summary>
    void Release(Mesh mesh);

    /// <summary>Copies pixels of a render texture (null: the screen) into a readable texture.</summary>
    void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Texture2D destination, int destX, int destY);
}
