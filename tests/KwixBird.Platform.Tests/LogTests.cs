using KwixBird.Platform;

namespace KwixBird.Platform.Tests;

public sealed class LogTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("kwixbird-log-tests-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Lines_written_from_several_threads_at_once_are_all_kept_whole()
    {
        const int Threads = 8, LinesEach = 300;
        string path = Path.Combine(_directory, "kwixbird.log");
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
        Assert.Equal(Threads * LinesEach, lines.Select(line => line[line.IndexOf(" INFO ", StringComparison.Ordinal)..]).Distinct().Count());
        Assert.Equal(512, log.Recent.Count());
    }
}
