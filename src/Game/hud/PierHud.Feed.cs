/*
 * Shows recent kills as five reusable rows in the top right corner. BuildFeed creates the rows
 * hidden, and DrawFeed later picks the kills still young enough, switches rows on or off and fades
 * them. Refill rewrites text, colours and layout, and runs only when a stamp made from the match's
 * last frag and the number of recent kills has moved. The stamp is kept in feedStamp between
 * calls. BuildFeed must run before DrawFeed, as the row array starts out full of nulls.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

public sealed partial class PierHud
{
    /// <summary>One kill-feed line.</summary>
    public sealed class FeedLine
    {
        public RectTransform root = null!;
        public CanvasGroup group = null!;
        public Image edge = null!;
        public Text killer = null!;
        public Text victim = null!;
        public RawImage gun = null!;
        public Image mark = null!;
    }

    public readonly FeedLine[] feed = new FeedLine[5];
    public readonly List<PierMatch.Frag> recent = new(8);
    public float feedStamp = -1f;

    static readonly Vector2 RightMiddle = new(1f, 0.5f);

    void BuildFeed()
    {
        var s = screen.transform;
        for (int i = 0; i < 5; i++)
        {
            var line = new FeedLine();
            // Rows are 31 high at a pitch of 37, which leaves a gap of 6: row 0 sits at y -22 and
            // row 4 at -170. The width of 200 only lasts until Refill sizes the row to its names.
            line.root = Rect(s, "Frag", topRight, topRight, -22, -22 - 37 * i, 200, 31);
            line.group = line.root.sceneObject.AddComponent<CanvasGroup>();
            line.group.blocksRaycasts = false;
            var r = line.root.transform;
            line.edge = Fill(r, "Edge", RightMiddle, RightMiddle, 0, 0, 0, 0, Red, HudArt.Plate);
            Stretch(line.edge.rectTransform, -2f);
            var plate = Fill(r, "Plate", RightMiddle, RightMiddle, 0, 0, 0, 0, new Color(0f, 0f, 0f, 0.62f), HudArt.Plate);
            Stretch(plate.rectTransform);
            line.killer = Label(r, "Killer", RightMiddle, RightMiddle, 0, 0, 10, 31, 19, 5, Foe, true);
            line.gun = Silhouette(r, "Weapon", RightMiddle, RightMiddle, 0, 0, 56, 28, White);
            line.mark = Fill(r, "Zone", RightMiddle, RightMiddle, 0, 0, 20, 20, Amber, HudArt.Target);
            line.victim = Label(r, "Victim", RightMiddle, RightMiddle, 0, 0, 10, 31, 19, 5, Foe, true);
            line.root.sceneObject.SetActive(false);
            feed[i] = line;
        }
    }

    static bool Near(float a, float b)
    {
        float diff = MathF.Abs(a - b);
        // The tolerance is relative, a millionth of the larger magnitude. The tiny floor is there
        // for two zeros, where a strict comparison against a tolerance of 0 would call them
        // different.
        return diff < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
    }

    /// <summary>The newest kills, oldest on top, each fading over its last 0.8 s.</summary>
    public void DrawFeed(PierMatch game)
    {
        float now = Time.time;
        recent.Clear();
        foreach (var e in game.frags)
            if (now - e.at < FeedLife) recent.Add(e);
        // The count is part of the stamp because an expiring kill moves the later ones up a row,
        // which needs a refill without any new frag. With lastFrag 100 and three kills the stamp
        // is 803; when one expires it becomes 802.
        float stamp = game.lastFrag * 8f + recent.Count;
        bool changed = !Near(stamp, feedStamp);
        feedStamp = stamp;
        bool bagOpen = game.royale.IsAlive() && game.royale!.Bag is { } bag && bag.Open;
        int side = game.Side;
        for (int i = 0; i < feed.Length; i++)
        {
            var line = feed[i];
            bool on = i < recent.Count;
            if (line.root.sceneObject.activeSelf != on) line.root.sceneObject.SetActive(on);
            if (!on) continue;
            var e = recent[i];
            // Full strength holds until age 5.7 s, then falls to zero at 6.5 s; at age 6.1 s it is
            // 0.4 / 0.8 = 0.5. An open bag hides rows through alpha alone, so they stay active and
            // filled and reappear without a refill.
            line.group.alpha = bagOpen ? 0f : Math.Clamp((e.at - now + FeedLife) / 0.8f, 0f, 1f);
            if (changed) Refill(line, e, game.Teams, side);
        }
    }

    void Refill(FeedLine line, PierMatch.Frag e, bool teams, int side)
    {
        Write(line.killer, e.killer);
        Write(line.victim, e.victim);
        line.killer.color = (teams ? e.side == side : e.mine) ? Blue : Foe;
        line.victim.color = (teams ? e.victimSide == side : e.lost) ? Blue : Foe;
        bool edge = e.mine || e.lost;
        if (line.edge.enabled != edge) line.edge.enabled = edge;
        line.gun.texture = Icon(e.weapon);
        bool marked = e.zone is Zone.Head or Zone.Cell;
        if (line.mark.sceneObject.activeSelf != marked) line.mark.sceneObject.SetActive(marked);
        if (marked) line.mark.color = e.zone == Zone.Head ? Amber : Blue;

        float vw = line.victim.preferredWidth;
        line.victim.rectTransform.sizeDelta = new Vector2(vw, 31f);
        line.victim.rectTransform.anchoredPosition = new Vector2(-12f, 0f);
        // Layout runs leftwards from the row's right edge: 12 of padding, victim, a gap of 9, the
        // optional mark (20 plus 8), then weapon and killer. A victim 100 wide with no mark puts
        // the weapon at x = -121.
        float x = -12f - (vw + 9f);
        if (marked)
        {
            line.mark.rectTransform.anchoredPosition = new Vector2(x, 0f);
            x -= 28f;
        }
        line.gun.rectTransform.anchoredPosition = new Vector2(x, 0f);
        float kw = line.killer.preferredWidth;
        line.killer.rectTransform.sizeDelta = new Vector2(kw, 31f);
        line.killer.rectTransform.anchoredPosition = new Vector2(x - 65f, 0f);
        // x is negative, so subtracting it adds width, and 77 is the 65 from weapon to killer plus
        // 12 of left padding. With x = -121 and a killer 80 wide, the row is 278.
        line.root.sizeDelta = new Vector2(77f + kw - x, 31f);
    }
}
