using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Sumo;

/// <summary>
/// The ring itself. Late in a long bout it starts sinking into the water from the edge in, so
/// two careful wrestlers circling each other cannot hold a match up for ever.
/// </summary>
public sealed class SumoRing : Behaviour
{
    public SumoGameController? Controller;

    /// <summary>The drawn ring, scaled as it shrinks.</summary>
    public Transform? Art;

    /// <summary>The trigger that counts as standing on the ring.</summary>
    public CircleCollider2D? Ground;

    /// <summary>The line the bots see as the edge.</summary>
    public EdgeCollider2D? Edge;

    /// <summary>Shown for a moment when the ring starts to go.</summary>
    public GameObject? Notice;
    public AudioClip? ShrinkSound;

    public float Radius = SumoScene.RingRadius;
    public float GroundInset = SumoScene.RingRadius - SumoScene.GroundRadius;
    public float EdgeOutset = 0.2f;

    /// <summary>Seconds of play before the ring starts to shrink.</summary>
    public float ShrinkAfter = 20f;

    /// <summary>Seconds it takes to shrink to its smallest.</summary>
    public float ShrinkTime = 18f;

    public float MinScale = 0.35f;
    public float NoticeTime = 2.5f;

    public float PlayTime { get; private set; }
    public float Scale { get; private set; } = 1f;

    private Vector2[] edgePoints = [];
    private float appliedScale = 1f;

    protected override void Start()
    {
        if (Edge != null) edgePoints = (Vector2[])Edge.Points.Clone();
        Notice?.SetActive(false);
    }

    protected override void Update()
    {
        if (Controller == null || !Controller.IsStart || Controller.IsGameOver) return;
        float before = PlayTime;
        PlayTime += Time.DeltaTime;
        if (before < ShrinkAfter && PlayTime >= ShrinkAfter)
        {
            Notice?.SetActive(true);
            if (ShrinkSound != null) GetComponent<AudioSource>()?.PlayOneShot(ShrinkSound);
        }
        if (Notice != null && Notice.ActiveSelf && PlayTime >= ShrinkAfter + NoticeTime) Notice.SetActive(false);
        if (PlayTime < ShrinkAfter) return;

        Scale = Mathf.Lerp(1f, MinScale, (PlayTime - ShrinkAfter) / ShrinkTime);
        // Reshaping colliders costs a rebuild, so do it in small visible steps only.
        if (appliedScale - Scale < 0.01f && Scale > MinScale) return;
        if (appliedScale == Scale) return;
        Apply(Scale);
    }

    /// <summary>Sets the ring to a fraction of its full size.</summary>
    public void Apply(float scale)
    {
        appliedScale = scale;
        Scale = scale;
        if (Art != null) Art.LocalScale = new Vector3(scale, scale, 1f);
        float r = Radius * scale;
        if (Ground != null) Ground.Radius = Math.Max(0.2f, r - GroundInset);
        if (Edge != null && edgePoints.Length > 0)
        {
            var shape = Edge.Points;
            float edge = r + EdgeOutset;
            for (int i = 0; i < edgePoints.Length && i < shape.Length; i++) shape[i] = edgePoints[i].Normalized() * edge;
            Edge.Points = shape;
        }
    }
}
