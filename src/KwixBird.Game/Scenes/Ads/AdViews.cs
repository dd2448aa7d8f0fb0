/*
 * Assembles the widget trees for three kinds of ad and stores the parts that change at run time in
 * the fields of their view components. Build makes two lasting canvases, fills them through
 * Banner, Interstitial and Video, and returns the AdDisplay that holds the three views. The two
 * full-window ads start from Blocker, and each ad gets its game's tile from Tile. Nothing here
 * fills in a game's name, pitch or icon: those labels start empty and the icon hidden.
 */
using System.Numerics;
using KwixBird.Game.Content;
using KwixBird.Platform;
using static KwixBird.Game.Scenes.SceneKit;

namespace KwixBird.Game.Scenes;

/// <summary>
/// Builds the ad network's views once for the program, on canvases that survive scene loads, each hidden until an ad
/// is shown: the banner strip at the bottom, under the windows; the interstitial card and the rewarded video over everything.
/// </summary>
internal static class AdViews
{
    /// <summary>
    /// Backdrop of the interstitial: at alpha 0.8 a fifth of the game's colour still comes through,
    /// against 4% behind the video.
    /// </summary>
    private static readonly Color Dim = new(0f, 0f, 0f, 0.8f);

    /// <summary>The video plays on its own backdrop: the game behind it barely shows.</summary>
    private static readonly Color VideoBackdrop = new(0.06f, 0.03f, 0.12f, 0.96f);

    /// <summary>
    /// Call it once: each call makes two more canvases that outlive the scene. The banner needs a
    /// canvas of its own because its layer differs from that of the full-window ads, which share
    /// the canvas carrying AdDisplay.
    /// </summary>
    public static AdDisplay Build()
    {
        GameObject canvas = LastingCanvas("AdCanvas", CanvasLayer.FullWindowAds);
        AdDisplay display = canvas.AddComponent<AdDisplay>();
        display.Banner = Banner(LastingCanvas("AdBannerCanvas", CanvasLayer.AdBanner));
        display.Interstitial = Interstitial(canvas);
        display.Video = Video(canvas);
        // Tile leaves Icons unset, so it is assigned here, with one AdIcons object shared by the
        // three views. A further ad view's tile must join this array too.
        var icons = new AdIcons();
        foreach (AdTile tile in (AdTile[])[display.Banner.Tile, display.Interstitial.Tile, display.Video.Tile])
        {
            tile.Icons = icons;
        }
        return display;
    }

    private static GameObject LastingCanvas(string name, CanvasLayer layer)
    {
        GameObject canvas = Canvas(name, layer);
        GameObject.DontDestroyOnLoad(canvas);
        return canvas;
    }

    /// <summary>
    /// The whole strip is the button: its picture takes the raycasts and the Button sits on the
    /// same object.
    /// </summary>
    private static BannerAdView Banner(GameObject canvas)
    {
        GameObject strip = Widget("AdBanner", canvas, EdgeStrips.AdStrip, active: false);
        // Between the strip picture's stars: the tile over the left one; right of it the name with the ad's mark
        // after it, and a pitch of up to two lines.
        float left = EdgeStrips.AdStrip.Size.X * FrameRoom.ToastStrip;
        float right = EdgeStrips.AdStrip.Size.X * (1f - FrameRoom.ToastStrip);
        float textLeft = left + 60f;
        float textRight = right - 10f;
        // The edges above are measured from the strip's left side, but Placement.Centre counts
        // from its middle, hence the subtraction of half. With a strip 1000 wide and a fraction of
        // 0.1, left is 100 and the text runs from 160 to 890. The tile then covers 25 to 155, the
        // name 160 to 834 and the mark 840 to 890, so none of them overlap.
        float half = EdgeStrips.AdStrip.Size.X / 2f;
        float textMiddle = (textLeft + textRight) / 2f - half;
        float nameRight = textRight - 56f;
        strip.Picture("frame_toast", preserveAspect: false, raycast: true);
        BannerAdView view = strip.AddComponent<BannerAdView>();
        view.Strip = strip.AddComponent<Button>();
        view.Tile = Tile(strip, Placement.Centre(left - 10f - half, 0f).Square(130f), 90f);
        view.GameName = Widget("Name", strip, Placement.Centre((textLeft + nameRight) / 2f - half, 40f).Sized(nameRight - textLeft, 54f))
            .Label(string.Empty, 40f, Palette.Text.Yellow, align: TextAnchor.MiddleLeft).Fitted();
        // Two lines must fit below the name: this box spans -63 to 11 in height and the name's 13
        // to 67, so making either taller makes them collide.
        view.Pitch = Widget("Pitch", strip, Placement.Centre(textMiddle, -26f).Sized(textRight - textLeft, 74f))
            .Label(string.Empty, 30f, Palette.White, align: TextAnchor.MiddleLeft).Fitted(maxLines: 2);
        Widget("AdMark", strip, Placement.Centre(textRight - 25f - half, 40f).Sized(50f, 36f)).Label("AD", 28f, Palette.Text.Cyan);
        return view;
    }

    private static InterstitialAdView Interstitial(GameObject canvas)
    {
        GameObject root = Blocker("AdInterstitial", canvas, Dim);
        GameObject card = Widget("Card", root, Placement.Centre(0f, 0f).Sized(920f, 1400f));
        card.Picture("panel", preserveAspect: false, raycast: true);
        InterstitialAdView view = root.AddComponent<InterstitialAdView>();
        // Shifted 60 to the left to clear the close button: on the card, 920 wide, the label ends
        // 250 right of the middle and the button begins at 290.
        Widget("AdMark", card, Placement.Top(-60f, -95f).Sized(620f, 90f)).Label("SPONSORED BY DA STUDIO", 40f, Palette.Text.Cyan);
        view.Tile = Tile(card, Placement.Centre(0f, 260f).Square(420f), 280f);
        view.GameName = Widget("Name", card, Placement.Centre(0f, -50f).Sized(860f, 120f)).Label(string.Empty, 96f, Palette.Text.Yellow).Fitted(minSize: 56f);
        view.Pitch = Widget("Pitch", card, Placement.Centre(0f, -180f).Sized(860f, 120f)).Label(string.Empty, 48f, Palette.White);
        view.Get = TextButton(card, "Get", Placement.Bottom(0f, 200f).Sized(640f, 180f), "GET IT NOW", Palette.Grass);
        // Starts inactive, unlike the video's close button, so the card cannot be closed until
        // this object is activated.
        view.Close = Widget("Close", card, Placement.TopRight(-95f, -95f).Square(150f), active: false).Clickable("button_close");
        return view;
    }

    /// <summary>
    /// The nesting decides what moves together. Bounce carries only the tile and the name; Stage
    /// carries Bounce, the rays, the pitch and the Get button. The status line, progress bar and
    /// close button hang on the root, so they stay put when the stage or the bounce is moved.
    /// </summary>
    private static RewardedVideoAdView Video(GameObject canvas)
    {
        GameObject root = Blocker("AdVideo", canvas, VideoBackdrop);
        RewardedVideoAdView view = root.AddComponent<RewardedVideoAdView>();
        GameObject stage = Widget("Stage", root, Placement.Centre(0f, 80f).Sized(1080f, 1500f));
        view.Stage = stage.GetComponent<RectTransform>()!;
        GameObject rays = Widget("Rays", stage, Placement.Centre(0f, 200f).Square(1500f));
        rays.Picture("rays").Color = new Color(1f, 0.85f, 0.35f, 0.35f);
        view.Rays = rays.GetComponent<RectTransform>()!;
        GameObject bounce = Widget("Bounce", stage, Placement.Centre(0f, 250f).Sized(1000f, 700f));
        view.Bounce = bounce.GetComponent<RectTransform>()!;
        // Records the resting position as laid out, before anything has moved the object, so that
        // motion can be measured from it and undone.
        view.BounceHome = view.Bounce.AnchoredPosition;
        view.Tile = Tile(bounce, Placement.Centre(0f, 120f).Square(400f), 260f);
        view.GameName = Widget("Name", bounce, Placement.Centre(0f, -190f).Sized(1000f, 150f)).Label(string.Empty, 110f, Palette.Text.Yellow).Fitted(minSize: 64f);
        view.Pitch = Widget("Pitch", stage, Placement.Centre(0f, -260f).Sized(960f, 120f)).Label(string.Empty, 54f, Palette.White);
        view.Get = TextButton(stage, "Get", Placement.Centre(0f, -450f).Sized(640f, 160f), "GET IT NOW", Palette.Grass);
        view.Status = Widget("Status", root, Placement.Bottom(0f, 330f).Sized(1000f, 80f)).Label(RewardedVideoAdView.WatchingText, 50f, Palette.Text.Lime);
        GameObject track = Widget("ProgressTrack", root, Placement.Bottom(0f, 240f).Sized(view.ProgressWidth + 20f, 60f));
        track.AddComponent<Image>().Color = Palette.Ink.ToColor();
        // Starts at zero width, 10 in from the track's left end. The track is ProgressWidth + 20
        // wide, so a fill grown to ProgressWidth leaves the same 10 at the right; its height of 40
        // in 60 leaves 10 above and below as well.
        GameObject fill = Widget("ProgressFill", track, new Placement(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(0f, 40f)));
        fill.AddComponent<Image>().Color = Palette.Text.Lime.ToColor();
        view.Progress = fill.GetComponent<RectTransform>()!;
        // With the pivot on the left edge, a change of width extends the bar to the right only,
        // instead of to both sides.
        view.Progress.Pivot = new Vector2(0f, 0.5f);
        view.Close = Widget("Close", root, Placement.TopRight(-100f, -100f).Square(150f)).Clickable("button_close");
        return view;
    }

    /// <summary>A full-window view, hidden until shown, that dims the game and holds the input while it is up.</summary>
    private static GameObject Blocker(string name, GameObject canvas, Color backdrop)
    {
        GameObject root = Fill(name, canvas, active: false);
        root.AddComponent<Image>().Color = backdrop;
        // The backdrop goes on over the ad strip under the play area: a full-window ad covers the banner while it shows.
        Widget("StripCover", root, EdgeStrips.AdStrip).AddComponent<Image>().Color = backdrop;
        root.AddComponent<EventTrigger>();
        root.AddComponent<Modal>();
        return root;
    }

    /// <summary>
    /// Lays a letter and a picture of the same size over a plain back. The letter shows from the
    /// start and the picture is inactive, so the tile has something to show without an icon. The
    /// back's colour is left to AdTile's users.
    /// </summary>
    private static AdTile Tile(GameObject parent, Placement place, float letterSize)
    {
        GameObject tile = Widget("Tile", parent, place);
        AdTile view = tile.AddComponent<AdTile>();
        view.Back = tile.AddComponent<Image>();
        // The tile's images stay out of hit testing, so a tap on the banner's tile lands on the
        // strip behind it.
        view.Back.RaycastTarget = false;
        view.Initial = Widget("Initial", tile, Placement.Centre(0f, 0f).Sized(place.Size.X, place.Size.Y)).Label("?", letterSize, Palette.White);
        view.Icon = Widget("Icon", tile, Placement.Centre(0f, 0f).Sized(place.Size.X, place.Size.Y), active: false).AddComponent<RawImage>();
        view.Icon.RaycastTarget = false;
        return view;
    }

    /// <summary>A plain button: a coloured block with a caption.</summary>
    public static Button TextButton(GameObject parent, string name, Placement place, string caption, Color32 colour)
    {
        // The button comes back without a listener; the caller attaches one or hands the button to
        // a view. The reward windows use this method too.
        GameObject button = Widget(name, parent, place);
        button.AddComponent<Image>().Color = colour.ToColor();
        Widget("Caption", button, Placement.Centre(0f, 0f).Sized(place.Size.X, place.Size.Y)).Label(caption, 60f, Palette.White);
        return button.AddComponent<Button>();
    }
}
