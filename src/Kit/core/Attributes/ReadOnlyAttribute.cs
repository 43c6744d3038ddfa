namespace NimbrelFPSRuntime.Attributes;

public sealed class ReadOnlyAttribute : PallixBaseAttribute
{
    /// <summary>The editor states in which the field is read-only; 3 (the default) means editor and play.</summary>
    public readonly EditorState state = (EditorState)3;

    public ReadOnlyAttribute() { }

    public ReadOnlyAttribute(EditorState state) => this.state = state;
}
