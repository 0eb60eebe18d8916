/*
 * Checks loot pieces that the player collects, a race prop that a car knocks over, and a pad that
 * calls back when entered. Loot is followed by stepping the host frame by frame, since it depends
 * on the drop animation, the pause and the flight to the HUD. The prop and the pad are driven by
 * trigger messages sent straight through PhysicsHooks, so no bodies have to meet. Positions are
 * set relative to the player or the pad, because the distance between them decides the result.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.WorldInput;

/// <summary>Dropped loot: collected within 5 of the player right after its landing pause, never in flight; the race prop and the callback zone.</summary>
public sealed class LootableObjectTests : IDisposable
{
    readonly WorldRun run = new();

    public void Dispose() => run.Dispose();

    static LootableObject Piece(Vector3 from)
    {
        var o = new SceneObject("Log");
        o.transform.position = from;
        var loot = o.AddComponent<LootableObject>();
        loot.resourceType = ResourceSystem.RESOURCE_TYPE.WOOD;
        return loot;
    }

    static int Wood()
    {
        // An absent record means that no wood has been collected yet, so it counts as 0.
        var record = Inventory.ReturnResourceFromInventoryByType(ResourceSystem.RESOURCE_TYPE.WOOD);
        return record == null ? 0 : record.resourceCount;
    }

    [Fact]
    public void A_piece_dropped_near_the_player_is_taken_right_after_its_pause_and_never_in_flight()
    {
        run.Start();
        var player = WorldRun.Player.transform.position;
        var piece = Piece(player + new Vector3(1, 2, 0));
        piece.DropLoot(player + new Vector3(1.5f, 0, 0), false);
        int landedAt = -1, frames = 0;
        float dropped = Time.time;
        // The variable is never reassigned; the loop ends because a destroyed object compares
        // equal to null. The limit of 100 frames keeps a piece that is never taken from hanging
        // the test.
        while (piece != null && frames < 100)
        {
            // While the flag is up nothing may be counted. The first frame that finds it down is
            // kept in landedAt, which stays -1 if the piece goes before such a frame is seen.
            if (piece.lootDropAnimation) Assert.Equal(0, Wood());
            else if (landedAt < 0) landedAt = frames;
            run.host.Step();
            frames++;
        }
        Assert.True(piece == null, "the piece was taken");
        // Taken, it flies into its HUD slot and counts on arrival.
        Assert.Equal(0, Wood());
        Assert.Single(ResourceSystem.itself!.m_resourcesAnimations);
        // Enough frames for the flight to the HUD slot to end; only then does the count go from 0
        // to 1.
        run.host.Step(37);
        Assert.Equal(1, Wood());
        // The quickest drop lasts 1/4 s, then the 0.2 s pause; the piece goes within two frames of it ending.
        Assert.True(Time.time - dropped >= 0.45f, "taken after " + (Time.time - dropped) + " s");
        Assert.True(landedAt < 0 || frames - landedAt <= 2, "taken " + (frames - landedAt) + " frames after the pause");
        Assert.Contains(EventTracker.raisedEvents, e => e.eventType == EventTracker.EVENT_TYPE.COLLECT);
    }

    [Fact]
    public void A_piece_that_lands_5_or_more_away_stays_on_the_ground()
    {
        run.Start();
        var player = WorldRun.Player.transform.position;
        var piece = Piece(player + new Vector3(6, 1, 0));
        // The piece lands 7 away, beyond the reach of 5, and 1.5 s leaves time for the drop and
        // its pause to end.
        piece.DropLoot(player + new Vector3(7, 0, 0), false);
        run.host.StepSeconds(1.5f);
        Assert.True(piece != null);
        Assert.False(piece.lootDropAnimation);
        Assert.True(Vector3.Distance(piece.transform.position, player) >= 5f);
        Assert.Equal(0, Wood());
    }

    [Fact]
    public void A_race_prop_hit_twice_is_knocked_over_once()
    {
        run.Start();
        var prop = new SceneObject("Cone");
        var body = prop.AddComponent<RigidBody>();
        body.isKinematic = true;
        var destructable = prop.AddComponent<DestructableObject>();
        run.host.Step();
        var car = new SceneObject("Car") { tag = TagsList.RACE_CAR }.AddComponent<BoxCollider>();
        var other = new SceneObject("Ball").AddComponent<SphereCollider>();
        // The ball has no RACE_CAR tag, so it leaves the prop STATIC; the tag decides and not the
        // contact.
        PhysicsHooks.SendTriggerEnter(prop, other);
        Assert.Equal(DestructableObject.OBJECT_STATE.STATIC, destructable.state);
        PhysicsHooks.SendTriggerEnter(prop, car);
        Assert.Equal(DestructableObject.OBJECT_STATE.DESTROYED, destructable.state);
        Assert.False(body.isKinematic);
        // Set back by hand so that a second knock would show: it would turn isKinematic off again.
        body.isKinematic = true;
        PhysicsHooks.SendTriggerEnter(prop, car);
        Assert.True(body.isKinematic, "a knocked-over prop is not knocked again");
    }

    [Fact]
    public void The_coin_pad_fires_once_per_visit_and_re_arms_when_the_player_has_left()
    {
        run.Start();
        var pad = WorldRun.Find<CallMethodOnCollision>("CoinPad");
        int calls = 0;
        pad.callback_method.AddListener(() => calls++);
        var player = WorldRun.Player;
        var playerCollider = player.GetComponent<Collider>()!;
        PhysicsHooks.SendTriggerEnter(pad.sceneObject, playerCollider);
        // The second entry comes while the pad is disabled and so adds no call.
        PhysicsHooks.SendTriggerEnter(pad.sceneObject, playerCollider);
        Assert.Equal(1, calls);
        Assert.True(pad.disabled);
        Assert.False(pad.cont!.activeSelf);

        // At a distance of 1 the pad stays disabled, and at 3 it arms again. It is the player's
        // position, looked at in a step, that re-arms it, as no trigger exit is sent.
        player.transform.position = pad.transform.position + new Vector3(0, 0, 1);
        run.host.Step();
        Assert.True(pad.disabled, "still near the pad");
        player.transform.position = pad.transform.position + new Vector3(3, 0, 0);
        run.host.Step();
        Assert.False(pad.disabled);
        Assert.True(pad.cont.activeSelf);
    }
}
