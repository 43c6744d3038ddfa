using System.Globalization;
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.App;

/// <summary>
/// Scripted input for window checks, one step a line: <c>FRAME down KEY</c>, <c>FRAME up KEY</c>,
/// <c>FRAME look DX DY</c> (mouse movement in pixels), <c>FRAME press BUTTON</c> and <c>FRAME release BUTTON</c>
/// (0 left, 1 right). Keys are held from their frame until released; "#" starts a comment.
/// </summary>
public sealed class InputScript
{
    readonly List<(int frame, string verb, string[] args, int line)> steps = new();
    readonly HashSet<KeyCode> held = new();
    readonly bool[] buttons = new bool[3];
    int next;

    /// <summary>Reads a script; <paramref name="error"/> names the first bad line when it returns null.</summary>
    public static InputScript? Parse(string text, out string? error)
    {
        error = null;
        var s = new InputScript();
        int n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            string line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            {
                error = $"line {n}: expected FRAME VERB ARGUMENTS";
                return null;
            }
            string verb = parts[1];
            var args = parts[2..];
            bool ok = verb switch
            {
                "down" or "up" => args.Length == 1 && Enum.TryParse<KeyCode>(args[0], true, out var k) && k is > KeyCode.None and < KeyCode.Count,
                "look" => args.Length == 2 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _)
                    && float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _),
                "press" or "release" => args.Length == 1 && args[0] is "0" or "1" or "2",
                _ => false,
            };
            if (!ok)
            {
                error = $"line {n}: '{line}' is not a step (down KEY, up KEY, look DX DY, press N, release N)";
                return null;
            }
            s.steps.Add((frame, verb, args, n));
        }
        s.steps.Sort((a, b) => a.frame != b.frame ? a.frame.CompareTo(b.frame) : a.line.CompareTo(b.line));
        return s;
    }

    /// <summary>Applies the steps due by <paramref name="frame"/> and holds what is held.</summary>
    public void Apply(InputState state, int frame)
    {
        while (next < steps.Count && steps[next].frame <= frame)
        {
            var (_, verb, args, _) = steps[next++];
            switch (verb)
            {
                case "down": held.Add(Enum.Parse<KeyCode>(args[0], true)); break;
                case "up": held.Remove(Enum.Parse<KeyCode>(args[0], true)); break;
                case "look":
                    state.mouseDelta += new Vector2(float.Parse(args[0], CultureInfo.InvariantCulture), float.Parse(args[1], CultureInfo.InvariantCulture));
                    break;
                case "press": buttons[args[0][0] - '0'] = true; break;
                case "release": buttons[args[0][0] - '0'] = false; break;
            }
        }
        foreach (var k in held) state.keys[(int)k] = true;
        for (int i = 0; i < buttons.Length; i++) state.mouseButtons[i] |= buttons[i];
    }
}
