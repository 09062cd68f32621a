/*
 * Builds a match in one pass of Build, where order matters: layers come first because the objects
 * are put on them, the pool comes before the controller that holds it, and the controller and
 * health bars come before the ninjas that are given them. BuildNinja turns the Rig table into
 * bodies, hinges and swords, then ties them to one NinjaScript; Explosion reads the same table, so
 * the flying pieces match the ninja in size and order. The static templates are filled by the
 * Build methods at the end and lead to each other: a Burst holds Shuriken, and a Shuriken holds
 * SmallExplosion. Per-slot tables are read at slot - 1.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Ninja;

/// <summary>
/// Builds the dojo: walls, floor and ceiling with spike strips, six box points, and for each
/// slot a floppy ninja of ten jointed bodies with a katana in each hand (people in slots 1 to
/// 4, bots in 2 to 4), each on its team's own layer so a ninja's parts pass through each other.
/// </summary>
public static class NinjaScene
{
    public const string SceneName = "Ninja";

    // Inside of the dojo.
    public const float HalfWidth = 9.2f;
    /// <summary>
    /// The floor's top face and the ceiling's underside, not the centres of their blocks; the
    /// inside is 8.7 high.
    /// </summary>
    public const float FloorY = -4.55f;
    public const float CeilingY = 4.15f;

    /// <summary>
    /// Multiplies the sizes, centres and pins of Rig, so the torso's 0.5 by 0.8 becomes 0.425 by
    /// 0.68. Masses, SwordSize and the collector's radius are not scaled by it and need changing by
    /// hand if the ninja is to grow in proportion.
    /// </summary>
    public const float RigScale = 0.85f;
    /// <summary>
    /// A force on the head's body, not a speed: NinjaScript multiplies the stick by it and passes
    /// the result to AddForce, so how fast a ninja flies also depends on the rig's masses and drag.
    /// </summary>
    public const float HumanMoveSpeed = 210f;
    public const float BotMoveSpeed = 190f;
    /// <summary>
    /// Wider than the dojo's diagonal of about 20.4 (18.4 across, 8.7 high), so a bot can see a foe
    /// in the far corner.
    /// </summary>
    public const float SensorRadius = 30f;

    /// <summary>Layer of each team's ninja (index = slot - 1); a team's parts never collide with each other.</summary>
    public static readonly int[] TeamLayers = [24, 25, 26, 27];
    public static readonly string[] TeamLayerNames = ["NinjaRed", "NinjaBlue", "NinjaGreen", "NinjaYellow"];
    /// <summary>
    /// Worn by the rig's ten bodies. A sword's tag is this plus "Weapon", as in "RedTeamWeapon",
    /// set by NinjaScript.Start.
    /// </summary>
    public static readonly string[] TeamTags = ["RedTeam", "BlueTeam", "GreenTeam", "YellowTeam"];

    /// <summary>
    /// Layer of the one mark on each ninja's torso that the bots' sensors look for (index = slot - 1).
    /// It touches nothing; looking for one mark per ninja instead of every part keeps the sensors cheap.
    /// </summary>
    public static readonly int[] TargetLayers = [28, 29, 30, 31];
    public static readonly string[] TargetLayerNames = ["NinjaTargetRed", "NinjaTargetBlue", "NinjaTargetGreen", "NinjaTargetYellow"];

    /// <summary>
    /// Where each ninja's root, and so its torso, begins. Slots 2 and 3 stand on the right, which
    /// BuildNinja repeats by hand when it chooses who faces left; swap sides here and that test
    /// must follow.
    /// </summary>
    public static readonly Vector2[] Starts = [new(-5.8f, 1.6f), new(5.8f, 1.6f), new(5.8f, -1.7f), new(-5.8f, -1.7f)];

    /// <summary>
    /// Build takes the number of points from this array, so one can be added or dropped here alone.
    /// </summary>
    public static readonly Vector2[] BoxPoints =
        [new(-3.4f, 2.5f), new(3.4f, 2.5f), new(0f, 0.6f), new(-7.2f, -0.2f), new(7.2f, -0.2f), new(0f, -3.1f)];

    /// <summary>One body of the rig, in rig units with the torso's centre at the origin.</summary>
    public readonly record struct PartDef(
        string Name, bool Round, Vector2 Size, Vector2 Centre, float Mass, float Damage,
        int Parent, Vector2 Pin, float Lower, float Upper, int Wrap = 0, bool Weapon = false);

    /// <summary>Torso first, then head, arms (upper, fore) and legs (thigh, shin); a weapon rides each forearm.</summary>
    public static readonly PartDef[] Rig =
    [
        new("Torso", false, new(0.5f, 0.8f), new(0, 0), 3f, 1.2f, -1, default, 0, 0),
        new("Head", true, new(0.3f, 0.3f), new(0, 0.72f), 1.2f, 2f, 0, new(0, 0.42f), -35, 35),
        new("UpperArmL", false, new(0.46f, 0.15f), new(-0.48f, 0.28f), 0.6f, 0.6f, 0, new(-0.25f, 0.28f), -120, 120),
        new("ForearmL", false, new(0.42f, 0.14f), new(-0.92f, 0.28f), 0.6f, 0.6f, 2, new(-0.71f, 0.28f), -110, 110, -1, Weapon: true),
        new("UpperArmR", false, new(0.46f, 0.15f), new(0.48f, 0.28f), 0.6f, 0.6f, 0, new(0.25f, 0.28f), -120, 120),
        new("ForearmR", false, new(0.42f, 0.14f), new(0.92f, 0.28f), 0.6f, 0.6f, 4, new(0.71f, 0.28f), -110, 110, 1, Weapon: true),
        new("ThighL", false, new(0.17f, 0.46f), new(-0.13f, -0.62f), 0.7f, 0.6f, 0, new(-0.13f, -0.39f), -70, 50),
        new("ShinL", false, new(0.15f, 0.46f), new(-0.13f, -1.06f), 0.6f, 0.6f, 6, new(-0.13f, -0.84f), -10, 110, 2),
        new("ThighR", false, new(0.17f, 0.46f), new(0.13f, -0.62f), 0.7f, 0.6f, 0, new(0.13f, -0.39f), -50, 70),
        new("ShinR", false, new(0.15f, 0.46f), new(0.13f, -1.06f), 0.6f, 0.6f, 8, new(0.13f, -0.84f), -110, 10, 2),
    ];

    /// <summary>
    /// In world units, already at final size: RigScale is not applied to it.
    /// </summary>
    public static readonly Vector2 SwordSize = new(0.85f, 0.09f);

    /// <summary>
    /// The templates are given their build methods here, but the sprites those methods read are
    /// static fields declared further down, and static fields are set in the order they are
    /// written. A template built while this class is still initialising would find null sprites.
    /// </summary>
    public static readonly Template Star = new("NinjaStar", BuildStar);
    public static readonly Template Spark = new("NinjaSpark", BuildSpark);
    public static readonly Template SmallExplosion = new("NinjaSmallExplosion", BuildSmallExplosion);
    public static readonly Template Shuriken = new("NinjaShuriken", BuildShuriken);
    public static readonly Template Burst = new("NinjaBurst", BuildBurst);
    public static readonly Template RocketBox = new("NinjaBox", BuildBox);
    private static readonly Template[] Explosions = [Explosion(1), Explosion(2), Explosion(3), Explosion(4)];

    /// <summary>Names the team layers and keeps each team's parts from colliding with each other.</summary>
    public static void DefineLayers(LayerTable layers)
    {
        // The four layer arrays are read with one index, so they must keep the same length and
        // order.
        for (int i = 0; i < TeamLayers.Length; i++)
        {
            // A team already named and already ignoring itself is skipped, so building the scene
            // again does not repeat the work. The target layer is not tested: it is set up in the
            // same pass, so the team layer stands for both.
            if (layers.NameToLayer(TeamLayerNames[i]) == TeamLayers[i] && !layers.Collide(TeamLayers[i], TeamLayers[i])) continue;
            layers.Define(TeamLayers[i], TeamLayerNames[i]);
            // Neighbouring parts overlap where they are jointed (thigh and shin by 0.02 rig
            // units), so without this the contacts would push against the hinges.
            layers.IgnoreLayerCollision(TeamLayers[i], TeamLayers[i]);
            layers.Define(TargetLayers[i], TargetLayerNames[i]);
            // Covers all 32 layers, the target layer itself included. The sensors find the marks
            // by layer mask instead.
            for (int l = 0; l < 32; l++) layers.IgnoreLayerCollision(TargetLayers[i], l);
        }
    }

    [SceneBuilder(SceneName)]
    public static void Build(Scene scene)
    {
        // Must come before any ninja is built, as its parts are put on these layers by number.
        DefineLayers(GameRuntime.Current.Layers);
        var m = MatchScene.Build(new MatchSceneOptions
        {
            GameId = NinjaGameController.GameId,
            GameName = NinjaGameController.GameName,
            Rule = RankingRule.Elimination,
            Bots = BotStyle.Separate,
            ShowScores = false,
            Joysticks = true,
            Background = NinjaArt.Night,
        });
        // The audio volume is left as it is in this game.
        m.Flow.SourceVolume = -1f;
        // The health bars take the top and bottom rows beside the badges: the cards wait below
        // (above) them and inside their columns, where they also stand clear of the ninjas.
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
            if (m.ControlsCards[slot - 1] is { } card) card.Transform.LocalPosition = MatchScene.FromCorner(slot, CardInset).ToVector3();

        // Kept in a local because the controller is handed it below and the warm-up at the end
        // fills it.
        var pool = m.Controller.AddComponent<ObjectPool>();
        m.Controller.AddComponent<PhysicsRehearsal>();
        BuildField();
        var points = new GameObject[BoxPoints.Length];
        var pointParent = new GameObject("SpawnPosition");
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new GameObject("BoxPoint" + (i + 1), pointParent);
            points[i].Transform.Position2D = BoxPoints[i];
        }

        var controller = m.Controller.AddComponent<NinjaGameController>(c =>
        {
            c.Pool = pool;
            // SpawnPosition takes the array itself, while Points is filled with the same objects
            // one by one, so adding to or removing from Points leaves SpawnPosition as it was.
            c.SpawnPosition = points;
            c.Points.AddRange(points);
            c.RocketBox = RocketBox;
            c.SpawnSound = NinjaSounds.Spawn;
            c.Source = m.Flow.Source;
        });

        // Needs the finished controller: the saw stands still while its Controller is null or the
        // match has not started.
        BuildSaw(controller);
        // Leaving puts the game's speed back to normal first.
        if (m.HomeButton != null)
        {
            // The button's earlier listeners go first, so that MainMenuButton is not run alongside
            // them.
            m.HomeButton.ClearListeners();
            m.HomeButton.OnClick(controller.MainMenuButton);
        }

        // Filled through BuildHealthLine's out parameter, then read by both ninja loops, so the
        // lines have to be built before the ninjas.
        var healthBars = new Transform[PlayerSlots.Count];
        var lines = new GameObject?[PlayerSlots.Count];
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
            lines[slot - 1] = BuildHealthLine(m.Canvas, slot, out healthBars[slot - 1]);
        m.Flow.HomeObject = lines;

        // A slot's person and bot share one health bar, start and team layer. With both switched
        // on, each would write its own health to the same bar.
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
            m.Flow.Player[slot - 1] = BuildNinja(slot, bot: false, controller, healthBars[slot - 1]).GameObject;
        // Slot 1 has no bot, so this array is one shorter and starts at slot 2: the bot of slot 3
        // is at index 1, not 2.
        var bots = new GameObject?[PlayerSlots.Count - 1];
        for (int slot = 2; slot <= PlayerSlots.Count; slot++)
            bots[slot - 2] = BuildNinja(slot, bot: true, controller, healthBars[slot - 1]).GameObject;
        m.Flow.AiPlayer = bots;

        // Everything a match makes is built now, so play makes nothing new.
        pool.Warm(RocketBox, NinjaGameController.MaxBoxes);
        pool.Warm(Burst, 3);
        // A Burst's fan throws 8, so 32 covers four fans in the air at once. Raise this along with
        // the fan's Count.
        pool.Warm(Shuriken, 32);
        pool.Warm(SmallExplosion, 16);
        pool.Warm(Star, 64);
        pool.Warm(Spark, 3);
        // One of each is enough for one ninja per slot, since NinjaScript.Die runs once and takes
        // the explosion of its own slot.
        foreach (var e in Explosions) pool.Warm(e, 1);
    }

    private static void BuildField()
    {
        float wallBottom = FloorY, wallTop = CeilingY;
        var back = new GameObject("Backdrop");
        back.AddComponent<SpriteRenderer>(r => { r.Sprite = NinjaArt.Backdrop(Ui.ScreenWidth + 0.6f, Ui.ScreenHeight + 0.6f); r.SortingLayer = "Background"; });
        var wall = new GameObject("BackWall");
        wall.AddComponent<SpriteRenderer>(r => { r.Sprite = NinjaArt.Wall(HalfWidth + 0.3f, wallBottom, wallTop); r.SortingLayer = "Background"; r.SortingOrder = 1; });
        foreach (var x in new[] { -6.2f, 6.2f })
        {
            var lantern = new GameObject("Lantern");
            lantern.Transform.Position2D = new Vector2(x, CeilingY - 0.75f);
            lantern.AddComponent<SpriteRenderer>(r => { r.Sprite = LanternSprite; r.SortingLayer = "Ground"; });
        }

        // An empty parent; the colliders are on the four sides below, each on the Wall layer too.
        var walls = new GameObject("Walls") { Layer = GameLayers.Wall };
        void Side(string name, Vector2 at, Vector2 size, Sprite? look)
        {
            var s = new GameObject(name, walls) { Layer = GameLayers.Wall };
            s.Transform.Position2D = at;
            s.AddComponent<BoxCollider2D>(c => { c.Size = size; c.Friction = 0.6f; });
            if (look != null) s.AddComponent<SpriteRenderer>(r => { r.Sprite = look; r.SortingLayer = "Foreground"; });
        }
        // One unit past each inner wall face, 20.4 in all, so floor and ceiling reach the outer
        // faces of the one-unit side walls and leave no gap in the corners.
        float span = HalfWidth * 2 + 2f;
        // The centre lies half the block's thickness below FloorY, which puts the top face exactly
        // on it. The floor's art is given half the span, unlike Beam, which is given the full
        // size.
        Side("Floor", new Vector2(0, FloorY - 0.5f), new Vector2(span, 1f), NinjaArt.Floor(span / 2f, 1f));
        Side("Ceiling", new Vector2(0, CeilingY + 0.5f), new Vector2(span, 1f), NinjaArt.Beam(new Vector2(span, 1f)));
        // Centred at -9.7 and one unit wide, so its inner face is at -9.2. At 12 high it reaches
        // from -6 to 6, well past floor and ceiling.
        Side("Left", new Vector2(-HalfWidth - 0.5f, 0), new Vector2(1f, 12f), NinjaArt.Beam(new Vector2(1f, 12f)));
        Side("Right", new Vector2(HalfWidth + 0.5f, 0), new Vector2(1f, 12f), NinjaArt.Beam(new Vector2(1f, 12f)));

        // Spike strips in the two floor corners and under the ceiling's middle: the hazards.
        Spikes("SpikesFloorLeft", new Vector2(-7.9f, FloorY + 0.2f), 2.4f, 0f);
        // Reaches from 6.7 to 9.1, stopping 0.1 short of the wall. The 0.2 lift, the collider's
        // -0.02 offset and its half height of 0.18 cancel out, so its bottom lies flush with the
        // floor.
        Spikes("SpikesFloorRight", new Vector2(7.9f, FloorY + 0.2f), 2.4f, 0f);
        // Turned half round so the points hang down; the collider's offset turns with it, and its
        // back lies flush with the ceiling by the same sum.
        Spikes("SpikesCeiling", new Vector2(0f, CeilingY - 0.2f), 3.0f, 180f);
    }

    private static void BuildSaw(NinjaGameController controller)
    {
        // Sets the collider, the art and the limits of the path together, so the saw can be
        // resized here alone.
        const float radius = 0.5f;
        var go = new GameObject("Saw") { Tag = PartScript.HazardTag, Layer = GameLayers.Hazard };
        go.Transform.Position2D = new Vector2(0f, 2.4f);
        // Kinematic because NinjaSaw moves it with MovePosition along its own heading; being hit
        // by a ninja must not push it off course.
        go.AddComponent<Rigidbody2D>(b => { b.BodyType = RigidbodyType2D.Kinematic; b.GravityScale = 0f; });
        go.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        // The picture is a child so that NinjaSaw can spin it without turning the body.
        var look = new GameObject("Look", go);
        look.AddComponent<SpriteRenderer>(r => { r.Sprite = NinjaArt.Saw(radius); r.SortingLayer = "Objects"; r.SortingOrder = 8; });
        go.AddComponent<NinjaSaw>(s =>
        {
            s.Look = look.Transform;
            s.Controller = controller;
            // These replace NinjaSaw's own defaults and bound the centre: x from -8.6 to 8.6, y
            // from -3.55 to 3.15. The rim keeps 0.1 from the side walls and 0.5 from floor and
            // ceiling, enough to pass over the floor spikes, whose colliders end 0.36 above the
            // floor.
            s.Min = new Vector2(-HalfWidth + radius + 0.1f, FloorY + radius + 0.5f);
            s.Max = new Vector2(HalfWidth - radius - 0.1f, CeilingY - radius - 0.5f);
        });
    }

    private static void Spikes(string name, Vector2 at, float length, float angle)
    {
        var go = new GameObject(name) { Tag = PartScript.HazardTag, Layer = GameLayers.Hazard };
        go.Transform.Position2D = at;
        go.Transform.Angle = angle;
        go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(length, 0.36f); c.Offset = new Vector2(0, -0.02f); });
        // Drawn 0.42 high over a collider of 0.36, so the tips show slightly beyond what hurts.
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = NinjaArt.Spikes(length, 0.42f); r.SortingLayer = "Objects"; });
    }

    /// <summary>Where a controls card waits, from its slot's corner.</summary>
    public static readonly Vector2 CardInset = new(6.75f, 2.15f);

    /// <summary>
    /// Must stay above HealthLineSize, which is worked out from it: static fields are set in
    /// written order, and below it the rim would be sized from zero.
    /// </summary>
    public static readonly Vector2 HealthBarSize = new(2.6f, 0.34f);
    /// <summary>The bar with its dark rim.</summary>
    public static readonly Vector2 HealthLineSize = HealthBarSize + new Vector2(0.14f, 0.14f);
    /// <summary>Where a health line sits, from its slot's corner.</summary>
    public static readonly Vector2 HealthLineInset = new(2.95f, 0.55f);

    /// <summary>The slot's health bar beside its badge; the bar's scale shows the health.</summary>
    private static GameObject BuildHealthLine(GameObject canvas, int slot, out Transform bar)
    {
        var size = HealthBarSize;
        var line = Ui.Node(canvas, "HealthLine" + PlayerSlots.Colour(slot), MatchScene.FromCorner(slot, HealthLineInset));
        Ui.Image(line, "Back", Vector2.Zero, HealthLineSize, NinjaArt.Ink.WithAlpha(0.75f), Sprite.Box("NinjaBarBack", size, Color.White, 0.17f), order: 1);
        // Placed at the bar's left end, -1.3, because scaling works about the node's origin. At 40
        // health NinjaScript.AddDamage sets its x scale to 0.4, and the bar draws in toward that
        // end.
        var node = Ui.Node(line, "HealthBar", new Vector2(-size.X / 2f, 0));
        var fill = PlayerSlots.DrawColour(slot);
        Ui.Image(node, "Fill", Vector2.Zero, size, Color.White, NinjaArt.BarFill(size, fill), order: 2);
        line.SetActive(false);
        bar = node.Transform;
        return line;
    }

    /// <summary>One ninja of a slot, switched off until seating.</summary>
    public static NinjaScript BuildNinja(int slot, bool bot, NinjaGameController? controller, Transform? healthBar)
    {
        int layer = TeamLayers[slot - 1];
        string team = TeamTags[slot - 1];
        var root = new GameObject(PlayerSlots.ObjectName(slot)) { Tag = "Player", Layer = layer };
        root.Transform.Position2D = Starts[slot - 1];
        // NinjaScript.Awake looks this up on the root once; without it punches and clashes make no
        // sound.
        root.AddComponent<AudioSource>(a => a.Volume = 0.7f);
        bool faceLeft = slot is 2 or 3;

        var parts = new GameObject[Rig.Length];
        // Filled in Rig order, so a row's Parent is an index into it. A parent must be listed
        // before its children, or its body is still null when the hinge is made.
        var bodies = new Rigidbody2D[Rig.Length];
        var weapons = new List<GameObject?>();
        var star = Star;
        for (int i = 0; i < Rig.Length; i++)
        {
            var d = Rig[i];
            var go = new GameObject(d.Name, root) { Tag = team, Layer = layer };
            // Each part is a direct child of the root, not of its parent in the rig; the hinges
            // alone hold the chain together.
            go.Transform.LocalPosition = (d.Centre * RigScale).ToVector3();
            var size = d.Size * RigScale;
            bodies[i] = go.AddComponent<Rigidbody2D>(b =>
            {
                b.Mass = d.Mass;
                // Weightless from the start; NinjaScript.SetGravity turns gravity on for the whole
                // rig when the ninja wakes.
                b.GravityScale = 0f;
                // The head drags like a balloon so steering feels firm; the limbs swing freely.
                b.LinearDrag = i == 1 ? 3.5f : 0.4f;
                b.AngularDrag = 1.5f;
            });
            // For a round part Size.X is the radius, not the width: the head's 0.3 becomes a
            // radius of 0.255.
            if (d.Round) go.AddComponent<CircleCollider2D>(c => { c.Radius = size.X; c.Friction = 0.3f; });
            else go.AddComponent<BoxCollider2D>(c => { c.Size = size; c.Friction = 0.3f; });

            var look = new GameObject("Look", go);
            look.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = PartSprite(slot, d, size, white: false);
                r.SortingLayer = "Player";
                // Each slot has ten orders to itself: swords at +0, limbs +1, torso +2, head +3
                // and the white layer +5. Slot 1 uses 10 to 15 and slot 2 uses 20 to 25, so two
                // ninjas that cross do not mix their parts.
                r.SortingOrder = slot * 10 + (i == 0 ? 2 : i == 1 ? 3 : 1);
                r.FlipX = faceLeft && i == 1;
            });
            // The same shape in white, drawn over the part and left off; PartScript is handed it
            // below.
            var white = new GameObject("WhiteLayer", go);
            white.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = PartSprite(slot, d, size, white: true);
                r.SortingLayer = "Player";
                r.SortingOrder = slot * 10 + 5;
            });
            white.SetActive(false);

            go.AddComponent<PartScript>(p => { p.MyTag = team; p.WhiteLayer = white; p.Damage = d.Damage; p.StarPrefab = star; });
            if (d.Parent >= 0)
            {
                // Pin and Centre are both measured from the torso, so their difference is the
                // anchor as seen from this part. For ForearmL it is (-0.71 + 0.92) * 0.85 =
                // 0.1785, the end nearest the elbow.
                var pin = (d.Pin - d.Centre) * RigScale;
                var parentBody = bodies[d.Parent];
                go.AddComponent<HingeJoint2D>(j =>
                {
                    j.ConnectedBody = parentBody;
                    j.Anchor = pin;
                    j.UseLimits = true;
                    j.LowerAngle = d.Lower;
                    j.UpperAngle = d.Upper;
                });
            }
            if (d.Weapon)
            {
                // -1 for the left arm and 1 for the right, taken from the part's place. A weapon
                // on a part centred at x = 0 would get 0 and sit in the middle of it.
                float side = MathF.Sign(d.Centre.X);
                var sword = new GameObject("Weapon", go) { Layer = layer };
                // Half the forearm plus half the sword, less 0.05 so the hilt overlaps the hand:
                // 0.1785 + 0.425 - 0.05 = 0.5535.
                float reach = d.Size.X * RigScale / 2f + SwordSize.X / 2f - 0.05f;
                sword.Transform.LocalPosition = new Vector3(side * reach, 0, 0);
                sword.Transform.LocalAngle = side < 0 ? 180f : 0f;
                // The sword has a collider but no body or hinge of its own, so it follows the
                // forearm rigidly as its child.
                sword.AddComponent<BoxCollider2D>(c => { c.Size = SwordSize; c.Density = 0.2f; });
                sword.AddComponent<SpriteRenderer>(r => { r.Sprite = SwordSprites[slot - 1]; r.SortingLayer = "Player"; r.SortingOrder = slot * 10; });
                // Must spell the same tag that NinjaScript.Start gives the sword's object.
                sword.AddComponent<WooshScript>(w => { w.MyTag = team + "Weapon"; w.StarPrefab = star; });
                weapons.Add(sword);
            }
            parts[i] = go;
        }

        // The box collector sits on the torso.
        var collector = new GameObject("Collector", parts[0]) { Layer = layer };
        // A trigger, so it notices boxes without pushing anything. Its radius of 0.55 reaches
        // beyond the torso, whose half height is 0.34.
        collector.AddComponent<CircleCollider2D>(c => { c.Radius = 0.55f; c.IsTrigger = true; });
        collector.AddComponent<ChildScript>(c => { c.RocketPrefabPrefab = Burst; c.SparkPrefab = Spark; c.Controller = controller; });

        var mark = new GameObject("TargetMark", parts[0]) { Layer = TargetLayers[slot - 1] };
        mark.AddComponent<CircleCollider2D>(c => { c.Radius = 0.2f; c.IsTrigger = true; });

        GameObjectSens? sens = null;
        if (bot)
        {
            int mask = 0;
            // One bit for each rival's target layer, its own left out so a bot does not hunt
            // itself: slot 2 gets bits 28, 30 and 31. Bit 31 makes the int negative, so test the
            // mask by its bits and not by its sign.
            for (int s = 0; s < TargetLayers.Length; s++) if (s != slot - 1) mask |= 1 << TargetLayers[s];
            // Hung on the head, the same point from which NinjaScript.ChooseFoe measures its
            // distances.
            var eyes = new GameObject("CheckTarget", parts[1]);
            sens = eyes.AddComponent<GameObjectSens>(s => { s.checkRadius = SensorRadius; s.CheckLayers = mask; });
        }

        var ninja = root.AddComponent<NinjaScript>(n =>
        {
            n.IsAiPlayer = bot;
            n.Head = parts[1];
            // Every body of the rig, since SetGravity goes through this array; one left out would
            // stay weightless.
            n.rbArray = bodies;
            n.TorsoObject = parts[0];
            n.WeaponObject = weapons.ToArray();
            n.MyTag = team;
            n.HorizontalAxys = SlotInput.HorizontalAxis(slot);
            n.VertivcalAxys = SlotInput.VerticalAxis(slot);
            n.MoveSpeed = bot ? BotMoveSpeed : HumanMoveSpeed;
            n.HealthBar = healthBar;
            n.ExplosionPrefab = Explosions[slot - 1];
            n.Punch1 = NinjaSounds.Punch1;
            n.Punch2 = NinjaSounds.Punch2;
            n.WHOOSH1 = NinjaSounds.Woosh1;
            n.WHOOSH2 = NinjaSounds.Woosh2;
            n.CheckTarget = sens;
            n.Controller = controller;
        });
        // A second pass, because the parts are made before the NinjaScript they report to, and
        // that script in turn needs the finished parts.
        foreach (var p in parts) p.GetComponent<PartScript>()!.NinjaScript = ninja;
        foreach (var w in weapons) w!.GetComponent<WooshScript>()!.NinjaScript = ninja;
        root.SetActive(false);
        return ninja;
    }

    /// <summary>
    /// Chooses by the part's name, and any name but the two listed is drawn as a limb, so renaming
    /// the Torso or Head row changes its look. The head passes size.X as its radius, as its
    /// collider does.
    /// </summary>
    private static Sprite PartSprite(int slot, PartDef d, Vector2 size, bool white) => d.Name switch
    {
        "Torso" => NinjaArt.Torso(slot, size, white),
        "Head" => NinjaArt.Head(slot, size.X, white),
        _ => NinjaArt.Limb(slot, d.Name, size, white, d.Wrap),
    };

    private static readonly Sprite LanternSprite = NinjaArt.PaperLantern();
    /// <summary>
    /// Reads SwordSize, which therefore has to be declared earlier in the class.
    /// </summary>
    private static readonly Sprite[] SwordSprites = [NinjaArt.Sword(1, SwordSize), NinjaArt.Sword(2, SwordSize), NinjaArt.Sword(3, SwordSize), NinjaArt.Sword(4, SwordSize)];
    private static readonly Sprite StarSprite = NinjaArt.HitStar();
    private static readonly Sprite ShurikenSprite = NinjaArt.Shuriken(0.2f);
    private static readonly Sprite BoxSprite = NinjaArt.Box(0.75f);
    private static readonly Sprite PuffSprite = NinjaArt.Puff(Color.White.WithAlpha(0.8f));
    private static readonly Sprite FlashSprite = NinjaArt.Flash(0.9f);

    // ---- templates ----

    private static void BuildStar(GameObject go)
    {
        var look = new GameObject("Look", go).AddComponent<SpriteRenderer>(r => { r.Sprite = StarSprite; r.SortingLayer = "Effects"; });
        go.AddComponent<NinjaPop>(p => { p.Looks = [look]; p.LifeTime = 0.35f; p.StartScale = 0.3f; p.PeakScale = 0.9f; p.EndScale = 0.5f; });
    }

    /// <summary>
    /// The first callback sets the particles and the second the pop. The particles live 0.45
    /// seconds, just inside the pop's 0.5.
    /// </summary>
    private static void BuildSpark(GameObject go) => BuildBurstPop(go, FlashSprite, 0.8f, p =>
    {
        p.Capacity = 18; p.BurstOnEnable = 16; p.Color = Palette.Gold; p.EndColor = Color.White.WithAlpha(0f);
        p.StartSpeedMin = 2f; p.StartSpeedMax = 5f; p.StartSize = 0.12f; p.Lifetime = 0.45f; p.SortingOrder = 2;
    }, p => { p.LifeTime = 0.5f; p.StartScale = 0.2f; p.PeakScale = 0.9f; p.EndScale = 1.2f; p.Sound = NinjaSounds.Burst; });

    private static void BuildSmallExplosion(GameObject go) => BuildBurstPop(go, PuffSprite, 0.5f, p =>
    {
        p.Capacity = 10; p.BurstOnEnable = 8; p.Color = NinjaArt.Steel; p.EndColor = NinjaArt.SteelDark.WithAlpha(0f);
        p.StartSpeedMin = 1f; p.StartSpeedMax = 3f; p.StartSize = 0.08f; p.Lifetime = 0.3f; p.SortingOrder = 1;
    }, p => { p.LifeTime = 0.35f; p.StartScale = 0.3f; p.PeakScale = 0.8f; p.EndScale = 1f; p.Spin = 90f; p.Sound = NinjaSounds.Thunk; });

    /// <summary>A pop with a burst of particles and a sound of its own.</summary>
    private static void BuildBurstPop(GameObject go, Sprite sprite, float volume, Action<ParticleEffect> bits, Action<NinjaPop> pop)
    {
        var look = new GameObject("Look", go).AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayer = "Effects"; });
        // The shared layer is set before the caller's callback runs, so a caller can still
        // override it; the pop below works the same way.
        var particles = go.AddComponent<ParticleEffect>(p => { p.SortingLayer = "Effects"; bits(p); });
        go.AddComponent<AudioSource>(a => a.Volume = volume);
        go.AddComponent<NinjaPop>(p => { p.Looks = [look]; p.Particles = particles; pop(p); });
    }

    private static void BuildShuriken(GameObject go)
    {
        go.Tag = PartScript.HazardTag;
        // Not swept: a shuriken is a little wider than it flies in a step, so it cannot skip
        // past anything; sweeping it against every limb each step is costly and allocates.
        var rb = go.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0f; b.Mass = 0.15f; b.FreezeRotation = true; });
        // A collider 0.44 across, slightly larger than the art's 0.2 radius.
        go.AddComponent<CircleCollider2D>(c => c.Radius = 0.22f);
        var look = new GameObject("Look", go);
        look.AddComponent<SpriteRenderer>(r => { r.Sprite = ShurikenSprite; r.SortingLayer = "Objects"; r.SortingOrder = 5; });
        go.AddComponent<ShurikanScript>(s => { s.rb = rb; s.SmallExplosion = SmallExplosion; s.Look = look.Transform; });
    }

    private static void BuildBurst(GameObject go)
    {
        go.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        // Draws nothing itself: the fan holds the Shuriken template and throws 8 of them.
        go.AddComponent<ShurikenFan>(f => { f.Shuriken = Shuriken; f.Count = 8; });
    }

    private static void BuildBox(GameObject go)
    {
        go.Tag = ChildScript.BoxTag;
        // A trigger the size of the art, so ninjas pass through the box and the torso's collector
        // can pick it up.
        go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.75f, 0.75f); c.IsTrigger = true; });
        var look = new GameObject("Look", go);
        look.AddComponent<SpriteRenderer>(r => { r.Sprite = BoxSprite; r.SortingLayer = "Objects"; });
        go.AddComponent<NinjaBoxScript>(b => { b.Look = look.Transform; b.StarObject = Spark; });
    }

    /// <summary>
    /// The slot is captured by the callback, so each of the four templates keeps its own colours
    /// and sword.
    /// </summary>
    private static Template Explosion(int slot) => new("NinjaExplosion" + PlayerSlots.Colour(slot), go =>
    {
        go.AddComponent<AudioSource>(a => a.Volume = 0.9f);
        // Filled in a fixed order: the ten parts as in Rig, then the left and right swords. That
        // is the order of NinjaScript's rbArray followed by its WeaponObject, so index 3 is the
        // left forearm in both.
        var pieces = new List<Transform>();
        foreach (var d in Rig)
        {
            var size = d.Size * RigScale;
            var piece = new GameObject(d.Name, go);
            piece.AddComponent<SpriteRenderer>(r => { r.Sprite = PartSprite(slot, d, size, white: false); r.SortingLayer = "Effects"; });
            pieces.Add(piece.Transform);
        }
        // A loop of its own so the swords follow all ten parts; added in the loop above, they
        // would shift the index of each later part.
        foreach (var d in Rig)
        {
            if (!d.Weapon) continue;
            var sword = new GameObject("Sword", go);
            sword.AddComponent<SpriteRenderer>(r => { r.Sprite = SwordSprites[slot - 1]; r.SortingLayer = "Effects"; });
            pieces.Add(sword.Transform);
        }
        var flash = new GameObject("Flash", go).AddComponent<SpriteRenderer>(r => { r.Sprite = FlashSprite; r.SortingLayer = "Effects"; r.SortingOrder = 3; });
        var ring = new GameObject("Ring", go).AddComponent<SpriteRenderer>(r => { r.Sprite = NinjaArt.BlastRing(PlayerSlots.DrawColour(slot), 0.8f); r.SortingLayer = "Effects"; r.SortingOrder = 2; });
        var bits = go.AddComponent<ParticleEffect>(p =>
        {
            // Bursts 26 particles with room for 30, in the slot's colour, fading to clear as they
            // fall.
            p.Capacity = 30; p.BurstOnEnable = 26; p.Color = PlayerSlots.DrawColour(slot); p.EndColor = Color.White.WithAlpha(0f);
            p.StartSpeedMin = 2f; p.StartSpeedMax = 7f; p.StartSize = 0.17f; p.Lifetime = 0.8f; p.Gravity = new Vector2(0, -6f);
            p.SortingLayer = "Effects"; p.SortingOrder = 4;
        });
        go.AddComponent<NinjaExplosion>(e => { e.Pieces = pieces.ToArray(); e.Flash = flash; e.Ring = ring; e.Sparks = bits; e.Sound = NinjaSounds.Explosion; });
    });
}
