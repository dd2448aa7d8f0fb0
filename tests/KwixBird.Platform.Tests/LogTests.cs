/*
 * Checks that one Log shared by several threads writes whole lines to its file and keeps a bounded
 * list of recent ones.
 */
using KwixBird.Platform;
using KwixBird.Platform.Tests.Support;

namespace KwixBird.Platform.Tests;

public sealed class LogTests : IDisposable
{
    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    [Fact]
    public void Lines_written_from_several_threads_at_once_are_all_kept_whole()
    {
        const int Threads = 8, LinesEach = 300;
        string path = _directory.File("kwixbird.log");
        var log = new Log(path);

        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, thread =>
        {
            for (int i = 0; i < LinesEach; i++)
            {
                log.Info($"thread {thread} line {i}");
            }
        });

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(Threads * LinesEach, lines.Length);
        Assert.All(lines, line => Assert.Matches(@"^\S+ INFO thread \d line \d+$", line));
        // Cuts off the leading time stamp, so equal messages would count as one; 8 times 300
        // distinct texts means none was lost or written twice.
        Assert.Equal(Threads * LinesEach, lines.Select(line => line[line.IndexOf(" INFO ", StringComparison.Ordinal)..]).Distinct().Count());
        // The memory list stops at 512 entries although 2400 were written.
        Assert.Equal(512, log.Recent.Count());
    }
}
