/*
 * Plays tennis matches on a stepped game host and checks the ball, hearts, match state and podium
 * result. Tests that need a court call Play first, which saves a ladder place, loads the scene and
 * steps through the countdown; Match and Ball are usable only after that. Receive then waits for a
 * shot at the player's half and stands the player at a chosen distance from its landing point,
 * which decides whether the point is returned or lost. LoseThreePoints repeats that miss until the
 * hearts run out. The aiming rule is checked directly through BallBehavior.AwayFrom, without a
 * scene.
 */
using System.Numerics;
using Engine;
using VexaWORKS;
using BALL = Game.BallBehavior.BALL_STATE;
using S = Game.SceneList.SCENE_INDEX;
using STATE = Game.Tennis.GAME_STATE;

namespace Game.Tests.Minigames;

/// <summary>The tennis match: the opponent of the place, serves, aimed returns, reaction delays, the 1-unit rule, the extra heart and the end.</summary>
public sealed class TennisTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own run,
    /// and Dispose ends it even when an assertion fails.
    /// </summary>
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    static Tennis Match => Tennis.itself!;
    static BallBehavior Ball => Match.m_ball!;

    /// <summary>The court at ladder place <paramref name="place"/>, run through the countdown into play.</summary>
    void Play(string place = "0", bool rewardedAds = true)
    {
        run.Start((int)S.TENNIS_MINIGAME, () =>
        {
            // The place is saved as text, which lets a case store something that is no number,
            // such as "x".
            SavedData.SetString(PodiumScene.TENNIS_KEY, place);
            SavedData.SetInt(SceneList.LAST_SCENE_KEY, (int)S.MAIN_HOUSE);
        });
        AdServices.state = rewardedAds ? AdServices.STATE_ENABLED : AdServices.STATE_DISABLED;
        Assert.True(run.host.RunUntil(() => Match.gameState == STATE.GAMEPLAY, 5f));
    }

    /// <summary>
    /// The limit turns a condition that never comes true into a failed test instead of an endless
    /// loop.
    /// </summary>
    void RunUntil(Func<bool> done, float limit = 6f) => Assert.True(run.host.RunUntil(done, limit), "timed out");

    /// <summary>Waits for the opponent's next shot and stands the player <paramref name="offset"/> from where it lands.</summary>
    void Receive(float offset)
    {
        // Both checks are needed, because a ball on its way to the opponent is also MOVING. A shot
        // already in flight toward the player ends the wait at once.
        RunUntil(() => Ball.state == BALL.MOVING && Ball.taretFieldSideZ == Tennis.PLAYER_Z);
        var player = GameRun.Player.transform;
        float x = Ball.targetPosition.X;
        // The step goes toward and, if large, past the middle: landing x 2 with offset 0.9 gives
        // 1.1, and -2 gives -1.1. The distance to the landing point stays exactly the offset
        // either way.
        player.position = new Vector3(x + (x > 0 ? -offset : offset), player.position.Y, Tennis.PLAYER_Z);
    }

    [Theory]
    [InlineData("0", "Bo", false)]
    [InlineData("3", "Luna", false)]
    [InlineData("5", "Mimi", false)]
    [InlineData("9", "Mimi", true)]
    [InlineData("x", "Bo", true)]
    public void The_saved_place_picks_the_opponent_and_a_place_past_the_list_takes_the_last(string place, string name, bool warned)
    {
        Play(place);
        Assert.Equal(name, Match.m_opponent!.opponentName);
        Assert.Equal(warned, run.Warnings.Any(w => w.Contains(PodiumScene.TENNIS_KEY)));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_opponent_serves_1_1_s_into_play_and_again_1_7_s_plus_1_1_s_after_a_dead_ball_comes_to_rest()
    {
        Play();
        Assert.True(Ball.m_meshRenderer!.enabled);
        // Both heart bars show once play starts.
        var bars = new[] { Match.m_tennisPlayer!.m_playerHealth!, Match.m_opponent!.m_Health! };
        Assert.Equal(new[] { "You", "Bo" }, bars.Select(b => b.m_nameLabel!.text));
        Assert.All(bars, b => Assert.True(b.sceneObject.activeInHierarchy));
        // The two steps bracket the 1.1 s serve: still in hand at 1.0 s, moving at 1.15 s.
        run.host.StepSeconds(1.0f);
        Assert.Equal(BALL.ON_COOLDWON_IN_HAND, Ball.state);
        run.host.StepSeconds(0.15f);
        Assert.Equal(BALL.MOVING, Ball.state);
        Assert.Equal(Tennis.PLAYER_Z, Ball.targetPosition.Z);
        Assert.True(Ball.m_ballTargetIndicator!.activeSelf);

        // Two units away is out of reach, so the point is lost and the ball dies. The next serve
        // is timed from the moment it rests: 1.7 + 1.1 = 2.8 s, which lies between the checks at
        // 2.7 and 2.85 s.
        Receive(2f);
        RunUntil(() => Ball.state == BALL.ON_COOLDOWN_GROUND);
        run.host.StepSeconds(2.7f);
        Assert.NotEqual(BALL.MOVING, Ball.state);
        run.host.StepSeconds(0.15f);
        Assert.Equal(BALL.MOVING, Ball.state);
    }

    // opponent x, where in the range → landing x
    [Theory]
    [InlineData(1.0f, 0f, -0.85f)]
    [InlineData(1.0f, 1f, -2.7f)]
    [InlineData(-1.0f, 0f, 0.85f)]
    [InlineData(-1.0f, 1f, 2.7f)]
    [InlineData(0f, 0f, 1.35f)]
    [InlineData(0f, 1f, 2.7f)]
    public void Aimed_returns_go_toward_the_sideline_farther_from_the_opponent(float opponent, float t, float landing) =>
        Assert.Equal(landing, BallBehavior.AwayFrom(opponent, t), 3);

    [Theory]
    [InlineData(0, 0.3f, 0.8f)]
    [InlineData(4, 0.1f, 0.6f)]
    public void The_reaction_delay_shrinks_with_the_last_podium_place(int place, float min, float max)
    {
        Play();
        // Set after the match has started, so the delay must follow the current place on each
        // RunToTarget call.
        PodiumScene.currentPlace = place;
        // ToArray fixes the 200 draws; a lazy query would draw new delays for each check below.
        var delays = Enumerable.Range(0, 200).Select(_ =>
        {
            Match.m_opponent!.RunToTarget(1f);
            return Match.m_opponent.delayTarget;
        }).ToArray();
        Assert.All(delays, d => Assert.InRange(d, min - 1e-4f, max + 1e-4f));
        // The range check alone would accept a constant delay. This also demands draws within 0.05
        // of both ends of the 0.5 wide range.
        Assert.True(delays.Min() < min + 0.05f && delays.Max() > max - 0.05f);
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.1f, false)]
    public void A_receiver_within_1_unit_of_the_landing_point_returns_the_ball_else_loses_the_point(float offset, bool returned)
    {
        Play();
        var hearts = Match.m_tennisPlayer!.m_playerHealth!;
        Receive(offset);
        // The wait ends in one of two ways: a miss takes the ball out of MOVING, while a return
        // keeps it MOVING but turns its target side to the opponent. The state alone then tells
        // them apart.
        RunUntil(() => Ball.state != BALL.MOVING || Ball.taretFieldSideZ == Tennis.OPPONENT_Z);
        Assert.Equal(returned, Ball.state == BALL.MOVING);
        Assert.Equal(returned ? 3 : 2, hearts.currentHealth);
        if (returned) Assert.Equal(Match.m_opponent!.transform, Ball.m_hitTarget);
    }

    /// <summary>
    /// Expects a full set of three hearts and loses them one by one, checking before each point
    /// that no offer is showing yet. It stops once the third ball rests and leaves the outcome to
    /// the caller, since that depends on whether rewarded ads are enabled.
    /// </summary>
    void LoseThreePoints()
    {
        var hearts = Match.m_tennisPlayer!.m_playerHealth!;
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(3 - i, hearts.currentHealth);
            Assert.Null(LivesPopUp.m_currentPopUp);
            Receive(2f);
            RunUntil(() => Ball.state == BALL.ON_COOLDOWN_GROUND);
        }
    }

    [Fact]
    public void The_third_lost_point_offers_a_heart_and_accepting_gives_exactly_one_and_play_resumes()
    {
        Play();
        // Stands in for the ad and reports it as watched at once, so accepting the offer grants
        // the heart within the click itself. It has to be in place before the button is invoked.
        LivesPopUp.showAd = (_, done) =>
        {
            done(true);
            return true;
        };
        LoseThreePoints();
        Assert.Equal(STATE.PAUSED, Match.gameState);
        var popUp = LivesPopUp.m_currentPopUp!;
        run.host.StepSeconds(0.5f);
        Assert.Equal("Get more lives?", popUp.message_text!.text);
        Assert.Equal("Oh no!", popUp.title_text!.text);
        popUp.m_acceptButton!.onClick.Invoke();
        Assert.Equal(1, Match.m_tennisPlayer!.m_playerHealth!.currentHealth);
        Assert.Equal(STATE.GAMEPLAY, Match.gameState);
        run.host.StepSeconds(0.5f);
        Assert.NotEqual(PlayerController.PLAYER_STATE.CANT_WALK, GameRun.Player.playerState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Declining_or_no_rewarded_ads_loses_the_match_and_reaches_the_podium_with_a_loss(bool rewardedAds)
    {
        Play(rewardedAds: rewardedAds);
        LoseThreePoints();
        // With ads enabled the match waits for an answer to the offer, so it must be declined;
        // with ads disabled no offer appears and the match is already lost.
        if (rewardedAds) LivesPopUp.m_currentPopUp!.m_declineButton!.onClick.Invoke();
        else Assert.Null(LivesPopUp.m_currentPopUp);
        Assert.Equal(STATE.LOST, Match.gameState);
        Assert.Equal(TennisUI.LOSE_GAME_QUOTE, TennisUI.itself!.m_gameWonText!.text);
        // The losing message holds for a while: 2.3 s later the tennis scene is still active, and
        // only then does the test wait for the podium.
        run.host.StepSeconds(2.3f);
        Assert.Equal((int)S.TENNIS_MINIGAME, GameRun.ActiveScene);
        run.RunUntilScene((int)S.PODIUM);
        Assert.False(PodiumScene.wonMatch);
        Assert.Equal(PodiumScene.PODIUM_TYPE.TENNIS, PodiumScene.podiumType);
    }

    [Fact]
    public void The_opponents_last_heart_slows_the_game_then_good_game_and_the_podium_with_a_win()
    {
        Play();
        var opponent = Match.m_opponent!;
        // Taking two hearts directly leaves one, so a single missed return finishes the match.
        opponent.m_Health!.RemoveHealthPoint();
        opponent.m_Health.RemoveHealthPoint();
        Receive(0.2f);
        RunUntil(() => Ball.taretFieldSideZ == Tennis.OPPONENT_Z);
        // The opponent stays put far from the return.
        opponent.transform.position = new Vector3(Ball.targetPosition.X > 0 ? -2.7f : 2.7f, 0.12f, Tennis.OPPONENT_Z);
        // Idle with a delay of 99, far beyond the usual 0.8 at most, the opponent does not set off
        // before the ball lands.
        opponent.state = Opponent.OPPONENT_STATE.IDLE;
        opponent.delayTarget = 99;
        RunUntil(() => opponent.m_Health.currentHealth == 0);
        run.host.StepSeconds(0.5f);
        Assert.True(Time.timeScale < 0.9f);
        RunUntil(() => Match.gameState == STATE.FINISH, 4f);
        Assert.Equal(TennisUI.WIN_GAME_QUOTE, TennisUI.itself!.m_gameWonText!.text);
        run.RunUntilScene((int)S.PODIUM, 5f);
        Assert.True(PodiumScene.wonMatch);
    }
}
