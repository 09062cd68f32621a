/*
 * Checks two sets of per-seat pictures: those of the bots question and the shop's player tabs. The
 * tests open the screen through the menu, run a frame and condense the pictures into a short
 * string with one character per seat. A single comparison then covers every seat, including those
 * that must stay off.
 */
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Frontend;

namespace Prattfeld.Tests.Frontend;

public class SeatPicturesTests
{
    /// <summary>
    /// Players fill the first seats and bots the rest, so two players give "FFBB", while the
    /// picture without bots shows just two figures.
    /// </summary>
    [Theory]
    [InlineData(2, "FFBB", 2)]
    [InlineData(3, "FFFB", 3)]
    public void The_bots_question_shows_the_players_and_a_bot_in_every_free_seat(int players, string withBots, int alone)
    {
        using var f = new MenuFixture();
        // Picking the player count opens the question, which draws itself for that count.
        if (players == 2) f.Menu.Player2(); else f.Menu.Player3();
        f.Frames();
        var picture = GameObject.Find("BotsCam")!.GetComponent<BotsPicture>()!;
        Assert.True(picture.GameObject.ActiveInHierarchy);
        Assert.Equal(withBots, string.Concat(picture.WithBots.Select(i => i!.Sprite!.Name == "Bot" ? 'B' : 'F')));
        Assert.Equal(alone, picture.Alone.Count(i => i!.GameObject.ActiveSelf));
        Assert.All(picture.Alone.Where(i => i!.GameObject.ActiveSelf), i => Assert.Equal("Figure", i!.Sprite!.Name));
    }

    [Fact]
    public void The_shop_opens_on_the_first_players_tab_alone_and_its_mark_follows_the_tab()
    {
        using var f = new MenuFixture();
        f.Main.ShopOnclick();
        f.Frames();
        var shop = Shop.Instance!;
        // Evaluated anew on each call, so it can be compared before and after a tab change.
        string Lit() => string.Concat(shop.playerSelect.Select(t => t!.ActiveSelf ? '1' : '0'));
        string Marks() => string.Concat(shop.previewMarks.Select(t => t!.ActiveSelf ? '1' : '0'));
        Assert.Equal("1000", Lit());
        Assert.Equal("1000", Marks());
        // The index counts from zero, so 2 lights the third tab.
        shop.ChangeCharater(2);
        Assert.Equal("0010", Lit());
        Assert.Equal("0010", Marks());
    }
}
