/*
 * Draws a round radar on which the arena plan moves while the player's arrow stays fixed in the
 * centre. BuildRadar lays out ground, walls, blocks and nine hidden dots once, in metres times
 * Metre, all as children of the plan. DrawRadar then scales, turns and shifts that one parent, so
 * dots need only plain arena coordinates. Slot i of the dot arrays belongs to fighter i of the
 * match, and slot 0 stays null.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

public sealed partial class PierHud
{
    public RectTransform map = null!;
    public readonly RectTransform?[] dots = new RectTransform?[10];
    public readonly Image?[] dotInk = new Image?[10];

    /// <summary>The radar in the top left corner: a disc window over the arena's plan, with a dot per other fighter.</summary>
    public void BuildRadar()
    {
        const float m = Metre;
        // Without a running match the plan falls back to a 40 by 34 m ground, 216 by 183.6 units,
        // with no blocks.
        var g = PierMatch.I is { } game ? game.plan.ground : new Vector2(40f, 34f);
        var blocks = PierMatch.I is { } withPlan ? withPlan.plan.blocks : [];
        var radar = Fill(screen.transform, "Radar", topLeft, topLeft, 26, -26, 196, 196, Plate, HudArt.Disc).transform;
        var window = Fill(radar, "Radar window", mid, mid, 0, 0, 188, 188, new Color(1f, 1f, 1f, 1f), HudArt.Disc);
        // The disc clips the plan to a circle without being drawn itself. The arrow hangs from
        // this window and not from the plan, so it neither turns nor scales.
        window.sceneObject.AddComponent<Mask>().showMaskGraphic = false;
        map = Rect(window.transform, "Dock plan", mid, mid, 0, 0, 0, 0);
        var plan = map.transform;
        Fill(plan, "Apron", mid, mid, 0, 0, g.X * m, g.Y * m, new Color(1f, 1f, 1f, 0.075f));
        var wall = new Color(1f, 1f, 1f, 0.4f);
        for (int side = -1; side <= 1; side += 2)
        {
            Fill(plan, "Side wall", mid, mid, side * g.X * m / 2f, 0, 3, g.Y * m, wall);
            Fill(plan, "End wall", mid, mid, 0, side * g.Y * m / 2f, g.X * m, 3, wall);
        }
        var structure = new Color(1f, 1f, 1f, 0.3f);
        foreach (var b in blocks) Fill(plan, "Structure", mid, mid, b.X * m, b.Y * m, b.Z * m, b.W * m, structure);
        for (int i = 1; i <= 9; i++)
        {
            dotInk[i] = Fill(plan, "Runner", mid, mid, 0, 0, 11, 11, Red, HudArt.Disc);
            dots[i] = dotInk[i]!.rectTransform;
        }
        Fill(window.transform, "You", mid, mid, 0, 0, 17, 17, White, HudArt.Arrow);
        Fill(radar, "Radar rim", mid, mid, 0, 0, 196, 196, new Color(1f, 1f, 1f, 0.34f), HudArt.Ring);
    }

    /// <summary>Turns and moves the plan under the watched fighter and places the runner dots.</summary>
    public void DrawRadar(PierMatch game, PierFighter f)
    {
        const float m = Metre;
        var player = game.player;
        var w = player.IsAlive() && player!.watching is { } watched && watched.IsAlive() ? watched : f;
        // The heading can come from the player's view while the position still comes from the
        // watched fighter.
        var heading = game.Raroraz && player.IsAlive() && player!.view.IsAlive() ? player.view!.transform : w.transform;
        float yaw = heading.eulerAngles.Y;
        var turn = Turn(yaw);
        var p = w.transform.position;
        // The scale sets the reach of the window, whose radius is 94 units: about 17 m at 1, 66 m
        // at 0.265 and 484 m at 0.036.
        float z = game.Raroraz ? (f.air.Length == 0 ? 0.265f : 0.036f) : 1f;
        map.localScale = new Vector3(z, z, z);
        map.localRotation = turn;
        // The plan turns and scales about its own origin, so the fighter's spot has to go through
        // the same turn and scale before being negated, or it would drift off centre. At yaw 0 and
        // scale 1, position X 10, Z 5 gives an offset of (-54, -27).
        var at = Vector3.Transform(new Vector3(p.X * m, p.Z * m, 0f), turn) * -z;
        map.anchoredPosition = new Vector2(at.X, at.Y);

        var fighters = game.fighters;
        for (int i = 1; i <= 9; i++)
        {
            var dot = dots[i]!;
            var ink = dotInk[i]!;
            bool show = false;
            if (i < fighters.Count && fighters[i].IsAlive())
            {
                var other = fighters[i];
                var q = other.transform.position;
                bool mate = game.Teams && other.team == f.team;
                if (game.Raroraz)
                {
                    float inv = 1f / z;
                    // Undoes the plan's shrinking so that a dot keeps its size of 11 on screen.
                    dot.localScale = new Vector3(inv, inv, inv);
                }
                ink.color = mate ? Blue : Red;
                // Living teammates show at any distance and the dead not at all. A living opponent
                // shows within about 13.8 m (the square root of 190, height included) or, in team
                // matches, for 1.6 s after a shot.
                if (mate || !other.Alive) show = other.Alive;
                else show = (q - p).LengthSquared() < 190f || (game.Teams && Time.time - other.lastShotAt < 1.6f);
                if (show) dot.anchoredPosition = new Vector2(q.X * m, q.Z * m);
            }
            if (dot.sceneObject.activeSelf != show) dot.sceneObject.SetActive(show);
        }
    }
}
