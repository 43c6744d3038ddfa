/*
 * Names three editor states with explicit numbers; Editor, being 0, is the default value.
 */
namespace NimbrelFPSRuntime.Attributes;

public enum EditorState
{
    Editor = 0,
    Play = 1,
    Pause = 2,
}
