namespace Tarvel.Engine;

/// <summary>
/// Resources by path ("Audio/step", no extension) from <c>content/Resources/</c> and any extra roots, plus entries
/// registered in code. A missing resource is null, never an exception. Loaded entries are cached, and so are misses,
/// so repeated lookups are cheap; an entry destroyed by code is loaded again on the next request.
/// Each kind of file has a loader (text assets and data assets here; textures, clips, fonts and meshes register their own).
/// Main thread only.
/// </summary>
public static class Assets
{
    sealed record Loader(Type AssetType, string[] Extensions, Func<AssetFile, Type, object?> Load);

    sealed class Entry(object asset)
    {
        public readonly object asset = asset;
    }

    static readonly List<Loader> loaders = new();
    static readonly Dictionary<string, List<Entry>> entries = new(StringComparer.Ordinal);
    static readonly Dictionary<string, List<Type>> misses = new(StringComparer.Ordinal);
    static readonly Dictionary<object, string> paths = new(ReferenceEqualityComparer.Instance);
    static readonly List<string> extraRoots = new();
    static string[] allExtensions = [];

    static Assets()
    {
        RegisterLoader(typeof(TextAsset), static (f, _) => new TextAsset(f.ReadAllBytes()), ".txt", ".json", ".csv", ".xml", ".yaml", ".bytes");
        RegisterLoader(typeof(DataAsset), DataAssetFile.Load, DataAssetFile.Extension);
    }

    /// <summary>Files read by loaders since the host started (cache hits and misses do not count).</summary>
    public static int LoadCount { get; private set; }

    /// <summary>The folders searched, in order: <c>content/Resources</c>, then the extra roots.</summary>
    public static IReadOnlyList<string> Roots
    {
        get
        {
            var list = new List<string>(extraRoots.Count + 1) { ContentPaths.Resources };
            list.AddRange(extraRoots);
            return list;
        }
    }

    /// <summary>The asset of type <typeparamref name="T"/> at <paramref name="path"/>, or null.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The asset of <paramref name="type"/> at <paramref name="path"/>, or null.</summary>
    public static object? Load(string path, Type type)
    {
        string? key = Normalize(path);
        if (key is null || type is null) return null;
        if (entries.TryGetValue(key, out var list))
        {
            for (int i = 0; i < list.Count; i++)
            {
                var a = list[i].asset;
                if (a is EngineObject eo && eo.IsDestroyed)
                {
                    paths.Remove(a);
                    list.RemoveAt(i--);
                    continue;
                }
                if (type.IsInstanceOfType(a)) return a;
            }
        }
        if (misses.TryGetValue(key, out var missed) && missed.Contains(type)) return null;
        var found = LoadFile(key, type) ?? BuiltIn(key, type);
        if (found is null)
        {
            if (missed is null) misses[key] = missed = new List<Type>(1);
            missed.Add(type);
            return null;
        }
        Add(key, found);
        return found;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> under <paramref name="folder"/> and its subfolders ("" for all), ordered by path.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        string? key = Normalize(folder ?? "", allowEmpty: true);
        if (key is null) return [];
        var found = new List<(string path, T asset)>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var candidates = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (path, list) in entries)
            if (Under(path, key))
                foreach (var e in list)
                    if (e.asset is T && !(e.asset is EngineObject { IsDestroyed: true })) candidates.Add(path);
        foreach (var root in Roots)
        {
            string dir = key.Length == 0 ? root : Path.Combine(root, key);
            if (!Directory.Exists(dir)) continue;
            IEnumerable<string> files;
            try { files = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).ToArray(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Listing resources in '{dir}': {e.Message}"); continue; }
            foreach (var file in files)
            {
                string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                string? ext = LongestExtension(rel);
                if (ext is null || !loaders.Any(l => Applies(l, typeof(T)) && l.Extensions.Contains(ext))) continue;
                // A sweep for a kind of data asset takes only files that say they are of that kind.
                if (ext == DataAssetFile.Extension && !DataAssetFile.Declares(file, typeof(T))) continue;
                candidates.Add(rel[..^ext.Length]);
            }
        }
        foreach (var path in candidates)
            if (Load(path, typeof(T)) is T a && seen.Add(a)) found.Add((path, a));
        return found.Select(p => p.asset).ToArray();
    }

    /// <summary>Holds <paramref name="asset"/> under <paramref name="path"/> (stand-ins, templates and data made in code); it wins over files.</summary>
    public static void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        string key = Normalize(path) ?? throw new ArgumentException($"'{path}' is not a resource path", nameof(path));
        if (entries.TryGetValue(key, out var list)) list.RemoveAll(e => e.asset == asset);
        misses.Remove(key);
        Add(key, asset, first: true);
    }

    /// <summary>Forgets every entry at <paramref name="path"/> (registered or loaded) without destroying it; true when there was one.</summary>
    public static bool Drop(string path)
    {
        string? key = Normalize(path);
        if (key is null || !entries.Remove(key, out var list)) return false;
        foreach (var e in list) paths.Remove(e.asset);
        misses.Remove(key);
        return list.Count > 0;
    }

    /// <summary>Destroys every engine object held at <paramref name="path"/> and forgets the entries; true when there was one.</summary>
    public static bool Destroy(string path)
    {
        string? key = Normalize(path);
        if (key is null || !entries.TryGetValue(key, out var list)) return false;
        var doomed = list.ToArray();
        Drop(key);
        foreach (var e in doomed)
            if (e.asset is EngineObject eo) EngineObject.DestroyImmediate(eo);
        return doomed.Length > 0;
    }

    /// <summary>True when an alive entry is held at <paramref name="path"/> (no load is tried).</summary>
    public static bool IsHeld(string path)
    {
        string? key = Normalize(path);
        return key is not null && entries.TryGetValue(key, out var list) && list.Any(e => e.asset is not EngineObject { IsDestroyed: true });
    }

    /// <summary>The resource path an asset was loaded or registered under, or null.</summary>
    public static string? PathOf(object asset) =>
        asset is not null && paths.TryGetValue(asset, out var p) && !(asset is EngineObject { IsDestroyed: true }) ? p : null;

    /// <summary>Adds a folder searched after <c>content/Resources</c> (and after earlier extra roots).</summary>
    public static void AddRoot(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string full = Path.GetFullPath(folder);
        if (!extraRoots.Contains(full)) extraRoots.Add(full);
        misses.Clear();
    }

    /// <summary>
    /// Adds the loader of a kind: files ending in one of <paramref name="extensions"/> give assets of
    /// <paramref name="assetType"/>. The function gets the file and the requested type and returns null when it cannot read the file.
    /// </summary>
    internal static void RegisterLoader(Type assetType, Func<AssetFile, Type, object?> load, params string[] extensions)
    {
        loaders.Add(new Loader(assetType, extensions, load));
        allExtensions = loaders.SelectMany(l => l.Extensions).Distinct().OrderByDescending(e => e.Length).ToArray();
        misses.Clear();
    }

    internal static void RegisterLoader<T>(Func<AssetFile, T?> load, params string[] extensions) where T : class =>
        RegisterLoader(typeof(T), (f, _) => load(f), extensions);

    /// <summary>A new host: entries, misses, extra roots and counts are dropped; loaders stay.</summary>
    internal static void Reset()
    {
        entries.Clear();
        misses.Clear();
        paths.Clear();
        extraRoots.Clear();
        LoadCount = 0;
    }

    static void Add(string key, object asset, bool first = false)
    {
        if (!entries.TryGetValue(key, out var list)) entries[key] = list = new List<Entry>(1);
        var e = new Entry(asset);
        if (first) list.Insert(0, e);
        else list.Add(e);
        paths[asset] = key;
    }

    static object? LoadFile(string key, Type type)
    {
        foreach (var loader in loaders)
        {
            if (!Applies(loader, type)) continue;
            foreach (var root in Roots)
            {
                foreach (var ext in loader.Extensions)
                {
                    string full = Path.Combine(root, key + ext);
                    if (!File.Exists(full)) continue;
                    object? asset;
                    try { asset = loader.Load(new AssetFile(key, full), type); }
                    catch (Exception e) { Log.Exception(e, $"Loading resource '{key}{ext}'"); continue; }
                    if (asset is null || !type.IsInstanceOfType(asset)) continue;
                    LoadCount++;
                    if (asset is EngineObject eo && eo.name.Length == 0) eo.name = new AssetFile(key, full).Name;
                    return asset;
                }
            }
        }
        return null;
    }

    /// <summary>Assets the engine makes itself by path (the primitive meshes), asked when no file has the path.</summary>
    internal static readonly List<Func<string, Type, object?>> builtIns = new();

    static object? BuiltIn(string key, Type type)
    {
        foreach (var b in builtIns)
        {
            object? a;
            try { a = b(key, type); }
            catch (Exception e) { Log.Exception(e, $"Built-in resource '{key}'"); continue; }
            if (a is not null && type.IsInstanceOfType(a)) return a;
        }
        return null;
    }

    static bool Applies(Loader l, Type requested) => requested.IsAssignableFrom(l.AssetType) || l.AssetType.IsAssignableFrom(requested);

    static string? LongestExtension(string file)
    {
        foreach (var ext in allExtensions)
            if (file.Length > ext.Length && file.EndsWith(ext, StringComparison.Ordinal)) return ext;
        return null;
    }

    static bool Under(string path, string folder) =>
        folder.Length == 0 || (path.StartsWith(folder, StringComparison.Ordinal) && (path.Length == folder.Length || path[folder.Length] == '/'));

    /// <summary>
    /// "Folder/Name" with forward slashes and no leading or trailing slash; null for paths that would leave the
    /// resource roots (".." segments, rooted paths) or are empty.
    /// </summary>
    static string? Normalize(string? path, bool allowEmpty = false)
    {
        if (path is null) return null;
        string p = path;
        if (p.Contains('\\')) p = p.Replace('\\', '/');
        if (p.Length > 0 && (p[0] == '/' || p[^1] == '/')) p = p.Trim('/');
        if (p.Length == 0) return allowEmpty ? p : null;
        if (p.Contains(':') || p.Contains('\0') || p == ".." || p.StartsWith("../", StringComparison.Ordinal) ||
            p.EndsWith("/..", StringComparison.Ordinal) || p.Contains("/../", StringComparison.Ordinal) || p.Contains("//", StringComparison.Ordinal))
            return null;
        return p;
    }

    sealed class System : EngineSystem
    {
        public override void Reset() => Assets.Reset();
    }

    [global::System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterSystem() => World.AddSystem(new System());
}
