/*
 * Measures rectangles in a running game to show that the ad strip, the cross-promotion strip and
 * the playback overlay stay off the controls. A test builds its own GameFixture, steps it, reads
 * boxes through RectOf and compares them with Overlap. The ad banner test also asks the UI system
 * which component takes a press at the banner's centre, with one modal open at a time. IsUnder
 * ties a widget to the screen or window that holds it, both to pick the controls and to judge who
 * took a press.
 */
using System.Numerics;
using KwixBird.Game.Scenes;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Interface;

/// <summary>
/// The ad banner and the cross-promotion banner, both showing outside a run, cover neither each other nor a control;
/// the ad banner has its strip under the play area, covered only by a full-window ad; the line over a playback leaves
/// the pause button in sight.
/// </summary>
public sealed class EdgeStripTests
{
    private static Rect RectOf(GameObject widget) => widget.GetComponent<RectTransform>()!.WorldRect;

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge do not overlap: one ending at
    /// x = 100 and one starting at x = 100 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// The walk starts at the widget itself, so a root counts as lying under itself. The pause
    /// button depends on this, being both a root and a control.
    /// </summary>
    private static bool IsUnder(GameObject widget, GameObject root)
    {
        for (Transform? t = widget.Transform; t != null; t = t.Parent)
        {
            if (t == root.Transform)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void The_strips_keep_clear_of_each_other_the_game_over_panel_and_every_control_shown_outside_a_run()
    {
        using var game = new GameFixture();
        game.Step();
        Rect ad = RectOf(AdDisplay.Ensure().Banner.GameObject);
        GameObject promotion = GameObject.Find("BannerProxy")!.GetComponent<BannerProxy>()!.Banner;
        Rect promo = RectOf(promotion);
        Assert.False(Overlap(ad, promo), $"the ad strip {ad} covers the cross-promotion strip {promo}");
        Rect panel = RectOf(game.All("GameOverPanel").Single());
        Assert.False(Overlap(panel, ad), "the ad strip covers the game-over panel");
        Assert.False(Overlap(panel, promo), "the cross-promotion strip covers the game-over panel");

        GameObject[] outsideRun = [game.Object(ObjectNames.ReadyScreen), game.All("GameOverUI").Single(), game.Object(PauseMenuBuilder.PauseButtonName)];
        // Activity is not part of the filter, so the controls of a screen that is hidden at this
        // moment are measured too.
        List<GameObject> controls = [.. game.Runtime.Objects.Where(o => !o.IsDestroyed && !o.IsTemplate
            && (o.GetComponent<Button>() != null || o.GetComponent<EventTrigger>() != null)
            && outsideRun.Any(root => IsUnder(o, root)))];
        // Two known controls must be in the list, or the loop below could pass by having nothing
        // to check.
        Assert.Contains(controls, c => c.Name == "DailyChallenge");
        Assert.Contains(controls, c => c.Name == "WatchBestRun");
        foreach (GameObject control in controls)
        {
            Rect box = RectOf(control);
            Assert.False(Overlap(box, ad), $"the ad strip covers {control.Name}");
            Assert.False(Overlap(box, promo), $"the cross-promotion strip covers {control.Name}");
        }
    }

    [Fact]
    public void The_line_over_a_playback_keeps_clear_of_the_pause_button()
    {
        using var game = new GameFixture(scene: null);
        // The recording is handed over before the scene loads, which is why the fixture starts
        // with no scene.
        Replays.PlayNext(new RunRecording
        {
            Scene = SceneNames.Ordinary,
            Seed = 1,
            StartClockUtc = GameFixture.AfterSwitch,
            ContentVariant = KwixMasterRace.IsCopyright(),
            Inputs = [],
            Marks = [],
            EndFrame = 600,
            Score = 0,
        });
        game.Host.LoadScene(SceneNames.Ordinary);
        game.Step();
        Rect pause = RectOf(game.Object(PauseMenuBuilder.PauseButtonName));
        foreach (string name in new[] { "ReplayStrip", "ReplayTitle", "ReplayClock", "ReplayTrack" })
        {
            Rect piece = RectOf(game.Active(name).Single());
            Assert.False(Overlap(pause, piece), $"{name} {piece} lies over the pause button {pause}");
            Assert.True(piece.X >= 0f && piece.XMax <= 1080.01f, $"{name} {piece} reaches past a side of the play area");
        }
    }

    [Fact]
    public void The_ad_banner_lies_under_the_play_area_where_windows_leave_it_pressable_and_full_window_ads_cover_it()
    {
        using var game = new GameFixture();
        game.Step();
        BannerAdView banner = AdDisplay.Ensure().Banner;
        banner.GameObject.SetActive(true);
        Rect strip = RectOf(banner.GameObject);
        // The play area begins at y = 0, so the strip's heights are negative: its top may reach 0
        // and its bottom may go down to minus AdHeight.
        Assert.True(strip.YMax <= 0f && strip.Y >= -EdgeStrips.AdHeight - 0.01f, $"the ad strip {strip} is not under the play area");
        Vector2 onBanner = UiSystem.ScreenCentre(banner.GameObject.GetComponent<RectTransform>()!);
        Assert.Same(banner.Strip, game.Runtime.Ui.HandlerAt(onBanner));

        List<GameObject> modals = [.. game.Runtime.Objects.Where(o => !o.IsDestroyed && !o.IsTemplate && o.GetComponent<Modal>() != null)];
        // The named windows must be among the modals found; further ones are allowed and go
        // through the loop as well.
        Assert.Superset(new HashSet<string> { "SignInPrompt", "LeaderboardView", "AchievementsView", "ShopWindow", PauseMenuBuilder.WindowName, "AdInterstitial", "AdVideo" },
            modals.Select(m => m.Name).ToHashSet());
        foreach (GameObject modal in modals)
        {
            // The canvas layer decides what is expected: a full-window ad must take the press
            // itself, while with another modal open the press must still reach the banner's strip.
            bool fullWindowAd = modal.GetComponentInParent<Canvas>()!.SortingOrder == (int)CanvasLayer.FullWindowAds;
            modal.SetActive(true);
            Component? taker = game.Runtime.Ui.HandlerAt(onBanner);
            Assert.True(fullWindowAd ? taker is not null && IsUnder(taker.GameObject, modal) : taker == banner.Strip,
                $"a press on the ad banner over {modal.Name} goes to {taker?.GameObject.Name}");
            // Hidden again so that the next modal is judged without this one open.
            modal.SetActive(false);
        }
    }
}
