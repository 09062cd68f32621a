/*
 * Checks that each FrameSounds list numbers audio sources from 1 in the order it first hears them,
 * keeps those numbers, and does so independently of other lists. Two lists are filled in turn from
 * one GameRuntime's audio, and refilling them with known sources must not allocate.
 */
namespace Prattfeld.Engine.Tests.Rendering;

[Collection(AllocationMeasurements.Name)]
public sealed class FrameSoundsTests
{
    private static readonly AudioClip Beep = new("beep", new float[2205]);

    [Fact]
    public void Sources_keep_the_number_each_list_gave_them_first_and_hearing_them_again_allocates_nothing()
    {
        using var rt = new GameRuntime(1);
        AudioSource a = null!, b = null!, c = null!;
        rt.Scenes.Catalog.Add("S", 0, _ =>
        {
            a = new GameObject("A").AddComponent<AudioSource>(s => s.Clip = Beep);
            b = new GameObject("B").AddComponent<AudioSource>(s => s.Clip = Beep);
            c = new GameObject("C").AddComponent<AudioSource>(s => s.Clip = Beep);
        });
        rt.LoadFirstScene(0);
        rt.Run(1);
        var tap = new FrameSounds();
        var host = new FrameSounds();

        // Plays one shot per source, fills the list and returns the source numbers in playing
        // order. EndFrame comes after Fill, so that the next call starts without these sounds.
        int[] Heard(FrameSounds list, params AudioSource[] playing)
        {
            foreach (var s in playing) s.PlayOneShot(Beep, 1f);
            list.Fill(rt.Audio);
            var ids = new int[list.Count];
            for (int i = 0; i < ids.Length; i++) ids[i] = list.Commands[i].Source;
            rt.Audio.EndFrame();
            return ids;
        }

        Assert.Equal([1, 2], Heard(tap, b, a));
        // A second list numbers the same sources its own way.
        Assert.Equal([1, 2], Heard(host, c, a));
        // The tap list met b first and a second, so a, b, c reads 2, 1 and a new 3.
        Assert.Equal([2, 1, 3], Heard(tap, a, b, c));
        Assert.Equal([3, 2, 1], Heard(host, b, a, c));

        // Both lists again, sources they have heard before: nothing to remember.
        foreach (var s in new[] { a, b, c }) s.PlayOneShot(Beep, 1f);
        // No EndFrame between the two fills: both lists read the same three sounds.
        long before = GC.GetAllocatedBytesForCurrentThread();
        tap.Fill(rt.Audio);
        host.Fill(rt.Audio);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(2, tap.Commands[0].Source);
        Assert.Equal(2, host.Commands[0].Source);
    }
}
