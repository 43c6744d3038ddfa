/*
 * An option-free marker: its type alone asks for a different field view.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class SceneSelecterAttribute : ViewAttribute;
