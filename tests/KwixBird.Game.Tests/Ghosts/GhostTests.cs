/*
 * Flies daily runs with ghost birds beside the player and checks where the ghosts are, which are
 * shown and what they cost the run. A test stores a best attempt with KeepBest, then calls
 * StartDaily, which loads the daily scene and waits until the tracks are ready; the attempt has to
 * be stored first to be found. The GhostTracks option stands in for the real track maker: it
 * receives a recording as JSON and returns a finished track or a failure. Tracks are either
 * recorded from a real autopilot run or made up by Line.
 */
using System.Numerics;
using KwixBird.Game.Scenes;
using KwixBird.Game.Tests.Online;
using KwixBird.Game.Tests.Replay;
using KwixBird.Platform;
using KwixBird.Services.GameServices;

namespace KwixBird.Game.Tests.Ghosts;

/// <summary>The ghosts of a daily run, drawn from tracks a maker hands the game (the real one runs the game's own program: the desktop tests).</summary>
public sealed class GhostTests : IDisposable
{
    private static readonly DateTime Now = GameFixture.AfterSwitch;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own
    /// directory, which Dispose deletes since the fixture leaves a directory it was given.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("kwixbird-ghosts-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static string Day(DateTime utc) => DailyChallenge.DayText(DailyChallenge.DayOf(utc));

    /// <summary>A made-up track: the bird climbing from y = −0.5 by a thousandth a frame, for tests that need no real run.</summary>
    private static GhostTrack Line(int frames, int score = 0) =>
        new([.. Enumerable.Repeat(Tuning.BirdX, frames)], [.. Enumerable.Range(0, frames).Select(i => -0.5f + i * 0.001f)], new float[frames], frames, score);

    /// <summary>
    /// Writes straight to the path where the day's best is kept, without the comparison of
    /// DailyAttempts.Finished. The run must be a daily one, as its day names the file.
    /// </summary>
    private static void KeepBest(GameFixture game, RunRecording run)
    {
        string path = DailyAttempts.PathOf(game.Runtime, run.Daily!)!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        RunRecordingFile.Write(path, run);
    }

    private static void StartDaily(GameFixture game)
    {
        Replays.PlayDailyNext();
        game.Host.LoadScene(DailyChallenge.Scene);
        // Headless frames take no time: on a busy machine, tracks made on other threads would keep the ready screen (where
        // the bird bobs) up for more frames than a run flown without ghosts had, and the run would start elsewhere.
        // The tracks already under way are made before the first frame.
        Assert.True(SpinWait.SpinUntil(() => GhostRuns.Current is not { } set || Enumerable.Range(0, set.Count).All(i => set[i].Track.IsCompleted), GhostRuns.PrepareBound));
        // Covers tracks that are only asked for once frames run; the limit of 10,000 frames keeps
        // a stuck preparation from hanging the test.
        game.Host.StepUntil(() => !GhostRuns.Preparing, 10_000);
        // A track made on another thread between two frames is taken by the flock in the next.
        game.Step();
    }

    /// <summary>
    /// Goes by slot number and includes inactive ghosts, so the list has one entry per slot and the
    /// player's own best comes first.
    /// </summary>
    private static List<GhostBird> Ghosts(GameFixture game) =>
        [.. Enumerable.Range(0, GhostInterface.Slots).Select(i => game.All($"Ghost{i}").Single().GetComponent<GhostBird>()!)];

    private static List<string> Shown(GameFixture game) => [.. Ghosts(game).Where(g => g.Shown).Select(g => g.NameLabel.Value)];

    [Fact]
    public void The_ghost_of_the_days_best_flies_frame_for_frame_where_that_run_flew_and_fades_where_it_fell_while_the_run_goes_on()
    {
        // The autopilot lets go after 600 frames, so the recorded bird falls while today's
        // autopilot flies on past that point.
        RunRecording best = AutopilotRecording.DailyRun(Now, letGoAfter: 600);
        GhostTrack track = GhostTrackRecorder.Record(best);
        string? given = null;
        using var game = new GameFixture(scene: null, utc: Now, options: new GameOptions
        {
            Autoplay = true,
            GhostTracks = json => Task.FromResult((given = json) is not null ? track : null!),
        });
        KeepBest(game, best);
        StartDaily(game);
        GhostBird ghost = Ghosts(game)[0];
        GhostFlock flock = game.Object(GhostInterface.FlockName).GetComponent<GhostFlock>()!;

        Assert.Equal(best.Score, RunRecordingFile.Parse(given!, "test").Recording!.Score);
        Assert.Equal((GhostRuns.OwnName, 1), (ghost.NameLabel.Value, GhostStats.Shown));
        // Without a collider or a sound source the ghost can neither touch the run nor be heard in
        // it.
        Assert.Null(ghost.GameObject.GetComponent<Collider2D>());
        Assert.Null(ghost.GameObject.GetComponent<AudioSource>());
        // The autopilot flies today's pipes as it did in the recording until the recording let go of the bird.
        game.Host.StepUntil(() => flock.Frame > 0);
        // Stops at frame 500, well before the recording lets go at 600 and the two birds part.
        for (int frame = flock.Frame; frame < 500; frame++)
        {
            Assert.Equal(game.Bird.Transform.Position, ghost.Transform.Position);
            Assert.Equal(game.Bird.Transform.LocalEulerAngles.Z, ghost.Transform.LocalEulerAngles.Z);
            game.Step();
        }

        // Ten frames past the end of the track the ghost rests on its last point with its alpha
        // strictly between 0 and the full value, so it is in the middle of its fade.
        game.Host.StepUntil(() => flock.Frame == track.Count + 10);
        Assert.Equal(new Vector3(track.X[^1], track.Y[^1], 0f), ghost.Transform.Position);
        Assert.InRange(ghost.Renderer.Color.a, 0.01f, GhostBird.Alpha - 0.01f);
        game.Host.StepUntil(() => !ghost.Shown, GhostBird.FadeFrames);
        Assert.False(ghost.Shown);
        Assert.False(GameController.GameOver, "the ghost's end is not the player's");
    }

    [Fact]
    public void A_ghost_keeps_to_the_game_clock_that_moves_the_pipes_through_a_pause_and_the_setting_changed_there_counts_at_once()
    {
        // The stored run only has to exist for a ghost to be made. What flies is the made-up line,
        // whose 2000 frames outlast the test and whose height gives away the frame.
        RunRecording best = AutopilotRecording.DailyRun(Now, letGoAfter: 1);
        using var game = new GameFixture(scene: null, utc: Now, options: new GameOptions { GhostTracks = _ => Task.FromResult(Line(2000)) });
        KeepBest(game, best);
        StartDaily(game);
        GhostFlock flock = game.Object(GhostInterface.FlockName).GetComponent<GhostFlock>()!;
        game.StartRun();
        double started = game.Runtime.Clock.Time;
        game.Step(30);
        game.Host.PressKey(KeyCode.Escape);
        game.Step(90);
        RectTransform entry = GameObject.Find($"{PauseMenuBuilder.WindowName}/Frame/Rows/Ghosts")!.GetComponent<RectTransform>()!;
        // Each click moves the setting on by one: from on to my best only, then off, then on
        // again.
        game.Host.Click(entry);
        game.Step();
        Assert.True(Ghosts(game)[0].Shown, "my best only keeps my own best");
        game.Host.Click(entry);
        game.Step();
        Assert.False(Ghosts(game)[0].Shown, "ghosts off hides it at once");
        game.Host.Click(entry);
        game.Step();
        Assert.True(Ghosts(game)[0].Shown);
        game.Host.PressKey(KeyCode.Escape);
        game.Step(20);
        // After the pause the run waits for a press, so this tap sets it going again.
        game.Tap();
        game.Step(30);

        // The 90 paused frames alone are 1.5 s of real time, so a ghost that followed real time
        // would fail the next two checks.
        Assert.True(game.Runtime.Clock.RealTime - game.Runtime.Clock.Time > 1.0, "the run was paused");
        // Frames shown times the step must equal the game time since the start, so the pause
        // neither advanced the ghost nor cost it a frame.
        Assert.Equal(game.Runtime.Clock.Time - started, flock.Frame * RunRecording.Step, 6);
        Assert.Equal(-0.5f + flock.Frame * 0.001f, Ghosts(game)[0].Transform.Position.Y, 5);
    }

    /// <summary>
    /// RIVAL stands for a name known only once the server has given it. With the top run damaged
    /// the other rival keeps its rank, #2, and does not move up.
    /// </summary>
    [Theory]
    [InlineData(GhostMode.On, false, new[] { GhostRuns.OwnName, "#1 RIVAL", "#2 RIVAL" })]
    [InlineData(GhostMode.On, true, new[] { GhostRuns.OwnName, "#2 RIVAL" })]
    [InlineData(GhostMode.OwnOnly, false, new[] { GhostRuns.OwnName })]
    [InlineData(GhostMode.Off, false, new string[0])]
    public void Signed_in_the_days_top_run_and_the_one_just_above_the_player_fly_too_as_the_setting_allows(GhostMode mode, bool topIsDamaged, string[] expected)
    {
        // The three recordings and the fixture share this one time, so they belong to the same
        // daily challenge.
        DateTime now = DateTime.UtcNow;
        RunRecording top = AutopilotRecording.DailyRun(now, letGoAfter: 900), above = AutopilotRecording.DailyRun(now, letGoAfter: 600), mine = AutopilotRecording.DailyRun(now, letGoAfter: 300);
        // The ranking in this test rests on longer flights scoring higher: top, then above, then
        // the player.
        Assert.True(top.Score > above.Score && above.Score > mine.Score);
        using var server = new OnlineServer();
        string first = DailyOnlineTests.PostDaily(server, "ghost-top", top), second = DailyOnlineTests.PostDaily(server, "ghost-above", above);
        string data = _data;
        // Left as a pending run, it is sent once the player signs in. The wait below ends when the
        // file is gone, and the player then ranks third, just under the second recording.
        RunRecordingFile.Write(Path.Combine(data, DailyChallenge.PendingFileName), mine);
        var asked = new List<int>();
        ProgramState.Reset();
        using var game = new GameFixture(utc: now, dataDir: data, options: new GameOptions
        {
            ServerAddress = () => server.Url,
            GhostTracks = json =>
            {
                int score = RunRecordingFile.Parse(json, "test").Recording!.Score;
                // Tracks may be made on several threads at once, and List is not safe for
                // concurrent adds.
                lock (asked)
                {
                    asked.Add(score);
                }
                return topIsDamaged && score == top.Score ? Task.FromException<GhostTrack>(new FormatException("the recording is damaged")) : Task.FromResult(Line(100, score));
            },
        });
        game.Step();
        game.AnswerPrompt(signIn: true);
        game.StepUntil(() => GameServices.IsSignedIn && !File.Exists(Path.Combine(data, DailyChallenge.PendingFileName)), 100_000);
        server.Settle();
        KeepBest(game, mine);
        game.Runtime.Settings.SetInt(GhostSetting.SettingKey, (int)mode);

        StartDaily(game);

        string[] names = [.. expected.Select(name => name.Replace("#1 RIVAL", $"#1 {first}", StringComparison.Ordinal).Replace("#2 RIVAL", $"#2 {second}", StringComparison.Ordinal))];
        // With ghosts off the flock is not even created and the maker is not called once.
        if (mode == GhostMode.Off)
        {
            Assert.Empty(game.All(GhostInterface.FlockName));
            Assert.Empty(asked);
            return;
        }
        Assert.Equal(names, Shown(game));
        // The longest name the server makes, at the lowest rank a rival ghost can have, shows whole too.
        Text label = Ghosts(game)[0].NameLabel;
        label.Value = "#101 SneakyFlapper1337";
        game.Step();
        Assert.Equal("#101 SneakyFlapper1337", label.Value);
        // The maker is asked once per ghost, and the damaged recording counts too because it fails
        // only after being asked for. That failure costs one ghost and one log line, not the run.
        Assert.Equal(mode == GhostMode.On ? 3 : 1, asked.Count);
        Assert.Equal(topIsDamaged, game.Runtime.Log.Recent.Any(line => line.Text.Contains($"No ghost of #1 {first}: the recording is damaged", StringComparison.Ordinal)));
    }
}
