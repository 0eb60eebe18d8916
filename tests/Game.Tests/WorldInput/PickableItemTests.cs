/*
 * Runs item handling against a started world scene: a test starts the run, finds items by name,
 * acts through taps, button clicks or direct calls such as PickItem and Throw, then steps the host
 * so that frames and physics can act. Results are read from the player's state, the HUD buttons,
 * the raised events and the map's list of affected objects. These live in statics such as
 * UISystem.itself, MapData.instance and GameManager.itself, so they are only looked up after
 * run.Start(). Timed effects need stepped seconds: eating, for instance, has finished only after
 * more than 0.6 s of host time.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using static Game.PlayerController;
using MapObject = Game.MapData.MapObject;

namespace Game.Tests.WorldInput;

/// <summary>Picking, throwing, eating and carrying items; the HUD's throw and eat buttons; the nearest-item search.</summary>
public sealed class PickableItemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so theory rows do not share a
    /// run. The world exists only once the test calls Start.
    /// </summary>
    readonly WorldRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The lookup ends in First, so a name with no match throws here instead of returning null.
    /// </summary>
    static PickableItem Item(string name) => WorldRun.Find<PickableItem>(name);

    /// <summary>
    /// Copies the event types raised so far, so a later check has to call this again to see newer
    /// ones.
    /// </summary>
    static EventTracker.EVENT_TYPE[] Events() => EventTracker.raisedEvents.Select(e => e.eventType).ToArray();

    [Fact]
    public void An_apple_tap_walks_there_and_picks_it_up_and_the_throw_and_eat_buttons_pop_in()
    {
        run.Start();
        var apple = Item("Apple");
        run.TapWorld(apple.transform.position + new Vector3(0, 0.24f, 0));
        var player = WorldRun.Player;
        Assert.Equal(PLAYER_STATE.RUNNING_TO_TARGET, player.ReturnPlayerState());
        // Waits for the walk to end in a pick-up, for at most 10 seconds. The checks below rely on
        // the item already being in hand.
        Assert.True(run.host.RunUntil(() => player.ReturnPickedItem() == apple, 10f), "the player reaches the apple and picks it up");
        Assert.Equal(PLAYER_STATE.IDLE, player.ReturnPlayerState());
        Assert.Same(player.m_pickupPlaceholder, apple.transform.parent);
        // While carried, the apple hangs from the player's placeholder. Being kinematic with its
        // colliders off keeps physics from pulling it away or letting it bump into things.
        Assert.True(apple.m_rigidbody!.isKinematic);
        Assert.All(apple.m_collider, c => Assert.False(c.enabled));
        Assert.Contains(EventTracker.EVENT_TYPE.PICK_UP_ITEM, Events());
        var hud = UISystem.itself!;
        Assert.True(hud.m_throwButton!.sceneObject.activeSelf);
        Assert.True(hud.m_eatButton!.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData("BeachBall", false)]
    [InlineData("Apple", true)]
    [InlineData("Carrot", true)]
    public void Carrying_shows_the_eat_button_only_for_eatable_items(string name, bool eat)
    {
        run.Start();
        var hud = UISystem.itself!;
        // Hidden first, so that a visible eat button afterwards can only come from PickItem and
        // not from an earlier state.
        hud.m_eatButton!.sceneObject.SetActive(false);
        Item(name).PickItem();
        Assert.True(hud.m_throwButton!.sceneObject.activeSelf);
        Assert.Equal(eat, hud.m_eatButton.sceneObject.activeSelf);
    }

    [Fact]
    public void Eating_frees_the_player_after_0_6_s_raises_EAT_records_the_removal_and_removes_the_item()
    {
        run.Start();
        var apple = Item("Apple");
        // Only an object with a fixed id is recorded.
        apple.sceneObject.AddComponent<ObjectMapData>().SetCustomPersistentID(-3900);
        apple.PickItem();
        var hud = UISystem.itself!;
        hud.m_eatButton!.onClick.Invoke();
        var player = WorldRun.Player;
        Assert.Equal(PLAYER_STATE.CANT_WALK, player.ReturnPlayerState());
        Assert.Null(player.ReturnPickedItem());
        Assert.False(hud.m_throwButton!.sceneObject.activeSelf);
        Assert.False(hud.m_eatButton.sceneObject.activeSelf);
        // Single throws on zero or several entries, so this also proves that eating recorded
        // exactly one change, at the click and before the 0.6 s have passed.
        var removed = MapData.instance!.m_currentInstance!.affectedObjects.Single();
        Assert.Equal(MapObject.MAP_OBJECT_STATE.REMOVED, removed.objectState);
        Assert.Equal(MapObject.MAP_OBJECT_TYPE.PICKABLE, removed.objectType);

        // Checks both sides of the 0.6 s: at 0.5 s the player is still held and no EAT event is
        // out, and at 0.7 s both have changed.
        run.host.StepSeconds(0.5f);
        Assert.Equal(PLAYER_STATE.CANT_WALK, player.ReturnPlayerState());
        Assert.DoesNotContain(EventTracker.EVENT_TYPE.EAT, Events());
        run.host.StepSeconds(0.2f);
        Assert.Equal(PLAYER_STATE.IDLE, player.ReturnPlayerState());
        Assert.Contains(EventTracker.EVENT_TYPE.EAT, Events());
        // The local still holds its reference, yet == null is true because the engine's comparison
        // treats a destroyed object as null. Assert.Null would look at the bare reference and
        // fail.
        Assert.True(apple == null, "the eaten apple is gone");
    }

    [Fact]
    public void The_eat_click_with_nothing_carried_does_nothing()
    {
        run.Start();
        Item("Apple").PickItem();
        var hud = UISystem.itself!;
        // Takes the apple out of the player's hand without eating it, so the click below reaches
        // the eat handler with nothing carried. The apple must survive that.
        WorldRun.Player.DeselectPickedItem();
        hud.m_eatButton!.onClick.Invoke();
        Assert.Equal(PLAYER_STATE.IDLE, WorldRun.Player.ReturnPlayerState());
        Assert.True(Item("Apple") != null);
    }

    /// <summary>
    /// A record needs both flags: true and true give 1 EDIT entry, while dropping either one gives
    /// 0. The scene text only labels the failure message.
    /// </summary>
    public static TheoryData<string, bool, bool, int> Throws => new()
    {
        // scene, saveable, templated → EDIT records
        { "map", true, true, 1 },
        { "map", true, false, 0 },
        { "map", false, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_throw_on_the_map_flies_and_records_one_EDIT_at_first_contact_when_templated_and_saveable(string scene, bool saveable, bool templated, int records)
    {
        run.Start();
        var ball = Item("BeachBall");
        // The fixed id is given in all rows, so a count of 0 comes from the missing flag and not
        // from a missing id.
        ball.sceneObject.AddComponent<ObjectMapData>().SetCustomPersistentID(-3901);
        ball.isSaveable = saveable;
        // The template's name is what the EDIT record carries, which is why the last check expects
        // "BeachBallTemplate" and not "BeachBall".
        if (templated) ball.m_interactable!.m_prefabInstance = new SceneObject("BeachBallTemplate");
        ball.PickItem();
        ball.Throw(Vector3.UnitZ, 0.6f);
        Assert.True(ball.thrown);
        // Physics has to step before the throw shows up as velocity. The flight is then checked
        // along +z, the direction passed to Throw.
        run.host.Step(2);
        Assert.True(ball.m_rigidbody!.velocity.Z > 1f, scene + ": the ball flies");
        Assert.True(run.host.RunUntil(() => !ball.thrown, 5f), "the first contact ends the flight");
        // Gives the ball time to bounce and roll after the first contact, so a record made again
        // on later contacts would push the count above 1.
        run.host.StepSeconds(1f);
        // A missing map instance counts as no records, which lets the rows expecting 0 pass
        // without one.
        var entries = MapData.instance?.m_currentInstance?.affectedObjects ?? new List<MapObject>();
        Assert.Equal(records, entries.Count);
        if (records == 1)
        {
            Assert.Equal(MapObject.MAP_OBJECT_STATE.EDIT, entries[0].objectState);
            Assert.Equal("BeachBallTemplate", entries[0].name);
        }
    }

    [Fact]
    public void A_throw_in_the_bakery_lets_the_item_fall()
    {
        run.Start();
        // Only the scene type is switched; the loaded world stays the same. Throw therefore takes
        // its bakery path among the usual objects.
        GameManager.itself!.scene_type = SceneList.SCENE_INDEX.BAKERY;
        var ball = Item("BeachBall");
        ball.PickItem();
        var before = ball.transform.position;
        ball.Throw(Vector3.UnitZ, 1f);
        Assert.False(ball.thrown);
        run.host.StepSeconds(1f);
        // Allows 0.3 of drift along the throw direction. The ball must also be free of its parent
        // and no longer kinematic, or it would hang in the air instead of falling.
        Assert.True(Math.Abs(ball.transform.position.Z - before.Z) < 0.3f, "no impulse: the ball drops where it was");
        Assert.False(ball.m_rigidbody!.isKinematic);
        Assert.Null(ball.transform.parent);
    }

    [Fact]
    public void The_nearest_item_of_a_kind_is_found_within_30_and_the_last_answer_stands_beyond()
    {
        run.Start();
        var player = WorldRun.Player;
        var p = player.transform.position;
        // Both extra apples are within 30 of the player, at 10 and 20, so the first search has to
        // choose by distance.
        var near = MakeApple(p + new Vector3(10, 0, 0));
        var far = MakeApple(p + new Vector3(-20, 0, 0));
        // Takes the scene's own apple out of the running, since it could lie closer than the two
        // made here.
        Item("Apple").sceneObject.SetActive(false);
        run.host.Step();
        PickableItem.RefreshPickableItems(true);
        Assert.Same(near.transform, PickableItem.ReturnNearestPickableItemByType(PickableItem.ITEM_TYPE.APPLE));
        Assert.Null(PickableItem.ReturnNearestPickableItemByType(PickableItem.ITEM_TYPE.PIE));

        // From here the near apple is about 36.4 away (10 across, 35 along) and the far one about
        // 40.3. Both are out of range, so the previous answer is returned.
        player.transform.position = p + new Vector3(0, 0, 35);
        Assert.Same(near.transform, PickableItem.ReturnNearestPickableItemByType(PickableItem.ITEM_TYPE.APPLE));

        EngineObject.Destroy(near.sceneObject);
        EngineObject.Destroy(far.sceneObject);
        // The step lets the destruction go through before the search runs again.
        run.host.Step();
        var found = PickableItem.ReturnNearestPickableItemByType(PickableItem.ITEM_TYPE.APPLE);
        // Compares references because a destroyed transform also equals null under ==. The search
        // must give up its remembered answer and return a real null.
        Assert.True(ReferenceEquals(found, null), "found " + (ReferenceEquals(found, null) ? "" : found.sceneObject.name + " at " + found.position));
    }

    /// <summary>
    /// Builds an eatable apple at the given point. Its object is named ExtraApple, so Item("Apple")
    /// still finds only the scene's own.
    /// </summary>
    static PickableItem MakeApple(Vector3 at)
    {
        var o = new SceneObject("ExtraApple");
        o.transform.position = at;
        return WorldInputContent.WireItem(o, PickableItem.ITEM_TYPE.APPLE, PickableItem.ACTION_TYPE.EATABLE, 0.2f);
    }

    [Theory]
    [InlineData(SceneList.SCENE_INDEX.BAKERY, true)]
    [InlineData(SceneList.SCENE_INDEX.CHARACTER_SELECTION, false)]
    public void A_carried_item_goes_through_a_door_and_is_taken_again_except_into_the_selection_scenes(SceneList.SCENE_INDEX next, bool kept)
    {
        run.Start();
        var carrot = Item("Carrot");
        carrot.PickItem();
        // Has to come before LoadScene, while the carrot is in hand, because objects of the old
        // scene do not survive the load by themselves.
        carrot.KeepItemOnSceneLoad();
        GameManager.SkipNextSceneJump();
        SceneManager.LoadScene((int)next);
        run.game.RunUntilScene((int)next);
        run.host.Step(3);
        // A carrot destroyed with the old scene compares equal to null, so one comparison covers
        // both rows.
        Assert.Equal(kept, carrot != null);
        if (!kept) return;
        var player = GameManager.ReturnPlayerRefrence()!;
        Assert.Same(carrot, player.ReturnPickedItem());
        // The carrot must belong to the newly active scene, and scene_changed must be cleared
        // again once the new player holds it.
        Assert.Equal(SceneManager.GetActiveScene(), carrot!.sceneObject.scene);
        Assert.False(carrot.scene_changed);
    }

    [Fact]
    public void An_unsaveable_item_stays_behind_at_a_door()
    {
        run.Start();
        var carrot = Item("Carrot");
        // The steps match the kept carrot's trip to the bakery except for this flag, so the flag
        // alone decides that the carrot is lost.
        carrot.isSaveable = false;
        carrot.PickItem();
        carrot.KeepItemOnSceneLoad();
        GameManager.SkipNextSceneJump();
        SceneManager.LoadScene((int)SceneList.SCENE_INDEX.BAKERY);
        run.game.RunUntilScene((int)SceneList.SCENE_INDEX.BAKERY);
        Assert.True(carrot == null);
    }

    [Fact]
    public void Eating_the_item_a_pickup_objective_asked_for_steps_the_mission_back()
    {
        run.Start();
        var apple = Item("Apple");
        var manager = new SceneObject("Missions").AddComponent<MissionManager>();
        MissionManager.itself = manager;
        // The mission starts at index 1, as if the pick-up objective at index 0 were already met.
        // Losing the item should move it back from 1 to 0.
        var mission = new Mission
        {
            missionLocation = SceneList.SCENE_INDEX.MAIN_MAP,
            currentObjective = 1,
            m_objectives =
            {
                new Objective(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.PICK_UP_ITEM, apple.transform, null)),
                // An objective the eating does not meet (eating would complete an EAT objective instead).
                new Objective(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.SPEAK, new SceneObject("Giver").transform, null)),
            },
        };
        manager.m_currentMission = new MissionManager.CurrentMission { m_mission = mission };
        // The eaten apple is a second one, not the one whose transform the objective holds, so the
        // step back does not depend on it being the same object.
        var other = MakeApple(new Vector3(-3, 0, 0));
        other.PickItem();
        other.Eat();
        // Eating takes effect after 0.6 s, so the index is read at 0.7 s.
        run.host.StepSeconds(0.7f);
        Assert.Equal(0, mission.currentObjective);
    }
}
