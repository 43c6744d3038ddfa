/*
 * Holds the settings of a folder chooser; the texts default to non-null strings and RelativePath
 * to false.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class FolderPathAttribute : ViewAttribute
{
    public string Title { get; set; } = "Choose folder...";

    public string Folder { get; set; } = "";

    public string DefaultName { get; set; } = "";

    public bool RelativePath { get; set; }
}
