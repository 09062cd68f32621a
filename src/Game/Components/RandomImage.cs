using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>Shows one of the first two alternatives, each with chance one half.</summary>
public sealed class RandomImage : Behaviour
{
    public GameObject?[] Image = [];

    protected override void Start()
    {
        if (Image.Length == 0) return;
        int pick = Engine.Random.Range(0, 2);
        if (pick >= Image.Length) pick = 0;
        Image[pick]?.SetActive(true);
    }
}
