using System.Globalization;
using Prattfeld.Match;

namespace Prattfeld.Tests.Match;

public sealed class ClockRoundingTests
{
    // Half a second rounds away from zero whether the whole second is odd or even.
    [Theory]
    [InlineData(0.5f, "00:01")]
    [InlineData(1.5f, "00:02")]
    [InlineData(2.5f, "00:03")]
    [InlineData(3.5f, "00:04")]
    [InlineData(60.5f, "01:01")]
    [InlineData(61.5f, "01:02")]
    [InlineData(62.5f, "01:03")]
    [InlineData(1.49f, "00:01")]
    public void Half_seconds_round_up_on_odd_and_even_seconds(float time, string text) => Assert.Equal(text, ClockText.Format(time));

    [Fact]
    public void Clock_and_score_texts_do_not_follow_the_players_culture()
    {
        var was = CultureInfo.CurrentCulture;
        // Swedish writes its minus sign as U+2212.
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
        try
        {
            Assert.Equal("-5", NumberText.Of(-5));
            Assert.Equal("1234", NumberText.Of(1234));
            Assert.Equal("12:05", ClockText.Text(12, 5));
            Assert.Equal("-01:07", ClockText.Text(-1, 7));
        }
        finally { CultureInfo.CurrentCulture = was; }
    }
}
