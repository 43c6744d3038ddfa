/*
 * Keeps the GL side of engine textures, one object per texture, held in the texture's deviceData.
 * Get is the entry for sampling: it uploads a Texture2D whose version moved, creates a render
 * texture's target on first use, and reapplies filtering when the sampler or quality settings
 * changed. Target is the entry for drawing into or reading from a render texture. Both return GL
 * state that is valid only until Free.
 */
namespace Tarvel.Engine.Raylib;

/// <summary>A texture on the device; for render textures also the framebuffer and its depth buffer.</summary>
internal sealed unsafe class GpuTexture
{
    /// <summary>
    /// Fbo is set only for render textures, and Depth only for those that ask for a depth buffer; 0
    /// means there is none.
    /// </summary>
    public uint Id, Fbo, Depth;
    public int Width, Height;
    /// <summary>
    /// Pixels, the texture's own sampler settings and the global quality settings change
    /// independently, so each has its own stamp.
    /// </summary>
    public int Version = int.MinValue, SamplerVersion = int.MinValue, QualityVersion = int.MinValue;
    public bool Mips;

    /// <summary>The device copy of a texture, uploaded or refreshed as needed; 0 when there is none.</summary>
    public static uint Get(Texture t)
    {
        if (!t.IsAlive()) return 0;
        var g = t.deviceData as GpuTexture;
        if (t is Texture2D t2)
        {
            if (g is null || g.Version != t2.Version)
            {
                // Without readable pixels nothing can be sent again, so an existing device copy
                // stays in use even when the version moved.
                if (!t2.isReadable && g is not null) return g.Id;
                if (!t2.isReadable) return 0;
                g = Upload(t2);
            }
        }
        else if (t is RenderTexture rt)
        {
            g ??= CreateTarget(rt);
        }
        // Reached with null for a texture type that is neither of the two above and has no device
        // object.
        if (g is null) return 0;
        if (g.SamplerVersion != t.SamplerVersion || g.QualityVersion != QualitySettings.TextureSettingsVersion) g.ApplySampler(t);
        return g.Id;
    }

    /// <summary>Sends a readable texture's pixels (bottom row first, as GL stores them).</summary>
    public static GpuTexture Upload(Texture2D t)
    {
        var g = t.deviceData as GpuTexture;
        // A new size or a change in mip chain needs new storage; otherwise the pixels are replaced
        // inside the old one.
        bool fresh = g is null || g.Width != t.width || g.Height != t.height || g.Mips != t.hasMipChain;
        if (g is null)
        {
            g = new GpuTexture();
            t.deviceData = g;
        }
        var px = t.Pixels;
        // Without pixels the object keeps the id it had, which is 0 for a new one.
        if (px is null) return g;
        if (g.Id == 0)
        {
            uint id;
            Gl.GenTextures(1, &id);
            g.Id = id;
            fresh = true;
        }
        Gl.ActiveTexture(Gl.TEXTURE0);
        Gl.BindTexture(Gl.TEXTURE_2D, g.Id);
        Gl.PixelStorei(Gl.UNPACK_ALIGNMENT, 1);
        fixed (Color32* p = px)
        {
            if (fresh) Gl.TexImage2D(Gl.TEXTURE_2D, 0, (int)Gl.RGBA8, t.width, t.height, 0, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
            else Gl.TexSubImage2D(Gl.TEXTURE_2D, 0, 0, 0, t.width, t.height, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
        }
        // 4 is GL's default, put back for other code that uploads.
        Gl.PixelStorei(Gl.UNPACK_ALIGNMENT, 4);
        if (t.hasMipChain && t.regenerateMips)
        {
            // Mips are built from the base level, and ApplySampler may have raised that. With a
            // mip limit of 1 the chain would be built from the old level 1 and ignore the new
            // pixels in level 0. ApplySampler below sets the limit again.
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_BASE_LEVEL, 0);
            Gl.GenerateMipmap(Gl.TEXTURE_2D);
        }
        g.Width = t.width;
        g.Height = t.height;
        g.Mips = t.hasMipChain;
        g.Version = t.Version;
        g.SamplerVersion = int.MinValue;
        g.ApplySampler(t);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        return g;
    }

    static GpuTexture CreateTarget(RenderTexture rt)
    {
        var g = new GpuTexture { Width = rt.width, Height = rt.height };
        uint id, fbo, depth;
        Gl.GenTextures(1, &id);
        Gl.BindTexture(Gl.TEXTURE_2D, id);
        // Null reserves storage only; the contents are undefined until something clears or draws
        // the target.
        Gl.TexImage2D(Gl.TEXTURE_2D, 0, (int)Gl.RGBA8, rt.width, rt.height, 0, Gl.RGBA, Gl.UNSIGNED_BYTE, null);
        Gl.GenFramebuffers(1, &fbo);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_2D, id, 0);
        depth = 0;
        if (rt.depth > 0)
        {
            Gl.GenRenderbuffers(1, &depth);
            Gl.BindRenderbuffer(Gl.RENDERBUFFER, depth);
            Gl.RenderbufferStorage(Gl.RENDERBUFFER, Gl.DEPTH_COMPONENT24, rt.width, rt.height);
            Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.RENDERBUFFER, depth);
            Gl.BindRenderbuffer(Gl.RENDERBUFFER, 0);
        }
        // An incomplete target is reported but still stored below, so later calls reuse it and do
        // not build it again.
        if (Gl.CheckFramebufferStatus(Gl.FRAMEBUFFER) != Gl.FRAMEBUFFER_COMPLETE)
            Log.Error($"Renderer: render texture '{rt.name}' ({rt.width}x{rt.height}) is incomplete");
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        g.Id = id;
        g.Fbo = fbo;
        g.Depth = depth;
        g.ApplySampler(rt);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        rt.deviceData = g;
        rt.Create();
        return g;
    }

    /// <summary>The framebuffer of a render texture (made on first use).</summary>
    public static GpuTexture Target(RenderTexture rt)
    {
        // An object whose framebuffer is 0, as after Free, does not count and is replaced.
        if (rt.deviceData is GpuTexture g && g.Fbo != 0) return g;
        return CreateTarget(rt);
    }

    /// <summary>
    /// Sets filter, wrap, base level and anisotropy on the texture, which it leaves bound to the
    /// active unit; Upload and CreateTarget unbind it afterwards.
    /// </summary>
    void ApplySampler(Texture t)
    {
        Gl.BindTexture(Gl.TEXTURE_2D, Id);
        // A mipmap filter on a texture without a full chain makes it incomplete, and GL then
        // samples black.
        bool mips = Mips && t.mipmapCount > 1;
        int min = t.filterMode switch
        {
            FilterMode.Point => mips ? Gl.NEAREST_MIPMAP_NEAREST : Gl.NEAREST,
            FilterMode.Bilinear => mips ? Gl.LINEAR_MIPMAP_NEAREST : Gl.LINEAR,
            _ => mips ? Gl.LINEAR_MIPMAP_LINEAR : Gl.LINEAR,
        };
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, min);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, t.filterMode == FilterMode.Point ? Gl.NEAREST : Gl.LINEAR);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_S, Wrap(t.wrapModeU));
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_T, Wrap(t.wrapModeV));
        // The global mip limit skips the finest levels of textures that have a chain.
        int baseLevel = mips ? Math.Min(QualitySettings.globalTextureMipmapLimit, t.mipmapCount - 1) : 0;
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_BASE_LEVEL, baseLevel);
        // Forcing raises low levels to 9 but leaves higher ones: 4 becomes 9, 16 stays 16.
        float aniso = QualitySettings.anisotropicFiltering switch
        {
            AnisotropicFiltering.Disable => 1f,
            AnisotropicFiltering.ForceEnable => MathF.Max(9f, t.anisoLevel),
            _ => MathF.Max(1f, t.anisoLevel),
        };
        if (mips) Gl.TexParameterf(Gl.TEXTURE_2D, Gl.TEXTURE_MAX_ANISOTROPY, aniso);
        // Both stamps are taken here, so Get skips this method until one of the two versions
        // changes.
        SamplerVersion = t.SamplerVersion;
        QualityVersion = QualitySettings.TextureSettingsVersion;
    }

    static int Wrap(TextureWrapMode m) => m switch
    {
        TextureWrapMode.Repeat => Gl.REPEAT,
        TextureWrapMode.Mirror => Gl.MIRRORED_REPEAT,
        _ => Gl.CLAMP_TO_EDGE,
    };

    /// <summary>
    /// Names of 0 are skipped and the fields are zeroed, so a second call deletes nothing.
    /// </summary>
    public void Free()
    {
        uint id = Id, fbo = Fbo, depth = Depth;
        if (id != 0) Gl.DeleteTextures(1, &id);
        if (fbo != 0) Gl.DeleteFramebuffers(1, &fbo);
        if (depth != 0) Gl.DeleteRenderbuffers(1, &depth);
        Id = Fbo = Depth = 0;
    }
}
