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
        Assert.Null(match.Shoot(fighter, DockLoadout.All[0], true, fighter.Eye, System.Numerics.Vector3.UnitZ, fighter.Eye));

        Assert.Equal(650, armory.GearPrice(DockGear.Kevlar));
        Assert.False(armory.Buy(1));
        Assert.Equal("Need $450 more.", armory.status);
        Assert.True(armory.BuyGear(DockGear.Kevlar));
        Assert.Equal((150, 100), (armory.Cash, fighter.armour));
        Assert.Equal(-1, armory.GearPrice(DockGear.Kevlar));
        Assert.Equal(350, armory.GearPrice(DockGear.Helmet));
        Assert.False(armory.BuyGear(DockGear.Kevlar));
        Assert.Equal("Already wearing it.", armory.status);
        Assert.True(armory.Stocked(DockGear.Kevlar) && armory.Stocked(DockGear.Frag));

        armory.RoundPay(PierMatch.WinPay);
        Assert.True(armory.Buy(1));
        Assert.Equal(150 + PierMatch.WinPay - DockLoadout.All[1].price, armory.Cash);
        Assert.True(armory.Owns(1));
        int cash = armory.Cash;
        Assert.True(armory.Buy(1));
        Assert.Equal(cash, armory.Cash);

        armory.Close();
        Assert.False(armory.Buy(0));
    }

    [Fact]
    public void Offline_free_play_stands_still_while_shopping()
    {
        using var host = Arena.Host();
        var match = Arena.Offline(host, "Korvale - Slip Six");
        var armory = match.armory!;
        if (!armory.IsOpen) armory.Open();
        Assert.True(armory.IsOpen);
        Assert.Equal(0f, Time.timeScale);
        host.TapKey(KeyCode.Alpha1);
        Assert.Equal("Pistol", match.player!.Weapon.key);
        armory.Close();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(Time.frameCount, armory.ClosedFrame);
    }
}
