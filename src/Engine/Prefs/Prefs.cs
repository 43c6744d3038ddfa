namespace Tarvel.Engine;

/// <summary>
/// The preferences store: integers, floats and strings by key, kept as one JSON file <c>prefs.json</c> in the data
/// folder (<see cref="EngineOptions.DataFolder"/>, else <c>$XDG_DATA_HOME/tarvel-brindo/</c>, else
/// <c>~/.local/share/tarvel-brindo/</c>). Changes reach the file on <see cref="Save"/> and when the application
/// quits. Writes are atomic (a temporary file in the same folder, flushed, then renamed over the old one) and the file
/// is readable by the user only, since it holds account keys. A file that cannot be read is kept aside as
/// <c>prefs.json.bad</c> and the store starts empty. A headless host without a data folder, and any run before the
/// engine starts, use an in-memory store that counts saves and keeps the last saved snapshot.
/// </summary>
public static class Prefs
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    static readonly Lock gate = new();
    static readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    static Dictionary<string, object> saved = new(StringComparer.Ordinal);
    static string? folder;
    static bool dirty;
    static int saveCount;

    /// <summary>How many times the store was saved since the host started.</summary>
    public static int SaveCount
    {
        get { lock (gate) return saveCount; }
    }

    /// <summary>The values as they were at the last save (a copy).</summary>
    public static IReadOnlyDictionary<string, object> SavedSnapshot
    {
        get { lock (gate) return new Dictionary<string, object>(saved, StringComparer.Ordinal); }
    }

    /// <summary>The preferences file, or null for the in-memory store.</summary>
    public static string? FilePath
    {
        get { lock (gate) return folder is null ? null : Path.Combine(folder, FileName); }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return key is not null && values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return key is not null && values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate) return key is not null && values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetFloat(string key, float value) => Set(key, value);

    /// <summary>Stores a string; null is stored as "".</summary>
    public static void SetString(string key, string? value) => Set(key, value ?? "");

    public static bool HasKey(string key)
    {
        lock (gate) return key is not null && values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        if (key is null) return;
        lock (gate)
            if (values.Remove(key)) dirty = true;
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0) dirty = true;
            values.Clear();
        }
    }

    /// <summary>Writes the store to its file now (the in-memory store only counts and keeps the snapshot). A failed write is logged.</summary>
    public static void Save()
    {
        lock (gate)
        {
            saveCount++;
            if (folder is not null && !PrefsFile.Write(folder, FileName, PrefsFile.Format(values))) return; // stays changed: quitting tries again
            saved = new Dictionary<string, object>(values, StringComparer.Ordinal);
            dirty = false;
        }
    }

    /// <summary>Switches to an in-memory store, empty or holding <paramref name="seed"/> (int, float or string values); nothing touches a file.</summary>
    public static void UseMemoryStore(IEnumerable<KeyValuePair<string, object>>? seed = null)
    {
        lock (gate)
        {
            Clear();
            if (seed is null) return;
            foreach (var (k, v) in seed)
            {
                if (v is not (int or float or string)) throw new ArgumentException($"Preference '{k}' must be an int, a float or a string", nameof(seed));
                values[k] = v;
            }
        }
    }

    /// <summary>The default data folder: <c>$XDG_DATA_HOME/tarvel-brindo</c> when that is an absolute path, else <c>~/.local/share/tarvel-brindo</c>.</summary>
    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tarvel-brindo");
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "tarvel-brindo");
        return Path.Combine(home, ".local", "share", "tarvel-brindo");
    }

    /// <summary>Uses the file in <paramref name="dataFolder"/> and reads it.</summary>
    internal static void Open(string dataFolder)
    {
        lock (gate)
        {
            Clear();
            folder = Path.GetFullPath(dataFolder);
            foreach (var (k, v) in PrefsFile.Read(folder, FileName)) values[k] = v;
        }
    }

    static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = value;
            dirty = true;
        }
    }

    static void Clear()
    {
        values.Clear();
        saved = new Dictionary<string, object>(StringComparer.Ordinal);
        folder = null;
        dirty = false;
        saveCount = 0;
    }

    static void Configure(EngineOptions options)
    {
        try
        {
            if (options.DataFolder is not null) Open(options.DataFolder);
            else if (!options.Headless) Open(DefaultFolder());
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences folder '{options.DataFolder}' cannot be used ({e.Message}); preferences stay in memory");
            UseMemoryStore();
        }
    }

    static void SaveIfChanged()
    {
        bool changed;
        lock (gate) changed = dirty;
        if (changed) Save();
    }

    sealed class System : EngineSystem
    {
        public override void Reset()
        {
            lock (gate) Clear();
        }

        public override void Shutdown() => SaveIfChanged();
    }

    [global::System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterSystem()
    {
        World.AddSystem(new System());
        EngineBoot.Configuring += Configure;
    }
}
