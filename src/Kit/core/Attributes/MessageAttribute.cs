/*
 * Keeps a message text and its style, which is Info when only the text is given.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class MessageAttribute : PainterAttribute
{
    public readonly string text;
    public readonly MessageStyle messageStyle = MessageStyle.Info;

    public MessageAttribute(string text) => this.text = text;

    public MessageAttribute(string text, MessageStyle style) : this(text) => messageStyle = style;
}
