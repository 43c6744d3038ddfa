/*
 * Builds a DataAsset from one JSON file. Load settles the concrete class first, then creates the
 * instance and lets FieldMapper fill it from the same root object. Declares answers only the type
 * question and creates no asset. Both look up "$type" through TypeRegistry, and no state is kept
 * between calls.
 */
namespace Tarvel.Engine;

/// <summary>Reads data asset files (<c>Name.asset.json</c>) through the field serializer.</summary>
internal static class DataAssetFile
{
    public const string Extension = ".asset.json";

    public static object? Load(AssetFile file, Type requested)
    {
        // Read before the try, so an exception thrown here reaches the caller instead of becoming
        // a logged null.
        string text = file.ReadAllText();
        try
        {
            using var doc = JsonParse.Document(text);
            var root = doc.RootElement;
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object)
                throw new ArgumentException("A data asset file holds one JSON object");
            Type type = requested;
            if (root.TryGetProperty("$type", out var tn))
            {
                if (tn.ValueKind != System.Text.Json.JsonValueKind.String) throw new ArgumentException("\"$type\" must be a type name");
                if (!TypeRegistry.TryResolve(tn.GetString()!, out var named, out var error)) throw new ArgumentException(error);
                type = named!;
            }
            // A "$type" naming an abstract or unrelated class is an error in the file, so it
            // throws and is logged below.
            if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            {
                // Asked for a base (DataAsset, an abstract settings kind) without "$type": nothing to make.
                if (type == requested) return null;
                throw new ArgumentException($"{type.Name} is not a concrete data asset class");
            }
            // A valid asset of another kind is a mismatch, not an error, so it gives null without
            // a log entry.
            if (!requested.IsAssignableFrom(type)) return null;
            var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
            asset.name = file.Name;
            new FieldMapper(ObjectRefs.AssetsOnly) { context = $"Data asset '{file.ResourcePath}'" }.ReadObject(root, asset, 0);
            return asset;
        }
        catch (ArgumentException e)
        {
            Log.Error($"Data asset '{file.ResourcePath}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether the file's "$type" names <paramref name="type"/> or a kind of it; untyped files declare nothing.</summary>
    public static bool Declares(string fullPath, Type type)
    {
        try
        {
            // Parses the whole file but reads only the root's "$type"; unreadable or malformed
            // files count as false, with no log.
            using var doc = JsonParse.Document(File.ReadAllText(fullPath));
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty("$type", out var tn) && tn.ValueKind == System.Text.Json.JsonValueKind.String
                && TypeRegistry.TryResolve(tn.GetString()!, out var named, out _) && type.IsAssignableFrom(named);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
