namespace Prattfeld.Engine;

/// <summary>The game's clock: frame time, fixed step and time scale. Never the wall clock.</summary>
public sealed class GameTime
{
    public const float DefaultFixedStep = 0.02f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    private float timeScale = 1f;

    /// <summary>Never below zero: time does not run backwards.</summary>
    public float TimeScale { get => timeScale; set => timeScale = float.IsNaN(value) ? 0f : Math.Max(0f, value); }
    public float TimeSinceStart { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Longest frame the simulation takes at once, so a hitch never tunnels bodies.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
}

/// <summary>Static access to the current game clock.</summary>
public static class Time
{
    private static GameTime T => GameRuntime.Current.Time;
    public static float DeltaTime => T.InFixedStep ? T.FixedDeltaTime : T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static float TimeSinceStart => T.TimeSinceStart;
    public static float UnscaledTime => T.UnscaledTime;
    public static long FrameCount => T.FrameCount;
}
