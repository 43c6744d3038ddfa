using System.Globalization;

namespace Tarvel;

/// <summary>
/// Splits one wire text at a separator, keeping empty fields, without allocating: the field bounds go into arrays that
/// grow once and are re-used. Reading a field past the end is an index failure; numbers are read in the invariant
/// culture and a bad one is a format failure.
/// </summary>
public sealed class DockWire
{
    string text = "";
    int offset, length;
    int[] starts = new int[32];
    int[] ends = new int[32];

    /// <summary>The number of fields.</summary>
    public int Count { get; private set; }

    /// <summary>Splits the whole of <paramref name="source"/> at <paramref name="separator"/>.</summary>
    public DockWire Split(string source, char separator) => Split(source, 0, source.Length, separator);

    /// <summary>Splits <paramref name="count"/> characters of <paramref name="source"/> from <paramref name="start"/>.</summary>
    public DockWire Split(string source, int start, int count, char separator)
    {
        text = source;
        offset = start;
        length = count;
        Count = 0;
        int from = start, end = start + count;
        for (int i = start; i <= end; i++)
        {
            if (i < end && source[i] != separator) continue;
            if (Count == starts.Length)
            {
                Array.Resize(ref starts, Count * 2);
                Array.Resize(ref ends, Count * 2);
            }
            starts[Count] = from;
            ends[Count] = i;
            Count++;
            from = i + 1;
        }
        return this;
    }

    /// <summary>Field <paramref name="i"/> as characters.</summary>
    public ReadOnlySpan<char> Span(int i)
    {
        Check(i);
        return text.AsSpan(starts[i], ends[i] - starts[i]);
    }

    /// <summary>Where field <paramref name="i"/> starts in the source text.</summary>
    public int Start(int i)
    {
        Check(i);
        return starts[i];
    }

    /// <summary>How many characters field <paramref name="i"/> holds.</summary>
    public int Length(int i)
    {
        Check(i);
        return ends[i] - starts[i];
    }

    /// <summary>Field <paramref name="i"/> as a new text.</summary>
    public string Text(int i) => Span(i).ToString();

    /// <summary>Field <paramref name="i"/> as a 32-bit integer.</summary>
    public int Int(int i) => DockOnline.I(Span(i));

    /// <summary>Field <paramref name="i"/> as a finite 32-bit float.</summary>
    public float Float(int i) => DockOnline.N(Span(i));

    /// <summary>True when field <paramref name="i"/> exists and equals <paramref name="word"/>.</summary>
    public bool Is(int i, string word) => i < Count && Span(i).SequenceEqual(word);

    void Check(int i)
    {
        if ((uint)i >= (uint)Count) throw new IndexOutOfRangeException($"Field {i.ToString(CultureInfo.InvariantCulture)} of {Count.ToString(CultureInfo.InvariantCulture)} is missing");
    }

    /// <summary>The length of the text that was split.</summary>
    public int SourceLength => length;

    /// <summary>Where the split text starts in its source.</summary>
    public int SourceStart => offset;
}
