/*
 * Plays an online match against the room double to check that buying only sends a request, while
 * cash, ownership and the held weapon wait for the room's inventory line.
 */
using Tarvel.Peers;
using static Tarvel.Game.Tests.OnlineRig;

namespace Tarvel.Game.Tests;

public sealed class ArmoryRoomTests : RoomTest
{
    [Fact]
    public void An_online_purchase_is_only_sent_and_the_inventory_line_settles_it()
    {
        using var host = Arena.Host();
        using var server = new RoomServer();
        var (match, net, call) = Join(host, server, 7780);
        Say(host, net, call, Free(Rec(5, 3, 100)));
        var armory = match.armory!;
        if (!armory.IsOpen) armory.Open();
        Assert.True(armory.IsOpen);
        Assert.False(armory.Stocked(DockGear.Kevlar) || armory.Stocked(DockGear.Frag));

        armory.Cash = 1300;
        Assert.True(armory.Buy(1));
        Assert.True(call.WaitLines(l => l.Contains("B 3 1")));
        Assert.Equal(1300, armory.Cash);
        Assert.False(armory.Owns(1));
        Assert.Equal(0, match.player!.weaponIndex);

        // Cash rises from 1300 to 2000, and LastAward is that difference, 700. The 3 leaves items
        // 0 and 1 owned but not 2, as bits 0 and 1 would.
        Say(host, net, call, "I 1 2000 3 9");
        Assert.Equal((2000, 700), (armory.Cash, armory.LastAward));
        Assert.True(armory.Owns(0) && armory.Owns(1) && !armory.Owns(2));
        Assert.Equal((1, 9), (match.player.weaponIndex, match.player.rounds));
    }
}
