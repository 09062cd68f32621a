/*
 * Assembles the ghost match in code. Build lets MatchScene.Build make the shared flow, adds the
 * pool and controller, lays out the field, then fills the flow's Player and AiPlayer arrays with
 * walkers and bots that are left inactive. Walkers and bots share PlayerObject, while BuildGhost
 * serves both the single scene ghost and the pooled templates. Layers tie the parts together: bots
 * sense the Hazard layer that BuildGhost assigns, and ghosts sense the Player layer that
 * PlayerObject assigns. Child names matter too, since the animation clips and BuildWalker look up
 * "Body" by name.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Games.ColorDash;
using Prattfeld.Match;

namespace Prattfeld.Games.Ghost;

/// <summary>
/// Builds the ghost game: a walled graveyard at night, a walker per human slot, a fleeing bot
/// per bot slot, the ghost waiting in the middle and a ghost ready for every slot.
/// </summary>
public static class GhostScene
{
    public const string SceneName = "Ghost";
    /// <summary>
    /// Shared by the plate, the walls, the scene ghost's position and the players' starting angles.
    /// With FieldSize the open area runs from -7.7 to 7.7 in x and from -4.1 to 3.7 in y; Starts
    /// and Tombstones are absolute positions, so they do not follow a change here.
    /// </summary>
    public static readonly Vector2 FieldCentre = new(0, -0.2f);
    public static readonly Vector2 FieldSize = new(15.4f, 7.8f);

    /// <summary>Start spots, index = slot - 1, toward each slot's corner.</summary>
    public static readonly Vector2[] Starts = [new(-6.2f, 2.6f), new(6.2f, 2.6f), new(6.2f, -3.0f), new(-6.2f, -3.0f)];

    // Solid tombstones give the hunted something to dodge round.
    public static readonly Vector2[] Tombstones = [new(-3.4f, 1.5f), new(3.4f, 1.5f), new(3.4f, -1.9f), new(-3.4f, -1.9f)];

    /// <summary>
    /// Walkers are not scaled, so this is the radius in world units. A ghost at scale 0.35 has 1.15
    /// * 0.35, about 0.40, and is slightly wider than a walker.
    /// </summary>
    public const float WalkerRadius = 0.34f;
    /// <summary>A person on foot is a little quicker than any one ghost; the crowd of ghosts is not.</summary>
    public const float WalkerSpeed = 3.2f;
    /// <summary>Ghost collider radius at full size (the ghost is shown at 0.35).</summary>
    public const float GhostRadius = 1.15f;
    public const float GhostMass = 0.6f;
    /// <summary>Sensors reach the whole field: ghosts always know where the living are.</summary>
    public const float SenseRadius = 20f;

    public static readonly Template Stickman = new("DeathStickman", BuildStickman);
    public static readonly Template[] HumanGhosts = MakeGhostTemplates(ai: false);
    public static readonly Template[] BotGhosts = MakeGhostTemplates(ai: true);

    /// <summary>
    /// Makes one template per slot, stored at slot - 1. The builder passes scene: false, so these
    /// ghosts get no CheckTarget, unlike the one Build places by hand.
    /// </summary>
    private static Template[] MakeGhostTemplates(bool ai)
    {
        var t = new Template[PlayerSlots.Count];
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            // The lambda needs its own copy: a for loop has a single variable, so builders run
            // after the loop would otherwise all see PlayerSlots.Count + 1.
            int s = slot;
            t[slot - 1] = new Template((ai ? "GhostAI" : "Ghost") + PlayerSlots.Colour(slot), go => BuildGhost(go, s, ai, scene: false));
        }
        return t;
    }

    [SceneBuilder(SceneName)]
    public static void Build(Scene scene)
    {
        // Comes first because the music, pool, controller, player arrays and hint below all hang
        // on the controller object, flow or canvas it returns.
        var m = MatchScene.Build(new MatchSceneOptions
        {
            GameId = GhostGameController.GameId,
            GameName = GhostGameController.GameName,
            Rule = RankingRule.Elimination,
            ShowScores = false,
            Background = GhostArt.Night,
            Music = false,
        });
        var music = new GameObject("BGMusic", m.Controller);
        music.AddComponent<AudioSource>(a => { a.Clip = GhostSounds.Music; a.Loop = true; a.Music = true; a.Volume = 0.5f; a.PlayOnAwake = true; });
        m.Flow.BGMusic = music;

        var pool = m.Controller.AddComponent<ObjectPool>();
        var controller = m.Controller.AddComponent<GhostGameController>();

        BuildField();

        // Slot 0 lies outside the player slots, so this ghost takes the Mist tint and no input
        // axes. BuildGhost does not set Controller or Pool, so they are assigned here; the ghost
        // then stays inactive until the controller's ReleaseGhost activates it and calls Appear.
        var sceneGhost = new GameObject("Ghost");
        sceneGhost.Transform.Position2D = FieldCentre;
        BuildGhost(sceneGhost, 0, ai: true, scene: true);
        var g = sceneGhost.GetComponent<GhostAiPlayer>()!;
        g.Controller = controller;
        g.Pool = pool;
        sceneGhost.SetActive(false);
        // ReleaseGhost reads element 0 only and returns quietly if the array is empty, so without
        // this assignment no ghost would be released.
        controller.GhostObject = [sceneGhost];

        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
            m.Flow.Player[slot - 1] = BuildWalker(slot);
        // Slot 1 gets no bot, so this array is one shorter than the slot count and shifted by two:
        // slot 2 goes to index 0, slot 4 to index 2. Player uses slot - 1 instead.
        m.Flow.AiPlayer = new GameObject?[PlayerSlots.Count - 1];
        for (int slot = 2; slot <= PlayerSlots.Count; slot++)
            m.Flow.AiPlayer[slot - 2] = BuildBot(slot, sceneGhost.Transform);

        // One ghost per slot at most, and one stickman per player: ready before play starts.
        foreach (var t in HumanGhosts) pool.Warm(t, 1);
        foreach (var t in BotGhosts) pool.Warm(t, 1);
        pool.Warm(Stickman, PlayerSlots.Count);

        var hint = Ui.Panel(m.Canvas, "Hint", new Vector2(0, -MatchScene.HalfHeight + 0.45f), new Vector2(8.6f, 0.66f), Palette.Panel.WithAlpha(0.85f), 0.3f);
        var text = Ui.Text(hint, "Text", "Run from the ghosts! Caught? Now you hunt.", Vector2.Zero, 0.32f, Palette.Paper);
        var panel = hint.GetComponent<Image>();
        // The text always fades; the panel joins it only if Ui.Panel gave the hint an Image, which
        // keeps a null out of Faders.
        hint.AddComponent<ColorDashEffect>(e => { e.LifeTime = 6f; e.Faders = panel != null ? [panel, text] : [text]; });
    }

    // ---- field ----

    private static void BuildField()
    {
        var moon = new GameObject("Moon");
        moon.Transform.Position2D = new Vector2(3.4f, 4.8f);
        moon.AddComponent<SpriteRenderer>(r => { r.Sprite = GhostArt.Moon; r.SortingLayer = "Background"; });

        var plate = new GameObject("Field") { Layer = LayerTable.IgnoreRaycast };
        plate.Transform.Position2D = FieldCentre;
        plate.AddComponent<SpriteRenderer>(r => { r.Sprite = GhostArt.Field(FieldSize); r.SortingLayer = "Background"; r.SortingOrder = 1; });

        var walls = new GameObject("Walls") { Layer = GameLayers.Wall };
        // Adds one wall as a child of Walls, on the Wall layer, with a box collider and no sprite;
        // the visible rim belongs to the field plate.
        void Side(string name, Vector2 at, Vector2 s)
        {
            var w = new GameObject(name, walls) { Layer = GameLayers.Wall };
            w.Transform.Position2D = at;
            w.AddComponent<BoxCollider2D>(c => c.Size = s);
        }
        float hw = FieldSize.X / 2f, hh = FieldSize.Y / 2f;
        // Each wall is 1 thick and pushed out by half of that, so its inner face meets the field
        // edge: the top one is centred at y = -0.2 + 3.9 + 0.5 = 4.2 and starts at 3.7. The extra
        // 2 in length makes neighbours overlap at the corners, leaving no gap.
        Side("Top", FieldCentre + new Vector2(0, hh + 0.5f), new Vector2(FieldSize.X + 2f, 1f));
        Side("Bottom", FieldCentre + new Vector2(0, -hh - 0.5f), new Vector2(FieldSize.X + 2f, 1f));
        Side("Left", FieldCentre + new Vector2(-hw - 0.5f, 0), new Vector2(1f, FieldSize.Y + 2f));
        Side("Right", FieldCentre + new Vector2(hw + 0.5f, 0), new Vector2(1f, FieldSize.Y + 2f));

        for (int k = 0; k < Tombstones.Length; k++)
        {
            var t = new GameObject("Tombstone" + (k + 1)) { Layer = GameLayers.Wall };
            t.Transform.Position2D = Tombstones[k];
            t.AddComponent<SpriteRenderer>(r => { r.Sprite = GhostArt.Tombstone; r.SortingLayer = "Objects"; r.SortingOrder = -1; });
            t.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
            // The box covers only the foot of the stone, from 0.45 below its centre to 0.05 above,
            // while the drawing reaches 0.6 above. Players can therefore pass partly over the top
            // of the stone.
            t.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.6f, 0.5f); c.Offset = new Vector2(0, -0.2f); });
        }
    }

    // ---- players ----

    private static readonly AnimClip MoveClip = new(SteeringBasics.MoveAnimation, 0.3f, static (go, t) =>
    {
        var body = go.Transform.Find("Body");
        if (body == null) return;
        // The absolute sine gives two pulses per unit of t, each from 0 to 1, so the body goes
        // from 1 by 1 to 1.07 by 0.94 and back. The scale is set outright, not multiplied, so
        // nothing builds up over loops.
        float w = MathF.Abs(MathF.Sin(t * MathF.PI * 2f));
        body.LocalScale = new Vector3(1f + w * 0.07f, 1f - w * 0.06f, 1f);
    }, loop: true);

    private static readonly AnimClip StopClip = new(SteeringBasics.StopAnimation, 0.9f, static (go, t) =>
    {
        var body = go.Transform.Find("Body");
        if (body == null) return;
        // A nervous shiver while standing still.
        float b = MathF.Sin(t * MathF.PI * 6f) * 0.025f;
        body.LocalScale = new Vector3(1f + b, 1f - b, 1f);
    }, loop: true);

    /// <summary>The parts every player shares: look, body, collider, sound and animations. Bots aim along their right side.</summary>
    private static GameObject PlayerObject(int slot, bool bot)
    {
        var go = new GameObject(PlayerSlots.ObjectName(slot)) { Tag = "Player", Layer = GameLayers.Player };
        go.Transform.Position2D = Starts[slot - 1];
        // Turns the player toward the field centre. For slot 1 the direction is (6.2, -2.8), about
        // -24 degrees: a bot's root takes that angle, a walker's root takes -114 because the art
        // faces +y. The bot's Body is turned by -90 below, so both kinds look the same way.
        float facing = Mathf.Angle(FieldCentre - Starts[slot - 1]);
        go.Transform.Angle = bot ? facing : facing - 90f;

        var shadow = new GameObject("Shadow", go);
        shadow.Transform.LocalPosition = new Vector3(0, -0.08f, 0);
        shadow.AddComponent<SpriteRenderer>(r => { r.Sprite = GhostArt.Shadow; r.SortingLayer = "Shadow"; r.SortingOrder = 2; });
        shadow.AddComponent<freezeRotationChild>();

        var body = new GameObject("Body", go);
        body.Transform.LocalAngle = bot ? -90f : 0f;
        // Two sorting orders per slot, body then face, keep overlapping players from mixing: slot
        // 1 uses 2 and 3, slot 2 uses 4 and 5. Ghosts follow the same scheme on the Effects layer.
        body.AddComponent<SpriteRenderer>(r => { r.Sprite = GhostArt.Body; r.SortingLayer = "Player"; r.SortingOrder = 2 * slot; r.Color = PlayerSlots.DrawColour(slot); });
        var face = new GameObject("Face", body);
        face.AddComponent<SpriteRenderer>(r => { r.Sprite = GhostArt.Face; r.SortingLayer = "Player"; r.SortingOrder = 2 * slot + 1; });

        go.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0; b.FreezeRotation = true; b.LinearDrag = bot ? 2f : 2.2f; b.Mass = 1f; });
        go.AddComponent<CircleCollider2D>(c => { c.Radius = WalkerRadius; c.Friction = 0f; c.Bounciness = 0.1f; });
        go.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        go.AddComponent<Animation>(a => { a.Add(MoveClip); a.Add(StopClip); });
        return go;
    }

    /// <summary>A human slot's walker (the colour dash's walker, on a field with nothing to paint).</summary>
    public static GameObject BuildWalker(int slot)
    {
        var go = PlayerObject(slot, bot: false);
        var skin = go.Transform.Find("Body")!.GameObject.GetComponent<SpriteRenderer>()!;
        go.AddComponent<ColorPlayer>(p =>
        {
            // Both indices count from 0, whereas PlayerSlots and SlotInput take the slot counted
            // from 1.
            p.i = slot - 1;
            p.index = slot - 1;
            p.MyColor = PlayerSlots.DrawColour(slot);
            p.BlockColor = PlayerSlots.DrawColour(slot);
            p.BlockName = PlayerSlots.Colour(slot) + "Block";
            p.MoveSpeed = WalkerSpeed;
            p.HorizontalAxys = SlotInput.HorizontalAxis(slot);
            p.VertivcalAxys = SlotInput.VerticalAxis(slot);
            p.Step1 = GhostSounds.Step1;
            p.Step2 = GhostSounds.Step2;
            p.renwu = [skin];
        });
        go.SetActive(false);
        return go;
    }

    /// <summary>A bot slot's fleeing player, first wary of the ghost in the middle.</summary>
    public static GameObject BuildBot(int slot, Transform firstThreat)
    {
        var go = PlayerObject(slot, bot: true);
        var sens = go.AddComponent<GameObjectSens>(s => { s.checkRadius = SenseRadius; s.CheckLayers = 1 << GameLayers.Hazard; });
        go.AddComponent<Flee>();
        go.AddComponent<SteeringBasics>(s => { s.Step1 = GhostSounds.Step1; s.Step2 = GhostSounds.Step2; });
        // The scene ghost is the starting target; the sensor, masked to the Hazard layer, is
        // handed over as CheckTarget.
        go.AddComponent<FleeUnit>(f => { f.target = firstThreat; f.CheckTarget = sens; });
        go.SetActive(false);
        return go;
    }

    // ---- ghosts ----

    /// <summary>A ghost: slot 0 is the pale one waiting in the scene, 1 to 4 are the caught players' ghosts.</summary>
    public static void BuildGhost(GameObject go, int slot, bool ai, bool scene)
    {
        go.Layer = GameLayers.Hazard;
        go.Tag = "Hazard";
        go.Transform.LocalScale = new Vector3(0.35f, 0.35f, 0.35f);
        go.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0; b.FreezeRotation = true; b.Mass = GhostMass; b.LinearDrag = 0.85f; });
        go.AddComponent<CircleCollider2D>(c => { c.Radius = GhostRadius; c.Friction = 0f; c.Bounciness = 0.2f; });
        go.AddComponent<AudioSource>(a => a.Volume = 0.9f);
        var sens = go.AddComponent<GameObjectSens>(s => { s.checkRadius = SenseRadius; s.CheckLayers = 1 << GameLayers.Player; });

        // The visuals sit on a child so that GhostLook can reset rotation, bob and rescale them
        // without moving the rigidbody and collider on the root.
        var art = new GameObject("Art", go);
        var sheet = art.AddComponent<SpriteRenderer>(r => { r.Sprite = GhostArt.Sheet; r.SortingLayer = "Effects"; r.SortingOrder = 2 * slot; r.Color = GhostArt.GhostTint(slot); });
        var faceGo = new GameObject("Face", art);
        var eyes = faceGo.AddComponent<SpriteRenderer>(r => { r.Sprite = GhostArt.GhostFace; r.SortingLayer = "Effects"; r.SortingOrder = 2 * slot + 1; });
        var look = go.AddComponent<GhostLook>(l => { l.Art = art.Transform; l.Sheet = sheet; l.Eyes = eyes; });

        // GhostLook is added before this component, so its Ghost link is filled in from the result
        // afterwards; without it the art would keep the root's scale and ignore Ghost.Size.
        look.Ghost = go.AddComponent<GhostAiPlayer>(p =>
        {
            p.IsSceneGhost = scene;
            p.IsAIPlayer = ai;
            p.IsSMove = true;
            if (PlayerSlots.IsValid(slot))
            {
                p.HorizontalAxys = SlotInput.HorizontalAxis(slot);
                p.VertivcalAxys = SlotInput.VerticalAxis(slot);
            }
            p.CheckTarget = scene ? sens : null;
            p.GhostLaugh = GhostSounds.Laugh;
            p.DeathStickmanPrefab = Stickman;
            // Both template arrays go to each ghost whole, indexed by slot - 1. They are read when
            // the builder runs, so the static fields must be set by then.
            p.GhostPrefab = HumanGhosts;
            p.GhostPrefabAI = BotGhosts;
        });
    }

    private static void BuildStickman(GameObject go)
    {
        go.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        var look = go.AddComponent<SpriteRenderer>(r => { r.Sprite = GhostArt.Stickman; r.SortingLayer = "Ground"; r.SortingOrder = 5; });
        var eyes = new GameObject("Eyes", go);
        // Matches the centre of the head circle in the Stickman sprite; move both together or the
        // eyes leave the head.
        eyes.Transform.LocalPosition = new Vector3(-0.45f, 0f, 0f);
        eyes.AddComponent<SpriteRenderer>(r => { r.Sprite = GhostArt.StickmanEyes; r.SortingLayer = "Ground"; r.SortingOrder = 6; });
        go.AddComponent<DeadStickman>(d => { d.Look = look; d.Source = go.GetComponent<AudioSource>(); d.FallSound = GhostSounds.Fall; });
    }
}
