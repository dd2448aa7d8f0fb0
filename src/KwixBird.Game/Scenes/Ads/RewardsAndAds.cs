/*
 * Wires the hat windows to a RewardManager: their buttons call its methods, and it in turn
 * receives the two window objects. Build creates the manager first, because HatList and
 * Confirmation attach listeners bound to it, then the windows, the button that opens the list and
 * the hat on the bird. HatPanels sits between them, holding the worn marks and handling the Equip
 * button.
 */
using KwixBird.Game.Content;
using KwixBird.Platform;
using static KwixBird.Game.Scenes.SceneKit;

namespace KwixBird.Game.Scenes;

/// <summary>
/// The play scene's advertising and hat rewards: the ad manager, the hat list and confirmation panels, the hats
/// button of the game-over screen and the reward hat the bird wears.
/// </summary>
internal static class RewardsAndAds
{
    /// <summary>What the hat list's mark on the worn hat says.</summary>
    public const string WornText = "WORN";

    /// <summary>Where the hats button sits beside the restart button, on its right (the rewards button is on its left).</summary>
    public static readonly Placement HatsButton = Placement.Centre(420f, 0f).Square(170f);

    public static void Build(GameObject bird, GameObject restartButton)
    {
        Obj(nameof(AdManager)).AddComponent<AdManager>();

        RewardManager rewards = Obj(nameof(RewardManager)).AddComponent<RewardManager>();
        rewards.EquipAudio = Clip("equip");
        GameObject canvas = Canvas("RewardCanvas", CanvasLayer.Windows);
        HatPanels panels = canvas.AddComponent<HatPanels>();
        panels.Rewards = rewards;
        Window list = HatList(canvas, rewards, panels);
        Window offer = Confirmation(canvas, rewards, panels);
        // The manager gets its panels only now, after both windows exist, so nothing may open a
        // panel through it earlier in this method.
        rewards.RewardPanel = list.GameObject;
        rewards.UWOTPanel = offer.GameObject;

        // A child of the restart button, so its placement is relative to that button and it shows
        // and hides along with it.
        Widget(nameof(HatsButton), restartButton, HatsButton).Clickable("button_hats").OnClick.AddListener(rewards.OpenPanel);

        GameObject hat = Obj("RewardHat", bird, x: 0.015f, y: 0.035f);
        RewardHatView view = hat.AddComponent<RewardHatView>();
        view.Renderer = hat.Sprite("hat_swag", order: 11);
        // The bird starts bareheaded: the sprite set above stays unseen until the renderer is
        // enabled.
        view.Renderer.Enabled = false;
    }

    private static Window HatList(GameObject canvas, RewardManager rewards, HatPanels panels)
    {
        Window list = WindowKit.Window("RewardPanel", canvas, "FREE HATS", Placement.Centre(0f, 60f).Sized(960f, 1460f));
        list.CloseButton.OnClick.AddListener(rewards.ClosePanel);
        const int columns = 3;
        const float cell = 270f;
        for (int i = 0; i < HatKinds.Rewards.Count; i++)
        {
            // Each kind in Rewards must have both an Offer and a Get, or building the list throws.
            // Get is called here, once per hat, and what it returns becomes the button's listener.
            HatKind hat = HatKinds.Rewards[i];
            float x = (i % columns - 1) * cell;
            // The integer division i / columns gives the row, so it must come before the
            // multiplication by cell. Hat 4 lands in column 1 of row 1: x = 0, y = -135 - 270 =
            // -405. Buttons of 230 in cells of 270 leave gaps of 40.
            float y = -cell / 2f - i / columns * cell;
            GameObject button = Widget($"Offer{hat.Offer}", list.RowArea, Placement.Top(x, y).Square(cell - 40f));
            button.Clickable(hat.Picture).OnClick.AddListener(hat.Get!(rewards));
            GameObject mark = Widget("Worn", button, Placement.Bottom(0f, 24f).Sized(cell - 60f, 48f), active: false);
            mark.AddComponent<Image>().Color = Palette.Ink.WithAlpha(200).ToColor();
            Widget("Label", mark, Placement.Centre(0f, 0f).Sized(cell - 80f, 44f)).Label(WornText, 34f, Palette.Text.Lime);
            // Pairs the inactive mark with its offer, so HatPanels can tell which mark belongs to
            // which hat.
            panels.WornMarks.Add((hat.Offer!.Value, mark));
        }
        // Going without a hat is not an entry of Rewards: it has its own button, which calls
        // GetDefault.
        GameObject noHat = Widget("NoHat", list.RowArea, Placement.Bottom(0f, 70f).Sized(600f, 120f));
        noHat.AddComponent<Image>().Color = Palette.Slate.ToColor();
        Widget("Caption", noHat, Placement.Centre(0f, 0f).Sized(600f, 120f)).Label("NO HAT PLZ", 60f, Palette.White);
        noHat.AddComponent<Button>().OnClick.AddListener(rewards.GetDefault);
        return list;
    }

    private static Window Confirmation(GameObject canvas, RewardManager rewards, HatPanels panels)
    {
        Window offer = WindowKit.Window("UWOTPanel", canvas, "U WOT M8?", Placement.Centre(0f, 0f).Sized(900f, 1100f));
        // Closing the window counts as refusing: it calls the same RejectItem as the button at the
        // bottom.
        offer.CloseButton.OnClick.AddListener(rewards.RejectItem);
        GameObject area = offer.RowArea;
        GameObject picture = Widget("Offer", area, Placement.Top(0f, -150f).Square(260f));
        offer.GameObject.AddComponent<OfferPreview>().Picture = picture.Picture("hat_swag");
        Widget("Question", area, Placement.Top(0f, -340f).Sized(820f, 90f)).Label("WATCH A VID 4 DIS HAT?", 56f, Palette.Text.Yellow);
        // The three choices are 130 high and 150 apart, which leaves 20 between them; a fourth
        // would go at -930.
        AdViews.TextButton(area, "Confirm", Placement.Top(0f, -480f).Sized(560f, 130f), "WATCH VID", Palette.Grass).OnClick.AddListener(rewards.ConfirmItem);
        AdViews.TextButton(area, "Equip", Placement.Top(0f, -630f).Sized(560f, 130f), "EQUIP IT", Palette.Azure).OnClick.AddListener(panels.Equip);
        AdViews.TextButton(area, "Reject", Placement.Top(0f, -780f).Sized(560f, 130f), "NAH M8", Palette.Red).OnClick.AddListener(rewards.RejectItem);
        return offer;
    }
}
