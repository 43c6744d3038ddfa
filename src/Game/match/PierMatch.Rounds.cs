/*
 * Keeps the score and moves a match through its stages. Offline, OpenRound starts the buy time,
 * RoundTick turns it live and calls time, and Elimination can end a round as soon as a side is
 * down. Both end it through CloseRound, which sets the wait for the next round or calls Finish at
 * the goal. Online, the Apply methods take stage and clock from the server's snapshots instead.
 * These paths share stage and the deadlines, which are absolute Time.time values.
 */
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class PierMatch
{
    /// <summary>
    /// Gives an empty name for a side outside the plan, such as the -1 of a draw.
    /// </summary>
    string SideName(int side) => side >= 0 && side < plan.sides.Length ? plan.sides[side] : "";

    /// <summary>Opens the next offline round with its buy time; <paramref name="reset"/> puts every fighter back at home.</summary>
    public void OpenRound(bool reset)
    {
        float now = Time.time;
        stage = Stage.Buy;
        round++;
        stageAt = now;
        // With 10 s of buying and 90 s of play, a round opened at 100 goes live at 110 and times
        // out at 200.
        liveAt = now + plan.buySeconds;
        endsAt = liveAt + plan.roundSeconds;
        roundNote = "";
        roundWinner = -1;
        // Restart passes false because it has already reset the fighters' lives and cleared the
        // effects.
        if (!reset) return;
        // At least 1, so the modulo below cannot divide by zero. With 5 a side, fighters 2 and 7
        // both get slot 2.
        int perSide = Math.Max(1, plan.perSide);
        for (int i = 0; i < fighters.Count; i++)
        {
            var f = fighters[i];
            f.ResetLife(Ground(StartPad(i, f.team)), false);
            f.Issue(round, i % perSide);
        }
        if (effects.IsAlive()) effects!.ClearBlood();
        if (grenades.IsAlive()) grenades!.Clear();
        StartEncounter();
        if (player.IsAlive()) player!.feedbackAt = -10f;
        Physics.SyncTransforms();
    }

    /// <summary>The offline round machine, after the fighters' ticks.</summary>
    public void RoundTick()
    {
        if (finished) return;
        float now = Time.time;
        switch (stage)
        {
            case Stage.Buy:
                if (now < liveAt) return;
                stage = Stage.Live;
                stageAt = now;
                Sound("close");
                return;
            case Stage.Live:
                int a = AliveOn(0), b = AliveOn(1);
                if (a > 0 && b > 0)
                {
                    if (now < endsAt) return;
                    // At time, the side with more fighters standing wins, and equal counts are
                    // settled by total health. Two against two with 150 and 90 health goes to side
                    // 0; equal sums are a draw.
                    if (a == b)
                    {
                        a = HealthOn(0);
                        b = HealthOn(1);
                    }
                    if (a == b) CloseRound(-1, "TIME CALLED");
                    else CloseRound(b > a ? 1 : 0, "TIME CALLED");
                }
                else if (a == 0 && b == 0) CloseRound(-1, "NOBODY LEFT STANDING");
                else if (a == 0) CloseRound(1, SideName(0) + " ELIMINATED");
                else CloseRound(0, SideName(1) + " ELIMINATED");
                return;
            default:
                // CloseRound sets nextRoundAt 5 s ahead, which leaves the result standing for that
                // long.
                if (now >= nextRoundAt) OpenRound(true);
                return;
        }
    }

    /// <summary>Ends the round for <paramref name="side"/> (-1 a draw), pays the armory and finishes the match at the goal.</summary>
    public void CloseRound(int side, string note)
    {
        float now = Time.time;
        stage = Stage.Over;
        stageAt = now;
        roundNote = note;
        roundWinner = side;
        nextRoundAt = now + 5f;
        if (side is 0 or 1) score[side]++;
        // A draw passes -1, which never equals Side, so it pays LossPay.
        if (armory.IsAlive()) armory!.RoundPay(side == Side ? WinPay : LossPay);
        if (side == Side) Sound("confirm");
        if (side is 0 or 1 && score[side] >= Goal) Finish();
    }

    /// <summary>An offline fighter went down: kill award, feed entry, then round or score.</summary>
    public void Elimination(PierFighter source, PierFighter victim, Zone zone, string? cause)
    {
        bool self = source == victim;
        if (!self && player.IsAlive() && source == player!.fighter && armory.IsAlive()) armory!.CreditFrag();
        Report(source, victim, zone, cause);
        if (Rounds)
        {
            // Only the fall of a side's last fighter in live play ends the round here; other falls
            // have still reached the feed above. CloseRound leaves the live stage, so RoundTick
            // does not close the same round again.
            if (stage != Stage.Live || victim.team is not (0 or 1) || AliveOn(victim.team) > 0) return;
            int other = 1 - victim.team;
            if (AliveOn(other) == 0) CloseRound(-1, "NOBODY LEFT STANDING");
            else CloseRound(other, SideName(victim.team) + " ELIMINATED");
            return;
        }
        // Outside round play a self-kill is reported but scores for nobody.
        if (self) return;
        int count;
        if (Teams)
        {
            if (source.team is not (0 or 1)) return;
            count = ++score[source.team];
        }
        else count = source.kills;
        if (count >= Goal) Finish();
    }

    /// <summary>Ends the match once: the result line, agents stopped, the cursor freed.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        if (player.IsAlive()) player!.LowerSight();
        winner = Teams ? TeamResult() : FreeResult();
        // The engine accepts isStopped only for an agent placed on the mesh, hence the isOnNavMesh
        // test.
        foreach (var f in fighters)
            if (f.agent is not null && f.agent.isOnNavMesh) f.agent.isStopped = true;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        Sound("finish");
    }

    string TeamResult()
    {
        if (score[0] == score[1]) return "DRAW";
        int w = score[1] >= score[0] ? 1 : 0;
        return (Side == w ? "VICTORY" : "DEFEAT") + "   •   " + SideName(w) + " WINS";
    }

    string FreeResult()
    {
        PierFighter? top = null;
        int best = int.MinValue, count = 0;
        // The count tracks how many share the best tally: kills of 5, 5 and 3 leave it at 2, a
        // draw, while 5, 3 and 3 leave it at 1. With no fighters top stays null, also a draw.
        foreach (var f in fighters)
        {
            if (f.kills > best)
            {
                best = f.kills;
                top = f;
                count = 1;
            }
            else if (f.kills == best) count++;
        }
        if (top is null || count != 1) return "DRAW";
        return top.human ? "YOU WIN" : top.callsign + " WINS";
    }

    /// <summary>Starts the offline match again from the beginning.</summary>
    public void Restart()
    {
        if (armory.IsAlive()) armory!.ResetMatch();
        Time.timeScale = 1f;
        finished = false;
        paused = false;
        frags.Clear();
        winner = "";
        hurtAt = -10f;
        lastFrag = -10f;
        // Serves the modes without rounds; in round play OpenRound below replaces it.
        endsAt = Time.time + plan.seconds;
        score[0] = score[1] = 0;
        for (int i = 0; i < fighters.Count; i++)
        {
            var f = fighters[i];
            f.kills = 0;
            f.deaths = 0;
            f.ResetLife(Ground(StartPad(i, f.team)), true);
        }
        if (effects.IsAlive()) effects!.ClearBlood();
        if (grenades.IsAlive()) grenades!.Clear();
        StartEncounter();
        if (player.IsAlive()) player!.feedbackAt = -10f;
        Pause(false);
        // OpenRound increments this, so play starts again at round 1.
        round = 0;
        if (Rounds) OpenRound(false);
    }

    /// <summary>The free-for-all room's clock from the snapshot header.</summary>
    public void ApplyFreeForAllClock(Stage phase, float remaining)
    {
        // Compares with the old stage before it is overwritten, so repeated snapshots of a
        // finished match sound the cue once.
        if (phase == Stage.Finished && stage != Stage.Finished) Sound("finish");
        stage = phase;
        finished = phase == Stage.Finished;
        endsAt = Time.time + remaining;
    }

    /// <summary>The team room's round from the snapshot header.</summary>
    public void ApplyRoomRound(int number, Stage phase, float remaining, int asul, int pula, int victor, string? reason)
    {
        float now = Time.time;
        // Snapshots can repeat the same state, so the cues, the clearing and the closing of the
        // armory run only on a change of stage or round number. Both fields must therefore be
        // overwritten after this block.
        if (phase != stage || number != round)
        {
            stageAt = now;
            if (phase == Stage.Buy)
            {
                if (effects.IsAlive()) effects!.ClearBlood();
                if (player.IsAlive()) player!.feedbackAt = -10f;
            }
            else if (phase == Stage.Live) Sound("close");
            else if (phase == Stage.Finished) Sound("finish");
            if (phase != Stage.Buy && Shopping) armory!.Close();
        }
        stage = phase;
        round = number;
        roundWinner = victor;
        score[0] = asul;
        score[1] = pula;
        // The eliminated side is the one opposite the victor: victor 1 names side 0. A reason of
        // time takes precedence over both other texts.
        roundNote = reason == "time" ? "TIME CALLED" : victor < 0 ? "NOBODY LEFT STANDING" : SideName(1 - victor) + " ELIMINATED";
        endsAt = now + remaining;
        if (phase == Stage.Buy)
        {
            // In this stage the remaining time is buying time, so liveAt and endsAt coincide until
            // a later stage arrives.
            liveAt = now + remaining;
            finished = false;
            return;
        }
        liveAt = now;
        finished = phase == Stage.Finished;
        if (finished && victor >= 0) winner = SideName(victor) + " WIN THE MATCH";
    }

    /// <summary>A kill-feed entry from two fighters; without a cause, the killer's carried weapon.</summary>
    public void Report(PierFighter source, PierFighter victim, Zone zone, string? cause)
    {
        Add(new Frag
        {
            killer = source.callsign,
            victim = victim.callsign,
            weapon = cause ?? source.Carried.key,
            zone = zone,
            mine = player.IsAlive() && source == player!.fighter,
            lost = player.IsAlive() && victim == player!.fighter,
            side = source.team,
            victimSide = victim.team,
        });
    }

    /// <summary>A kill-feed entry from texts (the battle royale field's eliminations).</summary>
    public void Note(string cause, string victim, string icon, bool lost) =>
        Add(new Frag { killer = cause, victim = victim, weapon = icon, zone = Zone.Body, lost = lost });

    void Add(Frag frag)
    {
        frag.at = Time.time;
        frags.Add(frag);
        // Entries are appended, so index 0 is the oldest and the newest five stay.
        if (frags.Count > 5) frags.RemoveAt(0);
        lastFrag = frag.at;
    }

    /// <summary>Plays a feedback cue for the local player.</summary>
    public void Sound(string key)
    {
        if (effects.IsAlive()) effects!.Local(key);
    }
}
