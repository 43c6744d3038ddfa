using System.Globalization;
using System.Text;

namespace Tarvel.Engine;

/// <summary>
/// Compact JSON output: no white space, numbers in the invariant culture, strings escaped to printable ASCII
/// (so the text can travel on line protocols that allow nothing else).
/// </summary>
internal sealed class JsonText
{
    readonly StringBuilder sb;
    bool needComma;

    public JsonText(StringBuilder? into = null) => sb = into ?? new StringBuilder(256);

    public override string ToString() => sb.ToString();

    /// <summary>The current end of the text, to <see cref="Rewind"/> to when a value cannot be written.</summary>
    public (int length, bool comma) Mark() => (sb.Length, needComma);

    public void Rewind((int length, bool comma) mark)
    {
        sb.Length = mark.length;
        needComma = mark.comma;
    }

    void Separate()
    {
        if (needComma) sb.Append(',');
        needComma = false;
    }

    public void BeginObject() { Separate(); sb.Append('{'); }

    public void EndObject() { sb.Append('}'); needComma = true; }

    public void BeginArray() { Separate(); sb.Append('['); }

    public void EndArray() { sb.Append(']'); needComma = true; }

    public void Key(string name)
    {
        Separate();
        AppendString(sb, name);
        sb.Append(':');
    }

    public void Null() { Separate(); sb.Append("null"); needComma = true; }

    public void Bool(bool v) { Separate(); sb.Append(v ? "true" : "false"); needComma = true; }

    public void String(string? v) { Separate(); AppendString(sb, v ?? ""); needComma = true; }

    public void Int(long v) { Separate(); sb.Append(v.ToString(CultureInfo.InvariantCulture)); needComma = true; }

    public void UInt(ulong v) { Separate(); sb.Append(v.ToString(CultureInfo.InvariantCulture)); needComma = true; }

    public void Decimal(decimal v) { Separate(); sb.Append(v.ToString(CultureInfo.InvariantCulture)); needComma = true; }

    /// <summary>Shortest text that reads back to the same float; NaN and infinities as the strings "NaN", "Infinity", "-Infinity".</summary>
    public void Float(float v)
    {
        if (!float.IsFinite(v)) { String(NonFinite(v)); return; }
        Separate();
        sb.Append(v.ToString("R", CultureInfo.InvariantCulture));
        needComma = true;
    }

    public void Double(double v)
    {
        if (!double.IsFinite(v)) { String(NonFinite(v)); return; }
        Separate();
        sb.Append(v.ToString("R", CultureInfo.InvariantCulture));
        needComma = true;
    }

    static string NonFinite(double v) => double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity";

    /// <summary>Appends <paramref name="s"/> as a quoted JSON string; characters outside printable ASCII are escaped.</summary>
    public static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < ' ' || c > '~') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
