/*
 * Turns interactions text into one HoldInteraction or PressInteraction. Parse walks the
 * semicolon-separated items and returns at the first known kind, with Arguments feeding it the
 * numeric settings; blank text or no known kind gives null.
 */
using System.Globalization;

namespace Tarvel.Engine;

/// <summary>Parses interactions text: "Hold(duration=0.5,pressPoint=0.6);Press(behavior=1)". The first known one is used.</summary>
internal static class InputInteractionText
{
    public static IInputInteraction? Parse(string? text, InputAction owner)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int open = raw.IndexOf('(');
            string kind = (open >= 0 ? raw[..open] : raw).Trim();
            // Without a parenthesis there are no arguments and the interaction keeps its defaults;
            // Hold(duration=0.5) leaves duration=0.5.
            string args = open >= 0 ? raw[(open + 1)..].TrimEnd(')', ' ') : "";
            if (kind.Equals("Hold", StringComparison.OrdinalIgnoreCase))
            {
                var hold = new HoldInteraction();
                foreach (var (key, value) in Arguments(args))
                {
                    if (key.Equals("duration", StringComparison.OrdinalIgnoreCase)) hold.duration = value;
                    else if (key.Equals("pressPoint", StringComparison.OrdinalIgnoreCase)) hold.pressPoint = value;
                }
                return hold;
            }
            if (kind.Equals("Press", StringComparison.OrdinalIgnoreCase))
            {
                var press = new PressInteraction();
                foreach (var (key, value) in Arguments(args))
                {
                    // The cast drops the fraction, so 1.9 gives 1; numbers outside 0 to 2, 2.5
                    // among them, fall back to PressOnly.
                    if (key.Equals("behavior", StringComparison.OrdinalIgnoreCase))
                        press.behavior = value is >= 0 and <= 2 ? (PressBehavior)(int)value : PressBehavior.PressOnly;
                    else if (key.Equals("pressPoint", StringComparison.OrdinalIgnoreCase)) press.pressPoint = value;
                }
                return press;
            }
            // The loop goes on, so a known kind later in the text can still be used.
            Log.Warning($"Input action '{owner}': unknown interaction '{kind}' ignored.");
        }
        return null;
    }

    static IEnumerable<(string key, float value)> Arguments(string args)
    {
        // Commas separate arguments, so the decimal mark must be a dot: duration=0,5 reads as
        // duration 0 and a skipped 5.
        foreach (var pair in args.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0) continue;
            // Text that isn't a finite number is dropped, so the setting keeps the value it had.
            if (float.TryParse(pair.AsSpan(eq + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v))
                yield return (pair[..eq].Trim(), v);
        }
    }
}
