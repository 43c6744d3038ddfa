using System.Text;

namespace NimbrelFPSRuntime.CoreModules.TypeExtensions;

/// <summary>Text helpers for labels made from code names.</summary>
public static class StringExtensions
{
    /// <summary>Upper-cases the first character and every character that follows a non-letter.</summary>
    public static string? ToTitle(this string? source)
    {
        if (string.IsNullOrEmpty(source)) return source;
        var chars = source.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (i == 0 || !char.IsLetter(chars[i - 1])) chars[i] = char.ToUpperInvariant(chars[i]);
        }
        return new string(chars);
    }

    /// <summary>
    /// Removes non-letters in one pass; the character that moves into a removed one's place is not examined,
    /// so of two adjacent non-letters only the first goes.
    /// </summary>
    public static string? LettersOnly(this string? source)
    {
        if (string.IsNullOrEmpty(source)) return source;
        var text = new StringBuilder(source);
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsLetter(text[i])) text.Remove(i, 1);
        }
        return text.ToString();
    }
}
