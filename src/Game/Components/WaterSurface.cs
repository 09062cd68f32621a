using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// A strip of water seen from the side: a row of columns on springs. A push sets a few columns
/// moving; each springs back to rest and hands part of its movement to its neighbours, so a
/// splash runs out along the surface as ripples. Its object sits at the middle of the water line.
/// Bodies that fall in disturb it by their speed, and a splash can throw up droplets.
/// </summary>
public sealed class WaterSurface : Behaviour
{
    public int Columns = 24;
    public float Width = 4f;
    public float Depth = 1.5f;
    public float Spring = 60f;
    public float Damping = 3.5f;
    /// <summary>Share of the height difference passed to the neighbours each step (ripples).</summary>
    public float Spread = 0.22f;
    /// <summary>A push never moves a column further than this, so a hard hit stays on screen.</summary>
    public float MaxHeight = 0.45f;
    /// <summary>How far above the line a touch still counts as touching the water.</summary>
    public float Reach = 1f;
    /// <summary>A falling body pushes the surface by this share of its speed, over this many columns.</summary>
    public float EntrySpeedFactor = 0.35f;
    public int EntrySize = 3;
    public Color Water = Color.FromHex(0x3C8FE0);
    public Color Crest = new(0.85f, 0.95f, 1f, 1f);
    public string SortingLayer = "Ground";
    public int SortingOrder = -1;
    public ParticleEffect? Droplets;
    public int DropletsPerSplash = 14;

    private float[] height = [];
    private float[] speed = [];
    private float[] pass = [];
    private Transform[] strips = [];
    private LineRenderer? crest;

    public int Count => height.Length;
    public float Height(int column) => height[column];
    public float Speed(int column) => speed[column];
    public float ColumnWidth => Width / Math.Max(1, Columns);
    public float Left => Transform.Position.X - Width / 2f;
    public float Line => Transform.Position.Y;

    protected override void Awake()
    {
        int n = Math.Max(2, Columns);
        height = new float[n];
        speed = new float[n];
        pass = new float[n];
        strips = new Transform[n];
        float w = Width / n;
        // A hair wider than a column, so neighbours overlap and no seam shows.
        var look = Sprite.Box("WaterColumn", new Vector2(w + 0.02f, 1f), Color.White);
        for (int i = 0; i < n; i++)
        {
            var strip = new GameObject("Column" + i, GameObject);
            strip.AddComponent<SpriteRenderer>(r => { r.Sprite = look; r.Color = Water; r.SortingLayer = SortingLayer; r.SortingOrder = SortingOrder; });
            strips[i] = strip.Transform;
        }
        var line = new GameObject("Crest", GameObject);
        crest = line.AddComponent<LineRenderer>(l => { l.Width = 0.08f; l.Color = Crest; l.SortingLayer = SortingLayer; l.SortingOrder = SortingOrder; });
        for (int i = 0; i < n; i++) crest.Points.Add(Vector2.Zero);
        Place();
    }

    /// <summary>Column under a world x, or -1 off the strip.</summary>
    public int ColumnAt(float x)
    {
        float local = x - Left;
        if (local < 0f || local > Width) return -1;
        return Math.Min(Count - 1, (int)(local / ColumnWidth));
    }

    /// <summary>
    /// Something enters the water at <paramref name="position"/>: the columns around it are pushed
    /// down by <paramref name="strength"/> over <paramref name="size"/> columns, with droplets if asked.
    /// Points off the strip, or well above or below the water, are ignored.
    /// </summary>
    public void ObjectEnteredWater(Vector3 position, float strength, int size, bool splash)
    {
        if (Count == 0 || strength <= 0f) return;
        int c = ColumnAt(position.X);
        if (c < 0 || position.Y > Line + Reach || position.Y < Line - Depth) return;
        int half = Math.Max(0, size) / 2;
        for (int i = Math.Max(0, c - half); i <= Math.Min(Count - 1, c + half); i++) speed[i] -= strength;
        if (splash && Droplets != null)
        {
            Droplets.Transform.Position = new Vector3(position.X, Line + height[c], 0f);
            Droplets.Emit(DropletsPerSplash);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var body = other.AttachedRigidbody;
        if (body == null || body.IsKinematic) return;
        float down = -body.Velocity.Y;
        if (down <= 0f) return;
        ObjectEnteredWater(other.Transform.Position, down * EntrySpeedFactor, EntrySize, down > 2f);
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        int n = Count;
        for (int i = 0; i < n; i++)
        {
            speed[i] += (-Spring * height[i] - Damping * speed[i]) * dt;
            height[i] = Math.Clamp(height[i] + speed[i] * dt, -MaxHeight, MaxHeight);
        }
        // Two passes of neighbours sharing their difference carry a ripple out both ways.
        for (int pass2 = 0; pass2 < 2; pass2++)
        {
            for (int i = 0; i < n; i++) pass[i] = 0f;
            for (int i = 0; i < n; i++)
            {
                if (i > 0) pass[i - 1] += Spread * (height[i] - height[i - 1]);
                if (i < n - 1) pass[i + 1] += Spread * (height[i] - height[i + 1]);
            }
            for (int i = 0; i < n; i++) speed[i] += pass[i] * Spring * dt * 0.5f;
        }
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (crest == null) return;
        float w = ColumnWidth;
        float left = Left, line = Line, bottom = Line - Depth;
        for (int i = 0; i < strips.Length; i++)
        {
            float top = line + height[i];
            float x = left + w * (i + 0.5f);
            strips[i].Position = new Vector3(x, (top + bottom) / 2f, 0f);
            strips[i].LocalScale = new Vector3(1f, MathF.Max(0.01f, top - bottom), 1f);
            crest.Points[i] = new Vector2(x, top);
        }
    }
}
