using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel.Game.Tests;

/// <summary>An offline match reduced to the local player, so that nothing but the test changes what the HUD shows.</summary>
internal static class HudTestKit
{
    public static PierMatch Alone(HeadlessHost host)
    {
        var match = Arena.Fallback(host);
        for (int i = match.fighters.Count - 1; i >= 1; i--)
        {
            EngineObject.DestroyImmediate(match.fighters[i].sceneObject);
            match.fighters.RemoveAt(i);
        }
        var me = match.player!.fighter;
        me.protectedUntil = 0f;
        match.armory!.remaining = 0f;
        return match;
    }

    /// <summary>Keeps the clock on one value across the next frame.</summary>
    public static void HoldClock(PierMatch match) => match.endsAt = Time.time + 100.5f;

    public static Transform Find(PierHud hud, string path) =>
        hud.screen.Find(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>The screen rectangle (pixels, bottom-left origin) of a HUD element.</summary>
    public static Rect Pixels(RectTransform rt)
    {
        var c = new System.Numerics.Vector3[4];
        rt.GetWorldCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }
}
