namespace Tarvel.Engine;

/// <summary>
/// The process command line. Options match whole arguments, case-sensitively; an option's value is the argument
/// after its first occurrence.
/// </summary>
public static class CommandLine
{
    static string[] args = [];

    public static IReadOnlyList<string> Args => args;

    /// <summary>Replaces the arguments (hosts and tests).</summary>
    public static void Set(IEnumerable<string> arguments) => args = arguments.ToArray();

    public static bool Has(string option) => Array.IndexOf(args, option) >= 0;

    /// <summary>The argument after the first occurrence of <paramref name="option"/>, or null.</summary>
    public static string? ValueOf(string option)
    {
        int i = Array.IndexOf(args, option);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
