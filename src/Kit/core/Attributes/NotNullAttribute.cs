/*
 * Keeps the message text and box size for a null check; as {name} is stored literally, a custom
 * Format may place it anywhere or omit it.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class NotNullAttribute : ValidatorAttribute
{
    public const string NameArgument = "{name}";
    public const string DefaultMessageFormat = "{name} cannot be null!";

    public string Format { get; set; } = DefaultMessageFormat;

    public MessageBoxSize Size { get; set; } = MessageBoxSize.Small;
}
