/*
 * Holds the settings of a file chooser; the texts default to non-null strings and RelativePath to
 * false.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class FilePathAttribute : ViewAttribute
{
    public string Title { get; set; } = "Choose file...";

    public string Directory { get; set; } = "";

    public string Extension { get; set; } = "";

    public bool RelativePath { get; set; }
}
