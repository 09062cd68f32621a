/*
 * Scans a circle each frame and keeps the object of the nearest collider in Puck, which bots read
 * as their target.
 */
using Prattfeld.Engine;

namespace Prattfeld.Match;

// Stand-in until the shared sensor lands; removed then.
public sealed class GameObjectSens : Behaviour
{
    public float checkRadius = 5f;
    public int CheckLayers;
    public GameObject? Puck;
    private readonly List<Collider2D> hits = new(16);

    protected override void Update()
    {
        var p = Transform.Position2D;
        Physics2D.OverlapCircleAll(p, checkRadius, hits, CheckLayers);
        float best = float.MaxValue;
        for (int i = 0; i < hits.Count; i++)
        {
            float d = (hits[i].Transform.Position2D - p).LengthSquared();
            // Squared distances are enough for comparing. With no hits Puck keeps its last object,
            // so readers must check it is still active.
            if (d < best) { best = d; Puck = hits[i].GameObject; }
        }
    }
}
