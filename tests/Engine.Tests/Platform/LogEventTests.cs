/*
 * Checks that no log message is lost when four threads log while the main thread keeps adding and
 * removing another handler.
 */
namespace Tarvel.Engine.Tests.Storage;

public class LogEventTests
{
    [Fact]
    public void Any_thread_may_log_while_handlers_come_and_go()
    {
        int seen = 0, offMain = 0;
        int main = Environment.CurrentManagedThreadId;
        LogHandler counter = (message, stack, type) =>
        {
            // Other messages can reach the same event, so only the workers' warnings count. The
            // prefix also shows that markup arrives unaltered.
            if (type != LogType.Warning || !message.StartsWith("[worker] <b>", StringComparison.Ordinal)) return;
            // Handlers run on the logging thread, so the counters are raised from several threads
            // at once.
            Interlocked.Increment(ref seen);
            if (Environment.CurrentManagedThreadId != main) Interlocked.Increment(ref offMain);
        };
        LogHandler churn = (_, _, _) => { };
        Log.MessageReceived += counter;
        try
        {
            var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
            {
                for (int i = 0; i < 500; i++) Log.Warning($"[worker] <b>{w}</b> {i}");
            })).ToArray();
            foreach (var t in workers) t.Start();
            for (int i = 0; i < 200; i++)
            {
                Log.MessageReceived += churn;
                Log.MessageReceived -= churn;
            }
            // Joining makes the counts final: 4 threads × 500 messages = 2000, all off the main
            // thread.
            foreach (var t in workers) t.Join();
        }
        finally { Log.MessageReceived -= counter; }
        Assert.Equal(2000, seen);
        Assert.Equal(2000, offMain);
    }
}
