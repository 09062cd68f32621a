using Prattfeld.Engine;
using Xunit;

namespace Prattfeld.Engine.Tests.Core;

public class KeyBindingsTests
{
    [Fact]
    public void A_key_has_one_owner_and_the_window_keys_are_kept()
    {
        var keys = new KeyBindings();
        Assert.True(keys.TrySet(1, KeyBindings.Action, KeyCodes.Q));
        Assert.Equal(KeyCodes.Q, keys.Get(1, KeyBindings.Action));
        Assert.False(keys.IsDefault(1));
        // Seat 2's arrow keys and seat 1's own W are taken; Escape and F12 belong to the window.
        Assert.False(keys.TrySet(1, KeyBindings.Up, KeyCodes.ArrowUp));
        Assert.False(keys.TrySet(3, KeyBindings.Left, KeyCodes.W));
        Assert.False(keys.TrySet(1, KeyBindings.Up, KeyCodes.Escape));
        Assert.False(keys.TrySet(4, KeyBindings.Action, KeyCodes.F12));
        // Setting an action to the key it already has is no conflict.
        Assert.True(keys.TrySet(1, KeyBindings.Up, KeyCodes.W));
        Assert.Equal((2, KeyBindings.Up), keys.Owner(KeyCodes.ArrowUp));
    }

    [Fact]
    public void Keys_survive_a_save_and_damaged_entries_fall_back_to_the_defaults()
    {
        var store = new MemoryPreferenceStore();
        var keys = new KeyBindings();
        Assert.True(keys.TrySet(3, KeyBindings.Down, KeyCodes.Kp2 + 1));
        keys.Save(store);
        var again = new KeyBindings();
        again.Load(store);
        Assert.Equal(KeyCodes.Kp2 + 1, again.Get(3, KeyBindings.Down));

        store.SetString(KeyBindings.KeyName(2), "1,2,x");
        again.Load(store);
        Assert.True(again.IsDefault(2));
        // Two seats claiming one key is damage: every seat goes back to its defaults.
        store.SetString(KeyBindings.KeyName(4), "87,325,324,326,320");
        again.Load(store);
        for (int s = 1; s <= 4; s++) Assert.True(again.IsDefault(s));
    }

    [Fact]
    public void A_reset_seat_takes_back_its_keys_from_a_seat_that_borrowed_one()
    {
        var keys = new KeyBindings();
        Assert.True(keys.TrySet(1, KeyBindings.Up, KeyCodes.Q));
        Assert.True(keys.TrySet(2, KeyBindings.Action, KeyCodes.W));
        keys.Reset(1);
        Assert.Equal(KeyCodes.W, keys.Get(1, KeyBindings.Up));
        Assert.True(keys.IsDefault(2));
    }

    [Fact]
    public void The_second_action_key_gives_way_to_any_action_that_takes_it_and_comes_back_on_reset()
    {
        var keys = new KeyBindings();
        Assert.Equal([KeyCodes.Q, KeyCodes.RightShift, KeyCodes.U, KeyCodes.KpEnter],
            Enumerable.Range(1, 4).Select(s => keys.Get(s, KeyBindings.Spare)));
        // Seat 3 takes seat 1's Q for its action; seat 1 is left with one action key.
        Assert.True(keys.TrySet(3, KeyBindings.Action, KeyCodes.Q));
        Assert.Equal(KeyBindings.None, keys.Get(1, KeyBindings.Spare));
        Assert.Equal((3, KeyBindings.Action), keys.Owner(KeyCodes.Q));
        // A main key never gives way, and no key is ever "none" by choice.
        Assert.False(keys.TrySet(1, KeyBindings.Spare, KeyCodes.I));
        Assert.False(keys.TrySet(1, KeyBindings.Spare, KeyBindings.None));
        Assert.Equal((0, -1), keys.Owner(KeyBindings.None));
        keys.Reset(1);
        Assert.Equal(KeyCodes.Q, keys.Get(1, KeyBindings.Spare));
        Assert.True(keys.IsDefault(3));
    }

    [Fact]
    public void A_profile_from_before_the_second_key_keeps_its_keys_and_gets_the_default_second_one_where_free()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(KeyBindings.KeyName(1), "87,83,65,68,81");   // Q as the action
        store.SetString(KeyBindings.KeyName(3), "73,75,74,76,72");
        var keys = new KeyBindings();
        keys.Load(store);
        Assert.Equal(KeyCodes.Q, keys.Get(1, KeyBindings.Action));
        Assert.Equal(KeyBindings.None, keys.Get(1, KeyBindings.Spare));
        Assert.Equal(KeyCodes.U, keys.Get(3, KeyBindings.Spare));
        keys.Save(store);
        var again = new KeyBindings();
        again.Load(store);
        Assert.Equal(KeyBindings.None, again.Get(1, KeyBindings.Spare));
        Assert.Equal(KeyCodes.Q, again.Get(1, KeyBindings.Action));
    }
}
