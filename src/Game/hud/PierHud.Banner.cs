/*
 * Builds and updates the round display: a row of pips per side for fighters still standing, and a
 * banner with a headline and a note. BuildRound must run first, because DrawRound returns until
 * the banner graphics exist. Draw then calls DrawRound in round-based matches; it colours the
 * pips, reduces the match stage to one Call and passes that to WriteBanner when the wording has to
 * change. Fades are applied on each call, apart from the text.
 */
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

public sealed partial class PierHud
{
    /// <summary>
    /// Row 0 is the left one and shows the local side, row 1 the opposing side.
    /// </summary>
    public readonly Image[][] pips = [[], []];
    public Image? bannerPlate;
    public Text? banner, bannerSub;

    /// <summary>
    /// DrawRound does not choose None, so the first draw differs from shownCall and writes the
    /// texts. Finished also stands for an empty banner during live play.
    /// </summary>
    enum Call { None = -1, Finished, Buy, Go, Waiting, Drawn, Won, Lost }

    Call shownCall = Call.None;
    int shownCallValue = int.MinValue;
    int shownNoteKey = int.MinValue;

    void BuildRound(PierMatch match)
    {
        int per = match.plan.perSide;
        // At most five pips a side, however large the team is.
        int n = Math.Min(per, 5);
        var s = screen.transform;
        for (int i = 0; i < 2; i++)
        {
            pips[i] = new Image[Math.Max(n, 0)];
            if (per < 1) continue;
            float c = i == 0 ? -101f : 101f;
            // Centres the row on c with a step of 12: five pips get offsets -24, -12, 0, 12 and
            // 24, so the left row runs from -125 to -77.
            for (int j = 0; j < n; j++)
                pips[i][j] = Fill(s, "Standing", top, mid, (j - (n - 1) / 2f) * 12f + c, -100, 9, 9, White, HudArt.Disc);
        }
        bannerPlate = Fill(s, "Round plate", top, top, 0, -128, 760, 104, Plate, HudArt.Plate);
        banner = Label(bannerPlate.transform, "Round call", mid, mid, 0, 17, 740, 56, 44, 4, White, true);
        bannerSub = Label(bannerPlate.transform, "Round note", mid, mid, 0, -28, 740, 28, 19, 4, Dim);
    }

    static readonly Color Faint = new(1f, 1f, 1f, 0.16f);

    /// <summary>Standing pips and the round banner.</summary>
    public void DrawRound(PierMatch game, float now)
    {
        if (banner is null || bannerSub is null || bannerPlate is null) return;
        int s = game.Side;
        for (int row = 0; row < 2; row++)
        {
            // Relative to the local side, so switching sides swaps the rows. With more than five
            // alive, the whole row stays lit.
            int alive = game.AliveOn(row == 0 ? s : 1 - s);
            var on = row == 0 ? Blue : Foe;
            var line = pips[row];
            for (int j = 0; j < line.Length; j++) line[j].color = j < alive ? on : Faint;
        }

        Call call;
        int value = 0;
        float alpha = 1f;
        var ink = White;
        if (game.finished) call = Call.Finished;
        else if (game.stage == PierMatch.Stage.Buy)
        {
            call = Call.Buy;
            // Rounded up, so 6.2 seconds left reads 7, and the text is rewritten once a second and
            // not on each frame.
            value = (int)MathF.Ceiling(game.BuyLeft);
            ink = Amber;
        }
        else if (game.stage == PierMatch.Stage.Live)
        {
            float since = now - game.stageAt;
            // GO stays for 2.4 seconds, opaque until 1.8 and then fading: at 2.1 seconds alpha is
            // 0.3 / 0.6 = 0.5. After that the empty call takes over.
            call = since < 2.4f ? Call.Go : Call.Finished;
            if (call == Call.Go) alpha = Math.Clamp((2.4f - since) / 0.6f, 0f, 1f);
        }
        else if (game.stage == PierMatch.Stage.Waiting) call = Call.Waiting;
        else if (game.roundWinner < 0) call = Call.Drawn;
        else if (game.roundWinner == s)
        {
            call = Call.Won;
            ink = Blue;
        }
        else
        {
            call = Call.Lost;
            ink = Red;
        }

        // The note depends on the round and, after a round, on the scores and sides.
        int noteKey = call switch
        {
            Call.Buy or Call.Go => game.round,
            Call.Drawn or Call.Won or Call.Lost => HashCode.Combine(game.round, game.score[0], game.score[1], s, game.roundNote),
            _ => 0,
        };
        // Value covers the countdown and noteKey the rest of the wording. The side is part of the
        // key because switching it reverses the order of names and scores.
        if (call != shownCall || value != shownCallValue || noteKey != shownNoteKey)
        {
            shownCall = call;
            shownCallValue = value;
            shownNoteKey = noteKey;
            WriteBanner(game, call, value, s);
        }

        // Set outside the check above, since the GO fade changes alpha while the text stays the
        // same.
        banner.color = Alpha(ink, alpha);
        bannerSub.color = Alpha(Dim, alpha * Dim.a);
        bool plate = call != Call.Finished;
        if (bannerPlate.enabled != plate) bannerPlate.enabled = plate;
        bannerPlate.color = Alpha(Plate, alpha * Plate.a);
    }

    void WriteBanner(PierMatch game, Call call, int value, int s)
    {
        switch (call)
        {
            case Call.Buy:
                // Two digits are forced, so 7 seconds reads 0:07.
                Begin().Add("BUY TIME   0:").Add(value, "00").Flush(banner!);
                Begin().Add("ROUND ").Add(game.round).Add("     •     B   BUY MENU     •     HOLD UNTIL THE ROUND STARTS").Flush(bannerSub!);
                break;
            case Call.Go:
                Begin().Add("ROUND ").Add(game.round).Flush(banner!);
                Write(bannerSub!, "GO   •   NO RESPAWNS");
                break;
            case Call.Waiting:
                Write(banner!, "WAITING FOR OPPONENT");
                Write(bannerSub!, "JOIN BOTH SIDES TO START     •     T   SWITCH SIDES");
                break;
            case Call.Drawn or Call.Won or Call.Lost:
                Write(banner!, call == Call.Drawn ? "ROUND DRAWN" : call == Call.Won ? "ROUND WON" : "ROUND LOST");
                var sides = game.plan.sides;
                // Own side first, then the other. A side without an entry in the plan gets an
                // empty name.
                Begin().Add(game.roundNote).Add("     •     ").Add(s < sides.Length ? sides[s] : "").Add("  ").Add(game.score[s])
                    .Add(" – ").Add(game.score[1 - s]).Add("  ").Add(1 - s < sides.Length ? sides[1 - s] : "").Flush(bannerSub!);
                break;
            default:
                Write(banner!, "");
                Write(bannerSub!, "");
                break;
        }
    }
}
