/*
 * Turns the dictionary that Prefs holds into JSON text and back, and moves that text to and from
 * disk. On opening, Read loads the text, Parse walks its sections and Value checks each entry
 * against the type its section names. On saving, Prefs passes the text from Format to Write, whose
 * result decides whether the changes still count as unsaved. A value's type is recorded only by
 * its section, so the section names must stay the same in Format, Parse and Value. The class keeps
 * no state and takes no lock; Prefs calls it while holding its own.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>
/// The preferences file: {"int":{..},"float":{..},"string":{..}}, keys in ordinal order, numbers in the invariant
/// culture; written atomically with owner-only access.
/// </summary>
internal static class PrefsFile
{
    /// <summary>
    /// Hides System.IO.FileMode inside this class, which is why Write spells that enum out in full.
    /// </summary>
    const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static string Format(Dictionary<string, object> values)
    {
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        var w = new JsonText();
        w.BeginObject();
        Section(w, "int", keys, values, static (w, v) => { if (v is int i) { w.Int(i); return true; } return false; });
        Section(w, "float", keys, values, static (w, v) => { if (v is float f) { w.Float(f); return true; } return false; });
        Section(w, "string", keys, values, static (w, v) => { if (v is string s) { w.String(s); return true; } return false; });
        w.EndObject();
        return w.ToString();
    }

    /// <summary>
    /// Tries every key and keeps those whose value the callback accepts. With a = 1 and b = "x",
    /// the "int" section keeps a and takes b back, and "float" ends up as an empty object.
    /// </summary>
    static void Section(JsonText w, string name, string[] keys, Dictionary<string, object> values, Func<JsonText, object, bool> write)
    {
        w.Key(name);
        w.BeginObject();
        foreach (var k in keys)
        {
            // Taken before the key is written, so that a rewind removes the key as well as the
            // missing value.
            var mark = w.Mark();
            w.Key(k);
            if (!write(w, values[k])) w.Rewind(mark);
        }
        w.EndObject();
    }

    /// <summary>The stored values; empty when there is no file. A file that cannot be read or parsed is copied aside and logged.</summary>
    public static Dictionary<string, object> Read(string folder, string fileName)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        string path = Path.Combine(folder, fileName);
        string text;
        try
        {
            // A missing file is the normal first run: nothing is logged or copied.
            if (!File.Exists(path)) return result;
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file '{path}' could not be read ({e.Message}); starting with empty preferences");
            KeepAside(path);
            return result;
        }
        try
        {
            Parse(text, result);
        }
        catch (ArgumentException e)
        {
            // Parse fills the dictionary as it goes, so entries read before the error must be
            // dropped.
            result.Clear();
            string? aside = KeepAside(path);
            Log.Warning($"Preferences file '{path}' is damaged ({e.Message}); starting with empty preferences" +
                (aside is null ? "" : $"; the damaged file is kept as '{aside}'"));
        }
        return result;
    }

    /// <summary>
    /// Skips sections with unknown names, but one bad entry in a known section rejects the whole
    /// file. A key present in two sections keeps the value that comes later in the file.
    /// </summary>
    static void Parse(string text, Dictionary<string, object> into)
    {
        using var doc = JsonParse.Document(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new ArgumentException("the file is not a JSON object");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is not ("int" or "float" or "string")) continue;
            if (section.Value.ValueKind != JsonValueKind.Object) throw new ArgumentException($"\"{section.Name}\" is not an object");
            foreach (var entry in section.Value.EnumerateObject())
                into[entry.Name] = Value(section.Name, entry.Name, entry.Value);
        }
    }

    static object Value(string kind, string key, JsonElement v)
    {
        switch (kind)
        {
            case "int":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
                break;
            case "float":
                // The finite check turns away numbers too large for a float, such as 1e39, which
                // can parse as infinity.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
                // JSON numbers cannot express these three values, so they are accepted as strings,
                // in exactly this spelling.
                if (v.ValueKind == JsonValueKind.String && v.GetString() is "NaN" or "Infinity" or "-Infinity")
                    return float.Parse(v.GetString()!, CultureInfo.InvariantCulture);
                break;
            default:
                if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
                break;
        }
        throw new ArgumentException($"the {kind} value of '{key}' is not valid");
    }

    /// <summary>Copies a file that could not be used to a free "name.bad" path, so nothing is lost; that path, or null.</summary>
    static string? KeepAside(string path)
    {
        try
        {
            string aside = path + ".bad";
            // Tries .bad, then .bad1 up to .bad99; if all are taken, .bad99 is overwritten.
            for (int n = 1; File.Exists(aside) && n < 100; n++) aside = $"{path}.bad{n}";
            File.Copy(path, aside, overwrite: true);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(aside, FileMode);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep a copy of '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Replaces the file atomically: a temporary file in the same folder, flushed to disk, renamed over it. False (logged) on failure.</summary>
    public static bool Write(string folder, string fileName, string text)
    {
        string path = Path.Combine(folder, fileName);
        string temp = Path.Combine(folder, $"{fileName}.{Guid.NewGuid():N}.tmp");
        try
        {
            if (!Directory.Exists(folder))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, FolderMode);
            }
            var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            // Set at creation, so the text is never on disk with wider access; the option is not
            // supported on Windows.
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(Encoding.UTF8.GetBytes(text));
                // Must come before the rename, or a crash could leave the final name on incomplete
                // data.
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Preferences could not be saved to '{path}': {e.Message}");
            try { File.Delete(temp); }
            catch (Exception) { /* nothing more to do; the old file is untouched */ }
            return false;
        }
    }
}
