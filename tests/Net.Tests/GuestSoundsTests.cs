using Prattfeld.Desktop.Net;

namespace Prattfeld.Net.Tests;

public sealed class GuestSoundsTests
{
    [Fact]
    public void A_guest_knows_the_games_clips_by_the_names_the_host_sends()
    {
        var clips = GuestSounds.Catalog;
        foreach (var name in new[] { "DashStep1", "DashBoom", "Button", "Coin" }) Assert.True(clips.ContainsKey(name), name);
        Assert.True(clips.Count > 50);
        Assert.All(clips, kv => Assert.Equal(kv.Key, kv.Value.Name));
    }
}
