using Prattfeld.Engine;

namespace Prattfeld.Frontend;

/// <summary>Holds the game speed: back to normal on request; slow motion is switched off.</summary>
public sealed class TimerManager : Behaviour
{
    public static TimerManager? Instance { get => Singleton<TimerManager>.Value; set => Singleton<TimerManager>.Value = value; }

    protected override void Start() => Instance = this;

    public void TimeBack() => Time.TimeScale = 1f;

    public void SlowMotion() { }
}
