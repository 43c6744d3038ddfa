/*
 * Turns the command line into the settings the program needs before a window exists. Parse walks
 * the arguments once, with TryValue stepping over an option's value and TryParseSize checking the
 * window size. It returns either a filled object or null with one error message, and stops at the
 * first bad value. Arguments it does not know are left for the game, which receives the whole list
 * through All.
 */
using System.Globalization;

namespace Tarvel.App;

/// <summary>The program's own options; every argument also reaches the game's command line.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Stays 0 when --frames is absent; Parse accepts only 1 or more, so 0 means that no count was
    /// given.
    /// </summary>
    public int Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public string? Scene { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Open the runner picker for offline play instead of the title.</summary>
    public bool Offline { get; private set; }

    /// <summary>A file of scripted input steps for window checks.</summary>
    public string? InputPath { get; private set; }

    /// <summary>Log the frame-time summary at exit.</summary>
    public bool Stats { get; private set; }

    /// <summary>
    /// The caller's list itself, including the options already handled here, not a filtered copy.
    /// </summary>
    public IReadOnlyList<string> All { get; private set; } = [];

    /// <summary>Reads the options; <paramref name="error"/> says what was wrong when it returns null.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions { All = args };
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // There is no default case, so an unknown argument is passed over without an error.
            // With "-kvRoom 4 --stats" the first two match nothing and remain in All, and the
            // third sets Stats.
            switch (a)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a bad value later in the line still ends in
                    // an error instead of the help text.
                    o.Help = true;
                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                case "--offline":
                    o.Offline = true;
                    break;
                case "--input":
                    if (!TryValue(args, ref i, out string? ip) || string.IsNullOrWhiteSpace(ip))
                    {
                        error = "--input takes the path of an input script";
                        return null;
                    }
                    // Made absolute now, against the current directory at start, so a later change
                    // of directory does not move it.
                    o.InputPath = Path.GetFullPath(ip);
                    break;
                case "--frames":
                    // NumberStyles.None allows digits only, so "-1", "+5" and " 5" are refused, as
                    // is a number too large for an int. "0" parses but fails the last test.
                    if (!TryValue(args, ref i, out string? f) || !int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = "--frames takes a whole number of frames, 1 or more";
                        return null;
                    }
                    o.Frames = n;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out string? p) || string.IsNullOrWhiteSpace(p))
                    {
                        error = "--screenshot takes the path of a PNG file to write";
                        return null;
                    }
                    o.ScreenshotPath = Path.GetFullPath(p);
                    break;
                case "--size":
                    // The "!" holds because TryValue returns true only with a non-null value, and
                    // the "||" skips the size check otherwise.
                    if (!TryValue(args, ref i, out string? s) || !TryParseSize(s!, out int w, out int h))
                    {
                        error = "--size takes WIDTHxHEIGHT, for example 1280x720 (each 64 to 8192)";
                        return null;
                    }
                    // Repeating an option overwrites the earlier value, so the last --size wins.
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, out string? sc) || string.IsNullOrWhiteSpace(sc))
                    {
                        error = "--scene takes the name of a scene in the build";
                        return null;
                    }
                    // Only blank names are refused here; whether the scene exists is not checked
                    // at this point.
                    o.Scene = sc;
                    break;
            }
        }
        return o;
    }

    /// <summary>
    /// Takes the argument after position i and moves i onto it, so the caller's loop does not read
    /// the value again as an option. When the list ends first, i is left alone and the value is
    /// null.
    /// </summary>
    static bool TryValue(IReadOnlyList<string> args, ref int i, out string? value)
    {
        value = i + 1 < args.Count ? args[i + 1] : null;
        if (value is null) return false;
        i++;
        return true;
    }

    /// <summary>Parses "WIDTHxHEIGHT" with each side from 64 to 8192.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // Covers both a missing separator (-1) and a missing width (0, as in "x720").
        if (x <= 0) return false;
        // For "1280x720" x is 4, which gives "1280" and "720". "1280x720x2" fails because the
        // rest, "720x2", is not a number. The out values mean something only on true: "32x720"
        // returns false with width already 32.
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }

    public const string Usage = """
        TarvelBrindo [options] [game options]

          --offline          play offline against bots: open the runner picker, not the title
          --size WxH         window size in pixels (default 1280x720)
          --scene NAME       start a scene of the build other than the first
          --frames N         quit after N frames
          --screenshot FILE  save the last frame as PNG (with --frames)
          --stats            log frame times at exit
          --input FILE       scripted input: lines "FRAME down W", "FRAME up W", "FRAME look DX DY",
                             "FRAME press 0", "FRAME release 0"
          --help             show this text

        Game options such as -kvServer HOST, -kvRoom N, -kvCrew N, -kvTouch and -plazaLocal
        are read by the game itself.
        """;
}
