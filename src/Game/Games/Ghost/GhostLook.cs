using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Games.Ghost;

/// <summary>Keeps a ghost's sheet upright, bobbing, and looking the way it drifts.</summary>
public sealed class GhostLook : Behaviour
{
    public Transform? Art;
    public SpriteRenderer? Sheet;
    public SpriteRenderer? Eyes;
    public float BobHeight = 0.18f;
    /// <summary>The ghost whose growing size the art shows smoothly while its body grows in steps.</summary>
    public GhostAiPlayer? Ghost;

    private Vector2 last;
    private float phase;

    protected override void OnEnable() => last = Transform.Position2D;

    protected override void LateUpdate()
    {
        if (Art == null) return;
        phase += Time.DeltaTime * 4f;
        Art.Rotation = Quaternion.Identity;
        Art.LocalPosition = Vector3.Zero;
        float root = Transform.LocalScale.X;
        float art = Ghost != null && root > 1e-4f ? Ghost.Size.X / root : 1f;
        Art.LocalScale = new Vector3(art, art, 1f);
        Art.Position += new Vector3(0, MathF.Sin(phase) * BobHeight * Transform.LocalScale.Y, 0);
        var pos = Transform.Position2D;
        float dx = pos.X - last.X;
        last = pos;
        if (MathF.Abs(dx) < 0.002f) return;
        bool left = dx < 0;
        if (Sheet != null) Sheet.FlipX = left;
        if (Eyes != null) Eyes.FlipX = left;
    }
}
