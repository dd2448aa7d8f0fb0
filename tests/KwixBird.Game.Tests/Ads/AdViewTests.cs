/*
 * Puts the name of each game in the server's seed list on all three ad views, and its pitch on the
 * banner, and checks that the text is not shortened. The labels are read back after one frame, in
 * which a text too long for its box would have been changed.
 */
using KwixBird.Platform;
using KwixBird.Server.Catalogue;

namespace KwixBird.Game.Tests.Ads;

public sealed class AdViewTests
{
    /// <summary>Every ad's name and the banner's pitch, which no line breaking helps, are shown whole.</summary>
    [Fact]
    public void Every_game_the_network_serves_out_of_the_box_shows_its_whole_name_and_the_banner_its_whole_pitch()
    {
        using var ads = new AdGame();
        AdDisplay display = ads.Display;
        foreach (Component view in new Component[] { display.Banner, display.Interstitial, display.Video })
        {
            // The views are switched on by hand because no ad is showing, and inactive ones would
            // not process their text.
            view.GameObject.SetActive(true);
        }
        foreach (PromotedGame promoted in PromotedGames.Seed)
        {
            string name = promoted.Name.ToUpperInvariant();
            string pitch = promoted.Pitch.ToUpperInvariant();
            Text[] names = [display.Banner.GameName, display.Interstitial.GameName, display.Video.GameName];
            foreach (Text label in names)
            {
                label.Value = name;
            }
            display.Banner.Pitch.Value = pitch;
            ads.Frames(1);
            Assert.All(names, label => Assert.Equal(name, label.Value));
            // The pitch may be broken over several lines, so line breaks are turned back into
            // spaces; names must come back exactly as set.
            Assert.Equal(pitch, display.Banner.Pitch.Value.Replace('\n', ' '));
        }
    }
}
