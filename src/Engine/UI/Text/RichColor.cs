/*
 * Turns the value part of a rich-text colour tag into a Color32. TryParse strips quotes, then
 * takes a hex path when the value starts with '#' and a name lookup otherwise; HexValue decodes
 * the single digits of the short forms. The result is opaque white whenever TryParse returns
 * false, so callers must test the return value rather than the colour.
 */
using System.Globalization;

namespace Tarvel.Engine;

/// <summary>Colour values of rich-text tags: "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
internal static class RichColor
{
    public static bool TryParse(ReadOnlySpan<char> v, out Color32 color)
    {
        color = new Color32(255, 255, 255, 255);
        v = v.Trim('"');
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length is 3 or 4)
            {
                Span<byte> b = stackalloc byte[4] { 255, 255, 255, 255 };
                for (int i = 0; i < hex.Length; i++)
                {
                    int n = HexValue(hex[i]);
                    if (n < 0) return false;
                    // Multiplying by 17 repeats the digit, as 0x8 becomes 0x88 (136) and 0xF
                    // becomes 255; a missing fourth digit leaves alpha at 255.
                    b[i] = (byte)(n * 17);
                }
                color = new Color32(b[0], b[1], b[2], b[3]);
                return true;
            }
            if (hex.Length is 6 or 8)
            {
                if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint x)) return false;
                // Six digits carry no alpha, so they move up a byte and get FF: FF8000 becomes
                // FF8000FF, read as 255, 128, 0, 255.
                if (hex.Length == 6) x = (x << 8) | 0xFF;
                color = new Color32((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
                return true;
            }
            return false;
        }
        // Names match exactly, in lower case only.
        switch (v)
        {
            case "white": color = new Color32(255, 255, 255, 255); return true;
            case "black": color = new Color32(0, 0, 0, 255); return true;
            case "red": color = new Color32(255, 0, 0, 255); return true;
            case "green": color = new Color32(0, 128, 0, 255); return true;
            case "lime": color = new Color32(0, 255, 0, 255); return true;
            case "blue": color = new Color32(0, 0, 255, 255); return true;
            case "yellow": color = new Color32(255, 255, 0, 255); return true;
            case "cyan": color = new Color32(0, 255, 255, 255); return true;
            case "magenta": color = new Color32(255, 0, 255, 255); return true;
            case "orange": color = new Color32(255, 165, 0, 255); return true;
            case "grey":
            case "gray": color = new Color32(128, 128, 128, 255); return true;
            default: return false;
        }
    }

    static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
