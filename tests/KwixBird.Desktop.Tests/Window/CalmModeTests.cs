/*
 * Plays the game by autopilot in calm mode, draws each step off screen and measures how often
 * parts of the picture flash. A headless host advances the game, the renderer draws it into a
 * target, and FlashCounter collects the brightness of a grid of patches per frame. The worst
 * second of the worst patch then decides the test. All of it runs inside RunOnWindow, as the
 * drawing depends on the window.
 */
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Rendering;
using KwixBird.Desktop.Windowing;
using KwixBird.Game;
using KwixBird.Platform;
using Xunit.Abstractions;

namespace KwixBird.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class CalmModeTests(WindowFixture window, ITestOutputHelper output)
{
    private const int Width = 180;
    private const int Height = 320;
    /// <summary>
    /// Nine by sixteen patches over 180 by 320 pixels gives squares of 20 pixels, 144 in all.
    /// </summary>
    private const int Columns = 9;
    private const int Rows = 16;
    private const int FramesPerSecond = 60;

    [WindowFact]
    public void In_a_minute_of_calm_autoplay_no_patch_of_the_screen_flashes_more_than_three_times_a_second() =>
        window.RunOnWindow(new WindowSize(Width, Height), () =>
        {
            string dataDirectory = Directory.CreateTempSubdirectory("kwixbird-calm-").FullName;
            var counter = new FlashCounter(Columns * Rows, FramesPerSecond);
            try
            {
                using var host = new HeadlessHost(new HostOptions
                {
                    DataDirectory = dataDirectory,
                    RegisterScenes = GameApp.RegisterScenes,
                    ScreenWidth = Width,
                    ScreenHeight = Height,
                    Random = new SystemRandomSource(11),
                });
                GameApp.Configure(host.Runtime, new GameOptions { Autoplay = true, Calm = true });
                host.LoadScene(GameApp.FirstScene);
                using var renderer = new PlayAreaRenderer();
                using var target = new PlayAreaTarget();
                target.Fit(new PlayAreaLayout(0, 0, Width, Height), fillsWindow: false);
                for (int frame = 0; frame < 60 * FramesPerSecond; frame++)
                {
                    // Step, draw and count stay in this order, once per frame for 3600 frames, so
                    // the counter sees each game step exactly once.
                    host.Step();
                    renderer.Draw(host.Runtime, target);
                    counter.Add(FlashCounter.Patches(Picture.FromPlayArea(target), Columns, Rows));
                }
                (int flashes, int patch, int at) = counter.Worst();
                int pickups = Enum.GetValues<CurrentPowerUp>().Sum(PowerUpStats.Pickups);
                // Patch numbers run along the rows: patch 20 is column 2, row 2.
                output.WriteLine($"most flashes in one second: {flashes}, patch {patch % Columns},{patch / Columns} at frame {at}; {RunStats.PipesPassed} pipes passed, {pickups} power-ups taken");
                // Guards against an empty success: a run that ended early or met few power-ups
                // would show little that could flash.
                Assert.True(RunStats.PipesPassed > 20 && pickups > 2, "the autopilot played through power-ups");
                Assert.InRange(flashes, 0, 3);
            }
            finally
            {
                // The host is declared inside the try block, so it is disposed before its data
                // directory is deleted here.
                Directory.Delete(dataDirectory, recursive: true);
            }
        });
}
