/*
 * Start registers the callback as a scene, loads it and runs one frame, so objects exist and have
 * lived one frame when it returns; Run then advances time in equal steps.
 */
using Prattfeld.Engine;

namespace Prattfeld.Tests.Props;

/// <summary>A bare scene for one prop at a time, on fixed frames.</summary>
internal static class PropWorld
{
    public const float Dt = 1 / 60f;

    public static GameRuntime Start(Action build, int seed = 5)
    {
        var rt = new GameRuntime(seed);
        Boot.Configure(rt);
        rt.Scenes.Catalog.Add("Bare", rt.Scenes.Catalog.NextFreeIndex, _ => build());
        rt.LoadFirstScene("Bare");
        rt.Frame(Dt);
        return rt;
    }

    public static void Run(GameRuntime rt, float seconds, float dt = Dt)
    {
        // Rounded because 0.05 s divided by 1/60 may land just under 3, and a plain cast would
        // lose a frame.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) rt.Frame(dt);
    }
}
