using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The match's money and buy time. Until the buy page is built the page never opens, but cash, awards, pay and the
/// buy-time clock run.
/// </summary>
public sealed class DockArmory : Behaviour
{
    public bool[] owned = new bool[DockLoadout.All.Length];
    public PierMatch? match;
    public int clockSecond = -1;
    public float remaining = 20f;
    public int Cash = 800;
    public int ClosedFrame = -1;
    public int LastAward;
    public float AwardedAt = -10f;

    public float BuyTime => remaining;

    /// <summary>The buy page is shown.</summary>
    public bool IsOpen => false;

    public void Setup(PierMatch m)
    {
        match = m;
        Cash = 800;
        Array.Clear(owned);
        owned[0] = true;
        remaining = 20f;
    }

    public bool Owns(int id) => id >= 0 && id < owned.Length && owned[id];

    /// <summary>Some weapon not owned costs no more than the cash.</summary>
    public bool Affordable
    {
        get
        {
            for (int i = 0; i < owned.Length; i++)
                if (!owned[i] && DockLoadout.All[i].price <= Cash) return true;
            return false;
        }
    }

    public bool CanOpen
    {
        get
        {
            var m = match;
            if (m is null || m.BattleRoyale) return false;
            if (m.Rounds ? m.stage != PierMatch.Stage.Buy || m.BuyLeft <= 0f : remaining <= 0f) return false;
            return m.player.IsAlive() && m.player!.fighter.Alive && !m.finished && !m.paused;
        }
    }

    public void Open() { }

    public void Close() { }

    public void Tick(float realDt)
    {
        var m = match;
        if (m is null) return;
        if (m.Rounds) remaining = m.BuyLeft;
        else if (m.player.IsAlive() && m.player!.fighter.Alive) remaining = MathF.Max(0f, remaining - realDt);
    }

    public void NewLife()
    {
        clockSecond = -1;
        remaining = 20f;
    }

    public void CreditFrag()
    {
        LastAward = 500;
        Cash += 500;
        AwardedAt = Time.time;
    }

    public void RoundPay(int amount)
    {
        LastAward = amount;
        Cash += amount;
        AwardedAt = Time.time;
    }

    public void ResetMatch()
    {
        Close();
        Cash = 800;
        Array.Clear(owned);
        owned[0] = true;
        if (match is not null && match.player.IsAlive()) match.player!.Equip(0);
        clockSecond = -1;
        remaining = 20f;
    }
}
