/*
 * Exercises the helpers beneath downloads and background work: full reads from streams, SHA-256,
 * free disk space and worker tasks. Inputs are built so that a naive version would fail, for
 * example a stream that hands out a few bytes at a time or a worker held at a gate.
 */
namespace Tarvel.Engine.Tests.Net;

public class IoTests
{
    /// <summary>A stream that returns at most a few bytes per read.</summary>
    sealed class Trickle(byte[] data, int most) : MemoryStream(data)
    {
        /// <summary>
        /// Capping count still honours the Stream contract, which lets a read return less than
        /// asked; 0 comes only at the end of the data.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, most));
    }

    [Fact]
    public void ReadFully_repeats_short_reads_and_stops_at_the_end()
    {
        var data = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
        var buffer = new byte[1200];
        Assert.Equal(700, Files.ReadFully(new Trickle(data, 7), buffer, 0, 700));
        Assert.Equal(data[..700], buffer[..700]);
        // The first call takes 600 of the 1000 bytes, so the second finds 400 and returns that
        // count instead of failing on the 1200 requested.
        var s = new Trickle(data, 13);
        Assert.Equal(600, Files.ReadFully(s, buffer, 100, 600));
        Assert.Equal(400, Files.ReadFully(s, buffer, 0, 1200));
    }

    [Fact]
    public void Incremental_sha256_equals_the_one_shot_digest()
    {
        var data = new byte[100_000];
        new Random(4).NextBytes(data);
        using var sha = new Sha256();
        // Pieces of 3, 50,000 and 49,997 bytes end off SHA-256's 64-byte block boundaries, so
        // leftovers must carry over between calls.
        sha.Append(data, 0, 3);
        sha.Append(data.AsSpan(3, 50_000));
        sha.Append(data, 50_003, data.Length - 50_003);
        Assert.Equal(Sha256.Hash(data), sha.Finish());
        // Finishing starts afresh.
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", Sha256.Hex(sha.Finish()));
        // Small values keep their leading zero and letters are lower case: 0 gives 00, 171 gives
        // ab.
        Assert.Equal("00abff", Sha256.Hex([0, 171, 255]));
    }

    [Fact]
    public void Free_bytes_of_a_real_folder_is_positive()
    {
        Assert.True(Files.FreeBytes(Path.GetTempPath()) > 0);
        // A path that does not exist yet must still get an answer.
        Assert.True(Files.FreeBytes(Path.Combine(Path.GetTempPath(), "no-such-folder", "x")) > 0);
    }

    static void Wait(WorkerTask t)
    {
        // The deadline turns a stuck worker into a failed assertion instead of a hung run.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!t.isDone && DateTime.UtcNow < until) Thread.Sleep(1);
        Assert.True(t.isDone);
    }

    [Fact]
    public void Worker_tasks_report_value_innermost_fault_or_cancellation()
    {
        // The gate keeps the worker unfinished while isDone and the early read of result are
        // checked; without it the task could end first.
        using var gate = new ManualResetEventSlim();
        var ok = WorkerTask.Run(() => { gate.Wait(); return 42; });
        Assert.False(ok.isDone);
        Assert.Throws<InvalidOperationException>(() => ok.result);
        gate.Set();
        Wait(ok);
        Assert.True(ok.succeeded);
        Assert.Equal(42, ok.result);
        Assert.Equal("", ok.error);

        // The wrapper's text "outer" must not surface: both error and exception come from the
        // inner IOException.
        var bad = WorkerTask.Run(() => throw new InvalidOperationException("outer", new IOException("disk full")));
        Wait(bad);
        Assert.True(bad.isFaulted);
        Assert.False(bad.succeeded);
        Assert.Equal("disk full", bad.error);
        Assert.IsType<IOException>(bad.exception);

        var stop = WorkerTask.Run(() => throw new OperationCanceledException());
        Wait(stop);
        Assert.True(stop.isCancelled);
        Assert.False(stop.isFaulted);
    }
}
