namespace Tarvel.Engine;

/// <summary>Base of every texture: size, sampling and the device copy.</summary>
public abstract class Texture : EngineObject
{
    FilterMode filter = FilterMode.Bilinear;
    TextureWrapMode wrapU = TextureWrapMode.Repeat, wrapV = TextureWrapMode.Repeat;
    int aniso = 1;

    public abstract int width { get; }

    public abstract int height { get; }

    public FilterMode filterMode
    {
        get => filter;
        set { filter = value; SamplerVersion++; }
    }

    /// <summary>Wrap in both directions (reads the horizontal one).</summary>
    public TextureWrapMode wrapMode
    {
        get => wrapU;
        set { wrapU = wrapV = value; SamplerVersion++; }
    }

    public TextureWrapMode wrapModeU
    {
        get => wrapU;
        set { wrapU = value; SamplerVersion++; }
    }

    public TextureWrapMode wrapModeV
    {
        get => wrapV;
        set { wrapV = value; SamplerVersion++; }
    }

    /// <summary>Anisotropic filtering level (recorded; 1 is off).</summary>
    public int anisoLevel
    {
        get => aniso;
        set { aniso = Math.Clamp(value, 0, 16); SamplerVersion++; }
    }

    /// <summary>Mip levels on the device (1 without a chain).</summary>
    public virtual int mipmapCount => 1;

    /// <summary>Raised when filter or wrap change, so the device copy updates its sampling.</summary>
    internal int SamplerVersion { get; private set; }

    /// <summary>The backend's device copy of this texture.</summary>
    internal object? deviceData;

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        Graphics.device?.Release(this);
        deviceData = null;
        base.DestroyNow();
    }
}
