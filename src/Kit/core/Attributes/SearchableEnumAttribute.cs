/*
 * Keeps options for an enum view; DisableValues and HideValues are null, not empty, until they are
 * set.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class SearchableEnumAttribute : ViewAttribute
{
    public bool Sort { get; set; }

    public float Height { get; set; } = 200f;

    public string[]? DisableValues { get; set; }

    public string[]? HideValues { get; set; }
}
