using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Sumo;

/// <summary>Makes the still water breathe: the wave marks drift and the foam swells.</summary>
public sealed class SumoWater : Behaviour
{
    public Transform? Waves;
    public Transform? Foam;
    public SumoRing? Ring;

    private float t;
    private Transform? marks;

    protected override void Start()
    {
        // Only the marks drift: the water under them stays put, so a window that keeps its
        // picture draws again just the marks as they move, not the whole water. The water is
        // bigger than the game area, so it never showed moving.
        var water = Waves?.GameObject.GetComponent<SpriteRenderer>();
        if (water == null) return;
        water.Sprite = SumoArt.StillWater();
        var m = new GameObject("WaveMarks");
        m.Transform.SetParent(Waves!.Parent, worldPositionStays: false);
        m.Transform.LocalPosition = Waves.LocalPosition;
        m.AddComponent<SpriteRenderer>(r => { r.Sprite = SumoArt.WaveMarks(); r.SortingLayer = water.SortingLayer; r.SortingOrder = water.SortingOrder; });
        marks = m.Transform;
    }

    protected override void Update()
    {
        t += Time.DeltaTime;
        var drift = marks ?? Waves;
        if (drift != null) drift.LocalPosition = new Vector3(MathF.Sin(t * 0.6f) * 0.18f, MathF.Cos(t * 0.45f) * 0.1f, 0);
        if (Foam != null)
        {
            float s = (1f + MathF.Sin(t * 1.7f) * 0.012f) * (Ring != null ? Ring.Scale : 1f);
            Foam.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
