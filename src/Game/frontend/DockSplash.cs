using Tarvel.Engine;

namespace Tarvel;

/// <summary>The start-up splash overlay.</summary>
public sealed class DockSplash : Behaviour
{
    /// <summary>True while the splash is on screen.</summary>
    public static bool Up { get; internal set; }

    [Startup(StartupPhase.StaticReset)]
    static void ResetUp() => Up = false;

    protected override void Awake() => Up = true;

    protected override void OnDestroy() => Up = false;
}
