/*
 * Checks the ways an InteractableObject gets used: a tap, a trigger entered, or a controller
 * button on the current selection. Each test starts a WorldRun, adds or finds objects in its
 * scene, drives input or physics messages, then reads the player state, the raised events and the
 * selection. The selection, the pop-up and the event list are static, so the tests read them
 * through their types and not through an instance. Objects added after the start are usually given
 * a host step before they are used.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using static Game.PlayerController;

namespace Game.Tests.WorldInput;

/// <summary>Using objects: on click, within reach, by walking in; the controller selection and the highlight.</summary>
public sealed class InteractableObjectTests : IDisposable
{
    readonly WorldRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Counts over the whole list of raised events, so an expected 0 or 1 covers everything since
    /// the start and not just the last action.
    /// </summary>
    static int Count(EventTracker.EVENT_TYPE type) => EventTracker.raisedEvents.Count(e => e.eventType == type);

    [Fact]
    public void A_sign_used_on_click_runs_its_action_from_afar_without_INTERACT()
    {
        run.Start();
        var sign = WorldRun.Find<InteractableObject>("Sign");
        run.TapWorld(sign.transform.position + new Vector3(0, 1f, 0));
        Assert.True(GameRun.Find("SignText").sceneObject.activeSelf);
        // The action has run, yet no INTERACT was raised and the player never left IDLE: use on
        // click skips the walk and the event.
        Assert.Equal(0, Count(EventTracker.EVENT_TYPE.INTERACT));
        Assert.Equal(PLAYER_STATE.IDLE, WorldRun.Player.ReturnPlayerState());
    }

    /// <summary>A usable box beside the player; its action optionally freezes the player (as a dialog would).</summary>
    static InteractableObject Box(Vector3 at, bool releases)
    {
        var o = new SceneObject("Box") { layer = LayerMask.NameToLayer("Interactable") };
        o.transform.position = at;
        var box = o.AddComponent<BoxCollider>();
        // Raised by 0.5 so that the collider is centred above the object's origin; the tap below
        // aims at that same height.
        box.center = new Vector3(0, 0.5f, 0);
        var interactable = o.AddComponent<InteractableObject>();
        interactable.interactionRadius = 2f;
        int uses = 0;
        interactable.Action.AddListener(() =>
        {
            uses++;
            // Changing the state from inside the listener is what the caller sees as a release,
            // and it keeps INTERACT from being raised afterwards.
            if (releases) GameRun.Player.ChangeState(PLAYER_STATE.CANT_WALK, false);
        });
        return interactable;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Within_reach_an_object_is_used_at_once_and_INTERACT_follows_unless_a_listener_released_it(bool releases, int interacts)
    {
        run.Start();
        var player = WorldRun.Player;
        // The offset is about 1.44 long (the root of 1.2² + 0.8²), inside the radius of 2, so no
        // walk is needed and runningTarget stays null.
        var box = Box(player.transform.position + new Vector3(1.2f, 0, 0.8f), releases);
        run.host.Step();
        run.TapWorld(box.transform.position + new Vector3(0, 0.5f, 0));
        Assert.Equal(interacts, Count(EventTracker.EVENT_TYPE.INTERACT));
        Assert.Equal(releases ? PLAYER_STATE.CANT_WALK : PLAYER_STATE.IDLE, player.ReturnPlayerState());
        Assert.Null(player.runningTarget);
    }

    [Fact]
    public void Walking_in_uses_the_object_once_per_visit()
    {
        run.Start();
        var o = new SceneObject("Pad");
        var trigger = o.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        var pad = o.AddComponent<InteractableObject>();
        pad.interactByTriggerEnter = true;
        int uses = 0;
        pad.Action.AddListener(() => uses++);
        // Two separate colliders stand for one visitor with several parts: the second entry must
        // not count as a second visit.
        var a = new SceneObject("A").AddComponent<SphereCollider>();
        var b = new SceneObject("B").AddComponent<SphereCollider>();
        PhysicsHooks.SendTriggerEnter(o, a);
        PhysicsHooks.SendTriggerEnter(o, b);
        Assert.Equal(1, uses);
        Assert.Equal(1, Count(EventTracker.EVENT_TYPE.INTERACT));
        // B has not left at this point. The exit of A alone is enough to arm the pad again, so A's
        // next entry is use number 2.
        PhysicsHooks.SendTriggerExit(o, a);
        PhysicsHooks.SendTriggerEnter(o, a);
        Assert.Equal(2, uses);
    }

    [Fact]
    public void Un_highlighting_still_selects_and_a_character_turns_to_the_player_only_when_highlighted()
    {
        run.Start();
        var character = new SceneObject("Character");
        character.transform.position = WorldRun.Player.transform.position + new Vector3(3, 0, 0);
        var child = new SceneObject("Talk");
        child.transform.SetParent(character.transform, false);
        var interactable = child.AddComponent<InteractableObject>();
        // The ring is expected to follow this transform, here the child that carries the
        // interactable and not the character above it.
        interactable.m_objectToHighlight = child.transform;
        character.AddComponent<Character>();
        character.AddComponent<NPCBehaviour>();
        run.host.Step();
        var ring = WalkCursor.itself!.m_selectionRadius!;

        // Passing false still stores the object as the selection; it only leaves the ring off and
        // the character facing its starting way.
        interactable.HighlightObject(false);
        Assert.Same(interactable, InteractableObject.m_selectedObject);
        Assert.Equal(0f, character.transform.eulerAngles.Y, 1);
        Assert.False(ring.activeSelf);

        WorldRun.Player.SetTarget(interactable, false);
        interactable.HighlightObject(true);
        Assert.True(ring.activeSelf);
        Assert.Equal(0.1f, ring.transform.position.Y, 3);
        // It turns at 300 degrees a second.
        run.host.StepSeconds(0.5f);
        // The character stands at +X of the player, so facing the player means looking along -X, a
        // yaw of 270. The short way there from 0 is 90 degrees, which takes 0.3 s of the 0.5 s
        // stepped.
        Assert.Equal(270f, character.transform.eulerAngles.Y, 1);

        // Moving the parent carries the child along, and one step is enough for the ring to catch
        // up.
        character.transform.position += new Vector3(0, 0, 2);
        run.host.Step();
        Assert.Equal(child.transform.position.Z, ring.transform.position.Z, 3);
    }

    [Fact]
    public void The_controller_selects_the_nearest_object_but_never_the_carried_item_nor_one_10_away()
    {
        run.Start(controller: true);
        var player = WorldRun.Player;
        var p = player.transform.position;
        // Radii of 20 put the objects well within their own reach, so that distance to the player
        // decides and not the radius.
        foreach (var i in InteractableObject.ReturnAllInteractables()) i.interactionRadius = 20f;
        var carrot = WorldRun.Find<PickableItem>("Carrot");
        carrot.transform.position = p + new Vector3(0.5f, 0, 0);
        // Exactly 10 away and with a radius of 20: its own reach would allow it, so a null
        // selection later shows a separate limit on distance.
        var far = Box(p + new Vector3(10f, 0, 0), false);
        far.interactionRadius = 20f;
        run.host.StepSeconds(0.6f);
        Assert.Same(carrot.m_interactable, InteractableObject.m_selectedObject);
        var popUp = InteractableObject.m_interactionControllerButton!;
        Assert.True(popUp.activeSelf);

        carrot.PickItem();
        // With the others switched off, the carried carrot and the far box are the candidates
        // left, and neither may be chosen.
        foreach (var i in InteractableObject.ReturnAllInteractables())
            if (i != far && i != carrot.m_interactable) i.sceneObject.SetActive(false);
        // Called after the objects are switched off and before the wait, so that the selection is
        // worked out from the changed set.
        InteractableObject.RefreshInteractableObjects();
        run.host.StepSeconds(0.6f);
        Assert.Null(InteractableObject.m_selectedObject);
        Assert.False(popUp.activeSelf);
    }

    [Fact]
    public void Controller_button_1_uses_the_selection_and_hides_the_pop_up()
    {
        run.Start(controller: true);
        var apple = WorldRun.Find<PickableItem>("Apple");
        var player = WorldRun.Player;
        apple.transform.position = player.transform.position + new Vector3(0.6f, 0, 0.6f);
        run.host.StepSeconds(0.6f);
        Assert.Same(apple.m_interactable, InteractableObject.m_selectedObject);
        // Held for a single step and then let go, so the button counts as one press. The pop-up
        // goes at once, while the apple may take up to 3 s to reach the player's hand.
        run.host.Input.controllerButtons[1] = true;
        run.host.Step();
        run.host.Input.controllerButtons[1] = false;
        Assert.False(InteractableObject.m_interactionControllerButton!.activeSelf);
        Assert.True(run.host.RunUntil(() => player.ReturnPickedItem() == apple, 3f));
    }

    [Fact]
    public void Without_a_controller_no_pop_up_exists_and_hiding_it_does_nothing()
    {
        run.Start();
        Assert.Null(InteractableObject.m_interactionControllerButton);
        InteractableObject.SetInteractionButtonVisible(InteractableObject.INTERACTION_POPUP_VISIBILITY.HIDDEN);
        // The request for HIDDEN leaves the state at VISIBLE: without a pop-up the call returns
        // with nothing recorded.
        Assert.Equal(InteractableObject.INTERACTION_POPUP_VISIBILITY.VISIBLE, InteractableObject.visibilityState);
    }
}
