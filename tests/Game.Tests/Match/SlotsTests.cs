/*
 * Checks the rules tied to the four player slots: who sits where, which objects are switched on,
 * the names and keys of a slot, its badge, and which settings are cleared. Seating.Seat turns the
 * player count and bot setting into four seat kinds, which Seating.Apply and Seating.HomeShown
 * then act on. Slots count from 1 while arrays count from 0, and separate bot objects exist for
 * slots 2 to 4 only. Preferences carry the badge ids and match settings.
 */
using Prattfeld.Economy;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Tests.Match;

public class SlotsTests
{
    /// <summary>
    /// H is a human, B a bot and _ an empty seat. A single player gets three bots whatever the bot
    /// setting, while two or three players get them only when it is 1. Counts outside 1 to 4 leave
    /// all four seats empty.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "HBBB")]
    [InlineData(1, 1, "HBBB")]
    [InlineData(2, 0, "HH__")]
    [InlineData(2, 1, "HHBB")]
    [InlineData(3, 0, "HHH_")]
    [InlineData(3, 1, "HHHB")]
    [InlineData(4, 0, "HHHH")]
    [InlineData(4, 1, "HHHH")]
    [InlineData(0, 1, "____")]
    [InlineData(5, 0, "____")]
    [InlineData(-1, 1, "____")]
    public void Seating_table(int players, int needBot, string expected)
    {
        var seats = Seating.Seat(players, needBot);
        Assert.Equal(expected, new string(seats.Select(s => s switch { SeatKind.Human => 'H', SeatKind.Bot => 'B', _ => '_' }).ToArray()));
    }

    /// <summary>
    /// A bot counts as seated, so two players with bots show four homes and two without show only
    /// the first two.
    /// </summary>
    [Theory]
    [InlineData(4, 0, "1111")]
    [InlineData(2, 1, "1111")]
    [InlineData(3, 0, "1110")]
    [InlineData(2, 0, "1100")]
    public void Homes_show_for_everyone_only_when_all_four_are_seated(int players, int needBot, string expected)
    {
        var seats = Seating.Seat(players, needBot);
        Assert.Equal(expected, string.Concat(Enumerable.Range(1, 4).Select(s => Seating.HomeShown(seats, s) ? "1" : "0")));
    }

    private sealed class Bot : Behaviour, IBotPlayer
    {
        public bool IsAIPlayer { get; set; }
        /// <summary>
        /// Keeps the flag's value from the moment Awake ran, which shows whether it was set before
        /// the object was switched on.
        /// </summary>
        public bool AwakeAsBot;
        protected override void Awake() => AwakeAsBot = IsAIPlayer;
    }

    [Fact]
    public void Seating_switches_on_players_controls_bots_and_homes()
    {
        using var rt = new GameRuntime(1);
        // Makes an object that starts inactive, so any that is active later was switched on by
        // Apply.
        GameObject Off(string n) { var g = new GameObject(n); g.SetActive(false); return g; }
        var players = Enumerable.Range(1, 4).Select(s => Off(PlayerSlots.ObjectName(s))).ToArray();
        // Covers slots 2, 3 and 4, so bots[0] belongs to slot 2.
        var bots = Enumerable.Range(2, 3).Select(s => Off("Bot" + s)).ToArray();
        var sticks = Enumerable.Range(1, 4).Select(s => Off("Stick" + s)).ToArray();
        var homes = Enumerable.Range(1, 4).Select(s => Off("Home" + s)).ToArray();

        // Three players without bots seat slots 1 to 3. Slot 4 is empty, so its player, stick and
        // home stay off.
        Seating.Apply(Seating.Seat(3, 0), BotStyle.Separate, players, bots, sticks, homes);
        Assert.Equal([true, true, true, false], players.Select(p => p.ActiveSelf));
        Assert.All(bots, b => Assert.False(b.ActiveSelf));
        Assert.Equal([true, true, true, false], sticks.Select(p => p.ActiveSelf));
        Assert.Equal([true, true, true, false], homes.Select(p => p.ActiveSelf));

        var same = Enumerable.Range(1, 4).Select(s => Off(PlayerSlots.ObjectName(s))).ToArray();
        var scripts = same.Select(g => g.AddComponent<Bot>()).ToArray();
        // In this style a bot seat uses the player object itself: all four go on and slots 3 and 4
        // are flagged as bots.
        Seating.Apply(Seating.Seat(2, 1), BotStyle.SameObject, same);
        Assert.All(same, g => Assert.True(g.ActiveSelf));
        Assert.Equal([false, false, true, true], scripts.Select(b => b.IsAIPlayer));
        // Passes only if the flag is set before activation. The other order would record false for
        // slots 3 and 4, and a real bot would wake up as a human.
        Assert.Equal([false, false, true, true], scripts.Select(b => b.AwakeAsBot));

        var sepPlayers = Enumerable.Range(1, 4).Select(s => Off("P" + s)).ToArray();
        var sepBots = Enumerable.Range(2, 3).Select(s => Off("B" + s)).ToArray();
        // One player alone: slot 1 uses its player object, and slots 2 to 4 use the separate bots
        // while their player objects stay off. Sticks and homes may be left out.
        Seating.Apply(Seating.Seat(1, 0), BotStyle.Separate, sepPlayers, sepBots);
        Assert.Equal([true, false, false, false], sepPlayers.Select(p => p.ActiveSelf));
        Assert.All(sepBots, b => Assert.True(b.ActiveSelf));
    }

    [Fact]
    public void Slot_names_keys_and_sides()
    {
        Assert.Equal(["PlayerRed", "PlayerBlue", "PlayerGreen", "PlayerYellow"], Enumerable.Range(1, 4).Select(PlayerSlots.ObjectName));
        Assert.Equal(["RedNewCount", "BlueNewCount", "GreenNewCount", "YellowNewCount"], Enumerable.Range(1, 4).Select(PlayerSlots.NewCountKey));
        Assert.Equal(["CurrentTouxiangid", "CurrentTouxiangid_2", "CurrentTouxiangid_3", "CurrentTouxiangid_4"], Enumerable.Range(1, 4).Select(PlayerSlots.AvatarKey));
        Assert.Equal([TeamSide.Red, TeamSide.Blue, TeamSide.Blue, TeamSide.Red], Enumerable.Range(1, 4).Select(PlayerSlots.Side));
        Assert.Equal(3, PlayerSlots.SlotOfName("PlayerGreen"));
        // The lookup is case-sensitive and answers 0 for an unknown name or null, so a caller must
        // rule out 0 before using slot - 1 as an index.
        Assert.Equal(0, PlayerSlots.SlotOfName("playergreen"));
        Assert.Equal(0, PlayerSlots.SlotOfName(null));
    }

    [Fact]
    public void Badges_take_saved_ids_and_ignore_negative_or_out_of_range_ones()
    {
        using var rt = new GameRuntime(1);
        var gold = new GameObject("Gold").AddComponent<Gold>();
        var deco = new Sprite("Hat", new(1, 1));
        gold.touxiangs = [Color.White, Color.Black];
        gold.touxiangs2 = [Color.White];
        gold.touxiangs3 = [Color.Black];
        gold.touxiangs4 = [];
        gold.touxiangs_zhuangshi = [deco];
        gold.touxiangs_zhuangshi2 = [deco];
        gold.touxiangs_zhuangshi3 = [];
        gold.touxiangs_zhuangshi4 = [deco];
        // Red appears in none of the palettes, so a badge still red afterwards was left alone.
        var avatars = Enumerable.Range(1, 4).Select(s => new GameObject("A" + s).AddComponent<Image>(i => i.Color = Color.Red)).ToArray();
        // Decorations start hidden and are shown only when an id picks a sprite. That is slot 1
        // alone: slot 2 has -1, slot 3 has an empty list and slot 4 asks for index 1 in a list of
        // one.
        var decos = Enumerable.Range(1, 4).Select(s => { var g = new GameObject("D" + s); g.SetActive(false); return g.AddComponent<Image>(); }).ToArray();
        var prefs = rt.Preferences;
        prefs.SetInt("CurrentTouxiangid", 1);          // used
        prefs.SetInt("CurrentTouxiangid_2", -1);       // none
        prefs.SetInt("CurrentTouxiangid_3", 5);        // out of range
        prefs.SetInt("CurrentTouxiangid_4", 0);        // the slot has no colours
        prefs.SetInt("CurrentTouxiangZhuangshiid", 0);
        prefs.SetInt("CurrentTouxiangZhuangshiid_2", -1);
        prefs.SetInt("CurrentTouxiangZhuangshiid_3", 0);
        prefs.SetInt("CurrentTouxiangZhuangshiid_4", 1);

        Badges.Apply(avatars, decos, gold, prefs);

        // Slot 1 takes index 1, black. The others keep red, each for the reason noted beside its
        // id.
        Assert.Equal([Color.Black, Color.Red, Color.Red, Color.Red], avatars.Select(a => a.Color));
        Assert.Equal([true, false, false, false], decos.Select(d => d.GameObject.ActiveSelf));
        Assert.Same(deco, decos[0].Sprite);
    }

    [Fact]
    public void Opening_the_game_list_clears_match_settings_but_keeps_badges_and_stage_names()
    {
        var prefs = new MemoryPreferenceStore();
        foreach (var k in new[] { "PlayerNumers", "NeedBot", "GameMode", "IsCups", "IsBigTournament", "TournamentLevelCount", "RedNewCount", "YellowPlayerCount", "CurrentTouxiangid" })
            prefs.SetInt(k, 1);
        prefs.SetString("Level2name", "Sumo");
        SettingKeys.ClearMatchSettings(prefs);
        // Of the ten saved keys only the avatar id and the stage name survive. Ordinal sorting
        // makes the comparison independent of culture and of the store's own order.
        Assert.Equal(["CurrentTouxiangid", "Level2name"], prefs.Snapshot().Keys.OrderBy(k => k, StringComparer.Ordinal));
    }
}
