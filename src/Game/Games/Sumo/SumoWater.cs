using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Sumo;

/// <summary>Makes the still water breathe: the wave marks drift and the foam swells.</summary>
public sealed class SumoWater : Behaviour
{
    public Transform? Waves;
    public Transform? Foam;
    public SumoRing? Ring;

    // The marks and the foam move in steps this big (world units, about a pixel on a large
    // window): drawn without anti-aliasing, a slow drift below a pixel a frame looks the same,
    // and a window that keeps its picture draws them again only on the frames they step.
    private const float Step = 0.01f;
    // How far out the foam's outer edge lies, so its swell steps by Step at that edge.
    private const float FoamReach = 5.3f;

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
        // The foam goes over the ring rather than under it: it reaches the ring only in its
        // shadow, and so the ring lies over nothing that moves and is kept as a still picture.
        var foam = Foam?.GameObject.GetComponent<SpriteRenderer>();
        var ring = Ring?.Art?.GameObject.GetComponent<SpriteRenderer>();
        if (foam != null && ring != null) { foam.SortingLayer = ring.SortingLayer; foam.SortingOrder = ring.SortingOrder + 1; }
    }

    protected override void Update()
    {
        t += Time.DeltaTime;
        var drift = marks ?? Waves;
        if (drift != null) drift.LocalPosition = new Vector3(Stepped(MathF.Sin(t * 0.6f) * 0.18f), Stepped(MathF.Cos(t * 0.45f) * 0.1f), 0);
        if (Foam != null)
        {
            float s = (1f + MathF.Sin(t * 1.7f) * 0.012f) * (Ring != null ? Ring.Scale : 1f);
            s = Stepped(s * FoamReach) / FoamReach;
            Foam.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private static float Stepped(float v) => MathF.Round(v / Step) * Step;
}
