/*
 * Exercises the armory: prices and refusals, mouse and keyboard buying, the clock while shopping,
 * and the pay that refills the cash. Each test starts an offline match on a headless host and uses
 * the match's own armory and player. Intramuros is played in rounds with a buy stage, while Slip
 * Six is free play, where the open armory stops time and kills earn cash. Purchases are checked on
 * both sides, as cash taken and as gear on the fighter.
 */
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public class ArmoryTests
{
    [Fact]
    public void Buying_weapons_and_gear_in_a_round_takes_cash_and_refuses_what_is_short()
    {
        using var host = Arena.Host();
        host.FrameTime = 0.1f;
        var match = Arena.Offline(host, "Korvale - Intramuros");
        var armory = match.armory!;
        var fighter = match.player!.fighter;
        Assert.Equal(PierMatch.Stage.Buy, match.stage);
        armory.Open();
        Assert.True(armory.IsOpen && match.Shopping);
        // A shot fired while shopping must be refused, which Shoot reports as null.
        Assert.Null(match.Shoot(fighter, DockLoadout.All[0], true, fighter.Eye, System.Numerics.Vector3.UnitZ, fighter.Eye));

        Assert.Equal(650, armory.GearPrice(DockGear.Kevlar));
        // The round opens with $800 and weapon 1 costs $1250, hence the $450 that is missing. The
        // refusal must leave the cash alone, as the next purchase shows: 800 − 650 = 150.
        Assert.False(armory.Buy(1));
        Assert.Equal("Need $450 more.", armory.Status);
        Assert.True(armory.BuyGear(DockGear.Kevlar));
        Assert.Equal((150, 100), (armory.Cash, fighter.armour));
        // A price of −1 marks gear that is already worn. The helmet costs 350 here because the
        // vest is on; without one the pair costs 1000.
        Assert.Equal(-1, armory.GearPrice(DockGear.Kevlar));
        Assert.Equal(350, armory.GearPrice(DockGear.Helmet));
        Assert.False(armory.BuyGear(DockGear.Kevlar));
        Assert.Equal("Already wearing it.", armory.Status);
        Assert.True(armory.Stocked(DockGear.Kevlar) && armory.Stocked(DockGear.Frag));

        armory.RoundPay(PierMatch.WinPay);
        Assert.True(armory.Buy(1));
        Assert.Equal(150 + PierMatch.WinPay - DockLoadout.All[1].price, armory.Cash);
        Assert.True(armory.Owns(1));
        int cash = armory.Cash;
        // Buying an owned weapon again succeeds but takes no cash.
        Assert.True(armory.Buy(1));
        Assert.Equal(cash, armory.Cash);

        armory.Close();
        // Once the page is closed even a call made directly to Buy is refused.
        Assert.False(armory.Buy(0));
    }

    /// <summary>
    /// Drives a card through its pointer handlers, with no real mouse. Hovering only moves the
    /// focus, a right click must change nothing, and the left click alone takes the price.
    /// </summary>
    [Fact]
    public void Pointing_at_a_card_focuses_it_and_only_a_left_click_buys()
    {
        using var host = Arena.Host();
        var match = Arena.Offline(host, PierMatch.Intramuros);
        var armory = match.armory!;
        armory.Open();
        armory.RoundPay(PierMatch.WinPay);
        var item = armory.faces[1]!.sceneObject.GetComponent<TitleItem>()!;
        item.OnPointerEnter(new Tarvel.Engine.UI.PointerEventData(null));
        Assert.Equal(1, armory.focused);
        int cash = armory.Cash;
        item.OnPointerClick(new Tarvel.Engine.UI.PointerEventData(null) { button = Tarvel.Engine.UI.PointerEventData.InputButton.Right });
        Assert.Equal(cash, armory.Cash);
        item.OnPointerClick(new Tarvel.Engine.UI.PointerEventData(null) { button = Tarvel.Engine.UI.PointerEventData.InputButton.Left });
        Assert.True(armory.Owns(1));
        Assert.Equal(cash - DockLoadout.All[1].price, armory.Cash);
    }

    [Fact]
    public void Offline_free_play_stands_still_while_shopping()
    {
        using var host = Arena.Host();
        var match = Arena.Offline(host, "Korvale - Slip Six");
        var armory = match.armory!;
        if (!armory.IsOpen) armory.Open();
        Assert.True(armory.IsOpen);
        // Free play has no buy stage to hold the bots back, so the open page freezes the scaled
        // clock and closing it must set the scale back to 1.
        Assert.Equal(0f, Time.timeScale);
        host.TapKey(KeyCode.Alpha1);
        Assert.Equal("Pistol", match.player!.Weapon.key);
        armory.Close();
        Assert.Equal(1f, Time.timeScale);
        // Close records the current frame, and no step has run since, so both counts must agree.
        Assert.Equal(Time.frameCount, armory.ClosedFrame);
    }

    [Fact]
    public void Gear_keys_buy_armour_and_grenades_but_not_with_the_key_that_opens_the_page()
    {
        using var host = Arena.Host();
        var match = Arena.Offline(host, PierMatch.Intramuros);
        var armory = match.armory!;
        var fighter = match.player!.fighter;
        armory.Close();
        host.Step();
        // B and 7 go down in the same frame. The page must open without also reading 7 as an
        // order, or the fighter would come out wearing armour.
        host.SetKey(KeyCode.B, true);
        host.SetKey(KeyCode.Alpha7, true);
        host.Step();
        host.SetKey(KeyCode.B, false);
        host.SetKey(KeyCode.Alpha7, false);
        host.Step();
        Assert.True(armory.IsOpen);
        Assert.Equal(0, fighter.armour);

        armory.Cash = 5000;
        // The checks are delegates so that they read the fighter after the key tap and not when
        // the table is built. Key 8 fits vest and helmet together on an unarmoured fighter.
        foreach (var (key, check) in new (KeyCode, Func<bool>)[]
                 {
                     (KeyCode.Alpha8, () => fighter.armour == 100 && fighter.helmet),
                     (KeyCode.Alpha9, () => fighter.grenades[(int)Nade.Frag] == 1),
                     (KeyCode.Alpha0, () => fighter.grenades[(int)Nade.Flash] == 1),
                     (KeyCode.Minus, () => fighter.grenades[(int)Nade.Smoke] == 1),
                 })
        {
            host.TapKey(key);
            Assert.True(check(), $"{key}: {armory.Status}");
        }
        // The helmet set costs 1000 and the grenades 300, 200 and 300, leaving 3200. A second frag
        // is refused and must leave that sum as it is.
        Assert.Equal(5000 - 1000 - 300 - 200 - 300, armory.Cash);
        host.TapKey(KeyCode.Alpha9);
        Assert.Equal("Already carrying one.", armory.Status);
        Assert.Equal(3200, armory.Cash);
    }

    [Fact]
    public void Rounds_pay_the_winners_and_losers_and_a_kill_tops_up_free_play_buy_time()
    {
        using var host = Arena.Host();
        var match = Arena.Offline(host, PierMatch.Intramuros);
        var armory = match.armory!;
        int cash = armory.Cash;
        // The player's side wins the first round and the other side the second, so the two awards
        // add up in Cash while LastAward holds only the latest.
        match.CloseRound(match.Side, "TEST");
        Assert.Equal((cash + PierMatch.WinPay, PierMatch.WinPay), (armory.Cash, armory.LastAward));
        match.CloseRound(1 - match.Side, "TEST");
        Assert.Equal((cash + PierMatch.WinPay + PierMatch.LossPay, PierMatch.LossPay), (armory.Cash, armory.LastAward));

        using var free = Arena.Host();
        match = Arena.Offline(free, "Korvale - Slip Six");
        armory = match.armory!;
        armory.Close();
        armory.remaining = 1f;
        armory.Cash = 300;
        // With $300 nothing can be bought. The first kill must leave the remaining second alone;
        // after the second something is affordable, and the buy time is raised to 12 s so there is
        // time to spend it.
        Assert.False(armory.Affordable);
        armory.CreditFrag();
        Assert.Equal(1f, armory.remaining);
        armory.CreditFrag();
        Assert.True(armory.Affordable);
        Assert.Equal(12f, armory.remaining);
    }
}
