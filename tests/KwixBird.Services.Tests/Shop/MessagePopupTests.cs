/*
 * Checks the queue of pop-up texts: the oldest is shown until dismissed, and the version tells a
 * view that something changed.
 */
using KwixBird.Services.Shop;

namespace KwixBird.Services.Tests.Shop;

public sealed class MessagePopupTests
{
    [Fact]
    public void Texts_show_one_at_a_time_in_order_and_each_change_raises_the_version()
    {
        var popup = new MessagePopup();
        popup.Show("69 buks were added to your balance m8!");
        popup.Show("Hat unlocked m8!");
        int version = popup.Version;

        Assert.Equal("69 buks were added to your balance m8!", popup.Current);
        popup.Dismiss();
        Assert.Equal(("Hat unlocked m8!", version + 1), (popup.Current, popup.Version));
        popup.Dismiss();
        // Nothing is left to dismiss here, so the version must stay at + 2.
        popup.Dismiss();
        Assert.Equal((null, version + 2), (popup.Current, popup.Version));
    }

    [Fact]
    public void A_view_that_never_dismisses_keeps_only_the_latest_texts()
    {
        var popup = new MessagePopup();

        for (int i = 0; i < MessagePopup.Capacity + 5; i++)
        {
            popup.Show($"text {i}");
        }

        // With five texts too many, 0 to 4 are dropped and text 5 becomes the oldest.
        Assert.Equal((MessagePopup.Capacity, "text 5"), (popup.Count, popup.Current));
    }
}
