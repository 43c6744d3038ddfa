using System.Text;

namespace Tarvel.Engine;

/// <summary>A file found for a resource path, handed to the loader of its kind.</summary>
internal readonly record struct AssetFile(string ResourcePath, string FullPath)
{
    /// <summary>The asset's name: the last segment of its resource path.</summary>
    public string Name
    {
        get
        {
            int slash = ResourcePath.LastIndexOf('/');
            return slash < 0 ? ResourcePath : ResourcePath[(slash + 1)..];
        }
    }

    public byte[] ReadAllBytes() => File.ReadAllBytes(FullPath);

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped).</summary>
    public string ReadAllText() => File.ReadAllText(FullPath, Encoding.UTF8);
}
