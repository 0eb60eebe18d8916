/*
 * Checks the river fish frame by frame against a floater that is put in place by hand. Resting
 * sets the activity's end position and state directly, so no cast has to run first and the
 * distance and angle of each fish are exact. Call it after run.Start and before the first step,
 * since the fish reacts to the activity's state during that step.
 */
using System.Numerics;
using Engine;
using static Game.RiverFish;

namespace Game.Tests.Collection;

/// <summary>The river fish: which floater draws it, its zone's sides, the turn toward the floater and the rhythm of its bites.</summary>
public sealed class RiverFishTests : IDisposable
{
    readonly CollectionRun run = new();

    public void Dispose() => run.Dispose();

    static readonly Vector3 floater = CollectionRun.castPoint;

    /// <summary>The activity's floater resting at the pond's middle, as after a cast.</summary>
    static FishingActivity Resting()
    {
        var activity = CollectionRun.Activity;
        activity.end_position = floater;
        activity.state = FishingActivity.FISHING_STATE.IDLE_FISHING;
        return activity;
    }

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.05f, false)]
    public void Only_a_fish_nearer_than_5_units_turns_to_a_resting_floater(float distance, bool drawn)
    {
        run.Start();
        var activity = Resting();
        // Facing away, so its first stroke does not bring it nearer.
        var fish = CollectionRun.Fish(floater + new Vector3(distance, 0, 0), 90);
        run.host.Step(1, CollectionRun.Frame);
        Assert.Equal(drawn ? FISH_STATE.ROTATE_TO_CATCH : FISH_STATE.IDLE_SWIMMING, fish.state);
        // Checks the link from the other end: the activity holds the fish that was drawn, and not
        // one left out of range.
        Assert.Equal(drawn, activity.fish == fish);
    }

    [Fact]
    public void The_zone_pushes_an_idle_fish_half_a_unit_inside_its_sides_and_nothing_holds_the_far_side()
    {
        run.Start();
        // Centred on x 20 and 4 wide, the zone has its sides at 18 and 22, so the fish are pushed
        // to 18.5 and 21.5. The near one is held at z −5, which is 0 − 10/2.
        var zone = CollectionRun.Zone(new Vector3(20, 0, 0), new Vector2(4, 10));
        var left = CollectionRun.Fish(new Vector3(18.2f, 0, 0), -90, zone);
        var right = CollectionRun.Fish(new Vector3(21.8f, 0, 1), 90, zone);
        var near = CollectionRun.Fish(new Vector3(20, 0, -5.2f), 180, zone);
        var far = CollectionRun.Fish(new Vector3(20, 0, 8), 0, zone);
        run.host.Step(1, CollectionRun.Frame);
        Assert.Equal(new Vector3(20, 0, 0), zone.position);
        Assert.Same(zone, left.fishing_zone);
        Assert.Equal(18.5f, left.transform.position.X, 3);
        Assert.Equal(21.5f, right.transform.position.X, 3);
        Assert.Equal(-5f, near.transform.position.Z, 3);
        Assert.True(far.transform.position.Z > 8, "beyond the far side it swims on");
    }

    [Fact]
    public void A_fish_turning_to_the_floater_faces_it_within_2_s_then_bites_every_quarter_turn_of_its_bite()
    {
        run.Start();
        var activity = Resting();
        // Close beside the floater and square to it: circling alone would never face it.
        var fish = CollectionRun.Fish(floater + new Vector3(0.2f, 0, 0), 0);
        run.host.Step(1, CollectionRun.Frame);
        Assert.Equal(FISH_STATE.ROTATE_TO_CATCH, fish.state);
        // Just over the 2 s allowed for turning. The state that follows is left open.
        run.Seconds(2.04f);
        Assert.NotEqual(FISH_STATE.ROTATE_TO_CATCH, fish.state);

        Assert.True(run.host.RunUntil(() => activity.bite_count == 1, 5f, CollectionRun.Frame));
        Assert.Equal(FISH_STATE.BITING, fish.state);
        float start = Time.time;
        Assert.True(run.host.RunUntil(() => activity.bite_count == 2, 5f, CollectionRun.Frame));
        Assert.Equal(MathF.PI / 2, Time.time - start, 1);
        // A bite is only noticed at the end of a frame, so the gap of π/2 ≈ 1.57 s may be off by
        // one frame either way.
        Assert.InRange(Time.time - start, MathF.PI / 2 - CollectionRun.Frame, MathF.PI / 2 + CollectionRun.Frame);
    }
}
