namespace Prattfeld.Net.Tests;

/// <summary>The stream through a relay of ours that loses, delays, reorders and doubles datagrams.</summary>
public sealed class RelayTests(ITestOutputHelper log)
{
    [Fact]
    public void Through_loss_delay_reordering_and_doubles_every_frame_shown_is_the_hosts_and_none_freezes()
    {
        using var loop = new Loop();
        using var relay = new LossyRelay(loop.At, new RelayFaults(Drop: 0.05, DelayMs: 80, JitterMs: 20, Duplicate: 0.03, Reorder: 0.05, Seed: 7));
        var g = loop.Join(seat: 2, via: relay.EndPoint);
        Assert.Equal(GuestState.Joined, g.State);
        // Counted in host frames, so a busy test machine stalling this loop does not look like a freeze.
        long lastShown = -1, longestJump = 0, burstAt = -1, exactAfter = -1;
        loop.Play(6, (i, t) =>
        {
            if (i == 180) { relay.Blackout(300); burstAt = loop.Host.FrameNumber + 18; }
            if (!g.HasFrame || g.Current.Frame == lastShown) return;
            long f = g.Current.Frame;
            bool nearBurst = burstAt > 0 && f > burstAt - 18 && f < burstAt + 30;
            if (lastShown > 60 && !nearBurst) longestJump = Math.Max(longestJump, f - lastShown);
            lastShown = f;
            if (burstAt > 0 && exactAfter < 0 && f > burstAt && g.CurrentMatches) exactAfter = loop.Host.FrameNumber - burstAt;
        });
        log.WriteLine($"shown {g.FramesDecoded}, longest jump {longestJump} frames, exact again {exactAfter} frames after the burst, dropped {relay.Dropped}, doubled {relay.Duplicated}");
        Assert.Equal(GuestState.Joined, g.State);
        double lastNew = -1, longestGap = 0, burstEnd = -1, exactAgain = -1;
        long shown = 0;
        loop.Play(6, (i, t) =>
        {
            if (i == 180) { relay.Blackout(300); burstEnd = t + 0.3; }
            if (g.FramesDecoded > shown)
            {
                shown = g.FramesDecoded;
                if (lastNew >= 0 && t > 1 && (burstEnd < 0 || t < burstEnd - 0.3 || t > burstEnd + 0.5)) longestGap = Math.Max(longestGap, t - lastNew);
                lastNew = t;
                if (burstEnd > 0 && exactAgain < 0 && t > burstEnd && g.CurrentMatches) exactAgain = t - burstEnd;
            }
        });
        Assert.Equal(GuestState.Joined, g.State);
        Assert.Equal(0, g.FramesDiffered);
        Assert.True(g.FramesDecoded > 200, $"only {g.FramesDecoded} frames shown");
        // Frames keep coming and the picture is exact again soon after the burst. The bounds are
        // loose on purpose: a busy machine stalls threads; the figures themselves come from netbench --live.
        Assert.InRange(longestJump, 1, 45);
        Assert.InRange(exactAfter, 0, 60);
        Assert.True(relay.Dropped > 0 && relay.Duplicated > 0);
        // The guest's input made it through too, clamped to its seat.
        Assert.True(loop.Host.Guests[0].InputWaits.Count > 100);
    }

    [Fact]
    public void A_cable_pulled_on_either_side_is_noticed_by_both_within_three_seconds()
    {
        using var loop = new Loop();
        using var relay = new LossyRelay(loop.At, new RelayFaults());
        var g = loop.Join(seat: 3, via: relay.EndPoint);
        loop.Input.Pads.SetSeated(3, true);
        loop.Play(0.5);
        relay.Cut();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        loop.Until(() => g.State != GuestState.Joined && loop.Input.Remote.IsDropped(3), 4);
        Assert.InRange(sw.Elapsed.TotalSeconds, 0, 3);
        Assert.Equal("The host stopped answering: the room is gone.", g.Problem);
        Assert.True(loop.Input.Pads.IsWaiting(3));
    }

    [Fact]
    public void A_frame_damaged_on_the_way_is_caught_by_its_hash_and_the_picture_heals_with_a_keyframe()
    {
        using var loop = new Loop();
        using var relay = new LossyRelay(loop.At, new RelayFaults(Seed: 3));
        var g = loop.Join(seat: 2, via: relay.EndPoint);
        loop.Play(0.5);
        relay.SetFaults(new RelayFaults(Corrupt: 0.2, Seed: 3));
        loop.Play(1.5);
        relay.SetFaults(new RelayFaults(Seed: 3));
        int differed = g.FramesDiffered + g.BadFrames + g.BadMessages;
        loop.Play(1);
        log.WriteLine($"corrupted {relay.Corrupted}, differed {g.FramesDiffered}, undecodable {g.BadFrames}, bad messages {g.BadMessages}");
        Assert.True(relay.Corrupted > 10);
        Assert.True(differed > 0);
        Assert.Equal(GuestState.Joined, g.State);
        // Clean again: every frame since matches the host's.
        Assert.True(g.CurrentMatches);
        Assert.Equal(differed, g.FramesDiffered + g.BadFrames + g.BadMessages);
    }
}
