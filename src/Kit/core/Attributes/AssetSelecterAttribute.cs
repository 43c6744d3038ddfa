/*
 * Holds an asset type, null unless set, and a search that by default covers "Assets" with its
 * subfolders.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class AssetSelecterAttribute : ViewAttribute
{
    public Type? AssetType { get; set; }

    public string Path { get; set; } = "Assets";

    public SearchOption Search { get; set; } = SearchOption.AllDirectories;
}
