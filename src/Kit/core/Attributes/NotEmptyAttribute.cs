/*
 * Keeps the message text and box size for an emptiness check; the {name} mark in Format is literal
 * text that nothing here replaces.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class NotEmptyAttribute : ValidatorAttribute
{
    public const string NameArgument = "{name}";
    public const string DefaultMessageFormat = "{name} cannot be empty!";

    public string Format { get; set; } = DefaultMessageFormat;

    public MessageBoxSize Size { get; set; } = MessageBoxSize.Small;
}
