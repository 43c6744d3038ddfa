using System.Globalization;

namespace Tarvel.Engine;

/// <summary>
/// Numbers as the game writes and reads them on the wire, in stored strings and on screen: the invariant culture
/// (a point as decimal separator) whatever the device's locale; digit grouping is a comma every three digits.
/// </summary>
public static class Numbers
{
    public static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Plain decimal integer text ("-1234").</summary>
    public static string Text(long value) => value.ToString(Invariant);

    /// <summary>The shortest text that reads back to the same float ("0.1", "2", "1E-07").</summary>
    public static string Text(float value) => value.ToString("R", Invariant);

    public static string Text(double value) => value.ToString("R", Invariant);

    /// <summary>A number in a .NET format ("0.###", "F1") with the invariant culture.</summary>
    public static string Format(float value, string format) => value.ToString(format, Invariant);

    public static string Format(double value, string format) => value.ToString(format, Invariant);

    /// <summary>An integer with a comma every three digits ("1,234,567", "-1,000").</summary>
    public static string Grouped(long value) => value.ToString("N0", Invariant);

    /// <summary>A decimal integer: optional white space around it, an optional sign, no group separators.</summary>
    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, Invariant, out value);

    public static bool TryParseLong(string? text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, Invariant, out value);

    /// <summary>A floating-point number: white space around it, a sign, a decimal point and an exponent allowed; no group separators.</summary>
    public static bool TryParseFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, Invariant, out value);

    public static bool TryParseDouble(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, Invariant, out value);
}
