using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Ninja;

/// <summary>
/// Piles a crowd of throwaway bodies onto each other far off the field for the first physics
/// steps of the scene, then removes them. The physics world sizes its contact and solver
/// storage for a pile-up bigger than any brawl then, instead of growing it during the first
/// fights of the match.
/// </summary>
public sealed class PhysicsRehearsal : Behaviour
{
    public static readonly Vector2 Spot = new(-5000f, -5000f);

    public int Bodies = 30;
    public int Steps = 2;

    private readonly List<GameObject> crowd = new();
    private int stepsLeft;

    protected override void Start()
    {
        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("Rehearsal" + i);
            go.Transform.Position2D = Spot + new Vector2(i % 6 * 0.05f, i / 6 * 0.05f);
            go.AddComponent<Rigidbody2D>(b => b.GravityScale = 0f);
            go.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f);
            crowd.Add(go);
        }
        stepsLeft = Steps;
    }

    protected override void FixedUpdate()
    {
        if (crowd.Count == 0 || --stepsLeft >= 0) return;
        foreach (var go in crowd) GameObject.Destroy(go);
        crowd.Clear();
        Enabled = false;
    }
}
