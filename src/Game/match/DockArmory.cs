using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The match's money, buy time and the armory page: weapons on the digit keys 1 to 6, gear on 7, 8, 9, 0 and minus,
/// or by click.
/// </summary>
public sealed class DockArmory : Behaviour
{
    /// <summary>The key captions of gear items 0 to 4.</summary>
    public static readonly string[] GearLabel = ["7", "8", "9", "0", "–"];

    /// <summary>The main-row keys that buy gear items 0 to 4.</summary>
    public static readonly KeyCode[] GearKey = [KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9, KeyCode.Alpha0, KeyCode.Minus];

    public bool[] owned = new bool[DockLoadout.All.Length];
    public PierMatch? match;
    public int clockSecond = -1;
    public float remaining = 20f;
    public int Cash = 800;
    public int ClosedFrame = -1;
    public int LastAward;
    public float AwardedAt = -10f;

    public float BuyTime => remaining;

    bool open;
    int openedFrame = -1;
    public string status = "";

    /// <summary>The buy page is shown.</summary>
    public bool IsOpen => open;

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

    public void Open()
    {
        if (open || !CanOpen) return;
        open = true;
        openedFrame = Time.frameCount;
        var m = match!;
        Time.timeScale = m.Online || m.Rounds ? 1f : 0f;
        if (m.player.IsAlive()) m.player!.SetShopping(true);
        if (m.hud.IsAlive()) m.hud!.SetShopping(true);
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        status = "";
        clockSecond = -1;
    }

    public void Close()
    {
        if (!open) return;
        open = false;
        ClosedFrame = Time.frameCount;
        Time.timeScale = 1f;
        if (match is not null && match.player.IsAlive()) match.player!.SetShopping(false);
        if (match is not null && match.hud.IsAlive()) match.hud!.SetShopping(false);
        Cursor.lockState = WebTouch.GameCursor;
        Cursor.visible = false;
    }

    /// <summary>Whether gear item <paramref name="gear"/> is on sale in this match.</summary>
    public bool Stocked(int gear) => match is not null && gear >= 0 && gear < DockGear.All.Length
        && (gear <= DockGear.Helmet ? match.Teams : !match.Online);

    /// <summary>What gear item <paramref name="gear"/> costs the local fighter now; -1 when there is nothing to buy.</summary>
    public int GearPrice(int gear)
    {
        var f = match?.player.IsAlive() == true ? match.player!.fighter : null;
        if (f is null || gear < 0 || gear >= DockGear.All.Length) return -1;
        int price = DockGear.All[gear].price;
        return gear switch
        {
            DockGear.Kevlar => f.armour >= 100 ? -1 : price,
            DockGear.Helmet => f.armour >= 100 ? f.helmet ? -1 : price - DockGear.All[DockGear.Kevlar].price : price,
            _ => f.grenades[gear - DockGear.Frag] > 0 ? -1 : price,
        };
    }

    static string Need(int shortfall) => "Need $" + shortfall.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " more.";

    /// <summary>Buys or equips weapon <paramref name="id"/>; whether the purchase went ahead.</summary>
    public bool Buy(int id)
    {
        if (!open || !CanOpen || id < 0 || id >= DockLoadout.All.Length) return false;
        var gun = DockLoadout.All[id];
        if (!owned[id] && gun.price > Cash)
        {
            status = Need(gun.price - Cash);
            return false;
        }
        var m = match!;
        // Online the server answers with the inventory line; nothing changes here until then.
        if (m.Online)
        {
            m.net!.Buy(id);
            return true;
        }
        m.player!.Equip(id);
        m.player.SetShopping(true);
        if (!owned[id])
        {
            Cash -= gun.price;
            owned[id] = true;
        }
        status = gun.name + " equipped.";
        return true;
    }

    /// <summary>Buys gear item <paramref name="gear"/>; whether the purchase went ahead.</summary>
    public bool BuyGear(int gear)
    {
        if (!open || !CanOpen || !Stocked(gear)) return false;
        int price = GearPrice(gear);
        if (price < 0)
        {
            status = gear <= DockGear.Helmet ? "Already wearing it." : "Already carrying one.";
            return false;
        }
        if (price > Cash)
        {
            status = Need(price - Cash);
            return false;
        }
        if (match!.Online)
        {
            match.net!.BuyArmour(gear);
            return true;
        }
        var f = match.player!.fighter;
        Cash -= price;
        if (gear <= DockGear.Helmet)
        {
            f.armour = 100;
            if (gear == DockGear.Helmet) f.helmet = true;
            f.Wear();
        }
        else
        {
            f.grenades[gear - DockGear.Frag] = 1;
            match.player.HoldGrenade(gear - DockGear.Frag);
        }
        status = DockGear.All[gear].name + " bought.";
        return true;
    }

    /// <summary>The server's inventory: weapon in hand, cash, owned weapons as a bit mask and the magazine's rounds.</summary>
    public void ApplyInventory(int weapon, int cash, int mask, int rounds)
    {
        bool rose = cash > Cash;
        if (rose)
        {
            LastAward = cash - Cash;
            AwardedAt = Time.time;
        }
        Cash = cash;
        for (int i = 0; i < owned.Length; i++) owned[i] = (mask & (1 << i)) != 0;
        if (rose) Earned();
        var p = match is not null && match.player.IsAlive() ? match.player : null;
        if (p is null) return;
        p.Equip(weapon);
        p.rounds = rounds;
        if (open) p.SetShopping(true);
    }

    void Earned()
    {
        if (match is not null && !match.Rounds && Affordable) remaining = MathF.Max(remaining, 12f);
    }

    public void Tick(float realDt)
    {
        var m = match;
        if (m is null) return;
        if (m.Rounds) remaining = m.BuyLeft;
        else if (m.player.IsAlive() && m.player!.fighter.Alive) remaining = MathF.Max(0f, remaining - realDt);
        else return;
        if (!open) return;
        if (remaining <= 0f)
        {
            Close();
            return;
        }
        if (!Input.keyboardPresent || Time.frameCount == openedFrame) return;
        for (int i = 0; i < 6; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i))
            {
                Buy(i);
                return;
            }
        for (int i = 0; i < GearKey.Length; i++)
            if (Input.GetKeyDown(GearKey[i]))
            {
                BuyGear(i);
                return;
            }
    }

    protected override void OnGUI()
    {
        if (!open) return;
        float x = Screen.width * 0.5f - 320f, y = Screen.height * 0.5f - 260f;
        GUI.Box(new Rect(x, y, 640f, 520f), "ARMORY   $" + Cash + "   " + MathF.Ceiling(remaining) + " s");
        for (int i = 0; i < DockLoadout.All.Length && i < 6; i++)
        {
            var g = DockLoadout.All[i];
            string label = (i + 1) + "  " + g.name + (owned[i] ? "  (owned)" : "  $" + g.price);
            if (GUI.Button(new Rect(x + 20f, y + 40f + 44f * i, 290f, 38f), label)) Buy(i);
        }
        for (int i = 0; i < DockGear.All.Length; i++)
        {
            if (!Stocked(i)) continue;
            int price = GearPrice(i);
            string label = DockGear.All[i].name + (price < 0 ? "  (have)" : "  $" + price);
            if (GUI.Button(new Rect(x + 330f, y + 40f + 44f * i, 290f, 38f), label)) BuyGear(i);
        }
        GUI.Label(new Rect(x + 20f, y + 470f, 600f, 30f), status);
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
        Earned();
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
