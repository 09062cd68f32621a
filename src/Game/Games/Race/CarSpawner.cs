using System.Collections;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Games.Race;

/// <summary>
/// Street traffic: after a first wait, sends a car of a random kind from its own position and
/// rotation, then waits a freshly drawn time plus the rest between cars, for as long as the scene runs.
/// </summary>
public sealed class CarSpawner : Behaviour
{
    public Template[] Car = [];
    public readonly List<Template> Cars = new();
    public float startWait = 0.5f;
    public float spawnWait;
    public float waveWait = 0.5f;
    public float MinValue = 1.5f;
    public float MaxValue = 3f;
    /// <summary>Where cars come from and go back to; without one they are made and destroyed.</summary>
    public ObjectPool? Pool;

    public int Sent { get; private set; }

    private float left;

    protected override void Start()
    {
        Cars.Clear();
        Cars.AddRange(Car);
        StartCoroutine(SpawnWaves());
    }

    private IEnumerator SpawnWaves()
    {
        // Waits are counted down by hand (a new wait object per car would make garbage), and
        // each lasts at least a frame so zero waits cannot lock the game.
        left = startWait;
        do { yield return Wait.NextFrame; left -= Time.DeltaTime; } while (left > 0f);
        while (true)
        {
            if (Cars.Count > 0)
            {
                var template = Cars[Engine.Random.Range(0, Cars.Count)];
                spawnWait = Engine.Random.Range(MinValue, MaxValue);
                if (Pool != null) Pool.Take(template, Transform.Position, Transform.Rotation);
                else template.Instantiate(Transform.Position, Transform.Rotation);
                Sent++;
            }
            left = spawnWait;
            do { yield return Wait.NextFrame; left -= Time.DeltaTime; } while (left > 0f);
            left = waveWait;
            do { yield return Wait.NextFrame; left -= Time.DeltaTime; } while (left > 0f);
        }
    }
}
