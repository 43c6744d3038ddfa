using System.Globalization;

namespace Tarvel.Engine;

/// <summary>Colour text forms.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Reads an HTML hexadecimal colour: "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (alpha 1 when absent, any letter
    /// case). On failure gives false and transparent black.
    /// </summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        color = default;
        if (text is null || text.Length < 4 || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        if (hex.Length is not (3 or 4 or 6 or 8)) return false;
        foreach (char ch in hex)
            if (!char.IsAsciiHexDigit(ch)) return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        byte r, g, b, a = 255;
        switch (hex.Length)
        {
            case 3:
                r = Nibble(v >> 8); g = Nibble(v >> 4); b = Nibble(v);
                break;
            case 4:
                r = Nibble(v >> 12); g = Nibble(v >> 8); b = Nibble(v >> 4); a = Nibble(v);
                break;
            case 6:
                r = (byte)(v >> 16); g = (byte)(v >> 8); b = (byte)v;
                break;
            default:
                r = (byte)(v >> 24); g = (byte)(v >> 16); b = (byte)(v >> 8); a = (byte)v;
                break;
        }
        color = new Color32(r, g, b, a);
        return true;
    }

    static byte Nibble(uint v) => (byte)((v & 0xF) * 17);
}
