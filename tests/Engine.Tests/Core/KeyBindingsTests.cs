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
}
