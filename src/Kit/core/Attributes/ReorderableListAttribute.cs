/*
 * Keeps the display options of a list; dragging and the header start on, the other switches off.
 * The callbacks are names held as text, null when unset, and nothing here resolves them.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class ReorderableListAttribute : ViewAttribute
{
    /// <summary>
    /// The string is not interpolated, so {index} stays in it as a literal mark.
    /// </summary>
    public string ElementLabel { get; set; } = "Element {index}";

    public string? NoneElementLabel { get; set; }

    public bool Draggable { get; set; } = true;

    public bool DrawClearButton { get; set; }

    public bool DisplayHeader { get; set; } = true;

    public bool DisplaySeparator { get; set; }

    public bool RightFoldoutToggle { get; set; }

    public string? OnNoneElementGUICallback { get; set; }

    public string? OnElementGUICallback { get; set; }

    public string? GetElementLabelCallback { get; set; }

    public string? GetElementHeightCallback { get; set; }

    public string? OnAddCallbackCallback { get; set; }

    public string? OnRemoveCallbackCallback { get; set; }

    public string? OnDropdownButtonCallback { get; set; }

    public string? OnHeaderGUICallback { get; set; }
}
