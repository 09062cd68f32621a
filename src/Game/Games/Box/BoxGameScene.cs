/*
 * Builds the punching arena as a tree of game objects and wires its parts together by reference.
 * Build asks MatchScene for the shared match, draws the backdrop, makes the box with its
 * controller, then gives each slot a button and a boxer that holds references to both. In play, a
 * press runs the punch clip, whose PlaceArm calls carry the glove into the button's trigger;
 * PunchGlove reports the touch to Boxplayer, which tells the controller. The clips find their
 * parts by object name, so "Glove", "Arm" and "Crate" must read the same in the builders and in
 * the clips.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Box;

/// <summary>
/// Builds the box arena: the mystery box in the middle, and for each slot a boxer on its side
/// of the stage with its own button on a post between it and the box.
/// </summary>
public static class BoxGameScene
{
    /// <summary>
    /// Has to stay a const, because the SceneBuilder attribute on Build takes it as an argument.
    /// </summary>
    public const string SceneName = "BoxGame";

    /// <summary>
    /// Places both the box and its spot in the backdrop; boxers and buttons take their places from
    /// the constants below and don't follow it.
    /// </summary>
    public static readonly Vector2 BoxCentre = new(0, 0.3f);
    public const float CrateSize = 3.0f;
    public const float BoxerX = 6.3f;
    public const float ButtonX = 3.3f;
    public const float TopRow = 1.6f, BottomRow = -2.6f;
    /// <summary>Height of the glove (and the button it punches) above a boxer's middle.</summary>
    public const float FistHeight = 0.42f;
    /// <summary>
    /// Distances ahead of the boxer's middle. In slot 1 (middle at x -6.3) the glove's centre goes
    /// from -5.5 at rest to -4.2 at full reach. Shoulder is where the arm starts.
    /// </summary>
    public const float GloveRest = 0.8f, GloveReach = 2.1f, Shoulder = 0.3f;
    public const float GloveRadius = 0.3f;
    public const float ButtonTravel = 0.14f;

    public static readonly Template ValueText = new("ValuePopup", BuildPopup);

    /// <summary>Which way slot's boxer faces: +1 right (left side of the stage), -1 left.</summary>
    public static float Facing(int slot) => slot is 1 or 4 ? 1f : -1f;

    /// <summary>
    /// Slots 1 and 4 stand on the left, 1 and 2 in the top row, so the numbers run clockwise from
    /// the top left: slot 3 is at (6.3, -2.6).
    /// </summary>
    public static Vector2 BoxerSpot(int slot) => new(-Facing(slot) * BoxerX, slot <= 2 ? TopRow : BottomRow);

    /// <summary>
    /// Lifted by FistHeight so that the glove, which moves level, meets the button: slot 1 gives
    /// (-3.3, 2.02).
    /// </summary>
    public static Vector2 ButtonSpot(int slot) => new(-Facing(slot) * ButtonX, BoxerSpot(slot).Y + FistHeight);

    [SceneBuilder(SceneName)]
    public static void Build(Scene scene)
    {
        var m = MatchScene.Build(new MatchSceneOptions
        {
            GameId = BoxGameController.GameId,
            GameName = BoxGameController.GameName,
            ClockSeconds = BoxGameController.ClockSeconds,
            Rule = RankingRule.Score,
            Bots = BotStyle.SameObject,
            Joysticks = false,
            ActionButtons = true,
            ActionCaption = "PUNCH",
            Background = BoxArt.Wall,
        });

        // The backdrop is drawn from the same ButtonSpot results that BuildButton uses, so the two
        // stay lined up when the layout constants change.
        var buttons = new Vector2[PlayerSlots.Count];
        for (int slot = 1; slot <= PlayerSlots.Count; slot++) buttons[slot - 1] = ButtonSpot(slot);
        var arena = new GameObject("Arena");
        arena.AddComponent<SpriteRenderer>(r => { r.Sprite = BoxArt.Arena(buttons, BoxCentre); r.SortingLayer = "Background"; });

        // Must come before the boxers, since each of them is handed this controller.
        var controller = BuildBox(m.Flow);

        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            // BuildButton returns down before up, while BuildBoxer takes up before down. Both are
            // Transforms, so the compiler won't notice a swap, and the cap would then spring the
            // wrong way.
            var (button, down, up) = BuildButton(slot);
            var p = BuildBoxer(slot, controller, button, up, down);
            m.Flow.Player[slot - 1] = p.GameObject;
            // Hooked up for bots' slots too; PressButton ignores the press when the boxer is a
            // bot.
            m.ActionButtons[slot - 1]?.OnPress(p.PressButton);
        }

        Ui.Text(m.Canvas, "Hint", "Punch when coins show, not the bomb!  Three quick punches = dizzy",
            new Vector2(0, -MatchScene.HalfHeight + 0.45f), 0.3f, Palette.Paper.WithAlpha(0.75f));
    }

    /// <summary>The mystery box, which also carries the match controller.</summary>
    public static BoxGameController BuildBox(MatchFlow flow)
    {
        var box = new GameObject("MysteryBox");
        box.Transform.Position2D = BoxCentre;
        // The pictures and the question mark hang from the crate, so they shake with it in
        // HitClip; the slot lights hang from the box itself and stay still.
        var crate = new GameObject("Crate", box);
        crate.AddComponent<SpriteRenderer>(r => { r.Sprite = BoxArt.MysteryCrate(CrateSize); r.SortingLayer = "Objects"; });

        // Index k - 1 holds face k, and the fifth is the bomb. FaceValues is read for the bomb as
        // well, so it needs at least five entries.
        var faces = new GameObject?[5];
        for (int k = 1; k <= 5; k++)
        {
            var face = new GameObject("Img" + k, crate);
            // The callbacks here capture the loop's single k, so they have to run before it moves
            // on to the next face.
            face.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = k == 5 ? BoxArt.BombFace() : BoxArt.CoinFace(BoxGameController.FaceValues[k - 1]);
                r.SortingLayer = "Objects";
                r.SortingOrder = 2;
            });
            var value = new GameObject("Value", face);
            value.Transform.LocalPosition = new Vector3(0.68f, -0.7f, 0);
            value.AddComponent<Label>(l =>
            {
                l.Text = BoxGameController.ValueText(BoxGameController.FaceValues[k - 1], k == 5);
                l.FontSize = 0.5f;
                l.Color = k == 5 ? BoxArt.Spark : BoxArt.Coin;
                l.OutlineColor = BoxArt.Window;
                l.SortingLayer = "Objects";
                l.SortingOrder = 3;
            });
            // Every face starts hidden. BoxLid reads these same objects through the controller's
            // Img and shows the question mark while none of them is active.
            face.SetActive(false);
            faces[k - 1] = face;
        }
        // Until the box opens it shows a question mark.
        var closed = new GameObject("Closed", crate);
        closed.AddComponent<Label>(l => { l.Text = "?"; l.FontSize = 1.8f; l.Color = BoxArt.Trim; l.SortingLayer = "Objects"; l.SortingOrder = 2; });

        var lights = new GameObject?[PlayerSlots.Count];
        // Puts the bulbs 0.22 in from the crate's edge: 3.0 / 2 - 0.22 = 1.28 from its centre.
        var corners = BoxArt.Corners(CrateSize / 2 - 0.22f);
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            var light = new GameObject("BoxLight" + slot, box);
            // Orders 4 and 5 keep the glow and its bulb in front of the face (2) and its value
            // (3).
            light.AddComponent<SpriteRenderer>(r => { r.Sprite = BoxArt.BoxGlow(slot, CrateSize); r.SortingLayer = "Objects"; r.SortingOrder = 4; });
            var bulb = new GameObject("Bulb", light);
            bulb.Transform.LocalPosition = corners[slot - 1].ToVector3();
            bulb.AddComponent<SpriteRenderer>(r => { r.Sprite = BoxArt.BoxLight(slot); r.SortingLayer = "Objects"; r.SortingOrder = 5; });
            light.SetActive(false);
            lights[slot - 1] = light;
        }

        var anim = box.AddComponent<Animation>(a => a.Add(HitClip()));
        var source = box.AddComponent<AudioSource>(a => a.Volume = 0.9f);
        // Added after the faces, lights, animation and audio source, because its setup copies
        // references to all of them.
        var controller = box.AddComponent<BoxGameController>(c =>
        {
            c.Flow = flow;
            c.Img = faces;
            c.BoxLight = lights;
            c.TextPrefab = ValueText;
            c.Anim = anim;
            c.Source = source;
            c.CoinSound = BoxSounds.Coin;
            c.BombSound = BoxSounds.Bomb;
        });
        box.AddComponent<BoxLid>(l => { l.Controller = controller; l.Closed = closed; });
        return controller;
    }

    /// <summary>A slot's button on its post: the cap that moves, its up and down spots, and the trigger a glove must reach.</summary>
    public static (GameObject cap, Transform down, Transform up) BuildButton(int slot)
    {
        float toBoxer = -Facing(slot); // the cap bulges toward the boxer
        var at = ButtonSpot(slot);
        var post = new GameObject("Button" + PlayerSlots.Colour(slot));
        // Undoes the FistHeight in ButtonSpot, so the post sits 0.02 above the boxer's middle
        // while the cap stays at glove height.
        post.Transform.Position2D = new Vector2(at.X, at.Y - FistHeight + 0.02f);
        post.AddComponent<SpriteRenderer>(r => { r.Sprite = BoxArt.Pedestal(slot, toBoxer); r.SortingLayer = "Objects"; r.SortingOrder = 1; });

        // The cap stands 0.4 out from the post on the boxer's side; for slot 1 that is x = -3.3 -
        // 0.4 = -3.7.
        var capAt = new Vector2(at.X + toBoxer * 0.4f, at.Y);
        var up = new GameObject("Transform1", post);
        up.Transform.Position2D = capAt;
        var down = new GameObject("Transform2", post);
        // Pressed in means away from the boxer, toward the box: -3.7 + 0.14 = -3.56 for slot 1.
        down.Transform.Position2D = capAt - new Vector2(toBoxer * ButtonTravel, 0);
        var cap = new GameObject("ButtonObject", post);
        cap.Transform.Position2D = capAt;
        // Order 0 puts the cap behind its post (1), so it slides in behind it when pressed.
        cap.AddComponent<SpriteRenderer>(r => { r.Sprite = BoxArt.Dome(slot, toBoxer); r.SortingLayer = "Objects"; r.SortingOrder = 0; });

        // Has no parent, so it stays put while the cap moves. Boxplayer.GloveReached checks for
        // this tag and ignores anything else.
        var trigger = new GameObject("ButtonTrigger" + PlayerSlots.Colour(slot)) { Tag = "Button" };
        trigger.Transform.Position2D = new Vector2(capAt.X + toBoxer * 0.12f, at.Y);
        // In slot 1 the trigger spans x -4.045 to -3.595. The glove's front edge is at -5.2 at
        // rest and -3.9 at full reach, so it overlaps only when punching and leaves again
        // afterwards, which lets the next punch enter anew. Check this overlap when changing the
        // reach, radius or button position.
        trigger.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.45f, 0.8f); c.IsTrigger = true; });
        return (cap, down.Transform, up.Transform);
    }

    /// <summary>One boxer, switched off until seating switches it on.</summary>
    public static Boxplayer BuildBoxer(int slot, BoxGameController? controller, GameObject? button, Transform? up, Transform? down)
    {
        float f = Facing(slot);
        var go = new GameObject(PlayerSlots.ObjectName(slot)) { Tag = "Player", Layer = GameLayers.Player };
        go.Transform.Position2D = BoxerSpot(slot);

        var look = new GameObject("Look", go);
        look.AddComponent<SpriteRenderer>(r => { r.Sprite = BoxArt.Boxer(slot); r.FlipX = f < 0; r.SortingLayer = "Player"; });
        var arm = new GameObject("Arm", go);
        arm.AddComponent<SpriteRenderer>(r => { r.Sprite = BoxArt.Arm(); r.SortingLayer = "Player"; r.SortingOrder = 1; });
        var glove = new GameObject("Glove", go);
        glove.AddComponent<SpriteRenderer>(r => { r.Sprite = BoxArt.Glove(slot); r.FlipX = f < 0; r.SortingLayer = "Player"; r.SortingOrder = 2; });
        // Kinematic, because the punch clip sets the glove's position and physics must not push or
        // drop it.
        glove.AddComponent<Rigidbody2D>(b => { b.BodyType = RigidbodyType2D.Kinematic; b.GravityScale = 0; });
        glove.AddComponent<CircleCollider2D>(c => { c.Radius = GloveRadius; c.IsTrigger = true; });
        // Sets the resting pose through the same method the clip uses, so the first punch starts
        // without a jump.
        PlaceArm(arm.Transform, glove.Transform, f, GloveRest);

        var dizzy = new GameObject("Dizzy", go);
        dizzy.Transform.LocalPosition = new Vector3(f * 0.12f, 1.5f, 0);
        dizzy.AddComponent<SpriteRenderer>(r => { r.Sprite = Stars; r.SortingLayer = "Effects"; });
        dizzy.AddComponent<Animation>(a =>
        {
            // The width swings between 0.9 and 1.1 over one full sine, so it is back at 1 where
            // the loop restarts.
            a.Add(new AnimClip("Spin", 0.9f, static (d, t) => d.Transform.LocalScale = new Vector3(1f + 0.1f * MathF.Sin(t * MathF.PI * 2), 1f, 1f), loop: true));
            a.PlayOnEnable = "Spin";
        });
        dizzy.SetActive(false);

        var anim = go.AddComponent<Animation>(a => a.Add(PunchClip()));
        var source = go.AddComponent<AudioSource>();
        var player = go.AddComponent<Boxplayer>(p =>
        {
            p.MyCount = slot - 1;
            p.Facing = f;
            p.Dizzy = dizzy;
            p.ButtonObject = button;
            // Boxplayer moves the cap to Transform2 when hit and back to Transform1 after
            // ButtonDownTime, so up must be the first.
            p.Transform1 = up;
            p.Transform2 = down;
            p.KickSound1 = BoxSounds.Kick1;
            p.KickSound2 = BoxSounds.Kick2;
            p.ButtonSound1 = BoxSounds.Button1;
            p.ButtonSound2 = BoxSounds.Button2;
            p.HurtSound = BoxSounds.Hurt;
            p.Source = source;
            p.Anim = anim;
            p.Controller = controller;
        });
        glove.AddComponent<PunchGlove>(g => g.Owner = player);
        go.SetActive(false);
        return player;
    }

    /// <summary>
    /// Made once and shared by the boxers, as the stars don't depend on the slot.
    /// </summary>
    private static readonly Sprite Stars = BoxArt.Stars();

    /// <summary>Puts the glove <paramref name="reach"/> ahead of the boxer and stretches the arm to it.</summary>
    public static void PlaceArm(Transform arm, Transform glove, float facing, float reach)
    {
        glove.LocalPosition = new Vector3(facing * reach, FistHeight, 0);
        // The arm ends 0.25 short of the glove's centre, so the glove covers its end. At rest it
        // runs 0.3 to 0.55, at full reach 0.3 to 1.85.
        float from = Shoulder, to = reach - 0.25f;
        arm.LocalPosition = new Vector3(facing * (from + to) / 2, FistHeight, 0);
        // The length serves directly as the x scale, 0.25 at rest and 1.55 at full reach; the
        // floor of 0.05 keeps a reach below 0.6 from flattening or mirroring the arm.
        arm.LocalScale = new Vector3(MathF.Max(0.05f, to - from), 1, 1);
    }

    // Out fast, a short hold on the button, then back: the glove stays on the button long
    // enough for the physics step to see it at any frame rate.
    private static AnimClip PunchClip() => new(Boxplayer.HandAnimation, 0.34f, static (go, t) =>
    {
        var glove = go.Transform.Find("Glove");
        var arm = go.Transform.Find("Arm");
        var boxer = go.GetComponent<Boxplayer>();
        if (glove == null || arm == null || boxer == null) return;
        // t runs from 0 to 1 over the clip. The glove eases out until 0.25 (at 0.125, k is 0.75),
        // holds until 0.55, about 0.1 s of the 0.34 s, then returns evenly to 0.
        float k = t < 0.25f ? 1f - (1f - t / 0.25f) * (1f - t / 0.25f) : t < 0.55f ? 1f : 1f - (t - 0.55f) / 0.45f;
        PlaceArm(arm, glove, boxer.Facing, GloveRest + (GloveReach - GloveRest) * k);
    });

    private static AnimClip HitClip() => new(BoxGameController.HitAnimation, 0.4f, static (go, t) =>
    {
        var crate = go.Transform.Find("Crate");
        if (crate == null) return;
        // Swells to about 1.105 halfway through and is back at 1 when t is 1, so nothing has to
        // reset the crate.
        float s = 1f + 0.14f * MathF.Sin(MathF.PI * t) * (1f - t * 0.5f);
        crate.LocalScale = new Vector3(s, s, 1);
        // Swings two and a half times while fading out; the first peak, at t = 0.1, is 6.3, and
        // the angle ends at 0.
        crate.LocalAngle = 7f * MathF.Sin(t * MathF.PI * 5f) * (1f - t);
    });

    private static void BuildPopup(GameObject go)
    {
        var text = new GameObject("Text", go);
        var label = text.AddComponent<Label>(l =>
        {
            l.Text = "+1";
            l.FontSize = 1.1f;
            l.Color = BoxArt.Coin;
            l.OutlineColor = BoxArt.Window;
            l.SortingLayer = "Effects";
            l.SortingOrder = 5;
        });
        // The label is a child, so it follows the position and scale that ValuePopup sets on this
        // object. Show picks one of the two colours, which replaces the label's own.
        go.AddComponent<ValuePopup>(p => { p.Text = label; p.CoinColor = BoxArt.Coin; p.BombColor = BoxArt.Spark; });
    }
}
