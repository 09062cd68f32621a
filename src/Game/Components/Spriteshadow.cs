using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// A flat drop shadow: a child "shadow" drawing the object's sprite (as it was at start) in
/// translucent black, one order behind, kept at a fixed offset in the world.
/// </summary>
public sealed class Spriteshadow : Behaviour
{
    public Vector2 offset = new(-0.01f, -0.01f);
    public static readonly Color ShadowColour = new(0f, 0f, 0f, 70f / 255f);

    private GameObject? shadow;

    public GameObject? Shadow => shadow;

    protected override void Start()
    {
        var own = GetComponent<SpriteRenderer>();
        shadow = new GameObject("shadow", GameObject);
        shadow.Transform.LocalRotation = Quaternion.Identity;
        shadow.Transform.LocalScale = Vector3.One;
        var sprite = own?.Sprite;
        string layer = own?.SortingLayer ?? "Default";
        int order = (own?.SortingOrder ?? 0) - 1;
        bool flip = own?.FlipX ?? false;
        shadow.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingLayer = layer;
            r.SortingOrder = order;
            r.Color = ShadowColour;
            r.FlipX = flip;
        });
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (shadow == null || !shadow.IsAlive) return;
        var p = Transform.Position;
        shadow.Transform.Position = new Vector3(p.X + offset.X, p.Y + offset.Y, 0);
    }
}
