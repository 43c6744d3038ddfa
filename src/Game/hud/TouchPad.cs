using Tarvel.Engine;

namespace Tarvel;

/// <summary>The on-screen touch controls. Until they are built the pad exists but reports no fingers.</summary>
public sealed class TouchPad : Behaviour
{
    public static TouchPad? I;

    /// <summary>True while the touch layout is being edited.</summary>
    public static bool Busy => false;

    /// <summary>Makes sure the pad exists; it survives scene loads.</summary>
    public static void Ensure()
    {
        if (I.IsAlive()) return;
        var so = new SceneObject("Touch pad");
        SceneObject.KeepAcrossLoads(so);
        I = so.AddComponent<TouchPad>();
    }

    /// <summary>This frame's action bits; writes move x, move y, look x and look y into <paramref name="frame"/>.</summary>
    public int Read(int flags, float[] frame)
    {
        Array.Clear(frame);
        return 0;
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    [Startup(StartupPhase.StaticReset)]
    static void Reset() => I = null;
}
