/*
 * Plays soccer matches in a GameRuntime and checks steering, ball contact and pitch geometry. Most
 * tests start a match through Pitch, let 1.5 seconds pass, then overwrite positions, velocities or
 * stick axes and run on until an expected state appears. The tests of PushDirection and ChasePoint
 * skip the waiting and pass made-up positions straight to the bot. Game finds the controller,
 * which hands out the bot, the ball and the people's objects. With one person on the pitch there
 * is a bot, and it attacks the left goal, so negative X is forward for it.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Games.Soccer;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>How the players, the bot, the ball and the half-field guard behave on the pitch.</summary>
public class SoccerPlayTests
{
    /// <summary>
    /// Placements written as offsets from this height stay on the same part of the pitch if the
    /// scene's centre is moved.
    /// </summary>
    private const float Y0 = SoccerScene.CentreY;

    /// <summary>
    /// The caller owns the returned runtime and must dispose of it. Tests that read AiPlayer pass 1
    /// here, because the bot fills the side a single person leaves empty.
    /// </summary>
    private static GameRuntime Pitch(int players) =>
        MatchRun.Start(SoccerScene.SceneName, 9, (SettingKeys.PlayerNumers, players));

    private static SoccerGameController Game(GameRuntime rt) => MatchRun.Find<SoccerGameController>(rt)!;

    [Fact]
    public void A_bot_with_the_ball_sees_past_it_to_the_goal_line_and_drives_at_the_goal()
    {
        using var rt = Pitch(1);
        MatchRun.Seconds(rt, 1.5f);
        var game = Game(rt);
        var bot = game.AiPlayer!.GetComponent<SoccerPlayer>()!;
        var ball = game.BallObject!;
        // Moves the person well away, so that nothing but the bot, 0.6 to the right of the ball,
        // can affect the play.
        game.Player[0]!.Transform.Position2D = new Vector2(4f, 3f);
        bot.Transform.Position2D = new Vector2(-3f, Y0 + 1f);
        bot.Transform.Angle = 180f;
        ball.Transform.Position2D = new Vector2(-3.6f, Y0 + 1f);
        var finish = GameObject.FindWithTag("Finish")!;
        // The comparison is exact, so it passes once the bot aims at the Finish object's own
        // position and not merely near it.
        Assert.True(MatchRun.Until(rt, () => bot.targetPosition == finish.Transform.Position, 0.3f), $"the bot went for {bot.targetPosition}");
        Assert.True(bot.BallColl);
        Assert.True(Mathf.DeltaAngle(bot.Transform.Angle, Mathf.Angle(finish.Transform.Position2D - bot.Transform.Position2D)) is > -1f and < 1f);

        // Without the ball it chases the ball again, never leaving its zone.
        ball.Transform.Position2D = new Vector2(0f, Y0 + SoccerScene.HalfHeight - 0.1f);
        // Moving the ball does not stop it. Without this, speed left over from the bot's drive
        // could carry it away from the top wall during the next 0.2 seconds.
        ball.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        MatchRun.Seconds(rt, 0.2f);
        Assert.False(bot.BallColl);
        // The ball lies 0.1 below the top wall, so this checks that the target's height is held at
        // the zone's upper limit; 1e-4 allows for float rounding.
        Assert.True(bot.targetPosition.Y <= bot.PlayerBoundary.Up + 1e-4f);
        // The bot was placed at X -3 and the ball now lies at X 0, so a target to the right of -3
        // shows it has given up the goal on the left for the ball.
        Assert.True(bot.targetPosition.X > -3f);
    }

    /// <summary>
    /// Each row holds a label, a ball position and the unit direction expected for it. Near the
    /// left end line the ball can't go further left, so 2.5 below the centre it is pushed up, (0,
    /// 1), and 2.5 above it is pushed down, (0, -1), toward the goal mouth.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> Pushes => new()
    {
        { "open play: at the goal", new(0, Y0), new(-1, 0) },
        { "along the top wall", new(0, Y0 + SoccerScene.HalfHeight - 0.3f), new(-1, 0) },
        { "along the bottom wall", new(2, Y0 - SoccerScene.HalfHeight + 0.3f), new(-1, 0) },
        { "up the end line below the goal", new(-SoccerScene.HalfWidth + 0.3f, Y0 - 2.5f), new(0, 1) },
        { "down the end line above the goal", new(-SoccerScene.HalfWidth + 0.3f, Y0 + 2.5f), new(0, -1) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void The_bot_works_the_ball_toward_the_goal_it_attacks(string _, Vector2 ball, Vector2 expected)
    {
        using var rt = Pitch(1);
        var bot = Game(rt).AiPlayer!.GetComponent<SoccerPlayer>()!;
        var d = bot.PushDirection(ball);
        // Comparing by distance checks length as well as heading, so a correct direction that
        // isn't normalised fails too.
        Assert.True(Vector2.Distance(expected, d) < 1e-4f, $"pushes {d}");
    }

    [Fact]
    public void A_bot_between_the_ball_and_its_target_goes_round_the_ball()
    {
        using var rt = Pitch(1);
        var bot = Game(rt).AiPlayer!.GetComponent<SoccerPlayer>()!;
        // The bot attacks to the left, so a larger X than the ball's is behind it. From (2, Y0)
        // the chase point is (0.4, Y0), 0.6 beyond the ball, which makes the bot run through it
        // instead of stopping at it.
        var ball = new Vector2(1f, Y0);
        // Lined up behind: straight through the ball toward the goal.
        Assert.Equal(ball + new Vector2(-0.6f, 0), bot.ChasePoint(new Vector2(2f, Y0), ball));
        // In front, a little above: round the top of the ball to a spot behind it.
        var round = bot.ChasePoint(new Vector2(0f, Y0 + 0.1f), ball);
        // The bot stands at X 0, on the goal side, and 0.1 above the ball. Its next point must
        // therefore lie right of X 1 and more than 0.5 above the ball, clear enough not to knock
        // it backwards on the way.
        Assert.True(round.X > ball.X && round.Y > ball.Y + 0.5f, $"goes to {round}");
        // In front, below: round the bottom.
        Assert.True(bot.ChasePoint(new Vector2(0f, Y0 - 0.1f), ball).Y < ball.Y - 0.5f);
    }

    [Fact]
    public void A_bot_whose_way_round_runs_out_of_its_zone_goes_round_the_other_side()
    {
        using var rt = Pitch(1);
        MatchRun.Seconds(rt, 1.5f);
        var game = Game(rt);
        var bot = game.AiPlayer!.GetComponent<SoccerPlayer>()!;
        var ball = game.BallObject!;
        game.Player[0]!.Transform.Position2D = new Vector2(5f, Y0 - 3f);
        // On the top edge of its zone, just above a ball it wants to send down toward the goal:
        // its own way round is over the top, out of the zone.
        var at = new Vector2(-3.43f, bot.PlayerBoundary.Up);
        bot.Transform.Position2D = at;
        ball.Transform.Position2D = new Vector2(-3.28f, bot.PlayerBoundary.Up - 0.62f);
        ball.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        // Taken before any frame runs, so the distance checked below covers the whole two seconds.
        var start = ball.Transform.Position2D;
        MatchRun.Seconds(rt, 2f);
        // A goal counts as success as well, since after one the ball's position need not show how
        // far it was moved.
        Assert.True(Vector2.Distance(start, ball.Transform.Position2D) > 0.5f || game.RedGoals + game.BlueGoals > 0,
            $"the bot stood at {bot.Transform.Position2D} beside the ball at {ball.Transform.Position2D}");
    }

    [Fact]
    public void The_nets_stop_at_the_end_line()
    {
        using var rt = Pitch(2);
        var all = new List<GameObject>();
        rt.Scenes.AllObjects(all);
        var sides = all.Where(g => g.Name.StartsWith("NetHigh", StringComparison.Ordinal) || g.Name.StartsWith("NetLow", StringComparison.Ordinal)).ToList();
        // Without the count, renamed net pieces would leave the list empty and the loop below
        // would pass without checking anything.
        Assert.Equal(4, sides.Count);
        foreach (var side in sides)
        {
            var box = side.GetComponent<BoxCollider2D>()!;
            // Taking the absolute X lets one formula serve both ends: a box 1 wide centred on -9.5
            // or 9.5 has its inner edge at 9.
            float inner = MathF.Abs(side.Transform.Position2D.X) - box.Size.X / 2;
            // Any reach past the line makes a notch beside the post that traps the ball.
            Assert.True(inner >= SoccerScene.HalfWidth - 1e-4f, $"{side.Name} reaches {SoccerScene.HalfWidth - inner:0.00} into the pitch");
        }
    }

    [Fact]
    public void A_person_runs_with_the_stick_and_kicks_the_ball_away()
    {
        using var rt = Pitch(2);
        MatchRun.Seconds(rt, 1.5f);
        var game = Game(rt);
        // The Player array counts from 0 while the input axes count from 1, so Player[0] is moved
        // by axis 1.
        var red = game.Player[0]!;
        var ball = game.BallObject!;
        red.Transform.Position2D = new Vector2(-2f, Y0);
        ball.Transform.Position2D = new Vector2(-0.8f, Y0);
        rt.Input.SetAxis(SlotInput.HorizontalAxis(1), 1f);
        MatchRun.Seconds(rt, 0.5f);

        // Starting from X -2, red must cover more than 1.5 in half a second, running through the
        // place where the ball lay at -0.8.
        Assert.True(red.Transform.Position2D.X > -0.5f, $"red at {red.Transform.Position2D}");
        var v = ball.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.True(v.X > 3f, $"ball at {v}");
        // Facing follows the stick: running right turns the player's up axis to the right.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(red.Transform.Angle, -90f)) < 5f, $"angle {red.Transform.Angle}");
    }

    [Fact]
    public void A_ball_pinned_against_a_wall_squirts_out_along_it()
    {
        using var rt = Pitch(2);
        MatchRun.Seconds(rt, 1.5f);
        var game = Game(rt);
        var red = game.Player[0]!;
        var ball = game.BallObject!;
        float floor = Y0 - SoccerScene.HalfHeight;
        // The ball rests 0.01 above the bottom wall with red straight above it pushing down.
        // Nothing in this set-up points sideways, so a ball that leaves must have been helped out
        // along the wall.
        ball.Transform.Position2D = new Vector2(0f, floor + SoccerScene.BallRadius + 0.01f);
        red.Transform.Position2D = new Vector2(0f, floor + 0.95f);
        rt.Input.SetAxis(SlotInput.VerticalAxis(1), -1f);
        Assert.True(MatchRun.Until(rt, () => MathF.Abs(ball.Transform.Position2D.X) > 0.8f, 3f), "the ball stayed pinned");
    }

    [Fact]
    public void A_half_field_guard_follows_the_ball_in_its_half_and_holds_its_line_otherwise()
    {
        using var rt = Pitch(4);
        MatchRun.Seconds(rt, 1.5f);
        var ball = Game(rt).BallObject!;
        // A kinematic body isn't pushed by contacts, so the ball stays where the test puts it even
        // when the guard runs into it.
        ball.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;

        // Builds a zone as a parent with four marks, added in the order up, down, left, right.
        // They share one name, so keep that order: it and their positions are what tells them
        // apart.
        Transform Zone(string name, float up, float down, float left, float right)
        {
            var z = new GameObject(name);
            Vector2[] marks = [new(0, up), new(0, down), new(left, 0), new(right, 0)];
            foreach (var m in marks) new GameObject("Limit", z).Transform.Position2D = m;
            return z.Transform;
        }
        var go = new GameObject("Guard");
        go.Transform.Position2D = new Vector2(0, 2f);
        go.AddComponent<Rigidbody2D>(b => { b.BodyType = RigidbodyType2D.Kinematic; b.GravityScale = 0; });
        go.AddComponent<CircleCollider2D>(c => c.Radius = 0.3f);
        // The mask has the single bit of the layer to look on, and a radius of 30 takes in both
        // places where the ball is put.
        var sense = go.AddComponent<Sense>(s => { s.checkRadius = 30f; s.CheckLayers = 1 << GameLayers.Bullet; });
        // The two zones do different jobs: GuardZone bounds where the guard may go, BallZone
        // decides which balls it goes for. A ball at (1, 1.5) is inside BallZone, while one at (6,
        // -2) is below its lower limit of 0.
        var guard = go.AddComponent<AiScript>(a =>
        {
            a.CheckTarget = sense;
            a.MaxMovementSpeed = 4f;
            a.PlayerBoundaryHolder = Zone("GuardZone", 3f, 0.5f, -3f, 3f);
            a.PuckBoundaryHolder = Zone("BallZone", 4f, 0f, -8f, 8f);
        });

        ball.Transform.Position2D = new Vector2(1f, 1.5f);
        MatchRun.Seconds(rt, 0.5f);
        // The guard has a delay before it starts thinking. Half a second in, it must not have
        // moved at all, although the ball is already inside its zone.
        Assert.False(guard.StartThink);
        Assert.Equal(new Vector2(0, 2f), go.Transform.Position2D);
        Assert.True(MatchRun.Until(rt, () => Vector2.Distance(go.Transform.Position2D, new Vector2(1f, 1.5f)) < 0.01f, 4f), "never reached the ball");

        // The ball in the other half: back to its own line, shadowing the ball within its zone.
        ball.Transform.Position2D = new Vector2(6f, -2f);
        // The expected (3, 2) combines the right limit of GuardZone, since the ball's X of 6 lies
        // beyond it, with the height of 2 at which the guard started.
        Assert.True(MatchRun.Until(rt, () => Vector2.Distance(go.Transform.Position2D, new Vector2(3f, 2f)) < 0.01f, 6f),
            $"guard at {go.Transform.Position2D}");
        Assert.InRange(guard.offsetXFromTarget, -1f, 1f);

        // Whatever trigger area it walks into stops being anything but pitch.
        var area = new GameObject("Area") { Tag = "RedTeam" };
        // The area is put where the guard has just come to rest, so they overlap without either
        // having to move.
        area.Transform.Position2D = new Vector2(3f, 2f);
        area.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static);
        area.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(1f, 1f); c.IsTrigger = true; });
        MatchRun.Seconds(rt, 0.2f);
        Assert.Equal(AiScript.FieldTag, area.Tag);
    }
}
