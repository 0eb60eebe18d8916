/*
 * Checks how the runner lays coin rows and obstacles ahead of the player, moves them and takes
 * them back into their pools. The tests read and change the managers' own lists: an object belongs
 * either to the active list or to the pool, and a test that moves one by hand has to keep that
 * true. ClearTrack gives an empty track with a chosen row counter, and RowOf uses it to find a
 * random seed that yields a row of the wanted length. Rows come from SpawnCoinRow, which outside
 * the boss segment also lays obstacles behind the coins.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Runner;

public class RunnerCoinsAndObstaclesTests
{
    static CoinsManager Coins => CoinsManager.instance!;
    static ObstaclesManager Obstacles => ObstaclesManager.instance!;

    /// <summary>Every coin back in the pool, every obstacle too, and the row counter at <paramref name="z"/>.</summary>
    static void ClearTrack(float z = 0)
    {
        // Goes over a copy, because AddToPool takes the coin out of m_coinsActive during the loop.
        foreach (var coin in Coins.m_coinsActive.ToList())
        {
            coin.sceneObject.SetActive(false);
            Coins.AddToPool(coin);
        }
        ObstaclesManager.ClearAllObstacles();
        Coins.m_lastObjectZSpawned = z;
    }

    /// <summary>Lays out rows with seeds from 1 on until one of <paramref name="count"/> coins (or fewer, when the pool is short) comes; answers it.</summary>
    static List<RunnerCoin> RowOf(int count, Action? before = null)
    {
        for (int seed = 1; seed < 500; seed++)
        {
            ClearTrack();
            if (before != null) before();
            Rng.InitState(seed);
            Coins.SpawnCoinRow();
            // A row of 7 drawn with a short pool shows as the pool's cut.
            Rng.InitState(seed);
            // Replays the draws of SpawnCoinRow from the same seed: first the lane, thrown away
            // here, then the length. The upper bound is exclusive, so 8 allows 3 to 7. If
            // SpawnCoinRow changes the order or ranges of its draws, this has to follow, or the
            // wrong seeds are picked.
            Rng.Range(-1, 2);
            // Judges by the length drawn and not by the coins laid, so a row cut by a short pool
            // is still found.
            if (Rng.Range(3, 8) == count) return Coins.m_coinsActive.ToList();
        }
        throw new InvalidOperationException("no seed gives a row of " + count);
    }

    [Fact]
    public void The_first_row_starts_sixty_ahead_and_later_rows_at_most_a_hundred()
    {
        using var run = new RunnerRun();
        // Starts the scene through game and steps no frames here, so the first row is still read
        // where it was laid.
        run.game.Start(RunnerRun.RUNNER);
        var first = Coins.m_coinsActive;
        Assert.InRange(first.Count, 3, 7);
        for (int i = 0; i < first.Count; i++) Assert.Equal(60f + 2 * i, first[i].transform.position.Z, 3);
        // The pool holds 20 coins in all, so the ones missing from it must be exactly the ones on
        // the track.
        Assert.Equal(first.Count, 20 - Coins.m_coinsPool.Count);

        // A counter at 500 would put the next row far out of sight. The start is capped, so the
        // row begins at 100.
        ClearTrack(500);
        Coins.SpawnCoinRow();
        Assert.Equal(100f, Coins.m_coinsActive[0].transform.position.Z, 3);
    }

    [Fact]
    public void A_row_of_seven_lies_two_apart_on_one_lane_with_slower_and_slower_spins()
    {
        using var run = new RunnerRun().Start();
        var row = RowOf(7);
        Assert.Equal(7, row.Count);
        float x = row[0].transform.position.X;
        Assert.Contains(x, new[] { -1.4f, 0f, 1.4f });
        for (int i = 0; i < 7; i++)
        {
            Assert.Equal(60f + 2 * i, row[i].transform.position.Z, 3);
            // Compared exactly, since all the coins of a row take the same lane position.
            Assert.Equal(x, row[i].transform.position.X);
            Assert.Equal(1f - 0.035f * i, row[i].m_animator!.speed, 4);
            Assert.True(row[i].sceneObject.activeSelf);
        }
        Assert.Equal(0.79f, row[6].m_animator!.speed, 4);
        // The row's last coin and the obstacles behind it set where the next row may start.
        Assert.True(Coins.m_lastObjectZSpawned >= 72f);
    }

    [Fact]
    public void A_short_pool_cuts_the_row_eleven_coins_give_six()
    {
        using var run = new RunnerRun().Start();
        var kept = new List<RunnerCoin>();
        var row = RowOf(7, () =>
        {
            kept.Clear();
            // Leaves 11 coins in the pool, fewer than a row of 7 needs to come out whole.
            while (Coins.m_coinsPool.Count > 11)
            {
                kept.Add(Coins.m_coinsPool[0]);
                Coins.m_coinsPool.RemoveAt(0);
            }
        });
        Assert.Equal(6, row.Count);
        // Six of the 11 are laid and five stay behind.
        Assert.Equal(5, Coins.m_coinsPool.Count);
        Coins.m_coinsPool.AddRange(kept);
    }

    [Fact]
    public void Passed_coins_come_back_and_a_short_track_gets_a_new_row()
    {
        using var run = new RunnerRun().Start();
        RunnerRun.Ghost();
        // Twelve seconds of running in steps of 0.02, with the rules below checked after every
        // frame.
        for (int i = 0; i < 600; i++)
        {
            run.host.Step(1, 0.02f);
            // No coin may be lost or listed twice, whatever was passed or laid in this frame.
            Assert.Equal(CoinsManager.COINS_POOL_SIZE, Coins.m_coinsActive.Count + Coins.m_coinsPool.Count);
            // A thin track is refilled, with a tolerance of 3 coins, unless the pool has fewer
            // than 3 left to give.
            Assert.True(Coins.m_coinsActive.Count >= CoinsManager.MIN_ACTIVE_COINS - 3 || Coins.m_coinsPool.Count < 3);
            // Coins move toward smaller z. One that has passed the player has to be back in the
            // pool before it goes below -0.5.
            Assert.All(Coins.m_coinsActive, c => Assert.True(c.transform.position.Z >= -0.5f && c.sceneObject.activeSelf));
            Assert.All(Coins.m_coinsPool, c => Assert.False(c.sceneObject.activeSelf));
        }
    }

    [Fact]
    public void The_boss_segment_has_rows_but_no_obstacles()
    {
        using var run = new RunnerRun().Start();
        RunnerRun.Ghost();
        // Obstacles have to be on the track first, or the empty list after entering the boss
        // segment would prove nothing.
        run.host.StepSeconds(3);
        Assert.NotEmpty(Obstacles.m_activeObstacles);
        run.EnterBossSegment();
        Assert.Empty(Obstacles.m_activeObstacles);
        for (int i = 0; i < 10; i++)
        {
            ClearTrack(70);
            Coins.SpawnCoinRow();
            Assert.NotEmpty(Coins.m_coinsActive);
            Assert.Empty(Obstacles.m_activeObstacles);
            // No obstacle gap is added after the row.
            Assert.Equal(Coins.m_coinsActive[^1].transform.position.Z, Coins.m_lastObjectZSpawned);
        }
    }

    [Fact]
    public void A_wide_piece_drawn_inside_a_group_ends_it_and_adds_no_gap()
    {
        using var run = new RunnerRun().Start();
        ClearTrack();
        // With only two crates and one fence in the pool, each seed can lead to just a few
        // layouts, and these can be told apart by what is placed and by the gap.
        var crates = Obstacles.m_obstaclesPool.Where(o => o.name == "Crate").Take(2).ToArray();
        var fence = Obstacles.m_obstaclesPool.First(o => o.bigChunk);
        var outcomes = new HashSet<string>();
        for (int seed = 1; seed < 300; seed++)
        {
            ObstaclesManager.ClearAllObstacles();
            // Computed again for each seed, after ClearAllObstacles has returned the last seed's
            // pieces. The others are set aside here and added back at the end of the loop.
            var rest = Obstacles.m_obstaclesPool.Where(o => !crates.Contains(o) && o != fence).ToList();
            Obstacles.m_obstaclesPool.RemoveAll(o => rest.Contains(o));
            Rng.InitState(seed);
            float gap = 0;
            ObstaclesManager.SpawnObstacles(50, ref gap);
            var placed = crates.Where(c => c.sceneObject.activeSelf).ToArray();
            bool crateOut = placed.Length > 0, fenceOut = fence.sceneObject.activeSelf;
            if (fenceOut)
            {
                // A wide piece stands alone in the middle and leaves room for its length.
                Assert.False(crateOut);
                Assert.Equal(0f, fence.transform.position.X);
                // The gap starts at 0, so this is just what the fence adds for its length.
                Assert.Equal(12f, gap);
                outcomes.Add("fence");
            }
            else if (crateOut)
            {
                foreach (var crate in placed)
                {
                    Assert.Contains(crate.transform.position.X, new[] { -1.5f, 0f, 1.5f });
                    Assert.Equal(0.02f, crate.transform.position.Y);
                }
                // A finished group of crates adds 4. If the fence is drawn after a crate, the
                // group ends there, the fence is not placed and the gap stays 0.
                Assert.Contains(gap, new[] { 0f, 4f });
                outcomes.Add(gap == 0 ? "crate then fence" : "crate");
            }
            else
            {
                // The fence was the first draw of a group, so the group ended before anything was
                // placed.
                Assert.Equal(0f, gap);
                outcomes.Add("fence first in the group");
            }
            Obstacles.m_obstaclesPool.AddRange(rest);
        }
        // Makes sure that the seeds really reached these layouts. Without it the checks in the
        // loop could pass without running.
        Assert.Contains("crate then fence", outcomes);
        Assert.Contains("crate", outcomes);
        Assert.Contains("fence", outcomes);

        // With an empty pool nothing is placed and the gap stays.
        var all = Obstacles.m_obstaclesPool.ToList();
        Obstacles.m_obstaclesPool.Clear();
        // Any value other than 0 will do, to tell a gap left alone from one that was reset.
        float none = 7;
        ObstaclesManager.SpawnObstacles(50, ref none);
        Assert.Equal(7f, none);
        Obstacles.m_obstaclesPool.AddRange(all);
    }

    [Fact]
    public void A_rolling_obstacle_keeps_its_speed_over_the_road_and_loses_it_against_another()
    {
        using var run = new RunnerRun().Start();
        RunnerRun.Ghost();
        ClearTrack();
        var runner = RunnerRun.Runner;
        var ball = Obstacles.m_obstaclesPool.First(o => o.name == "BeachBall");
        var crate = Obstacles.m_obstaclesPool.First(o => o.name == "Crate");
        // Placed by hand in the right lane: the ball 12 behind the crate.
        Obstacles.m_obstaclesPool.Remove(ball);
        Obstacles.m_obstaclesPool.Remove(crate);
        // Moved from the pool to the active list, so that the manager moves them with the track
        // and does not lay them again.
        Obstacles.m_activeObstacles.AddRange(new[] { ball, crate });
        ball.transform.position = new Vector3(1.5f, 0.02f, 50);
        crate.transform.position = new Vector3(1.5f, 0.02f, 38);
        ball.sceneObject.SetActive(true);
        crate.sceneObject.SetActive(true);
        run.host.Step(2, 0.02f);
        // The ball has drawn its own speed by now, between 2 and 4, and it is kept to compare the
        // movement with.
        Assert.InRange(ball.movementSpeed, 2f, 4f);
        float ownSpeed = ball.movementSpeed;

        run.host.Step(10, 0.02f);
        Assert.False(ball.isStopped, "stopped by the road it rolls on");
        float z = ball.transform.position.Z;
        run.host.Step(1, 0.02f);
        // The ball comes nearer by the track's speed plus its own: in one frame of 0.02, the sum
        // of the two times 0.02.
        Assert.Equal((runner.speed + ownSpeed) * 0.02f, z - ball.transform.position.Z, 3);

        // The crate moves only with the track, so the ball closes the 12 between them at its own
        // speed. That takes 3 to 6 s, within the limit of 10.
        Assert.True(run.host.RunUntil(() => ball.isStopped, 10f, 0.02f), "never stopped by the crate");
        Assert.True(ball.transform.position.Z - crate.transform.position.Z < 1.2f);
        z = ball.transform.position.Z;
        run.host.Step(1, 0.02f);
        // Once stopped, the ball only moves along with the track, just as the crate does.
        Assert.Equal(runner.speed * 0.02f, z - ball.transform.position.Z, 3);
    }

    [Fact]
    public void A_coin_pays_exactly_one_even_to_a_player_with_two_colliders_and_comes_back()
    {
        using var run = new RunnerRun().Start();
        RunnerRun.Ghost();
        var player = RunnerRun.Player;
        // A second collider on the player, as a character with a separate head box would carry.
        var extra = player.sceneObject.AddComponent<SphereCollider>();
        extra.radius = 0.3f;
        extra.center = new Vector3(0, 0.6f, 0);
        // There may be no coin entry in the inventory yet, which counts as 0. After the pickup the
        // entry must exist.
        int before = Inventory.ReturnResourceFromInventoryByType(ResourceSystem.RESOURCE_TYPE.COIN)?.resourceCount ?? 0;
        var coin = Coins.m_coinsActive[0];
        // Slightly to the side and just ahead, so the coin meets both colliders within the next
        // few frames. Paying once for each collider would give 2.
        coin.transform.position = new Vector3(player.transform.position.X + 0.15f, 0, player.transform.position.Z + 0.3f);
        run.host.Step(3, 0.02f);
        int after = Inventory.ReturnResourceFromInventoryByType(ResourceSystem.RESOURCE_TYPE.COIN)!.resourceCount;
        Assert.Equal(before + 1, after);
        Assert.False(coin.sceneObject.activeSelf);
        Assert.Contains(coin, Coins.m_coinsPool);
        Assert.DoesNotContain(coin, Coins.m_coinsActive);

        // It comes back in a later row, worth a coin again.
        ClearTrack();
        // Lays rows until this coin is taken from the pool, ten at most.
        for (int i = 0; i < 10 && !coin.sceneObject.activeSelf; i++) Coins.SpawnCoinRow();
        Assert.True(coin.sceneObject.activeSelf);
        // The mark that stops a second payment has to be cleared when the coin is laid again, or
        // it would be worth nothing the next time.
        Assert.False(coin.paid);
    }
}
