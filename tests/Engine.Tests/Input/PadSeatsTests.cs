using Prattfeld.Engine;

namespace Prattfeld.Engine.Tests.Input;

public class PadSeatsTests
{
    [Fact]
    public void Pads_start_on_their_own_slots_and_a_replugged_pad_goes_back_to_its_seat()
    {
        var pads = new PadSeats();
        for (int p = 0; p < 4; p++) pads.Connect(p);
        Assert.Equal([1, 2, 3, 4], Enumerable.Range(0, 4).Select(pads.SlotOf));

        pads.Disconnect(1);
        Assert.True(pads.IsWaiting(2));
        Assert.Equal(1, pads.LostPad(2));
        Assert.Equal(-1, pads.PadOf(2));
        pads.Connect(1);
        Assert.False(pads.IsWaiting(2));
        Assert.Equal(2, pads.SlotOf(1));
    }

    [Fact]
    public void A_new_pad_takes_the_first_waiting_seat_before_its_own()
    {
        var pads = new PadSeats();
        pads.Connect(0);
        pads.Connect(1);
        pads.Disconnect(1);
        pads.Disconnect(0);
        // Pad 3 arrives while slots 1 and 2 wait: it takes slot 1.
        pads.Connect(2);
        Assert.Equal(1, pads.SlotOf(2));
        // Pad 1 comes back to a seat that was taken: it goes to the seat still waiting.
        pads.Connect(0);
        Assert.Equal(2, pads.SlotOf(0));
        Assert.False(pads.IsWaiting(1) || pads.IsWaiting(2));
    }

    [Fact]
    public void Only_a_free_pad_takes_a_seated_slot_that_waits()
    {
        var pads = new PadSeats();
        for (int p = 0; p < 4; p++) pads.Connect(p);
        pads.SetSeated(1, true);
        pads.SetSeated(2, true);
        pads.Disconnect(2);           // slot 3 is empty: nobody waits for it
        Assert.False(pads.OfferA(3));
        pads.Disconnect(1);
        Assert.False(pads.OfferA(0)); // pad 1 plays a seated slot
        Assert.True(pads.OfferA(3));
        Assert.Equal(2, pads.SlotOf(3));
        Assert.False(pads.OfferA(3)); // nothing waits any more
    }

    [Theory]
    [InlineData(false, null, false)]  // no pad: keys
    [InlineData(true, null, true)]    // a pad and nothing used yet: the pad
    [InlineData(true, false, false)]  // keys used last
    [InlineData(true, true, true)]    // pad used last
    public void The_controls_shown_follow_the_device_used_last(bool hasPad, bool? usedPad, bool showsPad)
    {
        var pads = new PadSeats();
        if (hasPad) pads.Connect(0);
        if (usedPad is bool p) pads.NoteUse(1, p);
        Assert.Equal(showsPad, pads.ShowsPad(1));
    }
}
