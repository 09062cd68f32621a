using Prattfeld.Engine;
using Prattfeld.Services;

namespace Prattfeld.Frontend;

/// <summary>Shows an interstitial after the screen has gone untouched for a long time.</summary>
public sealed class LongTimeNoInput : Behaviour
{
    /// <summary>Minutes without input before the ad.</summary>
    public float maxTimeOffest = 3f;
    public DateTime dateTime;

    private static DateTime Now => GameRuntime.Current.Platform.Clock.Now;

    protected override void Start() => dateTime = Now;

    protected override void Update()
    {
        var input = GameObject.Runtime.Input;
        if (input.Pointer.Held || input.AnyInput) dateTime = Now;
        if ((Now - dateTime).TotalMinutes >= maxTimeOffest)
        {
            AdsControl.Instance?.showAds(AdScenarios.scenario_idle);
            dateTime = Now;
        }
    }
}
