using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>
/// Static state of the kit that must start afresh with each engine world: holders register a reset when they
/// first come into use, and the engine's static-reset phase runs them all.
/// </summary>
internal static class KitStatics
{
    static readonly List<Action> resets = new();
    static readonly Lock gate = new();

    internal static void Register(Action reset)
    {
        lock (gate) resets.Add(reset);
    }

    [Startup(StartupPhase.StaticReset)]
    static void ResetAll()
    {
        Action[] all;
        lock (gate) all = resets.ToArray();
        foreach (var reset in all)
        {
            try { reset(); }
            catch (Exception e) { Log.Exception(e, "Kit static reset"); }
        }
    }
}
