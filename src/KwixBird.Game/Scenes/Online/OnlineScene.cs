/*
 * Builds the online objects of a play scene onto a ready screen and a secret panel made
 * beforehand. Build adds the social and notification components, then the promotion strip, the
 * link strip and the windows, and the helpers hand their widgets to the component that drives
 * them. The promotion strip follows the ready screen and the game-over flag, while the links sit
 * inside the secret panel and can show only with it. GameServicesWindows takes its windows,
 * buttons, achievement rows and toast through public fields, which must be filled before its Awake
 * subscribes to them.
 */
using KwixBird.Game.Content;
using KwixBird.Platform;
using static KwixBird.Game.Scenes.SceneKit;

namespace KwixBird.Game.Scenes;

/// <summary>
/// The online parts of a play scene: the game services with their windows and toasts, the cross-promotion banner
/// (a strip at the top, on the ready screen and after game over), the fixed links along the top of the secret panel,
/// and push registration.
/// </summary>
internal static class OnlineScene
{
    public const string ThisGameName = "Kwix Bird";

    /// <summary>The fixed links: name, store identifier.</summary>
    private static readonly (string Name, string Package)[] s_links =
    [
        ("Doge Dash", "com.kwixstudio.dogedash"), ("Froggy Hop", "com.kwixstudio.froggyhop"), ("Airhorn Hero", "com.kwixstudio.airhornhero"),
    ];

    public static void Build(GameObject readyScreen, GameObject secretPanel)
    {
        Obj("SocialManager").AddComponent<SocialManager>();
        Obj("NotificationManager").AddComponent<NotificationManager>();
        BuildBanner(readyScreen);
        BuildLinks(secretPanel);
        BuildWindows();
    }

    private static void BuildBanner(GameObject readyScreen)
    {
        GameObject canvas = Canvas("PromotionCanvas", CanvasLayer.PromotionStrip);
        GameObject slot = Fill("CrossPromotion", canvas);
        // The watcher sits on an object of its own, not on the slot it switches, so hiding the
        // slot leaves the watcher running to show it again.
        OutsideRun outside = Obj("CrossPromotionSlot").AddComponent<OutsideRun>();
        outside.Target = slot;
        outside.ReadyScreen = readyScreen;
        // The strip has two switches: OutsideRun turns the slot on and off, and the panel inside
        // starts inactive and is handed to the proxy. It is seen only while both are active.
        GameObject panel = Widget("Banner", slot, EdgeStrips.PromotionStrip, active: false);
        panel.Picture("frame_banner", preserveAspect: false, raycast: true);
        Button tap = panel.AddComponent<Button>();
        panel.AddComponent<UnrecordedPresses>();
        BannerProxy proxy = Obj("BannerProxy").AddComponent<BannerProxy>();
        proxy.ThisGameName = ThisGameName;
        proxy.Banner = panel;
        proxy.Icon = Widget("Icon", panel, Placement.Centre(-360f, 0f).Square(76f)).AddComponent<RawImage>();
        proxy.Name = Widget("Name", panel, Placement.Centre(2.5f, 0f).Sized(575f, 76f)).Label(string.Empty, 40f, Palette.Text.Yellow).Fitted();
        tap.OnClick.AddListener(Replays.WatchersOwn(proxy.Open));
    }

    private static void BuildLinks(GameObject secretPanel)
    {
        Banner links = Obj("Banner").AddComponent<Banner>();
        links.BannerObject = Widget("GameLinks", secretPanel, Placement.Top(0f, -60f).Sized(900f, 76f), active: false);
        links.BannerObject.AddComponent<UnrecordedPresses>();
        links.GameLinks = [.. s_links.Select((link, i) =>
        {
            // Links are centred at -300, 0 and 300 and are 290 wide, so they reach 445 either way
            // inside the strip's 450. A fourth would be centred at 600, outside the strip.
            GameObject picture = Widget($"Link{i}", links.BannerObject, Placement.Centre((i - 1) * 300f, 0f).Sized(290f, 76f));
            picture.Picture("panel", preserveAspect: false, raycast: true);
            Widget("Name", picture, Placement.Centre(0f, 0f).Sized(266f, 56f)).Label(link.Name.ToUpperInvariant(), 30f, Palette.Text.Cyan);
            return new GameLinks(link.Name, picture.AddComponent<EventTrigger>(), link.Package);
        })];
    }

    private static void BuildWindows()
    {
        GameObject canvas = Canvas("OnlineCanvas", CanvasLayer.Windows);
        GameServicesWindows windows = Obj("GameServicesWindows").AddComponent<GameServicesWindows>();
        // A frame of 940 by 760 leaves a row area of 860 by 540. The two lines end 215 below its
        // top and the buttons begin 345 below it.
        windows.Prompt = WindowKit.Window("SignInPrompt", canvas, "ONLINE?", Placement.Centre(0f, 0f).Sized(940f, 760f));
        GameObject rows = windows.Prompt.RowArea;
        Widget("Question", rows, Placement.Top(0f, -60f).Sized(860f, 110f)).Label(GameServicesWindows.PromptQuestion, 54f, Palette.White);
        Widget("NameLine", rows, Placement.Top(0f, -170f).Sized(860f, 90f)).Label(GameServicesWindows.PromptNameLine, 34f, Palette.Text.Cyan);
        windows.SignInButton = TextButton("SignIn", rows, -215f, GameServicesWindows.SignInText, Palette.Text.Lime);
        windows.NotNowButton = TextButton("NotNow", rows, 215f, GameServicesWindows.NotNowText, Palette.White);

        windows.Leaderboard = WindowKit.Window("LeaderboardView", canvas, "TOP M8S", Placement.Centre(0f, 20f).Sized(1000f, 1600f));
        // Set before the first ShowRows, because a row takes its height and text size when it is
        // made and is reused afterwards. The row area is 1600 - 220 = 1380 tall, which holds 17
        // whole rows of 78.
        windows.Leaderboard.RowHeight = 78f;
        windows.Leaderboard.RowTextSize = 46f;
        DailyInterface.BuildBoardTab(windows);

        windows.AchievementsView = WindowKit.Window("AchievementsView", canvas, "MEDALZ", Placement.Centre(0f, 40f).Sized(1000f, 1320f));
        int count = SocialManager.Achievements.Thresholds.Length;
        // Both arrays are as long as Thresholds because ShowAchievements uses one index for all
        // three.
        windows.AchievementPictures = new Image[count];
        windows.AchievementLabels = new Text[count];
        for (int i = 0; i < count; i++)
        {
            // Rows a little tighter than the medals' height, so the last stays clear of the frame's bottom edge.
            GameObject row = Widget($"Achievement{i}", windows.AchievementsView.RowArea, Placement.Top(0f, -105f).Below(i * 195f).Sized(920f, 190f));
            // Pictures count from medal_1, so a longer Thresholds needs further medal pictures. It
            // also needs room: the fifth row ends 980 down the 1100-tall area, and a sixth would
            // end at 1175, below the frame itself.
            windows.AchievementPictures[i] = Widget("Picture", row, Placement.Centre(-360f, 0f).Square(170f)).Picture($"medal_{i + 1}");
            windows.AchievementLabels[i] = Widget("Label", row, Placement.Centre(100f, 0f).Sized(700f, 180f)).Label(string.Empty, 44f, Palette.White);
        }
        windows.Toasts = WindowKit.Toast(Canvas("ToastCanvas", CanvasLayer.Toasts));
    }

    private static Button TextButton(string name, GameObject parent, float x, string text, Color32 ink)
    {
        const float width = 420f;
        GameObject go = Widget(name, parent, Placement.Bottom(x, 110f).Sized(width, 170f));
        Button button = go.Clickable("frame_toast");
        // Lets the strip picture stretch to the button's 420 by 170 instead of keeping its own
        // proportions.
        go.GetComponent<Image>()!.PreserveAspect = false;
        Widget("Text", go, Placement.Centre(0f, 0f).Sized(width * (1f - 2f * FrameRoom.ToastStrip), 140f)).Label(text, 56f, ink);
        return button;
    }
}
