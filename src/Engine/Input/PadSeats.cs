namespace Prattfeld.Engine;

/// <summary>
/// Which gamepad plays which slot. Pad k starts on slot k + 1; a pad that is unplugged leaves
/// its slot waiting (the seat and its score stay), and the next pad plugged in, or a free pad
/// whose A is pressed, takes the waiting seat. The host reports plugs, A presses and which
/// device each slot used last; the match says which slots are seated.
/// </summary>
public sealed class PadSeats
{
    public const int Count = 4;

    private readonly int[] slotOfPad = [1, 2, 3, 4];
    private readonly bool[] connected = new bool[Count];
    private readonly bool[] waiting = new bool[Count];
    private readonly int[] lostPad = [-1, -1, -1, -1];
    private readonly bool[] seated = new bool[Count];
    private readonly bool[] usedPad = new bool[Count];
    private readonly bool[] usedAny = new bool[Count];

    public bool IsConnected(int pad) => pad is >= 0 and < Count && connected[pad];

    /// <summary>The slot a connected pad plays, or 0.</summary>
    public int SlotOf(int pad) => IsConnected(pad) ? slotOfPad[pad] : 0;

    /// <summary>The connected pad playing a slot, or -1.</summary>
    public int PadOf(int slot) => PadOfOther(slot, except: -1);

    /// <summary>The slot lost its pad and no other has taken the seat yet.</summary>
    public bool IsWaiting(int slot) => slot is >= 1 and <= Count && waiting[slot - 1];

    /// <summary>The pad a waiting slot lost (0-based), or -1.</summary>
    public int LostPad(int slot) => IsWaiting(slot) ? lostPad[slot - 1] : -1;

    /// <summary>A pad plugged in: back to the seat it left, else the first waiting seat, else its own or the first seat without a pad.</summary>
    public void Connect(int pad)
    {
        if (pad is < 0 or >= Count || connected[pad]) return;
        connected[pad] = true;
        int slot = 0;
        for (int s = 1; s <= Count && slot == 0; s++) if (waiting[s - 1] && lostPad[s - 1] == pad) slot = s;
        for (int s = 1; s <= Count && slot == 0; s++) if (waiting[s - 1]) slot = s;
        if (slot == 0 && PadOfOther(slotOfPad[pad], pad) < 0) slot = slotOfPad[pad];
        for (int s = 1; s <= Count && slot == 0; s++) if (PadOfOther(s, pad) < 0) slot = s;
        if (slot == 0) slot = slotOfPad[pad];
        Take(pad, slot);
    }

    public void Disconnect(int pad)
    {
        if (!IsConnected(pad)) return;
        connected[pad] = false;
        int slot = slotOfPad[pad];
        waiting[slot - 1] = true;
        lostPad[slot - 1] = pad;
    }

    /// <summary>Whether the match has a player in the slot (only those seats are waited for).</summary>
    public void SetSeated(int slot, bool isSeated) { if (slot is >= 1 and <= Count) seated[slot - 1] = isSeated; }

    public bool IsSeated(int slot) => slot is >= 1 and <= Count && seated[slot - 1];

    /// <summary>
    /// A pad's A was pressed. A pad that plays no seated slot takes the first seated slot that
    /// waits for one; returns true when it did, so the press does nothing else.
    /// </summary>
    public bool OfferA(int pad)
    {
        if (!IsConnected(pad) || (IsSeated(slotOfPad[pad]) && !waiting[slotOfPad[pad] - 1])) return false;
        for (int s = 1; s <= Count; s++)
        {
            if (!waiting[s - 1] || !seated[s - 1]) continue;
            Take(pad, s);
            return true;
        }
        return false;
    }

    /// <summary>The host notes which device moved a slot last: its pad or its keyboard zone.</summary>
    public void NoteUse(int slot, bool pad)
    {
        if (slot is < 1 or > Count) return;
        usedPad[slot - 1] = pad;
        usedAny[slot - 1] = true;
    }

    /// <summary>Whether the slot's controls are best shown as a pad: its pad was used last, or nothing was used yet and it has one.</summary>
    public bool ShowsPad(int slot)
    {
        if (slot is < 1 or > Count) return false;
        if (PadOf(slot) < 0) return false;
        return !usedAny[slot - 1] || usedPad[slot - 1];
    }

    /// <summary>A remote seat's guest dropped: the slot waits as if its pad were pulled, with no pad to plug back.</summary>
    public void RemoteLost(int slot)
    {
        if (slot is < 1 or > Count) return;
        waiting[slot - 1] = true;
        lostPad[slot - 1] = -1;
    }

    /// <summary>A remote seat's guest came back (or gave the seat up): it no longer waits.</summary>
    public void RemoteBack(int slot)
    {
        if (slot is < 1 or > Count || lostPad[slot - 1] >= 0) return;
        waiting[slot - 1] = false;
    }

    private void Take(int pad, int slot)
    {
        slotOfPad[pad] = slot;
        waiting[slot - 1] = false;
        lostPad[slot - 1] = -1;
    }

    private int PadOfOther(int slot, int except)
    {
        for (int p = 0; p < Count; p++) if (p != except && connected[p] && slotOfPad[p] == slot) return p;
        return -1;
    }
}

/// <summary>Names of the host's buttons that are not a slot's.</summary>
public static class MenuButtons
{
    /// <summary>The pause key (P); Escape and a pad's Start arrive as <see cref="InputState.BackPressed"/>.</summary>
    public const string Pause = "Pause";
}
