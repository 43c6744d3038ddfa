/*
 * Covers culture-independent number text and parsing, and a clipboard that keeps its own copy of
 * the text beside optional backend delegates.
 */
namespace Tarvel.Engine.Tests.Storage;

public class NumbersAndClipboardTests
{
    [Fact]
    public void Numbers_are_invariant_and_grouped_with_commas_whatever_the_culture()
    {
        // German swaps the roles of comma and dot, so any call that used the current culture would
        // write "0,1" or accept "1,5".
        using var culture = new CultureScope("de-DE");
        Assert.Equal("1,234,567", Numbers.Grouped(1234567));
        Assert.Equal("-1,000", Numbers.Grouped(-1000));
        Assert.Equal("999", Numbers.Grouped(999));
        Assert.Equal("0.1", Numbers.Text(0.1f));
        Assert.Equal("-270", Numbers.Text(-270L));
        Assert.Equal("12.5", Numbers.Format(12.5f, "0.#"));
        Assert.Equal("385", Numbers.Format(385f, "0.#"));
        Assert.True(Numbers.TryParseFloat(" -1.5e2 ", out float f));
        Assert.Equal(-150f, f);
        Assert.False(Numbers.TryParseFloat("1,5", out _));
        Assert.False(Numbers.TryParseFloat("1,000.5", out _));
        Assert.True(Numbers.TryParseInt("+42", out int i));
        Assert.Equal(42, i);
        // Above int.MaxValue (2147483647), so parsing reports failure instead of wrapping or
        // throwing.
        Assert.False(Numbers.TryParseInt("3000000000", out _));
        Assert.False(Numbers.TryParseInt("1.0", out _));
    }

    [Fact]
    public void Clipboard_keeps_the_text_and_hands_it_to_the_backend()
    {
        using var host = new HeadlessHost();
        Assert.Equal("", Clipboard.text);
        Clipboard.text = "recovery key";
        Assert.Equal("recovery key", Clipboard.text);

        string? copied = null;
        // The delegates are static and would leak into later tests, so the finally block clears
        // them.
        Clipboard.backendWrite = t => copied = t;
        Clipboard.backendRead = () => copied;
        try
        {
            Clipboard.text = "abc";
            Assert.Equal("abc", copied);
            copied = "from another program";
            // With a read backend set, its text wins over the clipboard's own copy.
            Assert.Equal("from another program", Clipboard.text);
            Clipboard.backendWrite = _ => throw new InvalidOperationException("no display");
            using var log = new LogRecorder();
            // The backend's exception is logged, not passed to the caller, and the text is stored
            // all the same.
            Clipboard.text = "still kept";
            Assert.True(log.Has(LogType.Exception, "Writing the clipboard"));
        }
        finally
        {
            Clipboard.backendWrite = null;
            Clipboard.backendRead = null;
        }
        Assert.Equal("still kept", Clipboard.text);
        using var next = new HeadlessHost();
        // Starting another host empties the clipboard, even while the first is still open.
        Assert.Equal("", Clipboard.text);
    }
}
