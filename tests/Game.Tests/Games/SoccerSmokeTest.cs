using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Games.Soccer;
using Prattfeld.Match;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Games;

/// <summary>
/// Four people play (a tournament needs full sides to write points): each runs round behind
/// the ball and at the goal it attacks, the way a player steers with the stick.
/// </summary>
public class SoccerSmokeTest : BotMatchSmokeTest
{
    protected override string SceneName => SoccerScene.SceneName;
    protected override int GameId => SoccerGameController.GameId;
    protected override string StandingsScene => SceneNames.TournamentVS;
    protected override int PlayerNumers => 4;
    protected override float MaxMatchSeconds => 130f;
    // A match ended by the third goal is not reported; only the clock's end is.
    protected override bool EveryEndIsReported => false;

    protected override void DriveHumans(GameRuntime rt, int frame, int humans)
    {
        var ball = GameObject.Find("Ball");
        for (int slot = 1; slot <= humans; slot++)
        {
            var me = GameObject.Find(PlayerSlots.ObjectName(slot));
            if (ball == null || me == null) continue;
            // Red attacks the right goal, blue the left; each steers for a spot just behind the ball.
            float attack = PlayerSlots.Side(slot) == TeamSide.Red ? 1f : -1f;
            var goal = new Vector2(attack * SoccerScene.HalfWidth, SoccerScene.CentreY);
            var b = ball.Transform.Position2D;
            var behind = b - Vector2.Normalize(goal - b) * 0.5f;
            var pos = me.Transform.Position2D;
            var aim = (pos.X - b.X) * attack > 0 ? behind + new Vector2(0, pos.Y > b.Y ? 0.8f : -0.8f) : b + Vector2.Normalize(goal - b);
            // The second of each pair hangs back a little so the sides don't crowd the ball.
            if (slot >= 3 && frame % 240 < 120) aim = (aim + new Vector2(-attack * 4f, SoccerScene.CentreY)) / 2;
            var to = aim - pos;
            if (to.LengthSquared() > 1f) to = Vector2.Normalize(to);
            rt.Input.SetAxis(SlotInput.HorizontalAxis(slot), to.X);
            rt.Input.SetAxis(SlotInput.VerticalAxis(slot), to.Y);
        }
    }

    [Fact]
    public void The_pitch_holds_everything_its_players_look_for()
    {
        using var rt = MatchRun.Start(SceneName, 1, (SettingKeys.PlayerNumers, 1));
        SceneChecks.AssertTagsExist(rt, "Player", "Ball", "RedTeam", "BlueTeam", "Finish");
        SceneChecks.AssertUniqueNames(rt, "Gametransform");
    }

    [Fact]
    public void A_lone_player_who_stands_still_loses_to_the_bot_on_goals()
    {
        using var rt = MatchRun.Start(SceneName, Seed, (SettingKeys.PlayerNumers, 1));
        var game = MatchRun.Find<SoccerGameController>(rt)!;
        Assert.True(MatchRun.Until(rt, () => game.IsGameOver, 125f), "the match never ended");
        Assert.True(game.BlueGoals > game.RedGoals, $"{game.RedGoals}-{game.BlueGoals}");
        Assert.True(MatchRun.Flow(rt).WinObject[1]!.ActiveSelf);
    }
}
