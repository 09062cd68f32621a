namespace Prattfeld.Components;

/// <summary>A rectangular zone: upper and lower y, left and right x (bots keep their patrol zones in it).</summary>
public struct Boundary(float up, float down, float left, float right)
{
    public float Up = up;
    public float Down = down;
    public float Left = left;
    public float Right = right;

    public readonly bool Contains(System.Numerics.Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Down && p.Y <= Up;

    public readonly System.Numerics.Vector2 Clamp(System.Numerics.Vector2 p) =>
        new(Math.Clamp(p.X, Math.Min(Left, Right), Math.Max(Left, Right)), Math.Clamp(p.Y, Math.Min(Down, Up), Math.Max(Down, Up)));
}
