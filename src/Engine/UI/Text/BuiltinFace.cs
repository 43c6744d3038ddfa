/*
 * Draws text without any font file by scaling a small dot pattern held in a string. GlyphIndex
 * turns a code point into a glyph number, and Rasterize fills the caller's bitmap by asking, for
 * each pixel, which dot its centre falls in. RowBits supplies the dots of real glyphs and BoxRow
 * those of the missing-glyph box. Metrics are in em units, so they hold at any pixel size.
 */
namespace Tarvel.Engine;

/// <summary>
/// The last-resort face, built into the engine: a 5 × 7 dot font for printable ASCII. Used when no font
/// file can be found; code points it lacks draw as a hollow box.
/// </summary>
internal sealed class BuiltinFace : FontFace
{
    // Seven rows per glyph, five dots per row (0x10 is the left dot), for ' ' to '~'.
    const string Rows =
        "00000000000000" + "04040404040004" + "0A0A0A00000000" + "0A0A1F0A1F0A0A" + "040F140E051E04" +
        "18190204081303" + "0C12140815120D" + "0C040800000000" + "02040808080402" + "08040202020408" +
        "0004150E150400" + "0004041F040400" + "000000000C0408" + "0000001F000000" + "00000000000C0C" +
        "00010204081000" + "0E11131519110E" + "040C040404040E" + "0E11010204081F" + "1F02040201110E" +
        "02060A121F0202" + "1F101E0101110E" + "0608101E11110E" + "1F010204080808" + "0E11110E11110E" +
        "0E11110F01020C" + "000C0C000C0C00" + "000C0C000C0408" + "02040810080402" + "00001F001F0000" +
        "08040201020408" + "0E110102040004" + "0E11010D15150E" + "0E1111111F1111" + "1E11111E11111E" +
        "0E11101010110E" + "1C12111111121C" + "1F10101E10101F" + "1F10101E101010" + "0E11101711110F" +
        "1111111F111111" + "0E04040404040E" + "0702020202120C" + "11121418141211" + "1010101010101F" +
        "111B1515111111" + "11111915131111" + "0E11111111110E" + "1E11111E101010" + "0E11111115120D" +
        "1E11111E141211" + "0F10100E01011E" + "1F040404040404" + "1111111111110E" + "11111111110A04" +
        "1111111515150A" + "11110A040A1111" + "1111110A040404" + "1F01020408101F" + "0E08080808080E" +
        "00100804020100" + "0E02020202020E" + "040A1100000000" + "0000000000001F" + "08040200000000" +
        "00000E010F110F" + "1010161911111E" + "00000E1010110E" + "01010D1311110F" + "00000E111F100E" +
        "0609081C080808" + "000F11110F010E" + "10101619111111" + "04000C0404040E" + "0200060202120C" +
        "10101214181412" + "0C04040404040E" + "00001A15151111" + "00001619111111" + "00000E1111110E" +
        "00001E111E1010" + "00000D130F0101" + "00001619101010" + "00000E100E011E" + "08081C08080906" +
        "0000111111130D" + "00001111110A04" + "0000111115150A" + "0000110A040A11" + "000011110F010E" +
        "00001F0204081F" + "02040408040402" + "04040404040404" + "08040402040408" + "00000815020000";

    /// <summary>
    /// Side of one dot in ems. Five dots make 0.5 em, which leaves 0.05 em on either side within
    /// the 0.6 advance.
    /// </summary>
    const float DotEm = 0.1f;

    public BuiltinFace() : base("Built-in")
    {
        ascent = 0.8f;
        descent = -0.2f;
        lineGap = 0.05f;
    }

    /// <summary>
    /// Subtracting 31 keeps 0 free for the box: space is 1, 'A' is 34, '~' is 95. Font.Resolve
    /// takes 0 as the cue to try fallback faces.
    /// </summary>
    public override int GlyphIndex(int codepoint) => codepoint is >= 32 and <= 126 ? codepoint - 31 : 0;

    public override float Advance(int glyph) => 0.6f;

    public override void Rasterize(int glyph, int pixelSize, GlyphBitmap into)
    {
        // A dot never shrinks below one pixel, so sizes under 10 still give a 5 by 7 bitmap. Size
        // 20 gives dots of 2 pixels and a 10 by 14 bitmap.
        float dot = Math.Max(1f, pixelSize * DotEm);
        int w = (int)MathF.Ceiling(5 * dot), h = (int)MathF.Ceiling(7 * dot);
        // Resize also zeroes the reused buffer, so the loop below writes lit pixels only.
        into.Resize(w, h);
        into.xoff = (int)MathF.Round(pixelSize * 0.05f);
        into.yoff = -h;
        if (glyph == 1) return; // space
        for (int y = 0; y < h; y++)
        {
            // Rounding the height up can put the last centre past the pattern, hence the clamp: at
            // size 16, y = 11 gives 11.5 / 1.6 = 7.19, held to row 6.
            int row = Math.Min(6, (int)((y + 0.5f) / dot));
            int bits = glyph <= 0 ? BoxRow(row) : RowBits(glyph - 1, row);
            for (int x = 0; x < w; x++)
            {
                int col = Math.Min(4, (int)((x + 0.5f) / dot));
                if ((bits & (0x10 >> col)) != 0) into.pixels[y * w + x] = 255;
            }
        }
    }

    static int BoxRow(int row) => row is 0 or 6 ? 0x1F : 0x11;

    static int RowBits(int index, int row)
    {
        // Each glyph takes 14 characters, two hex digits per row: index 33, row 4 starts at 462 +
        // 8 = 470.
        int at = index * 14 + row * 2;
        if (at + 1 >= Rows.Length) return 0;
        return Hex(Rows[at]) * 16 + Hex(Rows[at + 1]);
    }

    /// <summary>
    /// Expects digits or upper-case A to F, so the table must stay upper case.
    /// </summary>
    static int Hex(char c) => c <= '9' ? c - '0' : c - 'A' + 10;
}
