using System.Numerics;

namespace Prattfeld.Engine;

public enum ShapeKind { Rect, Circle, Ellipse, Polygon, Line, Ring, Arc }

/// <summary>One drawn primitive of a vector sprite, in the sprite's own units.</summary>
public readonly record struct Shape(
    ShapeKind Kind,
    Vector2 Center,
    Vector2 Size,
    Color Color,
    float Rotation = 0f,
    float Corner = 0f,
    float Thickness = 0f,
    Vector2[]? Points = null,
    float StartAngle = 0f,
    float EndAngle = 360f);

/// <summary>
/// A sprite's shapes, read-only. A struct with the list's own enumerator, so a foreach over a
/// sprite's shapes (the stream defines every sprite again at each keyframe) allocates nothing.
/// </summary>
public readonly struct ShapeList(List<Shape> shapes) : IReadOnlyList<Shape>
{
    public int Count => shapes.Count;
    public Shape this[int index] => shapes[index];
    public List<Shape>.Enumerator GetEnumerator() => shapes.GetEnumerator();
    IEnumerator<Shape> IEnumerable<Shape>.GetEnumerator() => shapes.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => shapes.GetEnumerator();
}

/// <summary>
/// A procedural vector picture: a list of shapes drawn in order, tinted by the renderer.
/// All of the game's art is made of these.
/// </summary>
public sealed class Sprite
{
    private readonly List<Shape> shapes = new();

    public Sprite(string name, Vector2 size) { Name = name; Size = size; }

    // The id the last frame builder to meet this sprite gave it (low half) and which builder
    // that was (high half), in one field so builders on two threads never read half of each:
    // a field read instead of a weak-table lookup for every sprite of every frame.
    internal long BuiltId;

    public string Name { get; }

    /// <summary>Nominal size in units, used to fit the sprite into images and buttons.</summary>
    public Vector2 Size { get; }

    public ShapeList Shapes => new(shapes);

    /// <summary>Appends a shape as it is (a decoder rebuilding a sprite it was sent).</summary>
    public Sprite Add(in Shape shape) { shapes.Add(shape); return this; }

    public Sprite Rect(Vector2 center, Vector2 size, Color color, float corner = 0f, float rotation = 0f)
    { shapes.Add(new Shape(ShapeKind.Rect, center, size, color, rotation, corner)); return this; }

    public Sprite RectOutline(Vector2 center, Vector2 size, Color color, float thickness, float corner = 0f)
    { shapes.Add(new Shape(ShapeKind.Rect, center, size, color, 0, corner, thickness)); return this; }

    public Sprite Circle(Vector2 center, float radius, Color color)
    { shapes.Add(new Shape(ShapeKind.Circle, center, new Vector2(radius * 2), color)); return this; }

    public Sprite Ellipse(Vector2 center, Vector2 size, Color color, float rotation = 0f)
    { shapes.Add(new Shape(ShapeKind.Ellipse, center, size, color, rotation)); return this; }

    public Sprite Ring(Vector2 center, float radius, float thickness, Color color)
    { shapes.Add(new Shape(ShapeKind.Ring, center, new Vector2(radius * 2), color, 0, 0, thickness)); return this; }

    public Sprite Arc(Vector2 center, float radius, float thickness, float startAngle, float endAngle, Color color)
    { shapes.Add(new Shape(ShapeKind.Arc, center, new Vector2(radius * 2), color, 0, 0, thickness, null, startAngle, endAngle)); return this; }

    /// <summary>A filled convex polygon (counter-clockwise points).</summary>
    public Sprite Polygon(Color color, params Vector2[] points)
    { shapes.Add(new Shape(ShapeKind.Polygon, Vector2.Zero, Vector2.Zero, color, Points: points)); return this; }

    public Sprite Line(Vector2 a, Vector2 b, float thickness, Color color)
    { shapes.Add(new Shape(ShapeKind.Line, Vector2.Zero, Vector2.Zero, color, 0, 0, thickness, [a, b])); return this; }

    public Sprite Polyline(Color color, float thickness, params Vector2[] points)
    { shapes.Add(new Shape(ShapeKind.Line, Vector2.Zero, Vector2.Zero, color, 0, 0, thickness, points)); return this; }

    /// <summary>A plain filled rectangle of the given size.</summary>
    public static Sprite Box(string name, Vector2 size, Color color, float corner = 0f) =>
        new Sprite(name, size).Rect(Vector2.Zero, size, color, corner);

    public static Sprite Disc(string name, float radius, Color color) =>
        new Sprite(name, new Vector2(radius * 2)).Circle(Vector2.Zero, radius, color);
}
