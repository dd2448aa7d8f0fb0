/*
 * Checks the text lists of KwixText, how it picks a text and how long it shows one. Each test
 * builds its own GameFixture first and only then reads KwixText.Instance, since the instance
 * belongs to the scene that the fixture loads. Display time is counted in frames of 1/60 s.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Effects;

public class MemeTextTests
{
    [Fact]
    public void The_lists_hold_the_game_texts()
    {
        using var game = new GameFixture();
        KwixText text = KwixText.Instance!;
        Assert.Equal((23, 4, 4, 5, 6), (text.PassPipe.Count, text.PickWeed.Count, text.PickMtn.Count, text.GameStart.Count, text.PickIlluminati.Count));
        Assert.Equal(("U FOKIN WOT M89", "DAMN SON"), (text.PassPipe[0], text.PassPipe[^1]));
        Assert.Equal("15/11 IGN TRICKSHOT CONFIRMED", text.PassPipe[16]);
        Assert.Equal(["420 BLAZE IT FGT", "IM HIGH AS F**K", "GANJA IN MY BRAIN", "ZUNK DOG CONFIRMED"], text.PickWeed);
        Assert.Equal(["2FAST20U", "FASTER THAN SANIC", "THIS IS NAT EVN SPEED UP LEL", "IZI"], text.PickMtn);
        Assert.Equal(["WASTED", "#REKT", "TFW REKT", "R.I.P IN PEPERONNI", "FRIENDZONED"], text.GameStart);
        Assert.Equal("SNIPARS IZ L00MINATY", text.PickIlluminati[^1]);
    }

    [Fact]
    public void Two_picks_in_a_row_never_match_even_from_lists_that_share_a_text()
    {
        using var game = new GameFixture();
        KwixText text = KwixText.Instance!;
        List<string> a = ["SAME", "A"];
        // Built from a char array, so this is another string object with the same characters as
        // the literal. A picker that compared references would let SAME follow SAME.
        List<string> b = [new string("SAME".ToCharArray()), "B"];
        string last = text.GetRandomText(a);
        for (int i = 0; i < 200; i++)
        {
            string next = text.GetRandomText(i % 2 == 0 ? b : a);
            Assert.NotEqual(last, next);
            last = next;
        }
    }

    [Fact]
    public void A_list_whose_only_text_was_the_last_pick_still_returns_it()
    {
        using var game = new GameFixture();
        KwixText text = KwixText.Instance!;
        Assert.Equal("ONLY", text.GetRandomText(["ONLY"]));
        // Both entries equal the last pick, so a picker that redrew until the text differed would
        // never return.
        Assert.Equal("ONLY", text.GetRandomText(["ONLY", "ONLY"]));
    }

    [Fact]
    public void A_popped_text_is_hidden_after_its_time()
    {
        using var game = new GameFixture();
        game.Step();
        KwixText text = KwixText.Instance!;
        text.ShowKwixText("HELLO");
        GameObject slot = Assert.Single(text.Texts, t => t.ActiveSelf);
        Assert.Equal("HELLO", slot.GetComponent<Text>()!.Value);
        // The text lasts 90 frames, or 1.5 s: it is still up after 89 and gone after one more.
        game.Step(89);
        Assert.True(slot.ActiveSelf);
        game.Step();
        Assert.False(slot.ActiveSelf);
    }
}
