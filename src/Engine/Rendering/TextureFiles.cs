using StbImageSharp;

namespace Tarvel.Engine;

/// <summary>PNG and JPEG decoding into textures (the resource loader for texture paths calls these).</summary>
internal static class TextureFiles
{
    /// <summary>File extensions tried, in order, for a resource path given without one.</summary>
    public static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    /// <summary>Textures and whole-texture sprites load from image files under the resource roots.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        Assets.RegisterLoader<Texture2D>(f => Load(f.FullPath), Extensions);
        Assets.RegisterLoader<Sprite>(f => Load(f.FullPath) is { } t ? WholeSprite(t) : null, Extensions);
    }

    /// <summary>A sprite over a whole texture, pivot at the centre, 100 pixels per unit.</summary>
    static Sprite WholeSprite(Texture2D t)
    {
        var s = Sprite.Create(t, new Rect(0, 0, t.width, t.height), new System.Numerics.Vector2(0.5f, 0.5f));
        s.name = t.name;
        return s;
    }

    /// <summary>A texture from an image file, or null when it is absent or not an image.</summary>
    public static Texture2D? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var tex = Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
            if (tex is null) Log.Warning($"Texture '{path}' could not be read");
            return tex;
        }
        catch (IOException e)
        {
            Log.Warning($"Texture '{path}' could not be read: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"Texture '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A texture from a resource path under the content roots (with or without an extension).</summary>
    public static Texture2D? LoadResource(string resourcePath, IEnumerable<string>? roots = null)
    {
        foreach (var root in roots ?? [ContentPaths.Resources])
        {
            string basePath = Path.Combine(root, resourcePath);
            if (Path.HasExtension(basePath) && File.Exists(basePath)) return Load(basePath);
            foreach (var ext in Extensions)
                if (File.Exists(basePath + ext)) return Load(basePath + ext);
        }
        return null;
    }

    /// <summary>Decodes PNG or JPEG bytes into a readable RGBA32 texture with mips, or null when they are not an image.</summary>
    public static Texture2D? Decode(byte[] data, string name)
    {
        if (data is null || data.Length == 0) return null;
        ImageResult img;
        try { img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception) { return null; }
        if (img is null || img.Width <= 0 || img.Height <= 0 || img.Data is null) return null;
        var tex = new Texture2D(img.Width, img.Height, TextureFormat.RGBA32, true) { name = name };
        if (!Fill(tex, img)) return null;
        return tex;
    }

    /// <summary>Replaces a texture's size and pixels with decoded image bytes; false when they are not an image.</summary>
    public static bool DecodeInto(Texture2D tex, byte[] data)
    {
        if (data is null || data.Length == 0 || !tex.isReadable) return false;
        ImageResult img;
        try { img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception) { return false; }
        if (img is null || img.Width <= 0 || img.Height <= 0 || img.Data is null) return false;
        tex.Reinitialize(img.Width, img.Height, TextureFormat.RGBA32, tex.hasMipChain);
        return Fill(tex, img);
    }

    // Image rows run top down; texture rows bottom up.
    static bool Fill(Texture2D tex, ImageResult img)
    {
        var px = tex.Pixels;
        if (px is null || img.Data.Length < img.Width * img.Height * 4) return false;
        int w = img.Width, h = img.Height;
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w * 4, dst = y * w;
            for (int x = 0; x < w; x++, src += 4)
                px[dst + x] = new Color32(img.Data[src], img.Data[src + 1], img.Data[src + 2], img.Data[src + 3]);
        }
        return true;
    }
}
