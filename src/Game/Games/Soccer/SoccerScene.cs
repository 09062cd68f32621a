using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Soccer;

/// <summary>
/// Builds the soccer scene: a walled pitch with a goal at each end, red defending the left
/// (slots 1 and 4 sit on that side of the screen) and blue the right.
/// </summary>
public static class SoccerScene
{
    public const string SceneName = "Soccer";

    public const float HalfWidth = 7.6f;
    public const float HalfHeight = 4.0f;
    /// <summary>The pitch sits a little low to leave room for the clock and score at the top.</summary>
    public const float CentreY = -0.25f;
    public const float GoalHalf = 1.3f;
    public const float GoalDepth = 0.9f;
    public const float PlayerRadius = 0.34f;
    public const float BallRadius = 0.24f;
    public const float PlayerSpeed = 4.6f;
    public const float BotSpeed = 4.2f;

    /// <summary>Kick-off places: slot 1, slot 2 (and the bot), slot 3, slot 4, the ball.</summary>
    public static readonly Vector2[] KickOff =
    [
        new(-3.2f, CentreY + 1.45f), new(3.2f, CentreY + 1.45f), new(3.2f, CentreY - 1.45f), new(-3.2f, CentreY - 1.45f), new(0, CentreY),
    ];

    private static readonly float[] KickOffAngles = [-90f, 90f, 90f, -90f];

    [SceneBuilder(SceneName)]
    public static void Build(Scene scene)
    {
        var m = MatchScene.Build(new MatchSceneOptions
        {
            GameId = SoccerGameController.GameId,
            GameName = SoccerGameController.GameName,
            Rule = RankingRule.TwoTeam,
            Bots = BotStyle.Custom,
            ClockSeconds = SoccerGameController.ClockSeconds,
            StandingsScene = SceneNames.TournamentVS,
            ShowScores = false,
            Background = SoccerArt.Surround,
        });
        m.Flow.PlaceholderTime = SoccerGameController.ClockSeconds;

        var controller = m.Controller.AddComponent<SoccerGameController>(c =>
        {
            c.GoalSound = SoccerSounds.Goal;
            c.ReferiSound = SoccerSounds.Whistle;
        });

        BuildPitch();
        var ball = BuildBall(controller);
        controller.BallObject = ball;
        var ballBody = ball.GetComponent<Rigidbody2D>()!;

        var places = new GameObject("KickOffPlaces");
        for (int i = 0; i < KickOff.Length; i++)
        {
            var p = new GameObject("Gametransform" + i, places);
            p.Transform.Position2D = KickOff[i];
            controller.Gametransform[i] = p.Transform;
        }

        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
            m.Flow.Player[slot - 1] = BuildPlayer(slot, bot: false, PlayerSlots.ObjectName(slot), null).GameObject;
        var zone = BuildZone("BotZone", HalfWidth - 0.35f, HalfHeight - 0.35f);
        controller.AiPlayer = BuildPlayer(2, bot: true, "AiPlayer", zone).GameObject;

        BuildScoreboard(m, controller);
        controller.GoalAnimation[0] = BuildGoalCelebration("GoalRed", Color.Red, HalfWidth + GoalDepth / 2);
        controller.GoalAnimation[1] = BuildGoalCelebration("GoalBlue", Color.Blue, -HalfWidth - GoalDepth / 2);
        _ = ballBody;
    }

    // ---- the pitch ----

    private static void BuildPitch()
    {
        var pitch = new GameObject("Pitch");
        pitch.Transform.Position2D = new Vector2(0, CentreY);
        pitch.AddComponent<SpriteRenderer>(r => { r.Sprite = SoccerArt.Pitch(HalfWidth, HalfHeight, GoalHalf, GoalDepth); r.SortingLayer = "Background"; });

        var boardsLow = new GameObject("BoardsLow");
        boardsLow.Transform.Position2D = new Vector2(0, CentreY - HalfHeight - 0.62f);
        boardsLow.AddComponent<SpriteRenderer>(r => { r.Sprite = SoccerArt.Boards(HalfWidth - 2.4f, 0); r.SortingLayer = "Ground"; });

        var walls = new GameObject("Walls") { Layer = GameLayers.Wall };
        walls.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
        float top = CentreY + HalfHeight, bottom = CentreY - HalfHeight;
        const float t = 0.6f;
        Wall(walls, "Top", new Vector2(0, top + t / 2), new Vector2(HalfWidth * 2 + 4, t));
        Wall(walls, "Bottom", new Vector2(0, bottom - t / 2), new Vector2(HalfWidth * 2 + 4, t));
        float endLen = HalfHeight - GoalHalf;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = side * (HalfWidth + t / 2);
            Wall(walls, "EndHigh" + side, new Vector2(x, CentreY + GoalHalf + endLen / 2), new Vector2(t, endLen));
            Wall(walls, "EndLow" + side, new Vector2(x, CentreY - GoalHalf - endLen / 2), new Vector2(t, endLen));
            // The net: a back wall and two sides, so a ball that goes in stays in.
            float back = side * (HalfWidth + GoalDepth + t / 2);
            Wall(walls, "NetBack" + side, new Vector2(back, CentreY), new Vector2(t, GoalHalf * 2 + t * 2));
            // The sides run from the end line to the back wall and no further: reaching into the
            // pitch they made a notch at each post where the ball got stuck.
            float sideX = side * (HalfWidth + (GoalDepth + t) / 2);
            Wall(walls, "NetHigh" + side, new Vector2(sideX, CentreY + GoalHalf + t / 2), new Vector2(GoalDepth + t, t));
            Wall(walls, "NetLow" + side, new Vector2(sideX, CentreY - GoalHalf - t / 2), new Vector2(GoalDepth + t, t));
            // Cut corners so the ball can't be pinned where two walls meet.
            foreach (float up in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var corner = new GameObject("Corner", walls) { Layer = GameLayers.Wall };
                corner.Transform.Position2D = new Vector2(side * HalfWidth, CentreY + up * HalfHeight);
                const float cut = 0.7f;
                corner.AddComponent<PolygonCollider2D>(c => c.Points = [Vector2.Zero, new Vector2(-side * cut, 0), new Vector2(0, -up * cut)]);
            }
        }

        // Red defends the left goal, blue the right one.
        BuildGoal("RedGoal", "RedTeam", -1f, Color.Red);
        BuildGoal("BlueGoal", "BlueTeam", 1f, Color.Blue);

        // What the bot aims for once it has the ball: the whole end line of the goal it attacks.
        var finish = new GameObject("Finish") { Tag = "Finish" };
        finish.Transform.Position2D = new Vector2(-HalfWidth + 0.15f, CentreY);
        finish.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.3f, HalfHeight * 2); c.IsTrigger = true; });
        finish.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);

        for (int i = 0; i < 4; i++)
        {
            var mark = new GameObject("KickOffMark" + i);
            mark.Transform.Position2D = KickOff[i];
            mark.AddComponent<SpriteRenderer>(r => { r.Sprite = SoccerArt.KickOffMark(Palette.Slots[i]); r.SortingLayer = "Ground"; });
        }
    }

    private static void Wall(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var w = new GameObject(name, parent) { Layer = GameLayers.Wall };
        w.Transform.Position2D = at;
        w.AddComponent<BoxCollider2D>(c => { c.Size = size; c.Bounciness = 0.6f; c.Friction = 0.05f; });
    }

    private static void BuildGoal(string name, string tag, float side, Color team)
    {
        var goal = new GameObject(name);
        goal.Transform.Position2D = new Vector2(side * (HalfWidth + GoalDepth / 2), CentreY);
        var art = new GameObject("Net", goal);
        art.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = SoccerArt.Goal(GoalHalf, GoalDepth, team);
            r.SortingLayer = "Foreground";
            r.FlipX = side > 0;
        });
        // The line must be crossed by most of the ball before it counts.
        var area = new GameObject(tag + "Area", goal) { Tag = tag };
        area.Transform.LocalPosition = new Vector3(side * 0.2f, 0, 0);
        area.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(GoalDepth - 0.4f, GoalHalf * 2 - 0.1f); c.IsTrigger = true; });
        area.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
    }

    /// <summary>Four markers for a bot's zone: upper, lower, left, right.</summary>
    private static Transform BuildZone(string name, float halfWidth, float halfHeight)
    {
        var zone = new GameObject(name);
        Vector2[] marks = [new(0, CentreY + halfHeight), new(0, CentreY - halfHeight), new(-halfWidth, CentreY), new(halfWidth, CentreY)];
        for (int i = 0; i < marks.Length; i++)
        {
            var m = new GameObject("Limit" + i, zone);
            m.Transform.Position2D = marks[i];
        }
        return zone.Transform;
    }

    // ---- ball and players ----

    private static GameObject BuildBall(SoccerGameController controller)
    {
        // On the "Bullet" layer: the bot's sight rays look past the ball to what lies behind it.
        var ball = new GameObject("Ball") { Tag = "Ball", Layer = GameLayers.Bullet };
        ball.Transform.Position2D = KickOff[4];
        var shadow = new GameObject("Shadow", ball);
        shadow.AddComponent<SpriteRenderer>(r => { r.Sprite = SoccerArt.Shadow(BallRadius); r.SortingLayer = "Shadow"; });
        var look = new GameObject("Look", ball);
        look.AddComponent<SpriteRenderer>(r => { r.Sprite = BallSprite; r.SortingLayer = "Objects"; });
        ball.AddComponent<Rigidbody2D>(b =>
        {
            // Heavy and soft enough that a runner can keep it at their feet.
            b.Mass = 0.6f;
            b.GravityScale = 0;
            b.LinearDrag = 1.2f;
            b.AngularDrag = 2f;
            // No swept collision: the walls are thicker than a step at the ball's top speed,
            // and the sweep allocates in the physics engine on every bounce.
            b.FreezeRotation = true;
        });
        ball.AddComponent<CircleCollider2D>(c => { c.Radius = BallRadius; c.Bounciness = 0.2f; c.Friction = 0.05f; });
        ball.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        ball.AddComponent<BallScript>(b =>
        {
            b.SGC = controller;
            b.Look = look.Transform;
            const float strip = 0.75f;
            b.FreeZone = new Boundary(CentreY + HalfHeight - strip, CentreY - HalfHeight + strip, -HalfWidth + strip, HalfWidth - strip);
        });
        return ball;
    }

    private static readonly Sprite BallSprite = SoccerArt.Ball(BallRadius);

    /// <summary>A footballer, switched off until seating switches it on.</summary>
    public static SoccerPlayer BuildPlayer(int slot, bool bot, string name, Transform? zone)
    {
        var go = new GameObject(name) { Tag = "Player", Layer = GameLayers.Player };
        go.Transform.Position2D = KickOff[slot - 1];
        // The bot faces along its right axis, the people along their up axis; both look ahead.
        go.Transform.Angle = bot ? 180f : KickOffAngles[slot - 1];

        var art = new GameObject("Art", go);
        art.Transform.LocalAngle = bot ? -90f : 0f;
        var marker = new GameObject("Marker", art);
        marker.AddComponent<SpriteRenderer>(r => { r.Sprite = SoccerArt.Marker(slot); r.SortingLayer = "Shadow"; });
        var shadow = new GameObject("Shadow", art);
        shadow.AddComponent<SpriteRenderer>(r => { r.Sprite = SoccerArt.Shadow(PlayerRadius); r.SortingLayer = "Shadow"; r.SortingOrder = 1; });
        var boots = new GameObject("Boots", art);
        boots.AddComponent<SpriteRenderer>(r => { r.Sprite = BootsSprite; r.SortingLayer = "Player"; r.SortingOrder = -1; });
        var look = new GameObject("Body", art);
        look.AddComponent<SpriteRenderer>(r => { r.Sprite = SoccerArt.Player(slot, bot); r.SortingLayer = "Player"; r.SortingOrder = slot; });

        go.AddComponent<Rigidbody2D>(b =>
        {
            b.Mass = 2f;
            b.GravityScale = 0;
            b.LinearDrag = 4f;
            b.FreezeRotation = true;
        });
        go.AddComponent<CircleCollider2D>(c => { c.Radius = PlayerRadius; c.Bounciness = 0.1f; c.Friction = 0.1f; });
        go.AddComponent<Animation>(a => a.Add(RunClip()).Add(StandClip()));
        go.AddComponent<AudioSource>();
        Sense? sense = null;
        if (bot) sense = go.AddComponent<Sense>(s => { s.checkRadius = 20f; s.CheckLayers = 1 << GameLayers.Bullet; });
        var player = go.AddComponent<SoccerPlayer>(p =>
        {
            p.IsAIPlayer = bot;
            p.MoveSpeed = bot ? BotSpeed : PlayerSpeed;
            p.HorizontalAxys = SlotInput.HorizontalAxis(slot);
            p.VertivcalAxys = SlotInput.VerticalAxis(slot);
            p.Step1 = SoccerSounds.Step1;
            p.Step2 = SoccerSounds.Step2;
            p.Ball1 = SoccerSounds.Ball1;
            p.Ball2 = SoccerSounds.Ball2;
            p.CheckTarget = sense;
            p.PlayerBoundaryHolder = zone;
            // The bot plays for blue, so it attacks the red goal on the left.
            if (bot)
            {
                p.AttackX = -1f;
                p.AttackGoal = new Vector2(-HalfWidth, CentreY);
                const float strip = 0.7f;
                p.OpenPlay = new Boundary(CentreY + HalfHeight - strip, CentreY - HalfHeight + strip, -HalfWidth + strip, HalfWidth - strip);
            }
        });
        go.SetActive(false);
        return player;
    }

    private static readonly Sprite BootsSprite = SoccerArt.Boots();

    // The clips move the drawn parts only; the player's own transform belongs to physics.
    private static AnimClip RunClip() => new(SoccerPlayer.MoveAnimation, 0.32f, static (go, t) =>
    {
        var art = go.Transform.Find("Art");
        var boots = art?.Find("Boots");
        var body = art?.Find("Body");
        float w = MathF.Sin(t * MathF.PI * 2f);
        if (boots != null) boots.LocalScale = new Vector3(1f, 1f + w * 0.35f, 1f);
        if (body != null) body.LocalAngle = w * 6f;
    }, loop: true);

    private static AnimClip StandClip() => new(SoccerPlayer.StopAnimation, 1.2f, static (go, t) =>
    {
        var art = go.Transform.Find("Art");
        var boots = art?.Find("Boots");
        var body = art?.Find("Body");
        float b = MathF.Sin(t * MathF.PI * 2f) * 0.02f;
        if (boots != null) boots.LocalScale = Vector3.One;
        if (body != null) { body.LocalAngle = 0f; body.LocalScale = new Vector3(1f + b, 1f + b, 1f); }
    }, loop: true);

    // ---- screen ----

    private static void BuildScoreboard(MatchSceneParts m, SoccerGameController controller)
    {
        float y = MatchScene.HalfHeight - 0.55f;
        // The pause button moves aside to make room for the score on both sides of the clock.
        if (m.HomeButton != null) m.HomeButton.Transform.LocalPosition = new Vector3(-4.3f, y, 0);
        var red = Ui.Panel(m.Canvas, "RedScore", new Vector2(-2.25f, y), new Vector2(1.6f, 0.85f), Color.Red.Darker(0.1f), 0.4f);
        var redText = Ui.Text(red, "RedGoalsText", "0", Vector2.Zero, 0.62f, Palette.Paper);
        var blue = Ui.Panel(m.Canvas, "BlueScore", new Vector2(2.25f, y), new Vector2(1.6f, 0.85f), Color.Blue.Darker(0.1f), 0.4f);
        var blueText = Ui.Text(blue, "BlueGoalsText", "0", Vector2.Zero, 0.62f, Palette.Paper);
        controller.RedGoalsText = [redText];
        controller.BlueGoalsText = [blueText];

        // The result card shows the final score above the players, between the winners' crowns,
        // where no place or tie label of a player can reach it.
        if (m.Flow.GameOverPanel == null) return;
        var final = Ui.Text(m.Flow.GameOverPanel, "FinalScore", "", new Vector2(0, 2.2f), 0.55f, Palette.Paper);
        m.Flow.Ended += _ => final.Text = controller.RedGoals + " - " + controller.BlueGoals;
    }

    /// <summary>"GOAL!" over the pitch in the scoring side's colour, with a burst from the net it went into.</summary>
    private static GameObject BuildGoalCelebration(string name, Color side, float netX)
    {
        var root = new GameObject(name);
        root.Transform.Position2D = new Vector2(0, CentreY + 0.6f);
        var text = new GameObject("Text", root);
        text.AddComponent<Label>(l =>
        {
            l.Text = "GOAL!";
            l.FontSize = 1.9f;
            l.Color = Color.White;
            l.OutlineColor = side.Darker(0.3f);
            l.SortingLayer = "Foreground";
            l.SortingOrder = 10;
        });
        var burst = new GameObject("Burst", root);
        burst.Transform.LocalPosition = new Vector3(netX, -0.6f, 0);
        burst.AddComponent<ParticleEffect>(p =>
        {
            p.Capacity = 48;
            p.BurstOnEnable = 40;
            p.Color = side.Lighter(0.2f);
            p.EndColor = Palette.Gold.WithAlpha(0f);
            p.StartSpeedMin = 2f;
            p.StartSpeedMax = 6f;
            p.StartSize = 0.16f;
            p.Lifetime = 1.1f;
            p.SortingLayer = "Effects";
        });
        root.AddComponent<Animation>(a =>
        {
            a.Add(new AnimClip("Goal", 0.9f, static (go, t) =>
            {
                var label = go.Transform.Find("Text");
                if (label == null) return;
                // Pops in big, settles, then pulses while the players walk back.
                float s = t < 0.25f ? 2.2f - 4.8f * t : 1f + 0.06f * MathF.Sin((t - 0.25f) * MathF.PI * 6f);
                label.LocalScale = new Vector3(s, s, 1f);
            }));
            a.PlayOnEnable = "Goal";
        });
        root.SetActive(false);
        return root;
    }
}
