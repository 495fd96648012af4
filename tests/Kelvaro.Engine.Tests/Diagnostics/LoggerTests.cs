/*
 * Hammers one Logger from eight threads and checks that no line is lost or doubled and that the
 * sink is never entered by two threads at once. CountingSink detects an overlap itself, so the
 * test needs no lock of its own and reads the counts only after all workers have been joined.
 */
using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Tests.Diagnostics;

/// <summary>Workers log while the window opens (the sound device, the font, the engine's start) as the window's thread does.</summary>
public sealed class LoggerTests
{
    private sealed class CountingSink : ILogSink
    {
        private int busy;

        public int Written;

        public bool Overlapped;

        public void Write(LogEntry entry)
        {
            // Exchange returns the previous value, so getting 1 back means another thread is still
            // between here and the reset below.
            if (Interlocked.Exchange(ref busy, 1) == 1) Overlapped = true;
            Thread.SpinWait(20); // long enough for a second writer to walk in
            Written++;
            Volatile.Write(ref busy, 0);
        }
    }

    [Fact]
    public void Lines_logged_from_several_threads_at_once_are_all_kept_and_each_reaches_the_sink_once_at_a_time()
    {
        const int threads = 8, each = 3000;
        // Room for all 24000 lines, so a missing entry cannot be put down to the memory limit.
        var log = new Logger(memoryLimit: threads * each);
        var sink = new CountingSink();
        log.AddSink(sink);
        using var go = new Barrier(threads);

        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.SignalAndWait();
            for (int i = 0; i < each; i++) log.Info($"{t}:{i}");
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.Equal(threads * each, log.Entries.Count);
        Assert.Equal(threads * each, log.Entries.Select(e => e.Text).Distinct().Count());
        Assert.Equal(threads * each, sink.Written);
        Assert.False(sink.Overlapped, "two lines were written to the sink at the same time");
    }
}
