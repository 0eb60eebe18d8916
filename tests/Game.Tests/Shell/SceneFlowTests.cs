/*
 * Follows the player from scene to scene through the real scene loading: from the start screen, by
 * way of a saved scene, and through doors. GameRun loads a first scene, the tests move the player
 * or ask GameManager for a change, and RunUntilScene steps on until the wanted scene is active.
 * Saved values are compared as plain scene numbers: 1 is the start screen, 3 the map and 4 the
 * bakery. A door has to be armed before it reacts, so the tests step a few frames before putting
 * the player into its zone.
 */
using System.Numerics;
using Engine;
using VexaWORKS;
using static Game.SceneList;

namespace Game.Tests.Shell;

/// <summary>The scene flow through the real scenes: start screen to map, the saved-scene jump, the doors.</summary>
public sealed class SceneFlowTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_fresh_start_screen_plays_into_the_map_which_becomes_the_saved_scene()
    {
        run.Start((int)SCENE_INDEX.START_SCREEN, developerStart: false);
        run.host.StepSeconds(0.5f);
        run.Tap(StartScreenScene.PLAY_BUTTON);
        run.RunUntilScene((int)SCENE_INDEX.MAIN_MAP);

        Assert.Equal(3, SavedData.GetInt(LAST_SCENE_KEY, -1));
        // The scene that was left is stored apart from the scene to return to, so after this
        // change the two keys hold 1 and 3.
        Assert.Equal(1, SavedData.GetInt(LAST_LEFT_SCENE_KEY, -1));
        Assert.Equal(2, SavedData.GetInt("START_SCREEN" + AnalyticsWrapper.TOTAL_VISITS_SUFFIX, -1));
        Assert.Equal(SCENE_INDEX.MAIN_MAP, GameManager.itself!.scene_type);
        Assert.NotNull(UISystem.itself);
    }

    [Fact]
    public void A_map_woken_with_the_bakery_saved_loads_the_bakery_whose_start_alone_runs_the_hand_over()
    {
        run.Start((int)SCENE_INDEX.START_SCREEN, saved: () => SavedData.SetInt(LAST_SCENE_KEY, 4), developerStart: false);
        int handedOver = 0, builds = 0;
        // Counts how often the map is built. One build shows that the jump goes through the map
        // and on to the bakery, without skipping the map or loading it twice.
        ContentRegistry.ExtendScene(SCENE_INDEX.MAIN_MAP, _ => builds++);
        GameManager.itself!.TransitionToNextScene((int)SCENE_INDEX.MAIN_MAP, () => handedOver++);

        run.RunUntilScene((int)SCENE_INDEX.BAKERY);
        // An extra second gives a late second load or a repeated callback the time to show up in
        // the counters.
        run.host.StepSeconds(1f);

        Assert.Equal(4, GameRun.ActiveScene);
        Assert.Equal(1, builds);
        Assert.Equal(1, handedOver);
        Assert.Equal(4, SavedData.GetInt(LAST_SCENE_KEY, -1));
        Assert.Equal(SCENE_INDEX.BAKERY, GameManager.itself!.scene_type);
    }

    [Fact]
    public void The_bakery_door_stores_and_flushes_the_bakery_and_its_way_back_reports_going_outside_once()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var player = GameRun.Player;
        // Half a unit from the door's centre is inside its zone, so the door fires within the two
        // frames that follow.
        player.transform.position = MainMapLayout.DoorOf("Bakery") + new Vector3(0.5f, 0, 0);
        run.host.Step(2);

        // The bakery is saved as soon as the door fires, while the map is still the running scene
        // and the player is held in place.
        Assert.Equal(4, SavedData.GetInt(LAST_SCENE_KEY, -1));
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, player.playerState);
        // The file is written apart from the call that stores the value, so the test waits up to
        // ten seconds for pending writes before it reads the text.
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        Assert.Contains("LastSceneLoaded", File.ReadAllText(Path.Combine(run.folder, SavedData.SAVED_DATA_FILE)));
        run.RunUntilScene((int)SCENE_INDEX.BAKERY);

        // The player comes in at the door and is inside its zone: it must leave the zone first.
        player = GameRun.Player;
        var exit = EngineObject.FindObjectOfType<TransitionRadius>()!;
        Assert.Equal(InteriorLayouts.exit.X, player.transform.position.X, 3);
        Assert.Equal(PlayerController.PLAYER_STATE.RUNNING_TO_TARGET, player.playerState);
        Assert.True(exit.justEntered);
        // Three frames inside the zone must not fire the door while justEntered is set; otherwise
        // the player would be sent straight back out.
        run.host.Step(3);
        Assert.False(exit.is_transitioning);
        // Two units away is outside the zone, which clears justEntered. The next time the player
        // steps in, the door fires within one frame.
        player.transform.position = InteriorLayouts.exit + new Vector3(0, 0, 2);
        run.host.Step(2);
        Assert.False(exit.justEntered);
        player.transform.position = InteriorLayouts.exit;
        run.host.Step();
        Assert.True(exit.is_transitioning);

        run.RunUntilScene((int)SCENE_INDEX.MAIN_MAP);
        // Ten more frames on the map would bring out a second event, and Single fails on none as
        // well as on two.
        run.host.Step(10);
        Assert.Single(EventTracker.raisedEvents, e => e.eventType == EventTracker.EVENT_TYPE.GO_OUTSIDE);
        Assert.Equal(3, SavedData.GetInt(LAST_SCENE_KEY, -1));
    }

    /// <summary>
    /// The radius is 0.8 times the multiplier plus one: 0.8 for a multiplier of 0 and 1.6 for 1.
    /// Each pair of distances lies 0.05 inside and 0.05 outside that edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.75f, true)]
    [InlineData(0f, 0.85f, false)]
    [InlineData(1f, 1.55f, true)]
    [InlineData(1f, 1.65f, false)]
    public void A_door_fires_within_its_widened_radius_once_armed(float multiplier, float distance, bool fires)
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var at = new Vector3(8, 0, -6);
        var door = SceneParts.Door(at, 0, SCENE_INDEX.GARAGE);
        door.radiusMultiplier = multiplier;
        // The multiplier is set before these frames, in which the door works out its distance and
        // becomes armed with the player still away from it.
        run.host.Step(2);
        Assert.Equal(0.8f * (multiplier + 1), door.interactionDistance, 4);
        Assert.True(door.can_transit);

        GameRun.Player.transform.position = at + new Vector3(distance, 0, 0);
        run.host.Step();
        Assert.Equal(fires, door.is_transitioning);
    }

    [Fact]
    public void An_acting_door_runs_its_interactable_once_per_visit_instead_of_changing_scene()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var at = new Vector3(8, 0, -6);
        var door = SceneParts.Door(at, 0, SCENE_INDEX.GARAGE);
        door.isActionInvoking = true;
        door.m_interactable = door.sceneObject.AddComponent<InteractableObject>();
        int actions = 0;
        door.m_interactable.Action.AddListener(() => actions++);
        run.host.Step(2);

        GameRun.Player.transform.position = at;
        // The player stands in the zone for three frames, but the action runs once, because the
        // door waits for the player to leave before it acts again.
        run.host.Step(3);
        Assert.Equal(1, actions);
        Assert.Single(EventTracker.raisedEvents, e => e.eventType == EventTracker.EVENT_TYPE.INTERACT && e.eventObject == door.transform);
        // Three units away ends the visit, so the return counts as a new one and brings the
        // counter to 2. The scene is still number 3, the map.
        GameRun.Player.transform.position = at + new Vector3(3, 0, 0);
        run.host.Step();
        GameRun.Player.transform.position = at;
        run.host.Step();
        Assert.Equal(2, actions);
        Assert.Equal(3, GameRun.ActiveScene);
        Assert.False(door.is_transitioning);
    }
}
