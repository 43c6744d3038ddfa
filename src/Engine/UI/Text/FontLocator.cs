using System.Diagnostics;

namespace Tarvel.Engine;

/// <summary>
/// Finds operating-system font files: through fontconfig (<c>fc-match</c>) when it is installed, else in the
/// usual font folders. Results and loaded faces are cached for the whole process; faces are immutable.
/// </summary>
internal static class FontLocator
{
    static readonly Dictionary<string, string?> matches = new(StringComparer.Ordinal);
    static readonly Dictionary<string, FontFace?> faces = new(StringComparer.Ordinal);
    static readonly Lock gate = new();
    static bool? fontconfig;
    static int lookups;

    // Searched when fontconfig is missing: common sans-serif files of Linux, Windows and macOS.
    static readonly string[] knownSans =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    /// <summary>Most fontconfig processes one run may start; glyph fallbacks stop asking after that.</summary>
    const int MaxLookups = 96;

    /// <summary>The file fontconfig picks for a pattern ("DejaVu Sans:bold", ":charset=4e00"); null when unknown.</summary>
    public static string? Match(string pattern)
    {
        lock (gate)
        {
            if (matches.TryGetValue(pattern, out var hit)) return hit;
            hit = RunFcMatch(pattern);
            matches[pattern] = hit;
            return hit;
        }
    }

    /// <summary>A face for an OS font name and style; a sans-serif file when the name is unknown; null without any font.</summary>
    public static FontFace? Find(string family, FontStyle style)
    {
        string pattern = style switch
        {
            FontStyle.Bold => family + ":bold",
            FontStyle.Italic => family + ":italic",
            FontStyle.BoldAndItalic => family + ":bold:italic",
            _ => family,
        };
        string? file = Match(pattern);
        if (file is null && style == FontStyle.Normal) file = KnownSans();
        return file is null ? null : Load(file);
    }

    /// <summary>The face of a font file, loaded once.</summary>
    public static FontFace? Load(string file)
    {
        lock (gate)
        {
            if (faces.TryGetValue(file, out var f)) return f;
            try { f = TrueTypeFace.FromBytes(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Font file '{file}' could not be read: {e.Message}");
                f = null;
            }
            faces[file] = f;
            return f;
        }
    }

    /// <summary>A face that has a glyph for <paramref name="codepoint"/>, found by fontconfig; null when none.</summary>
    public static FontFace? ForCodepoint(int codepoint)
    {
        string? file = Match(":charset=" + codepoint.ToString("x", System.Globalization.CultureInfo.InvariantCulture));
        if (file is null) return null;
        var face = Load(file);
        return face is not null && face.GlyphIndex(codepoint) != 0 ? face : null;
    }

    /// <summary>Family names of the installed fonts (empty without fontconfig).</summary>
    public static string[] InstalledFamilies()
    {
        string? output = Run("fc-list", ": family");
        if (output is null) return [];
        var set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int comma = line.IndexOf(',');
            set.Add(comma < 0 ? line : line[..comma]);
        }
        return [.. set];
    }

    static string? KnownSans()
    {
        foreach (var f in knownSans)
            if (File.Exists(f)) return f;
        return null;
    }

    static string? RunFcMatch(string pattern)
    {
        if (fontconfig == false || lookups >= MaxLookups) return null;
        lookups++;
        string? output = Run("fc-match", "-f", "%{file}", pattern);
        fontconfig = output is not null;
        if (string.IsNullOrWhiteSpace(output)) return null;
        string file = output.Trim();
        return File.Exists(file) ? file : null;
    }

    static string? Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p is null) return null;
            string text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return p.ExitCode == 0 ? text : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
