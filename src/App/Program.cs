/*
 * Starts the game from the command line. Main reads the options and the optional input script
 * first, so a mistake in either ends with exit code 2 before a window is created. It then hooks up
 * logging, describes the engine and window, and returns the host's exit code, or 1 if an exception
 * escapes the run. HandOff is called by the engine during that run and learns of --offline through
 * a static field.
 */
using Tarvel.Engine;
using Tarvel.Engine.Raylib;

namespace Tarvel.App;

public static class Program
{
    /// <summary>
    /// Static because the engine calls HandOff without arguments; Main has to set it before Run.
    /// </summary>
    static bool offline;

    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"TarvelBrindo: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        offline = options.Offline;
        InputScript? script = null;
        if (options.InputPath is not null)
        {
            string text;
            try { text = File.ReadAllText(options.InputPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"TarvelBrindo: the input script could not be read: {e.Message}");
                return 2;
            }
            // The whole script is checked here, so a bad line is reported at start and not in the
            // middle of a run.
            script = InputScript.Parse(text, out string? bad);
            if (script is null)
            {
                Console.Error.WriteLine($"TarvelBrindo: input script {options.InputPath}: {bad}");
                return 2;
            }
        }
        // Subscribed before the host is created, so messages logged while it starts are written
        // too.
        Log.MessageReceived += WriteLog;
        // Load the game and the kit so their start-up hooks are found.
        _ = typeof(Tarvel.GameInfo).Assembly;
        _ = typeof(NimbrelFPSRuntime.KitInfo).Assembly;

        var engine = new EngineOptions
        {
            CommandLine = options.All,
            Width = options.Width,
            Height = options.Height,
            Assemblies = [typeof(World).Assembly, typeof(Tarvel.GameInfo).Assembly, typeof(NimbrelFPSRuntime.KitInfo).Assembly, typeof(Program).Assembly],
        };
        var window = new RaylibHostOptions
        {
            Title = Tarvel.GameInfo.Title,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Stats = options.Stats,
            // Frame-time figures are measured without waiting for the display.
            VSync = !options.Stats,
            ScriptInput = script is null ? null : script.Apply,
        };
        // Covers the host's construction as well as its run. The short message comes first, then
        // the full exception with its stack.
        try
        {
            return new RaylibHost(engine, window).Run(options.Scene);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"TarvelBrindo: the game stopped: {e.Message}");
            Console.Error.WriteLine(e);
            return 1;
        }
    }

    /// <summary>With --offline the first arena opens the runner picker (the hand-off a player's "choose again" leaves).</summary>
    [Startup(StartupPhase.BeforeFirstScene)]
    static void HandOff()
    {
        // Only ever raises the flag; without --offline the game's own value is left untouched.
        if (offline) Tarvel.PierMatch.returningToCrew = true;
    }

    /// <summary>
    /// Info goes to standard output as plain text and other types go to standard error with their
    /// type in front, so the two can be redirected separately. The stack is added for exceptions
    /// only.
    /// </summary>
    static void WriteLog(string message, string stack, LogType type)
    {
        var w = type == LogType.Info ? Console.Out : Console.Error;
        w.WriteLine(type == LogType.Info ? message : $"[{type}] {message}");
        if (type == LogType.Exception && stack.Length > 0) w.WriteLine(stack);
    }
}
