/*
 * Plays long stretches with the Autoplay option and judges them by the static counters in
 * RunStats, PowerUpStats and GameController. It also checks that the record is written to the
 * settings and is read back by a second fixture on the same data directory.
 */
namespace KwixBird.Game.Tests.Automation;

public class AutopilotTests
{
    [Fact]
    public void The_autopilot_plays_many_runs_through_the_pointer_and_takes_every_kind_of_pickup()
    {
        using var game = new GameFixture(options: new GameOptions { Autoplay = true });
        game.Step(36_000);

        Assert.Empty(game.Runtime.Errors);
        Assert.True(RunStats.Runs >= 2, $"runs: {RunStats.Runs}");
        Assert.True(RunStats.Deaths >= 1);
        Assert.True(RunStats.BestRunPipes >= 100, $"best run passed {RunStats.BestRunPipes} pipes");
        // Walks the enum itself, so a newly added kind fails here until the autopilot picks one
        // up.
        foreach (CurrentPowerUp kind in Enum.GetValues<CurrentPowerUp>().Where(k => k != CurrentPowerUp.None))
        {
            Assert.True(PowerUpStats.Pickups(kind) > 0, $"no {kind} pickup taken");
        }
        Assert.Equal(GameController.Record, game.Runtime.Settings.GetInt(GameController.RecordKey));
    }

    [Fact]
    public void The_best_score_survives_a_second_program_with_the_same_data_directory()
    {
        string dir = Directory.CreateTempSubdirectory("kwixbird-test-").FullName;
        int best;
        // The block disposes the first fixture before the second one opens the same directory.
        using (var first = new GameFixture(options: new GameOptions { Autoplay = true }, dataDir: dir))
        {
            first.Host.StepUntil(() => RunStats.Deaths >= 1, 36_000);
            best = GameController.Record;
        }
        Assert.True(best > 0);
        using var second = new GameFixture(dataDir: dir);
        second.Step();
        Assert.Equal(best, GameController.Record);
    }
}
