/*
 * Builds the shop, buy and spin windows, the buttons that lead to them, and the cosmetics, then
 * hands all of it to controllers. Build is the entry point. It makes the canvas and the
 * ShopController first, because the window builders hang widgets on the one and write references
 * into the other. Some references are set inside those builders, the rest in Build from the
 * windows they return. The wheel gets a DailyBonusController and the cosmetics an ItemController,
 * and from then on the listeners and fields set here drive what happens.
 */
using KwixBird.Game.Content;
using KwixBird.Platform;
using KwixBird.Services.Shop;
using static KwixBird.Game.Scenes.SceneKit;

namespace KwixBird.Game.Scenes;

/// <summary>
/// The economy's part of the play scene: the rewards buttons on the ready screen and the game-over panel, the shop,
/// buy and spin windows with the message pop-up over them, the bonus wheel, and the cosmetics on the bird and the
/// sky that <see cref="ItemController"/> shows.
/// </summary>
internal static class EconomyScene
{
    /// <summary>
    /// Both rewards buttons carry this object name, so a search by name needs the parent to tell
    /// the ready screen's button from the restart button's.
    /// </summary>
    public const string RewardsButton = "Rewards";
    /// <summary>
    /// Serves as the first caption under both rewards buttons and as the spin window's title, so a
    /// change shows in all three places.
    /// </summary>
    public const string SpinCaption = "FREE SPIN";
    /// <summary>
    /// Both the height of a shop row and the step to the next one, so rows touch with no gap or
    /// overlap.
    /// </summary>
    private const float RowHeight = 90f;

    /// <summary>The objects of the play scene the economy hangs its parts on.</summary>
    public sealed record Hosts(GameObject Bird, GameObject Sky, GameObject ReadyScreen, GameObject RestartButton);

    /// <summary>The wheel's sectors: their weights in percent and where on the drawn wheel each one lies (0 is the top, clockwise).</summary>
    private static readonly (string Name, float Percent, int Place)[] s_sectors =
        [("NOOB", 40f, 0), ("M8", 20f, 1), ("REKT", 15f, 2), ("SWAG", 10f, 3), ("MLG", 5f, 4), ("WOW", 5f, 5), ("1337", 3f, 6), ("ILLUMINATI", 2f, 7)];

    /// <summary>
    /// The hosts must exist before this runs: the rewards buttons become children of the restart
    /// button and the ready screen, the worn items become children of the bird, and the sky's
    /// position is read once for the second sky.
    /// </summary>
    public static void Build(Hosts hosts)
    {
        GameObject canvas = Canvas("EconomyCanvas", CanvasLayer.Windows);
        ShopController shop = Obj(nameof(ShopController)).AddComponent<ShopController>();
        shop.Catalogue = EconomyCatalogue.Catalogue;
        (Text caption, Button gameOverRewards) = RewardsOn(hosts.RestartButton, Placement.Centre(-420f, 0f), 170f);
        (Text readyCaption, Button readyRewards) = RewardsOn(hosts.ReadyScreen, Placement.Centre(-380f, -330f), 180f);
        // The controller takes a single caption, the game-over button's. The follower below is
        // given that text as its source and the ready screen's as its target; without it the
        // second caption would have no link to the controller.
        shop.RewardBtnText = caption;
        CaptionFollower follower = hosts.ReadyScreen.AddComponent<CaptionFollower>();
        (follower.Source, follower.Target) = (caption, readyCaption);

        Window shopWindow = BuildShop(canvas, shop);
        Window buyWindow = BuildBuyWindow(canvas, shop);
        Window spinWindow = BuildWheel(canvas);
        shop.ShopObject = shopWindow.GameObject;
        shop.SpinObject = spinWindow.GameObject;
        shop.MessageView = WindowKit.MessageWindow(canvas);

        // The windows act on the watcher's wallet, purchases and spin timer; a playback leaves them shut.
        gameOverRewards.OnClick.AddListener(Replays.WatchersOwn(shop.ShowRewards));
        readyRewards.OnClick.AddListener(Replays.WatchersOwn(shop.ShowRewards));
        // Hooked to the window's closing rather than to one control, so the removal does not
        // depend on which button was pressed.
        buyWindow.Closed += shop.RemoveBuyListener;
        // BuildBuyWindow must have run by now: it sets shop.BuyButton and, through Clickable, adds
        // the Button this lookup counts on.
        shop.BuyButton.GetComponent<Button>()!.OnClick.AddListener(buyWindow.Close);

        BuildCosmetics(hosts);
    }

    private static (Text Caption, Button Button) RewardsOn(GameObject parent, Placement place, float size)
    {
        GameObject button = Widget(RewardsButton, parent, place.Square(size));
        Button click = button.Clickable("button_rewards");
        // Half the button plus 24, half the caption's height, makes the caption's top meet the
        // button's lower edge: at size 170 its centre lies at -109 and its top at -85.
        Text caption = Widget("Caption", button, Placement.Centre(0f, -size / 2f - 24f).Sized(220f, 48f)).Label(SpinCaption, 34f, Palette.Text.Yellow);
        return (caption, click);
    }

    // ---- the shop window ------------------------------------------------------------------------------

    private static Window BuildShop(GameObject canvas, ShopController shop)
    {
        Window window = WindowKit.Window("ShopWindow", canvas, ShopController.ShopCaption, Placement.Centre(0f, 0f).Sized(1040f, 1840f));
        GameObject rows = window.RowArea;
        ShopWindow list = window.GameObject.AddComponent<ShopWindow>();
        Widget("BalanceCoin", rows, Placement.Top(-200f, -40f).Square(70f)).Picture("coin");
        list.Balance = Widget("Balance", rows, Placement.Top(75f, -40f).Sized(460f, 80f)).Label("0 BUKS", 60f, Palette.Text.Yellow, align: TextAnchor.MiddleLeft);
        shop.SpinTimer = Widget("SpinTimer", rows, Placement.Top(0f, -110f).Sized(960f, 56f), active: false).Label(string.Empty, 36f, Palette.Text.Cyan);
        for (int i = 0; i < EconomyCatalogue.Entries.Count; i++)
        {
            EconomyCatalogue.Entry entry = EconomyCatalogue.Entries[i];
            // The first row's centre is at -195 and its top edge at -150, which leaves 12 units
            // under the spin timer, whose lower edge is at -138. The second row's centre is at
            // -285.
            Placement place = Placement.Top(0f, -150f - RowHeight / 2f).Below(i * RowHeight).Sized(960f, RowHeight);
            GameObject parent = rows;
            if (entry.Item.Id == ItemIds.Coins)
            {
                // The coins row gets a wrapper so the controller holds one object for the whole
                // row. The wrapper takes the place in the list and the row is centred in it at the
                // same size, so it lands where it would without one.
                shop.CoinsContainer = parent = Widget("CoinsContainer", rows, place);
                place = Placement.Centre(0f, 0f).Sized(960f, RowHeight);
            }
            list.Rows.Add(Row(parent, entry, place));
        }
        return window;
    }

    /// <summary>
    /// Lays a row out about its centre, so x runs from -480 to 480: the icon begins at -470 and the
    /// action panel ends at 475. The texts start empty and are reached through the ShopRow, while
    /// the ShopEntry carries the item's id.
    /// </summary>
    private static ShopRow Row(GameObject parent, EconomyCatalogue.Entry entry, Placement place)
    {
        GameObject go = Widget($"Item_{entry.Item.Id}", parent, place);
        ShopEntry shopEntry = go.AddComponent<ShopEntry>();
        shopEntry.ItemId = entry.Item.Id;
        Widget("Icon", go, Placement.Centre(-430f, 0f).Square(80f)).Picture(entry.Icon);
        GameObject action = Widget("Action", go, Placement.Centre(385f, 0f).Sized(180f, 80f));
        // Not made with Clickable, which keeps the picture's proportions, because the panel has to
        // stretch over the full 180 × 80. It still needs the raycast flag for the Button added
        // below to get presses.
        action.Picture("panel", preserveAspect: false, raycast: true);
        ShopRow row = go.AddComponent<ShopRow>();
        row.Entry = shopEntry;
        row.Title = Widget("Title", go, Placement.Centre(-130f, 18f).Sized(500f, 46f)).Label(string.Empty, 40f, Palette.White, align: TextAnchor.MiddleLeft);
        row.Description = Widget("Description", go, Placement.Centre(-130f, -24f).Sized(500f, 34f)).Label(string.Empty, 28f, Palette.Text.Cyan, align: TextAnchor.MiddleLeft);
        Widget("PriceCoin", go, Placement.Centre(150f, 0f).Square(44f)).Picture("coin");
        row.Price = Widget("Price", go, Placement.Centre(232f, 0f).Sized(110f, 50f)).Label(string.Empty, 36f, Palette.Text.Yellow, align: TextAnchor.MiddleLeft);
        row.Action = action.AddComponent<Button>();
        row.ActionLabel = Widget("Label", action, Placement.Centre(0f, 0f).Sized(170f, 60f)).Label(string.Empty, 32f, Palette.Text.Lime);
        return row;
    }

    private static Window BuildBuyWindow(GameObject canvas, ShopController shop)
    {
        Window window = WindowKit.Window("BuyWindow", canvas, string.Empty, Placement.Centre(0f, 0f).Sized(920f, 760f));
        window.Title.FontSize = 64f;
        // With no minimum size given, the title stays at 64 and is broken into two lines at most,
        // then cut short.
        window.Title.Fitted(maxLines: 2);
        shop.BuyWindow = window.GameObject;
        shop.Title = window.Title;
        shop.Description = Widget("Description", window.RowArea, Placement.Top(0f, -80f).Sized(840f, 120f)).Label(string.Empty, 48f, Palette.Text.Yellow).Fitted(maxLines: 2);
        Widget("PriceCoin", window.RowArea, Placement.Top(-150f, -215f).Square(70f)).Picture("coin");
        shop.Price = Widget("Price", window.RowArea, Placement.Top(60f, -215f).Sized(340f, 80f)).Label(string.Empty, 64f, Palette.White, align: TextAnchor.MiddleLeft);
        shop.BuyButton = Widget("BuyButton", window.RowArea, Placement.Bottom(0f, 130f).Sized(400f, 200f));
        shop.BuyButton.Clickable("button_buy");
        return window;
    }

    // ---- the wheel -------------------------------------------------------------------------------------

    private static Window BuildWheel(GameObject canvas)
    {
        Window window = WindowKit.Window("SpinWindow", canvas, SpinCaption, Placement.Centre(0f, 0f).Sized(1000f, 1500f));
        GameObject wheel = Widget("Wheel", window.RowArea, Placement.Centre(0f, 140f).Square(840f));
        wheel.Picture("wheel");
        // Stands on a root object of its own, not under the window, so the window's active state
        // does not carry over to it or its sounds.
        DailyBonusController bonus = Obj("DailyBonus").AddComponent<DailyBonusController>();
        bonus.Arrow = Widget("Arrow", wheel, Placement.Centre(0f, 0f).Sized(260f, 715f));
        bonus.Arrow.Picture("wheel_arrow");
        bonus.SpineSound = bonus.GameObject.Audio("wheel_tick");
        bonus.ChoiceEndedSound = bonus.GameObject.Audio("wheel_stop");
        // The spread runs the Select at once, so the payout labels are made here too. ID is the
        // sector's position in the table, while angle and label follow Place, so reordering the
        // table changes the ids but not where the arrow points. M8 at place 1 gets (360 - 45) %
        // 360 = 315; NOOB at place 0 gets 0, not 360.
        bonus.NumberBonusItems = [.. s_sectors.Select((s, i) => new BonusItem
        {
            Name = s.Name, ProbabilityPercent = s.Percent, ID = i, Angle = ArrowAngleAt(s.Place), Label = PayoutLabel(wheel, s.Place),
        })];
        bonus.ButtonPlay = Widget("SpinButton", window.RowArea, Placement.Bottom(-140f, 110f).Sized(400f, 200f));
        bonus.ButtonPlay.Clickable("button_spin").OnClick.AddListener(bonus.ChoiceRandom);
        Widget("AttemptsCaption", window.RowArea, Placement.Bottom(250f, 150f).Sized(300f, 60f)).Label("SPINS LEFT", 40f, Palette.Text.Yellow);
        bonus.TextOportunity = Widget("Attempts", window.RowArea, Placement.Bottom(250f, 80f).Sized(300f, 80f)).Label("1", 72f, Palette.White);
        return window;
    }

    /// <summary>The label over the outer part of the sector drawn at <paramref name="place"/>, for what it pays.</summary>
    private static Text PayoutLabel(GameObject wheel, int place)
    {
        // Sine gives x and cosine gives y, so places start at the top and run clockwise: place 0
        // lands at (0, 300), place 1 near (212, 212) and place 2 at (300, 0), within the wheel's
        // half width of 420.
        float radians = place * 45f * MathF.PI / 180f;
        const float radius = 300f;
        return Widget($"Pays{place}", wheel, Placement.Centre(MathF.Sin(radians) * radius, MathF.Cos(radians) * radius).Sized(170f, 64f))
            .Label(string.Empty, 48f, Palette.White);
    }

    /// <summary>The arrow's rotation about z (counter-clockwise) that points it at the sector drawn at <paramref name="place"/>.</summary>
    private static float ArrowAngleAt(int place) => (360 - place * 45) % 360;

    // ---- what the bird wears, and the sky the shop sells ----------------------------------------------

    private static void BuildCosmetics(Hosts hosts)
    {
        ItemController items = Obj(nameof(ItemController)).AddComponent<ItemController>();
        GameObject rekt = Obj("BackgroundRekt", active: false);
        rekt.Transform.Position = hosts.Sky.Transform.Position;
        rekt.Sprite("sky_rekt", order: -30);
        rekt.AddComponent<BackgroundFit>();
        // The scene's own sky comes first and the shop's second, which starts inactive. The
        // controller receives only this list, so the order is what tells them apart.
        items.Background = [hosts.Sky, rekt];
        // Worn items are children of the bird, so they move with it and x and y are offsets from
        // it. Order 11 puts them just over the bird's 10, and they stay inactive until switched
        // on.
        GameObject Wear(string name, string sprite, float x, float y)
        {
            GameObject go = Obj(name, hosts.Bird, x: x, y: y, active: false);
            go.Sprite(sprite, order: 11);
            return go;
        }
        items.Chain = Wear("Chain", "chain", 0.005f, -0.03f);
        items.Glasses = Wear("Glasses", "glasses", 0.03f, 0.035f);
        const float hatX = 0.0f, hatY = 0.06f;
        foreach (HatKind hat in HatKinds.All)
        {
            // Slot returns a reference, so this assignment stores the object in the place the hat
            // picks out for itself, and a new hat in HatKinds needs no line here.
            hat.Slot(items) = Wear(hat.ObjectName, hat.Picture, hatX, hatY);
        }
    }
}
