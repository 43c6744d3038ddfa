namespace Tarvel.Engine;

/// <summary>
/// A typeface for texts: a resource font file, an operating-system font found by name, or the engine's built-in
/// font. Glyphs are rasterised into the shared glyph atlas on demand; metrics come from the font file itself, so a
/// text measures the same with and without a window. Code points the font lacks come from a fallback font
/// (the system sans-serif, or a font fontconfig finds for that character), else the font's missing-glyph box.
/// </summary>
public sealed class Font : EngineObject
{
    static Font? defaultFont, builtinFont;
    static FontFace? builtinFace;
    static readonly List<FontFace> fallbacks = new();
    static readonly Dictionary<int, FontFace?> byCodepoint = new();
    static bool fallbacksReady;

    readonly FontFace regular;
    readonly FontFace?[] styled = new FontFace?[4];
    readonly bool[] styleResolved = new bool[4];
    readonly string? family;

    Font(string name, FontFace face, string? family, int size)
    {
        this.name = name;
        regular = face;
        this.family = family;
        fontSize = size;
        styled[0] = face;
        styleResolved[0] = true;
        fontNames = family is null ? [name] : [family];
    }

    /// <summary>Resource path of the game's default UI font (under the resource roots, with or without extension).</summary>
    public static string defaultResourcePath { get; set; } = "Fonts/Default";

    /// <summary>Family asked of the operating system when there is no resource font.</summary>
    public static string defaultFamily { get; set; } = "DejaVu Sans";

    /// <summary>The names this font was made from.</summary>
    public string[] fontNames { get; }

    /// <summary>The size the font was asked for (operating-system fonts); 0 for file fonts.</summary>
    public int fontSize { get; }

    /// <summary>Glyphs are made on demand at any size.</summary>
    public bool dynamic => true;

    /// <summary>Distance between baselines at <see cref="fontSize"/> (16 when the font has no size of its own).</summary>
    public int lineHeight => (int)MathF.Round(GetLineHeight(fontSize > 0 ? fontSize : 16));

    /// <summary>The texture holding every rasterised glyph (shared by all fonts).</summary>
    public static Texture2D atlasTexture => GlyphAtlas.texture;

    /// <summary>
    /// The platform's default font: the resource font at <see cref="defaultResourcePath"/>, else the system
    /// sans-serif (<see cref="defaultFamily"/>, any sans-serif fontconfig reports), else the built-in font.
    /// </summary>
    public static Font GetDefault()
    {
        if (defaultFont.IsAlive()) return defaultFont!;
        defaultFont = LoadResource(defaultResourcePath) ?? SystemSans() ?? builtin;
        return defaultFont;
    }

    /// <summary>The engine's own dot font (printable ASCII; other characters from the fallback fonts).</summary>
    public static Font builtin
    {
        get
        {
            if (builtinFont.IsAlive()) return builtinFont!;
            builtinFace ??= new BuiltinFace();
            builtinFont = new Font("Built-in", builtinFace, null, 0);
            return builtinFont;
        }
    }

    /// <summary>An operating-system font by family name (a near match when it is not installed), else the default font.</summary>
    public static Font CreateDynamicFontFromOSFont(string fontname, int size) => CreateDynamicFontFromOSFont([fontname], size);

    /// <summary>The first of several operating-system families that resolves; the default font when none does.</summary>
    public static Font CreateDynamicFontFromOSFont(string[] fontnames, int size)
    {
        foreach (var n in fontnames)
        {
            if (string.IsNullOrWhiteSpace(n)) continue;
            var face = FontLocator.Find(n, FontStyle.Normal);
            if (face is not null) return new Font(n, face, n, size);
        }
        var d = GetDefault();
        return d.family is null ? d : new Font(d.name, d.regular, d.family, size);
    }

    /// <summary>Family names of the installed operating-system fonts.</summary>
    public static string[] GetOSInstalledFontNames() => FontLocator.InstalledFamilies();

    /// <summary>A font from a TrueType or OpenType file; null when the file is missing or unreadable.</summary>
    public static Font? FromFile(string path)
    {
        if (!File.Exists(path)) return null;
        var face = FontLocator.Load(Path.GetFullPath(path));
        return face is null ? null : new Font(Path.GetFileNameWithoutExtension(path), face, null, 0);
    }

    /// <summary>A font from file bytes; null when they are not a font.</summary>
    public static Font? FromBytes(byte[] data, string name)
    {
        var face = TrueTypeFace.FromBytes(data, name);
        return face is null ? null : new Font(name, face, null, 0);
    }

    /// <summary>A font under the resource roots by path ("Fonts/Hud" finds "Fonts/Hud.ttf" or ".otf"); null when absent.</summary>
    public static Font? LoadResource(string resourcePath) =>
        string.IsNullOrEmpty(resourcePath) ? null : Assets.Load<Font>(resourcePath);

    static Font? SystemSans()
    {
        var face = FontLocator.Find(defaultFamily, FontStyle.Normal) ?? FontLocator.Find("sans-serif", FontStyle.Normal);
        return face is null ? null : new Font(defaultFamily, face, defaultFamily, 0);
    }

    /// <summary>True when this font (not a fallback) has a glyph for the character.</summary>
    public bool HasCharacter(char c) => HasCharacter((int)c);

    public bool HasCharacter(int codepoint) => regular.GlyphIndex(codepoint) != 0;

    /// <summary>Distance between baselines at a size, in the text's units.</summary>
    public float GetLineHeight(int size) => regular.lineHeight * size;

    /// <summary>Height above the baseline at a size.</summary>
    public float GetAscent(int size) => regular.ascent * size;

    /// <summary>Width of a single-line text at a size and style, as a text component would lay it out.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, int size, FontStyle style = FontStyle.Normal)
    {
        float w = 0f, best = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { best = MathF.Max(best, w); w = 0f; continue; }
            int cp = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[++i]);
            w += Advance(cp, size, style);
        }
        return MathF.Max(best, w);
    }

    /// <summary>Advance of one code point at a size and style, as laid out.</summary>
    internal float Advance(int codepoint, int size, FontStyle style)
    {
        if (codepoint == '\t') return Advance(' ', size, style) * 4f;
        if (codepoint < 32 || IsZeroWidth(codepoint)) return 0f;
        var g = Resolve(codepoint, style);
        float a = g.face.Advance(g.glyph) * size;
        if (g.syntheticBold) a += size / 24f;
        return a;
    }

    internal static bool IsZeroWidth(int cp) => cp is 0x200B or 0x200C or 0x200D or 0xFEFF or 0x00AD;

    /// <summary>The face and glyph that draw a code point in a style, with the synthesised parts of the style.</summary>
    internal GlyphRef Resolve(int codepoint, FontStyle style)
    {
        var (face, sb, si) = FaceFor(style);
        int g = face.GlyphIndex(codepoint);
        if (g != 0 || codepoint == ' ') return new GlyphRef(face, g, sb, si);
        var fb = FallbackFor(codepoint);
        if (fb is not null) return new GlyphRef(fb, fb.GlyphIndex(codepoint), (style & FontStyle.Bold) != 0, (style & FontStyle.Italic) != 0);
        return new GlyphRef(face, 0, sb, si);
    }

    (FontFace face, bool synthBold, bool synthItalic) FaceFor(FontStyle style)
    {
        int s = (int)style & 3;
        if (!styleResolved[s])
        {
            styleResolved[s] = true;
            if (family is not null)
            {
                var f = FontLocator.Find(family, style);
                if (f is not null && f != regular) styled[s] = f;
            }
        }
        var face = styled[s];
        if (face is not null) return (face, false, false);
        // No face of its own for this style: the nearest one plus synthesis.
        if (s == 3)
        {
            var bold = FaceFor(FontStyle.Bold);
            if (!bold.synthBold) return (bold.face, false, true);
            var italic = FaceFor(FontStyle.Italic);
            if (!italic.synthItalic) return (italic.face, true, false);
        }
        return (regular, (style & FontStyle.Bold) != 0, (style & FontStyle.Italic) != 0);
    }

    static FontFace? FallbackFor(int codepoint)
    {
        if (byCodepoint.TryGetValue(codepoint, out var hit)) return hit;
        if (!fallbacksReady)
        {
            fallbacksReady = true;
            var sans = FontLocator.Find("DejaVu Sans", FontStyle.Normal) ?? FontLocator.Find("sans-serif", FontStyle.Normal);
            if (sans is not null) fallbacks.Add(sans);
        }
        foreach (var f in fallbacks)
            if (f.GlyphIndex(codepoint) != 0) { byCodepoint[codepoint] = f; return f; }
        hit = char.IsControl((char)Math.Min(codepoint, 0xFFFF)) ? null : FontLocator.ForCodepoint(codepoint);
        if (hit is not null && !fallbacks.Contains(hit)) fallbacks.Add(hit);
        byCodepoint[codepoint] = hit;
        return hit;
    }

    /// <summary>Fonts and the glyph atlas start over for a new world.</summary>
    internal static void ResetAll()
    {
        defaultFont = null;
        builtinFont = null;
        GlyphAtlas.Reset();
    }
}

/// <summary>A glyph to draw: its face, index and the style parts to synthesise.</summary>
internal readonly record struct GlyphRef(FontFace face, int glyph, bool syntheticBold, bool syntheticItalic);
