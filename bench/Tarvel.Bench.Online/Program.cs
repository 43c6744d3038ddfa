/*
 * Times two stages of receiving room snapshots separately. Snapshot makes the text line both
 * stages use. Reader sends it over a loopback socket and counts lines as they leave the
 * connection's queue, while the second half hands lines straight to the match's parser with no
 * socket traffic. Both go through the static DockConnection.Dial, which has to be set before a
 * connection is made.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tarvel;
using Tarvel.Engine;
using Tarvel.Peers;

// Room client throughput on 50-runner battle royale snapshots: lines per second through the connection's line reader
// (loopback, the room double writing as fast as it can) and through the snapshot parser of a headless match, each with
// the bytes allocated per line.
// Usage: Tarvel.Bench.Online [lines, default 20000] [rounds, default 5]

int lines = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20000;
int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;

string snapshot = Snapshot(50, 1);
Console.WriteLine($"Snapshot: {snapshot.Length} characters, 50 records; {lines} lines, {rounds} rounds");

for (int r = 0; r < rounds; r++)
{
    var (rate, perLine) = Reader(snapshot, lines);
    Console.WriteLine($"line reader      {rate,10:F0} lines/s   {perLine,8:F0} bytes/line");
}

using (var host = new HeadlessHost())
{
    var match = new SceneObject("Korvale").AddComponent<PierMatch>();
    match.serverHost = PeersInfo.Loopback;
    match.serverPort = PierMatch.RoyalePort;
    // Replaces the dialler left by Reader, whose server is already disposed.
    DockConnection.Dial = (_, _) => (PeersInfo.Loopback, 1);
    match.Deploy(0);
    var net = match.net!;
    net.self = 1;
    // The second line turns 100 into 99 in the records whose next field is 0, those with ids 7, 14
    // and so on up to 49, so consecutive snapshots differ.
    string[] variants = [Snapshot(50, 1), Snapshot(50, 1).Replace(",100,0,", ",99,0,", StringComparison.Ordinal)];
    for (int i = 0; i < 200; i++) net.Snapshot(variants[i & 1]);
    for (int r = 0; r < rounds; r++)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < lines; i++) net.Snapshot(variants[i & 1]);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"snapshot parser  {lines / watch.Elapsed.TotalSeconds,10:F0} lines/s   {bytes / (double)lines,8:F0} bytes/line");
    }
}

static (double rate, double perLine) Reader(string line, int count)
{
    using var server = new RoomServer();
    DockConnection.Dial = (_, _) => (PeersInfo.Loopback, server.Port);
    var payload = Encoding.ASCII.GetBytes(line + "\n");
    // A hundred lines go out per write, which keeps the sender's share of the work small.
    var block = new byte[payload.Length * 100];
    for (int i = 0; i < 100; i++) payload.CopyTo(block, i * payload.Length);
    using var c = new DockConnection(PeersInfo.Loopback, PierMatch.RoyalePort, "HELLO");
    var call = server.WaitCall() ?? throw new InvalidOperationException("no connection");
    // Counts all threads, since lines are not necessarily read on this one; the sender's
    // allocations are included too.
    long before = GC.GetTotalAllocatedBytes(true);
    var watch = Stopwatch.StartNew();
    var writer = new Thread(() =>
    {
        // Sends whole blocks, so a count of 250 sends 300 lines. The results therefore divide by
        // the number received, not by count.
        for (int sent = 0; sent < count; sent += 100) call.Write(block);
    });
    writer.Start();
    int got = 0;
    while (got < count)
    {
        while (c.incoming.TryDequeue(out _)) got++;
        Thread.Yield();
    }
    watch.Stop();
    long bytes = GC.GetTotalAllocatedBytes(true) - before;
    writer.Join();
    return (got / watch.Elapsed.TotalSeconds, bytes / (double)got);
}

static string Snapshot(int records, int life)
{
    var text = new StringBuilder("S 0 120000 1 0 0 -1");
    // Base64 contains neither the comma nor the bar that separate fields and records.
    string name = Convert.ToBase64String(Encoding.UTF8.GetBytes("Runner"));
    for (int id = 1; id <= records; id++)
    {
        text.Append('|').Append(CultureInfo.InvariantCulture, $"{id},{id % 10},{life},100,{id % 7},{id % 5},0,0,100,");
        // The invariant culture keeps a point as the decimal mark, because a comma would split the
        // field. Id 2 gives 3.000,0.000,-1.500,14.0.
        text.Append(CultureInfo.InvariantCulture, $"{id * 1.5f:F3},0.000,{-id * 0.75f:F3},{id * 7 % 360:F1},-1,{name},0,0,0");
    }
    return text.ToString();
}
