using System.Collections;
using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// Releases drifting objects in waves from its own position and rotation, for as long as the
/// scene runs: a first wait, then each wave one object after another, then a rest.
/// </summary>
public sealed class WaterSpawner : Behaviour
{
    public Template? hazard;
    public int hazardCount = 3;
    public float startWait = 1f;
    public float spawnWait = 1f;
    public float waveWait = 4f;
    public Vector3 spawnValues;
    /// <summary>Where released objects come from and go back to; without one they are made and destroyed.</summary>
    public ObjectPool? Pool;

    /// <summary>Objects released so far.</summary>
    public int Released { get; private set; }

    private float left;

    protected override void Start() => StartCoroutine(SpawnWaves());

    private IEnumerator SpawnWaves()
    {
        // Waits count frame time down by hand, so the endless loop makes no garbage. Every wait
        // lasts at least a frame, so a wave of nothing with no rest cannot lock the game.
        left = startWait;
        do { yield return Wait.NextFrame; left -= Time.DeltaTime; } while (left > 0f);
        while (true)
        {
            for (int i = 0; i < hazardCount; i++)
            {
                Release();
                left = spawnWait;
                do { yield return Wait.NextFrame; left -= Time.DeltaTime; } while (left > 0f);
            }
            left = waveWait;
            do { yield return Wait.NextFrame; left -= Time.DeltaTime; } while (left > 0f);
        }
    }

    private void Release()
    {
        if (hazard == null) return;
        if (Pool != null) Pool.Take(hazard, Transform.Position, Transform.Rotation);
        else hazard.Instantiate(Transform.Position, Transform.Rotation);
        Released++;
    }
}
