/*
 * Checks how FrameBuilder turns the renderers of a running game into the flat item list of a
 * FrameSnapshot. Each test makes its own Stage, whose constructor loads a small scene and runs two
 * frames, then calls Build and reads the items together with the sprite, clip, point and ellipse
 * tables they index into. Snapshots and builders are reused between calls, because stable ids,
 * order kept from the last build and allocation-free building only show on a second call.
 * ExpectedOrder works out the draw order afresh from the renderers, as a yardstick for the
 * builder's own order.
 */
using System.Numerics;

namespace Prattfeld.Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run test classes of one collection in parallel with each other, which keeps the
/// allocation counts apart from the other measuring tests.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class FrameBuilderTests
{
    /// <summary>A small screen with a bit of everything a frame can show.</summary>
    private sealed class Stage
    {
        public readonly GameRuntime Rt = new(seed: 3);
        /// <summary>
        /// All four sprite renderers show this one object, so the tests can expect a single sprite
        /// id for all of them.
        /// </summary>
        public readonly Sprite Shared = Sprite.Box("Crate", new Vector2(1, 1), Color.White);
        /// <summary>
        /// These stay null until the scene callback in the constructor has run, so they may be read
        /// only once the constructor is done.
        /// </summary>
        public SpriteRenderer Back = null!, FrontA = null!, FrontB = null!, Hidden = null!;
        public Label Title = null!, Scrolled = null!;
        public ParticleEffect Sparks = null!;
        public LineRenderer Path = null!;
        public Canvas Overlay = null!;
        public Button Ok = null!;

        public Stage()
        {
            Rt.Scenes.Catalog.Add("Stage", 0, _ =>
            {
                var cam = new GameObject("Camera") { Tag = "MainCamera" };
                cam.Transform.Position2D = new Vector2(2, 1);
                cam.AddComponent<Camera>(c => { c.OrthographicSize = 6f; c.BackgroundColor = Color.FromHex(0x102030); });

                // Made in an order that differs from the draw order on purpose.
                FrontB = Make("FrontB", "Objects", 2);
                Back = Make("Back", "Background", 0);
                FrontA = Make("FrontA", "Objects", 1);
                Hidden = Make("Hidden", "Objects", 0);
                // Its order of 0 would put it ahead of FrontA in the Objects layer, so a disabled
                // renderer that slipped through would shift the list. The "switched on" case
                // enables it later.
                Hidden.Enabled = false;

                var pathGo = new GameObject("Path");
                Path = pathGo.AddComponent<LineRenderer>(l => { l.Width = 0.2f; l.Loop = true; });
                Path.Points.AddRange([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1)]);
                // Path and Sparks share this layer and neither sets a sorting order, so only the
                // order of creation decides between them.
                Path.SortingLayer = "Effects";

                var fx = new GameObject("Sparks");
                Sparks = fx.AddComponent<ParticleEffect>(p =>
                {
                    p.Color = Color.Red;
                    p.EndColor = Color.Blue;
                    // At 60 frames a second this gives two particles a frame, and with half a
                    // second of life about 60 are alive once the effect has run that long.
                    p.RatePerSecond = 120;
                    p.Lifetime = 0.5f;
                });
                Sparks.SortingLayer = "Effects";

                var top = new GameObject("Top");
                // The canvas with the higher order is made first, so sorting canvases by creation
                // alone would give the wrong result.
                Overlay = top.AddComponent<Canvas>(c => c.SortOrder = 5);
                var under = new GameObject("Under");
                under.AddComponent<Canvas>(c => c.SortOrder = 1);
                var titleGo = new GameObject("Title", top);
                Title = titleGo.AddComponent<Label>(l => { l.Text = "Hello"; l.Box = new Vector2(4, 1); l.OutlineColor = Color.Black; });
                new GameObject("Plate", under).AddComponent<Image>(i => i.Size = new Vector2(3, 2));

                var list = new GameObject("List", under);
                // A viewport of 4 by 2 centred here reaches from (-3, -1) to (1, 1), the clip
                // rectangle the tests expect for the row.
                list.Transform.Position2D = new Vector2(-1, 0);
                list.AddComponent<ScrollView>(s => s.Viewport = new Vector2(4, 2));
                var row = new GameObject("Row", list);
                Scrolled = row.AddComponent<Label>(l => l.Text = "Row");

                var okGo = new GameObject("Ok", top);
                Ok = okGo.AddComponent<Button>(b => b.Size = new Vector2(2, 1));
            });
            Rt.LoadFirstScene(0);
            Rt.Frame(1 / 60f);
            // A key press shows the focus ring on the only button.
            Rt.Input.Navigation = NavigationKey.Down;
            Rt.Frame(1 / 60f);
            // Cleared so that the frames the tests run later do not see the key pressed again.
            Rt.Input.Navigation = NavigationKey.None;
        }

        private SpriteRenderer Make(string name, string layer, int order)
        {
            var go = new GameObject(name);
            var r = go.AddComponent<SpriteRenderer>(s => s.Sprite = Shared);
            r.SortingLayer = layer;
            r.SortingOrder = order;
            return r;
        }
    }

    private static List<int> Ids(FrameSnapshot f)
    {
        var ids = new List<int>();
        foreach (ref var it in f.Items) ids.Add(it.Id);
        return ids;
    }

    [Fact]
    public void Items_come_in_draw_order_with_ids_that_stay_put_across_frames()
    {
        var s = new Stage();
        var builder = new FrameBuilder();
        var f = new FrameSnapshot();
        builder.Build(s.Rt, f);

        var kinds = new List<DrawKind>();
        foreach (ref var it in f.Items) kinds.Add(it.Kind);
        // World by layer then order (Back, FrontA, FrontB; Path and Sparks on Effects by creation),
        // then the lower canvas (Plate, Row), then the upper (Title); the hidden sprite is left out.
        Assert.Equal([DrawKind.Sprite, DrawKind.Sprite, DrawKind.Sprite, DrawKind.Line, DrawKind.Particles, DrawKind.Image, DrawKind.Label, DrawKind.Label], kinds.Take(8));
        var ids = Ids(f);
        // Ids have to be unique within a frame and 0 is not a valid one, since later frames are
        // matched to earlier ones by id.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.DoesNotContain(f.Items.ToArray(), it => it.Id == 0);
        Assert.True(f.Items[1].Id > f.Items[2].Id, "FrontA was made after FrontB but is ordered before it");

        s.Rt.Frame(1 / 60f);
        builder.Build(s.Rt, f);
        // The two rings have fixed ids of their own and follow focus and pointer, so they are left
        // out and only the scene's own items are compared.
        Assert.Equal(ids.Where(i => i != FrameBuilder.FocusRingId && i != FrameBuilder.HoverRingId), Ids(f).Where(i => i != FrameBuilder.FocusRingId && i != FrameBuilder.HoverRingId));

        // Switching the upper canvas off takes its items out; the others keep their ids.
        s.Overlay.Enabled = false;
        builder.Build(s.Rt, f);
        Assert.DoesNotContain(f.Items.ToArray(), it => it.Kind == DrawKind.Label && it.Text == "Hello");
        Assert.Contains(f.Items.ToArray(), it => it.Kind == DrawKind.Label && it.Text == "Row");
    }

    [Fact]
    public void Items_carry_what_the_drawer_needs()
    {
        var s = new Stage();
        s.Rt.Frame(1 / 60f);
        var builder = new FrameBuilder();
        var f = new FrameSnapshot();
        builder.Build(s.Rt, f);

        Assert.Equal(Color.FromHex(0x102030), f.Background);
        Assert.Equal(new Vector2(2, 1), f.CameraPosition);
        Assert.Equal(6f, f.CameraSize);

        var sprites = f.Items.ToArray().Where(i => i.Kind == DrawKind.Sprite).ToArray();
        Assert.All(sprites, i => Assert.Equal(sprites[0].SpriteId, i.SpriteId));
        // The id is an index into the snapshot's sprite table, and looking it up must lead back to
        // the very same object, not to an equal copy.
        Assert.Same(s.Shared, f.Sprites.Get(sprites[0].SpriteId));

        var title = f.Items.ToArray().Single(i => i.Kind == DrawKind.Label && i.Text == "Hello");
        Assert.True(title.Screen);
        Assert.Equal("Hello", title.SourceText);
        Assert.Equal(new Vector2(4, 1), title.Size);
        Assert.Equal(Color.Black, title.OutlineColor);
        // A clip of -1 means the item is not clipped; any other value is an index into the frame's
        // Clips.
        Assert.Equal(-1, title.Clip);

        // The scrolled row is clipped to its list's viewport, in canvas units.
        var row = f.Items.ToArray().Single(i => i.Kind == DrawKind.Label && i.Text == "Row");
        var clip = f.Clips[row.Clip];
        Assert.True(clip.Screen);
        Assert.Equal(new Vector2(-3, -1), clip.Min);
        Assert.Equal(new Vector2(1, 1), clip.Max);

        var line = f.Items.ToArray().Single(i => i.Kind == DrawKind.Line);
        // The points of a line sit in one list for the whole frame, and First and Count mark out
        // this item's slice of it.
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1)], f.Points.Slice(line.First, line.Count).ToArray());
        Assert.True(line.Loop && line.WorldSpace);

        // Particles come as ellipses, their colour already carried from start to end colour.
        var fx = f.Items.ToArray().Single(i => i.Kind == DrawKind.Particles);
        Assert.True(fx.Count > 0);
        var ps = s.Sparks.Particles;
        Assert.Equal(ps.Length, fx.Count);
        var e = f.Ellipses[fx.First];
        // The share of its life the particle has used, 0 at birth and 1 at the end. Size is scaled
        // by a factor going from 1 to EndSizeFactor: with an end factor of 0.5, a particle halfway
        // through is drawn at 0.75 of its size.
        float t = ps[0].Age / ps[0].Life;
        Assert.Equal(Color.Lerp(Color.Red, Color.Blue, t), e.Color);
        Assert.Equal(ps[0].Size * (1f + (s.Sparks.EndSizeFactor - 1f) * t), e.Size, 5);

        // The ring has to be the last item so that it is drawn over everything else. It is there
        // because the Stage constructor pressed a navigation key.
        var ring = f.Items[f.ItemCount - 1];
        Assert.Equal(DrawKind.FocusRing, ring.Kind);
        Assert.Equal(FrameBuilder.FocusRingId, ring.Id);
        Assert.Equal(s.Ok.HitSize, ring.Size);
        Assert.True(ring.Screen);
    }

    [Fact]
    public void Building_a_busy_frame_allocates_nothing_once_warm()
    {
        var s = new Stage();
        var builder = new FrameBuilder();
        var f = new FrameSnapshot();
        // Two seconds of play are four particle lifetimes, so the number of particles has levelled
        // off and the buffers have met their working size. Both title texts are met here as well.
        for (int i = 0; i < 120; i++)
        {
            s.Rt.Frame(1 / 60f);
            s.Title.Text = i % 2 == 0 ? "Hello" : "World";
            builder.Build(s.Rt, f);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The game itself is not stepped in this loop, so only Build is measured. Moving FrontA
        // makes each frame differ from the last.
        for (int i = 0; i < 120; i++)
        {
            s.FrontA.Transform.Position2D = new Vector2(i * 0.01f, 0);
            builder.Build(s.Rt, f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against reaching zero allocations by building an empty frame.
        Assert.True(f.ItemCount >= 9);
    }

    /// <summary>The order the rules give: world by layer, order, creation; then canvases by their order, then order, creation.</summary>
    private static List<int> ExpectedOrder(GameRuntime rt)
    {
        // A renderer counts when it is active and, if it belongs to a canvas, that canvas is
        // active too. Sequence is the last tie-break and is also what the builder uses as the item
        // id, so the result can be compared with the ids directly.
        var drawn = rt.Rendering.Renderers.Where(r => r.IsActiveAndEnabled && (r.Canvas == null || r.Canvas.IsActiveAndEnabled)).ToList();
        var world = drawn.Where(r => r.Canvas == null).OrderBy(r => r.SortingLayerOrder).ThenBy(r => r.SortingOrder).ThenBy(r => r.Sequence);
        var screen = drawn.Where(r => r.Canvas != null).OrderBy(r => r.Canvas!.SortOrder).ThenBy(r => r.SortingOrder).ThenBy(r => r.Sequence);
        return world.Concat(screen).Select(r => (int)r.Sequence).ToList();
    }

    /// <summary>
    /// Each name here must match a case in the switch of the test below.
    /// </summary>
    public static TheoryData<string> OrderChanges => new() { "order below zero", "order to the top", "switched on", "switched off", "canvas order", "layer" };

    [Theory]
    [MemberData(nameof(OrderChanges))]
    public void A_change_between_frames_reorders_the_next_frame(string change)
    {
        var s = new Stage();
        var builder = new FrameBuilder();
        var f = new FrameSnapshot();
        // Two frames first, so the second build reuses the first one's order.
        builder.Build(s.Rt, f);
        builder.Build(s.Rt, f);
        switch (change)
        {
            case "order below zero": s.FrontB.SortingOrder = -5; break;
            // The largest possible order checks that sorting holds at the end of the int range:
            // Back must come after FrontA and FrontB in Objects, yet still before the Effects
            // layer.
            case "order to the top": s.Back.SortingOrder = int.MaxValue; s.Back.SortingLayer = "Objects"; break;
            case "switched on": s.Hidden.Enabled = true; break;
            case "switched off": s.FrontA.Enabled = false; break;
            // The smallest order puts the upper canvas before the lower one, but it must still
            // come after the whole world.
            case "canvas order": s.Overlay.SortOrder = int.MinValue; break;
            // With order -1 in Background, FrontA now comes before Back, which has 0 there.
            case "layer": s.FrontA.SortingLayer = "Background"; s.FrontA.SortingOrder = -1; break;
        }
        builder.Build(s.Rt, f);
        // Only renderers have positive ids; the focus ring is no renderer and would not be in the
        // expected list.
        var ids = Ids(f).Where(i => i > 0).ToList();
        Assert.Equal(ExpectedOrder(s.Rt), ids);
    }

    [Fact]
    public void Two_builders_give_each_sprite_the_id_of_their_own_table()
    {
        var s = new Stage();
        var a = new FrameBuilder();
        var b = new FrameBuilder();
        // b numbers from another start, so an id taken from a's table would point elsewhere.
        b.Sprites.IdOf(Sprite.Box("Other", Vector2.One, Color.Red));
        var fa = new FrameSnapshot();
        var fb = new FrameSnapshot();
        // The builders take turns on the same renderers for several rounds, so an id remembered
        // from one builder would show up as a wrong sprite in the other.
        for (int i = 0; i < 3; i++)
        {
            a.Build(s.Rt, fa);
            b.Build(s.Rt, fb);
            foreach (var f in new[] { fa, fb })
            {
                var sprite = f.Items.ToArray().First(it => it.Kind == DrawKind.Sprite);
                Assert.Same(s.Shared, f.Sprites.Get(sprite.SpriteId));
            }
        }
        Assert.NotEqual(fa.Items.ToArray().First(it => it.Kind == DrawKind.Sprite).SpriteId, fb.Items.ToArray().First(it => it.Kind == DrawKind.Sprite).SpriteId);
    }
}
