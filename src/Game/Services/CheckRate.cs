using Prattfeld.Engine;

namespace Prattfeld.Services;

/// <summary>Counts visits to its scene until the rate prompt is due.</summary>
public sealed class CheckRate : Behaviour
{
    /// <summary>"RateCount" at 2 means the prompt is due; 3 means never ask again.</summary>
    public const int Due = 2;
    public const int Done = 3;

    public int RateCount;

    protected override void Awake() => RateCount = PlayerPrefs.GetInt("RateCount");

    protected override void Start()
    {
        if (RateCount >= Done) return;
        if (RateCount < Due) RateCount++;
        PlayerPrefs.SetInt("RateCount", RateCount);
        PlayerPrefs.Save();
    }
}
