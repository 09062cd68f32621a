/*
 * Checks how a remote guest's seat in InputState.Remote shares its waiting state with the local
 * pads in InputState.Pads. Seat gives a slot to a guest, Drop leaves it waiting, and then either
 * the guest is seated again, a free pad takes it, or Free gives it up. The tests drive both sides
 * of one InputState, because the result of a call on one shows up in the other.
 */
using Prattfeld.Engine;

namespace Prattfeld.Engine.Tests.Input;

public sealed class RemoteSeatsTests
{
    [Fact]
    public void A_guest_that_drops_leaves_its_seat_waiting_like_a_pulled_pad_until_it_comes_back()
    {
        var input = new InputState();
        input.SetButton("Action2", true);
        input.Remote.Seat(2, "Ann", input);
        Assert.True(input.Remote.IsRemote(2));
        Assert.False(input.GetButton("Action2")); // the seat starts from rest

        input.SetAxis("Horizontal2", 1);
        input.Remote.Drop(2, input);
        Assert.Equal(0, input.GetAxis("Horizontal2"));
        Assert.True(input.Pads.IsWaiting(2));
        // The wait has no pad behind it, so the slot waits while its lost pad is -1.
        Assert.Equal(-1, input.Pads.LostPad(2));
        Assert.False(input.Remote.IsRemote(2));
        Assert.Equal("Ann", input.Remote.NameOf(2));

        input.Remote.Seat(2, "Ann", input);
        Assert.False(input.Pads.IsWaiting(2));
        Assert.True(input.Remote.IsRemote(2));
    }

    [Fact]
    public void A_free_pad_takes_a_dropped_guests_seat_with_A_and_the_seat_is_local_again()
    {
        var input = new InputState();
        input.Pads.Connect(0);
        // Pad 0 sits on slot 1, which must be unseated for the pad to count as free; slot 3 must
        // be seated to be worth waiting for.
        input.Pads.SetSeated(1, false);
        input.Pads.SetSeated(3, true);
        input.Remote.Seat(3, "Bo", input);
        input.Remote.Drop(3, input);
        Assert.False(input.Remote.TakenLocally(3, input));
        Assert.True(input.Pads.OfferA(0));
        Assert.True(input.Remote.TakenLocally(3, input));
        input.Remote.Free(3, input);
        Assert.Null(input.Remote.NameOf(3));
        Assert.Equal(3, input.Pads.SlotOf(0));
        Assert.False(input.Pads.IsWaiting(3));
    }

    [Fact]
    public void Freeing_a_dropped_seat_stops_the_wait_but_a_pulled_pad_still_waits()
    {
        var input = new InputState();
        input.Pads.Connect(1);
        // Pad 1 had slot 2, so two seats now wait for different reasons, and freeing slot 4 must
        // end just its own wait.
        input.Pads.Disconnect(1);
        input.Remote.Seat(4, "Cy", input);
        input.Remote.Drop(4, input);
        input.Remote.Free(4, input);
        Assert.False(input.Pads.IsWaiting(4));
        Assert.True(input.Pads.IsWaiting(2));
        // A seat out of range is ignored, not an error.
        input.Remote.Seat(7, "Nobody", input);
        Assert.False(input.Remote.IsRemote(7));
    }
}
