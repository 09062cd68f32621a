/*
 * Runs saws, fading marks, note fountains and hazard triggers one at a time in the bare scene of
 * PropWorld and compares them with rates worked out by hand. Each test builds its objects in the
 * callback given to PropWorld.Start and keeps references in captured locals, which are filled once
 * Start returns. Start has already run one frame by then, so tests read a starting value or reset
 * a timer before they measure.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Tests.Props;

public class AnimatedPropTests
{
    [Fact]
    public void A_saw_turns_at_its_rate_about_the_view_axis()
    {
        SawScript? saw = null;
        using var rt = PropWorld.Start(() => saw = new GameObject("Saw").AddComponent<SawScript>(s => s.RotationSpeed = 90f));
        // Read after the frame that Start runs, so the measured turn covers just the 60 frames
        // below.
        float start = saw!.Transform.Angle;
        PropWorld.Run(rt, 1f);
        Assert.Equal(90f, Mathf.DeltaAngle(start, saw.Transform.Angle), 1);
        Assert.Equal(Vector3.UnitZ.Z, saw.Transform.Forward.Z, 4); // still facing the viewer
    }

    [Fact]
    public void A_fading_mark_approaches_transparency_but_never_reaches_it()
    {
        SpriteRenderer? look = null;
        using var rt = PropWorld.Start(() =>
        {
            var go = new GameObject("Hole");
            look = go.AddComponent<SpriteRenderer>(r => r.Color = new Color(0.2f, 0.2f, 0.2f, 1f));
            go.AddComponent<HoleScript>();
        });
        PropWorld.Run(rt, 1f);
        // A thousandth of the way per frame: the first second leaves about 94 % (the first frame ran before Start).
        Assert.InRange(look!.Color.A, 0.93f, 0.95f);
        Assert.True(look.Color.R > 0.2f, "the colour drifts toward white too");
        PropWorld.Run(rt, 200f);
        // At a thousandth per frame, about 12,060 frames leave 0.999^12060, roughly 0.000006:
        // below the 0.0001 limit, yet still above zero in a float.
        Assert.True(look.Color.A > 0f, "a fading mark never quite disappears");
        Assert.True(look.Color.A < 1e-4f, $"but it gets very close, got {look.Color.A}");
    }

    /// <summary>
    /// The counts follow from a release about every 0.35 s. At 60 frames a second 3.5 / 0.35 gives
    /// 10. At 0.1 s a frame the mark is crossed on each fourth frame, and 35 frames hold 8 full
    /// groups of four.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f, 3.5f, 10)]  // about one every 0.35 s
    [InlineData(1 / 10f, 3.5f, 8)]   // each note waits for the 0.4 s frame that crosses the mark
    [InlineData(1f, 5f, 5)]          // slow frames: still one a frame, never two
    public void A_note_fountain_releases_at_most_one_note_per_frame(float dt, float seconds, int notes)
    {
        NoteSpawner? fountain = null;
        var note = new Template("Note", go =>
        {
            go.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0; b.UseAutoMass = false; b.Mass = 1; });
            go.AddComponent<NotesScript>(n => n.speed = 4f);
        });
        using var rt = PropWorld.Start(() => fountain = new GameObject("Fountain").AddComponent<NoteSpawner>(s => s.NotePrefab = note));
        // Raised above the longest step used here, 1 s, so that the slow frames are not cut short.
        rt.Time.MaximumDeltaTime = 2f;
        // Clears what the frame inside Start added, so the count begins at zero time.
        fountain!.Timer = 0f;
        int frames = (int)MathF.Round(seconds / dt);
        int before = 0;
        for (int i = 0; i < frames; i++)
        {
            rt.Frame(dt);
            Assert.InRange(fountain.Released - before, 0, 1);
            before = fountain.Released;
        }
        Assert.Equal(notes, fountain.Released);
    }

    [Fact]
    public void Notes_fly_off_along_a_fresh_angle_within_fifty_degrees_of_level()
    {
        var notes = new List<Rigidbody2D>();
        var note = new Template("Note", go =>
        {
            // The template's builder adds each new body to the list, which is how the test reaches
            // notes it did not create itself.
            notes.Add(go.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0; b.UseAutoMass = false; b.Mass = 2; }));
            go.AddComponent<NotesScript>(n => n.speed = 4f);
        });
        using var rt = PropWorld.Start(() =>
        {
            var spawner = new GameObject("Fountain");
            // 170 degrees lies far outside the allowed 50, so a note that kept the spawner's turn
            // would fail the range check.
            spawner.Transform.Angle = 170f; // the spawner's own turn is replaced
            spawner.AddComponent<NoteSpawner>(s => s.NotePrefab = note);
        });
        PropWorld.Run(rt, 4f);
        Assert.True(notes.Count >= 10);
        var angles = new HashSet<int>();
        foreach (var n in notes)
        {
            // DeltaAngle from 0 gives a signed angle, so 330 degrees reads as -30 and can be
            // compared with the range.
            float a = Mathf.DeltaAngle(0, n.Transform.Angle);
            Assert.InRange(a, -50f, 50f);
            Assert.Equal(2f, n.Velocity.Length(), 2); // an impulse of 4 on a mass of 2
            Assert.Equal(a, Mathf.Angle(n.Velocity), 1);
            // Cut to whole degrees, so tiny float differences do not pass for separate draws.
            angles.Add((int)a);
        }
        Assert.True(angles.Count > 3, "each note draws its own angle");
    }

    [Fact]
    public void A_hazard_trigger_starts_its_mover_for_the_first_player_only()
    {
        MoveOnPathScript? mover = null;
        HazardTrigger? trigger = null;
        GameObject? first = null, second = null, ball = null;
        using var rt = PropWorld.Start(() =>
        {
            var path = new GameObject("Path");
            // The waypoint is a child of the path object. From y = 3 to y = -3 at speed 10 the saw
            // needs 0.6 s, well inside the 1 s it gets below.
            new GameObject("End", path).Transform.Position2D = new Vector2(0, -3);
            var route = path.AddComponent<TransformPathScript>();
            var saw = new GameObject("Saw");
            saw.Transform.Position2D = new Vector2(0, 3);
            mover = saw.AddComponent<MoveOnPathScript>(m => { m.PathToFollow = route; m.speed = 10f; });

            var area = new GameObject("Area");
            area.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(1, 1); c.IsTrigger = true; });
            trigger = area.AddComponent<HazardTrigger>(h => h.MS = mover);

            // Bodies wait at x = -3 or further left, clear of the area that reaches from -0.5 to
            // 0.5, and feel no gravity, so they enter only when the test moves them.
            GameObject Body(string name, string tag, float x)
            {
                var go = new GameObject(name) { Tag = tag };
                go.Transform.Position2D = new Vector2(x, 0);
                go.AddComponent<Rigidbody2D>(b => b.GravityScale = 0);
                go.AddComponent<CircleCollider2D>(c => c.Radius = 0.2f);
                return go;
            }
            ball = Body("Ball", "Box", -3);
            first = Body("PlayerRed", "Player", -6);
            second = Body("PlayerBlue", "Player", -9);
        });
        // The ball goes first: its tag is Box, so its visit must leave the trigger unused for the
        // player who follows.
        ball!.Transform.Position2D = Vector2.Zero;
        PropWorld.Run(rt, 0.1f);
        Assert.False(mover!.IsMove); // not a player
        Assert.False(trigger!.ChackPlayer);

        first!.Transform.Position2D = Vector2.Zero;
        PropWorld.Run(rt, 0.1f);
        Assert.True(mover.IsMove);
        Assert.True(trigger.ChackPlayer);
        PropWorld.Run(rt, 1f);
        Assert.Equal(-3f, mover.Transform.Position.Y, 3); // travelled to its waypoint and stays

        // A later arrival does nothing, even if the mover was stopped since.
        mover.IsMove = false;
        // The first player leaves before the second arrives, so the second makes an entry of its
        // own.
        first.Transform.Position2D = new Vector2(-6, 0);
        second!.Transform.Position2D = Vector2.Zero;
        PropWorld.Run(rt, 0.1f);
        Assert.False(mover.IsMove);
    }
}
