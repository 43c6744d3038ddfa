/*
 * Checks how HostedRooms.Query turns a room's one-line lobby reply into a count, with -1 for a
 * reply it does not accept or a room that does not answer. A RoomServer double sends the scripted
 * reply, while the test passes in the map check and the expected capacity of 50. The last test
 * covers local mode and the background count task.
 */
using Tarvel.Peers;

namespace Tarvel.Game.Tests;

public sealed class ProbeTests : RoomTest
{
    static bool Foothills(string map) => map == "FOOTHILLS";

    /// <summary>
    /// The map must pass the check, the count must lie in 0 to 50, the capacity must equal 50, and
    /// a newline must end the reply. So 50 of 50 gives 50, while 51 gives -1.
    /// </summary>
    public static TheoryData<string?, int> Replies => new()
    {
        { "FOOTHILLS 3 50\n", 3 },
        { "FOOTHILLS 0 50\n", 0 },
        { "FOOTHILLS 50 50\n", 50 },
        { "FOOTHILLS 51 50\n", -1 },
        { "FOOTHILLS -1 50\n", -1 },
        { "FOOTHILLS 3 40\n", -1 },
        { "SLIPSIX 3 50\n", -1 },
        { "FOOTHILLS 3\n", -1 },
        { "FOOTHILLS  3 50\n", -1 },
        { "FOOTHILLS 3 50 x\n", -1 },
        { "FOOTHILLS 3.0 50\n", -1 },
        { "FOOTHILLS 00000000000000003 0050tail ignored\n", 3 },
        { "FOOTHILLS 3 50\r\n", -1 },
        { "FOOTHILLS 3 5\u00010\n", -1 },
        { "FOOTHILLS 3 50", -1 },
        { null, -1 },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void The_probe_takes_the_count_only_from_a_well_formed_reply(string? reply, int expected)
    {
        using var server = new RoomServer { LobbyReply = reply };
        Assert.Equal(expected, HostedRooms.Query(PeersInfo.Loopback, server.Port, Foothills, 50));
        var call = server.WaitCall()!;
        Assert.Equal(["LOBBY 1"], call.Lines);
    }

    [Fact]
    public void A_refused_or_silent_room_gives_minus_one_within_the_time_outs()
    {
        DockWaits.Current = new DockWaits { ProbeIoMs = 200, ProbeConnectMs = 500 };
        try
        {
            Assert.Equal(-1, HostedRooms.Query(PeersInfo.Loopback, OnlineRig.Refused, Foothills, 50));
            // This server accepts the connection but does not read, so the 200 ms I/O limit is
            // what ends the probe, not the connect limit.
            using var silent = new RoomServer { Reads = false };
            Assert.Equal(-1, HostedRooms.Query(PeersInfo.Loopback, silent.Port, Foothills, 50));
        }
        finally
        {
            DockWaits.Current = new DockWaits();
        }
    }

    [Fact]
    public void The_lobby_task_polls_the_harvest_room_and_local_mode_uses_loopback_ports()
    {
        using var host = Arena.Host("-plazaLocal");
        Assert.True(HostedRooms.LocalWardrobe);
        Assert.Equal(PierMatch.QuestPort, HostedRooms.LobbyHarvestPort);
        Assert.Equal(PeersInfo.Loopback, HostedRooms.RoyaleHost);
        var task = HostedRooms.RoyaleCountAsync();
        Assert.True(OnlineRig.Wait(() => task.IsCompleted, 5000));
        // The count itself is not checked, just that the task ends without an exception.
        Assert.True(task.IsCompletedSuccessfully);
    }
}
