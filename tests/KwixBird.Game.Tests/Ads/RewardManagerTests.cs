/*
 * Covers the reward hats: what is read from the settings, what the bird wears, and the panels
 * through which a hat is offered, declined or equipped. The chosen offer is held in the static
 * RewardManager.Reward and the worn hat in RewardManager.Hat, which is stored under HatKey. Tests
 * that need the video or the ad events run on AdGame and open the list through OpenHatList; the
 * others use the plain GameFixture.
 */
using KwixBird.Game.Tests.Economy;
using KwixBird.Game.Tests.Online;
using KwixBird.Platform;
using KwixBird.Services.Ads;

namespace KwixBird.Game.Tests.Ads;

public class RewardManagerTests
{
    /// <summary>
    /// The setting is written before the scene loads, as that is when it is read. No stored value
    /// gives Default, and a number without a name, such as 42, is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(null, RewardManager.CurrentHat.Default)]
    [InlineData(7, RewardManager.CurrentHat.Faze)]
    [InlineData(42, (RewardManager.CurrentHat)42)]
    public void The_equipped_hat_is_read_from_the_stored_setting_at_every_scene_load(int? stored, RewardManager.CurrentHat expected)
    {
        using var game = new GameFixture(scene: null);
        if (stored is int value)
        {
            game.Runtime.Settings.SetInt(RewardManager.HatKey, value);
        }
        game.Host.LoadScene(GameApp.FirstScene);
        game.Step();
        Assert.Equal(expected, RewardManager.Hat);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(8, "hat_explicit")]
    [InlineData(10, "hat_blackoptic")]
    [InlineData(11, "hat_cowboy")]
    [InlineData(12, "hat_redobey")]
    [InlineData(13, null)]
    public void A_stored_reward_hat_is_worn_in_the_picture_named_as_its_shop_id(int stored, string? picture)
    {
        using var game = new GameFixture(scene: null);
        game.Runtime.Settings.SetInt(RewardManager.HatKey, stored);
        game.Host.LoadScene(GameApp.FirstScene);
        game.Step();
        SpriteRenderer worn = game.Object("RewardHat").GetComponent<RewardHatView>()!.Renderer;
        // A switched-off renderer counts as no picture, which is the expected result for 0 and for
        // 13, the number after the last reward hat listed here.
        Assert.Equal(picture, worn.Enabled ? worn.Sprite!.Name : null);
    }

    [Fact]
    public void Confirming_an_offered_hat_closes_the_panels_plays_a_video_and_reports_the_hat_without_equipping_it()
    {
        using var ads = new AdGame();
        RewardManager rewards = OpenHatList(ads);
        ads.Click(ads.Game.Object("OfferSwag").GetComponent<Button>()!);
        Assert.Equal(RewardManager.Selection.Swag, RewardManager.Reward);
        Assert.True(rewards.UWOTPanel.ActiveSelf);
        Assert.True(rewards.RewardPanel.ActiveSelf);

        ads.Click(ads.Game.Object("Confirm").GetComponent<Button>()!);
        Assert.False(rewards.RewardPanel.ActiveSelf);
        Assert.False(rewards.UWOTPanel.ActiveSelf);
        Assert.True(ads.Display.Video.IsShowing);
        Assert.Contains(("Hats", "hat", "Swag"), ads.Events());
        // Confirming only plays the video and reports the choice: the worn hat stays Default and
        // nothing is written to the settings.
        Assert.Equal(RewardManager.CurrentHat.Default, RewardManager.Hat);
        Assert.False(ads.Game.Runtime.Settings.HasKey(RewardManager.HatKey));
    }

    [Fact]
    public void A_declined_Copyright_hat_can_still_be_equipped_and_the_bird_wears_it_with_one_equip_sound_a_frame_later()
    {
        using var ads = new AdGame();
        RewardManager rewards = OpenHatList(ads);
        ads.Click(ads.Game.Object("OfferCopyright").GetComponent<Button>()!);
        ads.Click(ads.Game.Object("Reject").GetComponent<Button>()!);
        Assert.False(rewards.UWOTPanel.ActiveSelf);
        Assert.True(rewards.RewardPanel.ActiveSelf);
        // Declining closes the offer but leaves the selection in place, and SetHat below works
        // from that selection.
        Assert.Equal(RewardManager.Selection.Copyright, RewardManager.Reward);

        rewards.SetHat();
        Assert.Equal(RewardManager.CurrentHat.Copyright, RewardManager.Hat);
        // The fallback of -1 tells a stored value apart from a missing one.
        Assert.Equal(8, ads.Game.Runtime.Settings.GetInt(RewardManager.HatKey, -1));
        // Equipping only requests the sound; it starts in the next frame, so the list is empty
        // before the step and holds one entry after it.
        Assert.Empty(EquipSounds(ads.Game));
        ads.Game.Step();
        Assert.Single(EquipSounds(ads.Game));
        Assert.Equal(1, HatStats.HatsEquipped);

        SpriteRenderer hat = ads.Game.Object("RewardHat").GetComponent<SpriteRenderer>()!;
        Assert.True(hat.Enabled);
        Assert.Equal("hat_explicit", hat.Sprite!.Name);
        // After a new scene load the hat can only come from the stored setting, so this proves
        // that it was saved.
        ads.Game.Host.LoadScene(GameApp.FirstScene);
        ads.Game.Step(2);
        Assert.Equal("hat_explicit", ads.Game.Object("RewardHat").GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void Going_back_to_no_hat_stores_0_closes_the_panels_and_starts_the_equip_sound_twice_on_one_frame()
    {
        using var ads = new AdGame();
        // The selection is set directly, without a click on an offer, because SetHat needs nothing
        // else.
        RewardManager.Reward = RewardManager.Selection.Panda;
        RewardManager rewards = OpenHatList(ads);
        rewards.SetHat();
        // Lets the sound of the first equip end, so that the sounds counted below belong to taking
        // the hat off.
        ads.Game.Seconds(2.0);
        Assert.True(ads.Game.Object("RewardHat").GetComponent<SpriteRenderer>()!.Enabled);

        ads.Click(ads.Game.Object("NoHat").GetComponent<Button>()!);
        Assert.Equal(RewardManager.CurrentHat.Default, RewardManager.Hat);
        Assert.Equal(0, ads.Game.Runtime.Settings.GetInt(RewardManager.HatKey, -1));
        Assert.False(rewards.RewardPanel.ActiveSelf);
        Assert.False(rewards.UWOTPanel.ActiveSelf);
        Assert.Empty(EquipSounds(ads.Game));
        ads.Game.Step();
        Assert.Equal(2, EquipSounds(ads.Game).Count);
        Assert.False(ads.Game.All("RewardHat").Single().GetComponent<SpriteRenderer>()!.Enabled);
    }

    /// <summary>Plays a run that ends at once, waits for the game-over screen and opens the hat list from its hats button.</summary>
    private static RewardManager OpenHatList(AdGame ads)
    {
        ads.Game.StartRun();
        ads.Game.Controller.EndGame();
        // Two seconds cover both the game-over screen and the interstitial, which comes about one
        // second after the game over.
        ads.Seconds(2.0);
        // An interstitial over the screen has to be closed before the hats button is clicked, and
        // that is possible only after its close delay.
        if (ads.Display.Interstitial.IsShowing)
        {
            ads.Seconds(InterstitialAdView.CloseDelay);
            ads.Click(ads.Display.Interstitial.Close);
        }
        ads.Click(ads.Game.Object("HatsButton").GetComponent<Button>()!);
        RewardManager rewards = RewardManager.Instance!;
        Assert.True(rewards.RewardPanel.ActiveSelf);
        return rewards;
    }

    [Fact]
    public void Equip_it_puts_the_hat_on_closes_the_panels_and_says_so_the_list_marks_it_and_escape_closes_the_panels_one_by_one()
    {
        using var game = new GameFixture();
        game.EndRunWith(3);
        game.Seconds(2.0);
        game.Click(game.Object("HatsButton"));
        RewardManager rewards = RewardManager.Instance!;
        game.Click(game.Object("OfferSwag"));
        game.Click(game.Object("UWOTPanel/Frame/Rows/Equip"));
        game.Step();

        Assert.Equal(RewardManager.CurrentHat.Swag, RewardManager.Hat);
        Assert.False(rewards.RewardPanel.ActiveSelf || rewards.UWOTPanel.ActiveSelf, "the panels stay open");
        Assert.Equal("SWAG HAT ON M8", OnlineGame.Windows.Toasts.Showing);

        rewards.OpenPanel();
        game.Step();
        // Exactly one offer carries the mark, and its parent's name tells which one.
        Assert.Equal(["OfferSwag"], game.Active("Worn").Select(m => m.Transform.Parent!.GameObject.Name));
        game.Click(game.Object("OfferYolo"));
        // Each press closes only the topmost panel: first the offer, then the list. Neither may
        // reach the pause menu.
        game.Host.PressKey(KeyCode.Escape);
        game.Step();
        Assert.Equal((true, false), (rewards.RewardPanel.ActiveSelf, rewards.UWOTPanel.ActiveSelf));
        game.Host.PressKey(KeyCode.Escape);
        game.Step();
        Assert.False(rewards.RewardPanel.ActiveSelf);
        Assert.False(GameObject.Find(Scenes.PauseMenuBuilder.WindowName) is { ActiveInHierarchy: true }, "the press also opened the pause menu");
    }

    [Fact]
    public void Looking_up_a_reward_hat_makes_no_garbage_since_the_offer_preview_does_it_every_frame()
    {
        // The array is made before measuring, since fetching the enum values allocates.
        RewardManager.CurrentHat[] hats = Enum.GetValues<RewardManager.CurrentHat>();
        foreach (RewardManager.CurrentHat hat in hats)
        {
            // A first pass lets one-time set-up happen outside the measurement, so that the second
            // pass shows only what a repeated lookup costs.
            _ = HatKinds.Of(hat);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (RewardManager.CurrentHat hat in hats)
        {
            _ = HatKinds.Of(hat);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Counts the active pooled players whose clip is the equip sound, so a sound drops out of the
    /// list once its player is no longer active. Players without a clip are passed over.
    /// </summary>
    private static List<GameObject> EquipSounds(GameFixture game) =>
        [.. game.Active(PoolNames.AudioPlayer).Where(p => p.GetComponent<AudioSource>()!.Clip?.Name == "equip")];
}
