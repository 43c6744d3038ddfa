using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Tarvel.Engine.Raylib;

/// <summary>
/// Text drawing for the backend. The font is a resource font by path when present, else an operating-system
/// sans-serif (DejaVu Sans, or whatever fontconfig reports for sans-serif), else raylib's built-in font.
/// </summary>
internal static class RaylibText
{
    const int AtlasSize = 48;
    static Raylib_cs.Font font;
    static bool loaded, own;

    /// <summary>Resource font path tried first (relative to the resource root, without or with extension).</summary>
    public static string? ResourceFontPath { get; set; }

    /// <summary>The font file in use, or null for raylib's built-in font.</summary>
    public static string? FontFile { get; private set; }

    public static Raylib_cs.Font Font
    {
        get
        {
            if (!loaded) Load();
            return font;
        }
    }

    static void Load()
    {
        loaded = true;
        FontFile = FindFontFile();
        if (FontFile is not null)
        {
            int[] codepoints = new int[256 - 32];
            for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            var f = Raylib_cs.Raylib.LoadFontEx(FontFile, AtlasSize, codepoints, codepoints.Length);
            if (f.Texture.Id != 0 && f.GlyphCount > 0)
            {
                Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                font = f;
                own = true;
                return;
            }
            Log.Warning($"Font '{FontFile}' could not be loaded; using the built-in font");
            FontFile = null;
        }
        font = Raylib_cs.Raylib.GetFontDefault();
    }

    /// <summary>The first font file of the fallback chain that exists.</summary>
    internal static string? FindFontFile()
    {
        if (!string.IsNullOrEmpty(ResourceFontPath))
        {
            string basePath = Path.Combine(ContentPaths.Resources, ResourceFontPath);
            foreach (var ext in new[] { "", ".ttf", ".otf" })
                if (File.Exists(basePath + ext)) return basePath + ext;
        }
        foreach (var pattern in new[] { "DejaVu Sans", "sans-serif" })
        {
            string? file = FcMatch(pattern);
            if (file is not null) return file;
        }
        return null;
    }

    static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            string ext = Path.GetExtension(file).ToLowerInvariant();
            return file.Length > 0 && File.Exists(file) && ext is ".ttf" or ".otf" ? file : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Draws text with its top-left corner at a pixel position (top-left origin, as raylib draws 2D).</summary>
    public static void Draw(string text, Vector2 topLeft, float size, Color color)
    {
        Color32 c = color;
        Raylib_cs.Raylib.DrawTextEx(Font, text, topLeft, size, size / 10f, new Raylib_cs.Color(c.r, c.g, c.b, c.a));
    }

    /// <summary>Width and height of text at a size.</summary>
    public static Vector2 Measure(string text, float size) => Raylib_cs.Raylib.MeasureTextEx(Font, text, size, size / 10f);

    public static void Unload()
    {
        if (loaded && own) Raylib_cs.Raylib.UnloadFont(font);
        loaded = false;
        own = false;
        FontFile = null;
    }
}
