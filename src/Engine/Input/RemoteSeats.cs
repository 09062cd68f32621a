namespace Prattfeld.Engine;

/// <summary>
/// Which slots are played from another computer. The network host writes such a slot's input
/// under the same names a keyboard zone uses, so games, menus and the pause menu need nothing
/// new; the local feeder leaves a remote slot alone. A remote seat that drops waits like a
/// pulled pad (<see cref="PadSeats"/>) until its guest comes back or a free pad takes it.
/// </summary>
public sealed class RemoteSeats
{
    private readonly string?[] names = new string?[PadSeats.Count];
    private readonly bool[] dropped = new bool[PadSeats.Count];

    /// <summary>A guest plays the slot now (its input arrives over the network).</summary>
    public bool IsRemote(int slot) => slot is >= 1 and <= PadSeats.Count && names[slot - 1] != null && !dropped[slot - 1];

    /// <summary>The slot belongs to a guest who dropped and may come back.</summary>
    public bool IsDropped(int slot) => slot is >= 1 and <= PadSeats.Count && dropped[slot - 1];

    /// <summary>The guest's player name, while the seat is a guest's (playing or dropped).</summary>
    public string? NameOf(int slot) => slot is >= 1 and <= PadSeats.Count ? names[slot - 1] : null;

    /// <summary>A guest takes the slot (or comes back to it).</summary>
    public void Seat(int slot, string name, InputState input)
    {
        if (slot is < 1 or > PadSeats.Count) return;
        names[slot - 1] = name;
        if (dropped[slot - 1]) input.Pads.RemoteBack(slot);
        dropped[slot - 1] = false;
        Release(slot, input);
    }

    /// <summary>The guest vanished: the seat waits for it like a seat whose pad was pulled.</summary>
    public void Drop(int slot, InputState input)
    {
        if (!IsRemote(slot)) return;
        dropped[slot - 1] = true;
        Release(slot, input);
        input.Pads.RemoteLost(slot);
    }

    /// <summary>The slot is local again (the guest left for good, was kicked, or a pad took it).</summary>
    public void Free(int slot, InputState input)
    {
        if (slot is < 1 or > PadSeats.Count || names[slot - 1] == null) return;
        if (dropped[slot - 1]) input.Pads.RemoteBack(slot);
        names[slot - 1] = null;
        dropped[slot - 1] = false;
        Release(slot, input);
    }

    /// <summary>Called each frame by the host: a dropped seat that a local pad took is no longer the guest's.</summary>
    public bool TakenLocally(int slot, InputState input) => IsDropped(slot) && !input.Pads.IsWaiting(slot);

    private static void Release(int slot, InputState input)
    {
        input.SetAxis(SlotInput.HorizontalAxis(slot), 0);
        input.SetAxis(SlotInput.VerticalAxis(slot), 0);
        input.SetButton(SlotInput.ActionButton(slot), false);
    }
}
