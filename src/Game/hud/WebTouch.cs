using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The one place the game asks for touch input: decides once per arena scene whether on-screen controls are
/// wanted, keeps the touch pad accordingly, and once a frame copies out the move, look and action bits.
/// Without touch controls every answer is nothing.
/// </summary>
public static partial class WebTouch
{
    static readonly float[] frame = new float[4];
    static int buttons;
    static bool active;

    /// <summary>The match's scene starts: decide, keep or remove the pad, and sample once with no screen.</summary>
    public static void StartScene()
    {
        active = NativeWanted;
        if (active) TouchPad.Ensure();
        else if (TouchPad.I.IsAlive()) EngineObject.Destroy(TouchPad.I!.sceneObject);
        Read(Surface.Menu, false);
    }

    /// <summary>A phone, or "-kvTouch" on the command line.</summary>
    public static bool NativeWanted => Application.isMobilePlatform || CommandLine.Has("-kvTouch");

    /// <summary>This frame's sample of the pad for a screen situation.</summary>
    public static void Read(Surface surface, bool canShop)
    {
        var pad = TouchPad.I;
        if (active && pad.IsAlive())
        {
            buttons = pad!.Read((int)surface | (canShop ? 8 : 0), frame);
            return;
        }
        buttons = 0;
        Array.Clear(frame);
    }

    public static bool Active => active;

    public static Vector2 Move => new(frame[0], frame[1]);

    public static Vector2 Look => new(frame[2], frame[3]);

    public static bool Has(Action mask) => (buttons & (int)mask) != 0;

    /// <summary>The cursor mode for play: free with touch controls, locked otherwise.</summary>
    public static CursorLockMode GameCursor => active ? CursorLockMode.None : CursorLockMode.Locked;

    /// <summary>A callsign handed in by the host environment; nothing supplies one.</summary>
    public static string? TakePlayerName() => null;

    [Startup(StartupPhase.StaticReset)]
    static void Reset()
    {
        active = false;
        buttons = 0;
        Array.Clear(frame);
    }
}
