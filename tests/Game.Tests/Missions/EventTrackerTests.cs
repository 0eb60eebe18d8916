/*
 * Raises events and reads which objective is current afterwards. Waiting installs a mission whose
 * first objective holds the condition under test, so CurrentName is "after" for a match and
 * "first" for a miss. The tables name objects and item kinds, which are turned into scene objects
 * once the tutorial is running. A raise is handled before it returns, so the outcome is read
 * without stepping a frame. The last test leaves objectives aside and listens to the sounds of
 * events.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using static Game.Tests.Missions.MissionRun;
using EVENT = Game.EventTracker.EVENT_TYPE;
using ITEM = Game.PickableItem.ITEM_TYPE;
using RESOURCE = Game.ResourceSystem.RESOURCE_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Missions;

/// <summary>
/// The event bus against the current objective, in the tutorial (where missions of any scene run, so
/// a mission's scene can differ from the current one), and its sounds.
/// </summary>
public sealed class EventTrackerTests : IDisposable
{
    readonly MissionRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Keeps the object made for a name, so that "a" in the condition and "a" in the event are one
    /// and the same transform. A second object of that name would not match.
    /// </summary>
    readonly Dictionary<string, Transform> named = new();

    /// <summary>One object per name ("gone": a destroyed one); none for no name.</summary>
    Transform? Named(string? name)
    {
        if (name == null) return null;
        if (!named.TryGetValue(name, out var t)) named[name] = t = name == "gone" ? Gone() : new SceneObject(name).transform;
        return t;
    }

    /// <summary>
    /// Returns the transform of an object that is already destroyed. The reference itself still
    /// exists, which lets the tests check that the tracker treats it like no object.
    /// </summary>
    static Transform Gone()
    {
        var o = new SceneObject("gone");
        EngineObject.DestroyImmediate(o);
        return o.transform;
    }

    /// <summary>A mission whose first objective waits for <paramref name="first"/>; the second is never met.</summary>
    static void Waiting(S location, Objective first) => Chain(MissionOf(location, first, Step("after", EVENT.THROW_ITEM, new SceneObject("never").transform)));

    /// <summary>
    /// The run stands in the tutorial, so the scene column decides the rows where the condition has
    /// no object but the event has one: a click on "button" completes a TUTORIAL mission and leaves
    /// a BAKERY mission waiting. When both sides lack an object, the scene does not matter.
    /// </summary>
    public static TheoryData<string, EVENT, string?, EVENT, string?, S, bool> Cases => new()
    {
        // case, condition type and object, event type and object, the mission's scene, completes
        { "the same object", EVENT.CLICK, "a", EVENT.CLICK, "a", S.BAKERY, true },
        { "another object", EVENT.CLICK, "a", EVENT.CLICK, "b", S.BAKERY, false },
        { "another type", EVENT.CLICK, "a", EVENT.INTERACT, "a", S.BAKERY, false },
        { "no object meets no object", EVENT.SPEAK, null, EVENT.SPEAK, null, S.BAKERY, true },
        { "no object, in the mission's scene", EVENT.CLICK, null, EVENT.CLICK, "button", S.TUTORIAL, true },
        { "no object, elsewhere", EVENT.CLICK, null, EVENT.CLICK, "button", S.BAKERY, false },
        { "out of the door, whatever the objects", EVENT.GO_OUTSIDE, "door", EVENT.GO_OUTSIDE, null, S.BAKERY, true },
        { "tennis over, whatever the objects", EVENT.FINISH_TENNIS_ACITVITY, "court", EVENT.FINISH_TENNIS_ACITVITY, null, S.BAKERY, true },
        { "race over, whatever the objects", EVENT.RACE_FINISHED, "a", EVENT.RACE_FINISHED, "b", S.BAKERY, true },
        { "the box game has no such pass", EVENT.FINISH_ZIBZIB, "a", EVENT.FINISH_ZIBZIB, null, S.BAKERY, false },
        { "a destroyed condition object is absent", EVENT.INTERACT, "gone", EVENT.INTERACT, null, S.BAKERY, true },
        { "a destroyed event object is absent", EVENT.INTERACT, "a", EVENT.INTERACT, "gone", S.BAKERY, false },
    };

    /// <summary>
    /// The first parameter is a label that names the row in the test results; the test does not
    /// read it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void An_event_completes_the_objective_by_type_object_and_scene(string _, EVENT condition, string? conditionObject, EVENT type, string? eventObject, S location, bool completes)
    {
        run.Start(S.TUTORIAL);
        Waiting(location, Step("first", condition, Named(conditionObject)));
        Raise(type, Named(eventObject));
        Assert.Equal(completes ? "after" : "first", CurrentName);
    }

    public static TheoryData<string, ITEM?, ITEM?, bool> Pickups => new()
    {
        // case, the condition's item (none: no object), the picked item (none: an object without item), completes
        { "any carrot for a carrot", ITEM.CARROT, ITEM.CARROT, true },
        { "not an apple for a carrot", ITEM.CARROT, ITEM.APPLE, false },
        { "anything without a condition object", null, ITEM.APPLE, true },
        { "an object that is no item", ITEM.CARROT, null, false },
    };

    /// <summary>
    /// The wanted and the picked item are two different objects, so a match can come from the
    /// item's kind alone. With no condition object a pick-up completes even for a mission in
    /// another scene, unlike the click in the table above.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pickups))]
    public void A_pick_up_meets_a_condition_by_the_items_kind(string _, ITEM? wanted, ITEM? picked, bool completes)
    {
        run.Start(S.TUTORIAL);
        var condition = wanted is ITEM w ? Item("wanted", w, new Vector3(30, 0, 30)).transform : null;
        Waiting(S.BAKERY, Step("first", EVENT.PICK_UP_ITEM, condition));
        // The stone has no PickableItem, so there is no kind to compare and a condition for a
        // carrot stays unmet.
        var other = picked is ITEM p ? Item("picked", p, new Vector3(31, 0, 30)).transform : new SceneObject("stone").transform;
        Raise(EVENT.PICK_UP_ITEM, other);
        Assert.Equal(completes ? "after" : "first", CurrentName);
    }

    [Fact]
    public void A_resource_change_refreshes_only_a_count_of_its_own_resource_and_advances_once_enough_is_held()
    {
        run.Start(S.TUTORIAL);
        Waiting(S.BAKERY, Step("Collect stone", EVENT.COLLECT, null, RESOURCE.STONE, 2));
        // Nine wood are more than the count of two, but they are the wrong resource, so the
        // objective has to stay.
        Inventory.AddItem(RESOURCE.WOOD, 9);
        Assert.Equal("Collect stone", CurrentName);
        // A COLLECT event never meets a counted condition by itself.
        Raise(EVENT.COLLECT, null, new Resource { resourceType = RESOURCE.STONE, resourceCount = 0 });
        // The event matches the resource, so the text is refreshed to what is missing: 2 wanted
        // less 0 held. The objective stays, because advancing depends on what the inventory holds.
        Assert.Equal("Collect stone 2", Manager.m_missionObjective!.text);
        Inventory.AddItem(RESOURCE.STONE, 1);
        Assert.Equal("Collect stone 1", Manager.m_missionObjective.text);
        Inventory.AddItem(RESOURCE.STONE, 1);
        Assert.Equal("after", CurrentName);
    }

    [Fact]
    public void Eating_the_conditions_item_completes_and_the_item_cache_is_rebuilt()
    {
        run.Start(S.TUTORIAL);
        var apple = Item("cupcake", ITEM.CUPCAKE, Hero.transform.position + new Vector3(5, 0, 0));
        Waiting(S.BAKERY, Step("Eat", EVENT.EAT, apple.transform));
        run.host.Step();
        // This first search fills the item cache with the cupcake 5 units away.
        Assert.Same(apple.transform, PickableItem.ReturnNearestPickableItemByType(ITEM.CUPCAKE));
        var nearer = Item("nearer", ITEM.CUPCAKE, Hero.transform.position + new Vector3(1, 0, 0));
        // The new cupcake is just 1 unit away but not in the cache yet, so the search still
        // answers with the farther one.
        Assert.Same(apple.transform, PickableItem.ReturnNearestPickableItemByType(ITEM.CUPCAKE));

        // Raising EAT meets the objective and also rebuilds the cache. Both cupcakes still exist,
        // since only the event is raised, so the nearer one wins from here on.
        Raise(EVENT.EAT, apple.transform);
        Assert.Equal("after", CurrentName);
        Assert.Same(nearer.transform, PickableItem.ReturnNearestPickableItemByType(ITEM.CUPCAKE));
    }

    /// <summary>
    /// One raise runs through two objectives: SPEAK meets "first", starting "second" raises
    /// INTERACT, and that inner raise moves on to "third" before the outer one returns. The chain
    /// must therefore make an objective current before it runs its trigger action, or the inner
    /// event would be compared with "first" and lost.
    /// </summary>
    [Fact]
    public void Completion_is_synchronous_and_re_entrant_an_objective_started_by_an_event_can_end_inside_the_same_raise()
    {
        run.Start(S.TUTORIAL);
        var button = new SceneObject("button").transform;
        var second = Step("second", EVENT.INTERACT, button);
        // The second objective's start raises the event that meets it.
        second.m_ObjectiveTriggerAction.AddListener(() => Raise(EVENT.INTERACT, button));
        Chain(MissionOf(S.BAKERY, Step("first", EVENT.SPEAK), second, Step("third", EVENT.THROW_ITEM, button)));
        Raise(EVENT.SPEAK);
        Assert.Equal("third", CurrentName);
    }

    [Fact]
    public void Throwing_an_item_raises_no_event_so_a_throw_condition_never_completes()
    {
        run.Start(S.TUTORIAL);
        // The condition names no object and the mission belongs to the current scene, so any
        // THROW_ITEM event would complete it. Staying on "Throw" thus shows that none arrived.
        Chain(MissionOf(S.TUTORIAL, Step("Throw", EVENT.THROW_ITEM), Step("after", EVENT.BUILD, new SceneObject("house").transform)));
        var ball = Item("ball", ITEM.BEACH_BALL, Hero.transform.position + new Vector3(0.5f, 0, 0));
        ball.PickItem();
        Hero.throwPower = 1;
        Hero.Throw();
        run.host.StepSeconds(0.5f);
        Assert.Equal("Throw", CurrentName);
        Assert.DoesNotContain(EventTracker.raisedEvents, e => e.eventType == EVENT.THROW_ITEM);
    }

    [Theory]
    [InlineData(EVENT.BUILD, "ui_build")]
    [InlineData(EVENT.CONSTRUCT, "ui_contruct")]
    [InlineData(EVENT.PICK_UP_ITEM, "char_pickup")]
    [InlineData(EVENT.CLICK, null)]
    [InlineData(EVENT.SPEAK, null)]
    public void An_event_plays_its_own_sound_even_with_no_mission_running(EVENT type, string? clip)
    {
        run.Start(S.TUTORIAL);
        // Takes the mission manager away, so the sound must not depend on a mission being there to
        // receive the event.
        MissionManager.itself = null;
        var sound = GameManager.itself!.sound_effects!;
        var tone = AudioSynth.Tone("probe", 440, 0.3f);
        // Only the expected clip can sound; every other event clip is silent.
        sound.ui_build = clip == "ui_build" ? tone : null;
        sound.ui_contruct = clip == "ui_contruct" ? tone : null;
        sound.char_pickup = clip == "char_pickup" ? new[] { tone } : null;
        // Everything else is silenced: music, ambience, what the start played.
        foreach (var source in EngineObject.FindObjectsOfType<AudioSource>())
        {
            source.Stop();
            // The effects source is stopped but stays enabled, because the probe tone has to be
            // heard through it.
            if (source != sound.effects_source) source.enabled = false;
        }
        run.host.StepSeconds(1f);
        // Silence is confirmed before the raise; otherwise a leftover sound could pass for the
        // event's own.
        Assert.Equal(0f, Sounds.SoundRun.Peak());
        Raise(type);
        // A row without a clip expects silence, and the others expect a level above a small
        // threshold.
        Assert.Equal(clip != null, Sounds.SoundRun.Peak() > 0.001f);
    }
}
