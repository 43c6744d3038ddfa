namespace Tarvel.Engine;

/// <summary>
/// The system clipboard. Writes go to the window backend when one is attached; the text is also kept here, so
/// headless runs and tests read back what was copied.
/// </summary>
public static class Clipboard
{
    static string held = "";

    /// <summary>Set by the window backend: puts text on the system clipboard.</summary>
    internal static Action<string>? backendWrite;

    /// <summary>Set by the window backend: reads the system clipboard (null when it holds no text).</summary>
    internal static Func<string?>? backendRead;

    /// <summary>The clipboard's text; setting it copies to the system clipboard.</summary>
    public static string text
    {
        get
        {
            if (backendRead is null) return held;
            try { return backendRead() ?? ""; }
            catch (Exception e)
            {
                Log.Exception(e, "Reading the clipboard");
                return held;
            }
        }
        set
        {
            held = value ?? "";
            if (backendWrite is null) return;
            try { backendWrite(held); }
            catch (Exception e) { Log.Exception(e, "Writing the clipboard"); }
        }
    }

    sealed class System : EngineSystem
    {
        public override void Reset() => held = "";
    }

    [global::System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterSystem() => World.AddSystem(new System());
}
