/*
 * Reads JSON by recursive descent over one string, with a position passed by reference as the
 * shared cursor. Value skips white space and picks the kind of value from the next character; for
 * arrays and objects it calls itself for the members, one level deeper. Each reader leaves the
 * position just past what it consumed, so the next can go on from there. After an exception the
 * position stays wherever reading stopped.
 */
using System.Globalization;
using System.Text;

namespace Tarvel;

public sealed partial class DockUpdate
{
    /// <summary>
    /// The updater's small JSON reader: objects become string-keyed maps, arrays lists, numbers 64-bit integers
    /// when they read as one and doubles otherwise. Errors are <see cref="FormatException"/>s.
    /// </summary>
    public static class Json
    {
        /// <summary>Objects and arrays nested deeper than this are refused.</summary>
        public const int MaxDepth = 64;

        /// <summary>One value from the start of <paramref name="text"/>; what follows it is ignored.</summary>
        public static object? Parse(string text)
        {
            // Null text raises ArgumentNullException, unlike malformed text, which raises
            // FormatException.
            ArgumentNullException.ThrowIfNull(text);
            int position = 0;
            return Value(text, ref position);
        }

        /// <summary>One value at <paramref name="position"/>, which moves past it.</summary>
        public static object? Value(string text, ref int position) => Value(text, ref position, 0);

        /// <summary>
        /// The depth is the number of arrays and objects around this value, 0 for the outermost. 64
        /// levels are accepted and the 65th is refused, which bounds the recursion; a stack
        /// overflow could not be caught.
        /// </summary>
        static object? Value(string text, ref int position, int depth)
        {
            Ws(text, ref position);
            if (position >= text.Length) throw new FormatException("end of text");
            char c = text[position];
            if (c == '"') return Str(text, ref position);
            if (c == '[')
            {
                if (depth >= MaxDepth) throw new FormatException("nesting too deep");
                position++;
                var list = new List<object?>();
                Ws(text, ref position);
                // The empty array needs its own test because the loop below demands a value first.
                if (position < text.Length && text[position] == ']')
                {
                    position++;
                    return list;
                }
                while (true)
                {
                    // After a comma another value must follow, so "[1,]" fails: the bracket
                    // reaches the number branch, which finds no digits.
                    list.Add(Value(text, ref position, depth + 1));
                    Ws(text, ref position);
                    if (position < text.Length && text[position] == ',') { position++; continue; }
                    break;
                }
                if (position >= text.Length || text[position] != ']') throw new FormatException(", or ] expected");
                position++;
                return list;
            }
            if (c == '{')
            {
                if (depth >= MaxDepth) throw new FormatException("nesting too deep");
                position++;
                // Keys are compared by character code, so names that differ only in case stay
                // separate.
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                Ws(text, ref position);
                if (position < text.Length && text[position] == '}')
                {
                    position++;
                    return map;
                }
                while (true)
                {
                    // Str expects the quote at once, so the white space before a key has to be
                    // skipped here.
                    Ws(text, ref position);
                    string key = Str(text, ref position);
                    Ws(text, ref position);
                    if (position >= text.Length || text[position] != ':') throw new FormatException(": expected");
                    position++;
                    // A repeated key overwrites the earlier value, so the last one wins without an
                    // error.
                    map[key] = Value(text, ref position, depth + 1);
                    Ws(text, ref position);
                    if (position < text.Length && text[position] == ',') { position++; continue; }
                    break;
                }
                if (position >= text.Length || text[position] != '}') throw new FormatException(", or } expected");
                position++;
                return map;
            }
            if (Word(text, position, "true")) { position += 4; return true; }
            if (Word(text, position, "false")) { position += 5; return false; }
            if (Word(text, position, "null")) { position += 4; return null; }

            // Whatever is left is taken for a number. A character that cannot start one leaves the
            // run empty, and double.Parse then throws the FormatException.
            int start = position;
            while (position < text.Length && (char.IsAsciiDigit(text[position]) || text[position] is '+' or '-' or '.' or 'e' or 'E'))
                position++;
            string run = text[start..position];
            // "12" becomes the long 12, while "1.5" and "1e3" become doubles. An integer too large
            // for 64 bits, such as 9223372036854775808, also falls through to a double.
            if (long.TryParse(run, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long whole)) return whole;
            return double.Parse(run, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Only tests and does not move the position; the caller adds the word's length itself.
        /// </summary>
        static bool Word(string text, int position, string word) =>
            text.Length - position >= word.Length && string.CompareOrdinal(text, position, word, 0, word.Length) == 0;

        /// <summary>Moves <paramref name="position"/> past white space.</summary>
        public static void Ws(string text, ref int position)
        {
            while (position < text.Length && char.IsWhiteSpace(text[position])) position++;
        }

        /// <summary>One string literal at <paramref name="position"/>, which moves past its closing quote.</summary>
        public static string Str(string text, ref int position)
        {
            if (position >= text.Length || text[position] != '"') throw new FormatException("\" expected");
            position++;
            var sb = new StringBuilder();
            while (true)
            {
                if (position >= text.Length) throw new FormatException("end of text");
                // The position moves before the character is examined, so at the closing quote it
                // is already past the literal.
                char c = text[position++];
                if (c == '"') return sb.ToString();
                if (c != '\\')
                {
                    // Unescaped characters are taken as they are, line breaks included.
                    sb.Append(c);
                    continue;
                }
                if (position >= text.Length) throw new FormatException("end of text");
                char e = text[position++];
                switch (e)
                {
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        if (text.Length - position < 4 || !ushort.TryParse(text.AsSpan(position, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit))
                            throw new FormatException("bad \\u escape");
                        // One escape adds one UTF-16 unit; a character outside the basic plane
                        // comes from two escapes in a row.
                        sb.Append((char)unit);
                        position += 4;
                        break;
                    // Covers the escaped quote, backslash and slash, which stand for themselves;
                    // any other character after a backslash is kept the same way.
                    default: sb.Append(e); break;
                }
            }
        }
    }
}
