namespace Prattfeld.Net.Tests;

public sealed class PlayerNameTests
{
    [Theory]
    [InlineData("plain", "Bea", "Bea")]
    [InlineData("spaces trimmed and squeezed", "  Bea \t  Lou  ", "Bea Lou")]
    [InlineData("control characters", "Be\u0007a\r\n", "Bea")]
    [InlineData("text turned around", "\u202EaeB", "aeB")]
    [InlineData("hidden joiners", "B\u200Be\u2060a\uFEFF", "Bea")]
    [InlineData("cut at sixteen letters", "Abcdefghijklmnopqrstuvwxyz", "Abcdefghijklmnop")]
    [InlineData("a letter outside the first plane stays whole", "Bea 😀😀😀😀😀😀😀😀😀😀😀😀😀😀", "Bea 😀😀😀😀😀😀😀😀😀😀😀😀")]
    [InlineData("a pile of marks", "Z\u0301\u0302\u0303\u0304o", "Z\u0301\u0302o")]
    [InlineData("marks with nothing under them", "\u0301\u0301Bea", "Bea")]
    [InlineData("other scripts", "Zoë Ærø 李", "Zoë Ærø 李")]
    [InlineData("nothing left", "\u0000\u202E  ", "")]
    public void A_name_from_outside_keeps_only_what_draws_as_plain_text(string why, string given, string shown)
    {
        Assert.True(shown == PlayerName.Clean(given), why);
    }

    [Fact]
    public void Half_a_surrogate_pair_is_dropped()
    {
        Assert.Equal("Bea", PlayerName.Clean("Be" + (char)0xD83D + "a"));
        Assert.Equal("Bea", PlayerName.Clean("Bea" + (char)0xDE00));
    }

    [Fact]
    public void A_guest_without_a_name_is_called_by_its_seat_and_never_by_anything_it_did_not_give()
    {
        using var loop = new Loop();
        var g = loop.Join(seat: 3, name: "\u202E");
        Assert.Equal(3, g.Seat);
        Assert.Equal("Player 3", loop.Input.Remote.NameOf(3));
        var w = loop.Join(seat: JoinRequest.Watch, name: "");
        Assert.Equal(0, w.Seat);
        Assert.Equal("Guest 2", loop.Host.Guests.Single(x => x.Seat == 0).Name);
    }
}
