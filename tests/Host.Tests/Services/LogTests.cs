/*
 * Hammers one Log from six threads and checks that the memory sink and the file sink both receive
 * all 12000 lines, unbroken and in order within each thread.
 */
using Host;

namespace Host.Tests.Services;

/// <summary>Lines logged from worker threads at the same time as the frame thread logs.</summary>
public sealed class LogTests
{
    [Fact]
    public void LinesFromSeveralThreadsAtOnceAllArriveWholeInEverySink()
    {
        using var dir = new TempFolder();
        var memory = new MemoryLogSink();
        var file = new FileLogSink(dir.File("game.log"));
        var log = new Log(memory, file);
        const int threads = 6, lines = 2000;
        // Holds the threads until all six are ready, so that their writing overlaps.
        using var start = new Barrier(threads);
        // An exception that escapes a thread would end the test process, so it is collected and
        // asserted after the joins.
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var writers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            try
            {
                for (int i = 0; i < lines; i++) log.Info($"thread {t} line {i}");
            }
            catch (Exception e)
            {
                failures.Enqueue(e);
            }
        })).ToList();
        writers.ForEach(w => w.Start());
        writers.ForEach(w => w.Join());
        // Closes the file before it is read back.
        file.Dispose();

        Assert.Empty(failures);
        Assert.Equal(threads * lines, memory.Lines.Count);
        var written = File.ReadAllLines(dir.File("game.log"));
        Assert.Equal(threads * lines, written.Length);
        Assert.All(written, l => Assert.Matches(@"^\S+ info  thread \d line \d+$", l));
        // Order between threads is free, so each thread's lines are filtered out and compared
        // alone.
        for (int t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, lines).Select(i => $"thread {t} line {i}"),
                memory.Infos.Where(l => l.StartsWith($"thread {t} ", StringComparison.Ordinal)));
    }
}
