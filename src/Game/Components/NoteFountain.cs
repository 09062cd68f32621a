using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// Notes flung from the left edge of a screen made of widgets: faint enough to fly over the
/// cards without hiding them, and back to the spares after their flight.
/// </summary>
public static class NoteFountain
{
    public const float Launch = 6f;
    public const float Flight = 3.4f;

    public static NoteSpawner Add(GameObject canvas, Vector2 at, int order)
    {
        var pool = new GameObject("NoteSpares").AddComponent<ObjectPool>();
        var note = new Template("Note", go =>
        {
            go.AddComponent<Image>(i => { i.Sprite = NoteLook; i.Size = new Vector2(0.5f, 0.5f); i.Color = Palette.Gold.WithAlpha(0.75f); i.SortingOrder = order; });
            go.AddComponent<Rigidbody2D>(b => { b.UseAutoMass = false; b.Mass = 1f; b.GravityScale = 0.15f; b.FreezeRotation = true; });
            go.AddComponent<NotesScript>(n => n.speed = Launch);
            go.AddComponent<ReleaseAfter>(r => r.Seconds = Flight);
        });
        pool.Warm(note, (int)MathF.Ceiling(Flight / NoteSpawner.Interval) + 2);
        var spawner = Ui.Node(canvas, "NoteSpawner", at);
        return spawner.AddComponent<NoteSpawner>(s => { s.NotePrefab = note; s.SpawnTransform = spawner.Transform; s.Pool = pool; s.Parent = canvas; });
    }

    private static readonly Sprite NoteLook = new Sprite("Note", new Vector2(0.5f, 0.5f))
        .Ellipse(new Vector2(-0.08f, -0.14f), new Vector2(0.24f, 0.17f), Color.White, -20f)
        .Rect(new Vector2(0.03f, 0.05f), new Vector2(0.045f, 0.4f), Color.White)
        .Polygon(Color.White, new Vector2(0.03f, 0.25f), new Vector2(0.18f, 0.12f), new Vector2(0.16f, 0.05f), new Vector2(0.03f, 0.15f));
}
