/*
 * Checks which attempt at a daily challenge stays on disk. The test fills the attempts folder with
 * old, foreign and damaged files, reports finished runs to DailyAttempts, and then looks at what
 * is left.
 */
namespace KwixBird.Game.Tests.Ghosts;

public sealed class DailyAttemptsTests
{
    private static readonly DateTime Now = GameFixture.AfterSwitch;

    private static string Day(int daysAgo) => DailyChallenge.DayText(DailyChallenge.DayOf(Now.AddDays(-daysAgo)));

    private static RunRecording Attempt(string? day, int score, int seed) => new()
    {
        Scene = SceneNames.Ordinary,
        Seed = seed,
        StartClockUtc = Now,
        ContentVariant = false,
        Daily = day,
        Inputs = [],
        Marks = [new RunMark(1, score, 0f)],
        EndFrame = 1,
        Score = score,
    };

    [Fact]
    public void Each_day_keeps_its_first_best_attempt_over_a_damaged_file_and_days_older_than_a_week_go_when_one_is_written()
    {
        using var game = new GameFixture(utc: Now);
        string folder = Path.Combine(game.DataDir, DailyAttempts.FolderName);
        Directory.CreateDirectory(folder);
        // An attempt six days old stays while one seven days old goes, and files not named after a
        // day are left alone.
        string[] kept = [Day(6) + ".json", "notes.json", "later.txt"];
        string[] gone = [Day(7) + ".json", Day(30) + ".json"];
        foreach (string name in kept.Concat(gone))
        {
            File.WriteAllText(Path.Combine(folder, name), "{}");
        }
        string today = DailyAttempts.PathOf(game.Runtime, Day(0))!;
        File.WriteAllText(today, "not a recording");

        // A run without a day, even with 99 points, must not touch today's file.
        DailyAttempts.Finished(game.Runtime, Attempt(null, 99, seed: 1));
        Assert.Equal("not a recording", File.ReadAllText(today));
        int seed = 10;
        // The seeds run from 10 to 14, so they tell equal scores apart: the first 8 has seed 11
        // and the second 13. Finding 11 shows that a tie does not replace the kept attempt.
        foreach (int score in new[] { 3, 8, 5, 8, 0 })
        {
            DailyAttempts.Finished(game.Runtime, Attempt(Day(0), score, seed++));
        }

        Assert.Equal((8, 11), RunRecordingFile.Read(today).Recording is { } best ? (best.Score, best.Seed) : default);
        Assert.All(kept, name => Assert.True(File.Exists(Path.Combine(folder, name)), name));
        Assert.All(gone, name => Assert.False(File.Exists(Path.Combine(folder, name)), name));
    }
}
