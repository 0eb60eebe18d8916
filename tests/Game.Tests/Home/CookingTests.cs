/*
 * Cooks on a grill or an oven placed in a bare town map. Cooker builds the scene and has to run
 * before Carry, which needs the player to put an item in its hands. StartCooking then begins the
 * flight, and stepping the host carries the cooker through COOKING to DISABLED, or from DIALOG to
 * DISABLED when nothing is carried.
 */
using System.Numerics;
using Engine;
using static Game.Tests.Missions.MissionRun;
using EVENT = Game.EventTracker.EVENT_TYPE;
using S = Game.SceneList.SCENE_INDEX;
using STATE = Game.CookingActivity.COOKING_STATE;

namespace Game.Tests.Home;

/// <summary>Cookers: the item's flight in, the cooking, the cooked copy and the eating objective it is tied to; empty hands.</summary>
public sealed class CookingTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    CookingActivity Cooker(string template)
    {
        run.Start((int)S.MAIN_MAP, bare: true);
        run.host.Step();
        var cooker = EngineObject.Instantiate(Resources.Load<SceneObject>(template)!, new Vector3(0, 0, 3), Quaternion.Identity).GetComponent<CookingActivity>()!;
        run.host.Step();
        return cooker;
    }

    static PickableItem Carry(string kind)
    {
        var item = EngineObject.Instantiate(Resources.Load<SceneObject>(ItemTemplates.PathOf(kind))!, Hero.transform.position + Vector3.UnitX, Quaternion.Identity).GetComponent<PickableItem>()!;
        item.PickItem();
        Assert.Same(item, Hero.m_item);
        return item;
    }

    [Theory]
    [InlineData(MiscTemplates.GRILL, "PUMPKIN", EVENT.EAT, true)]
    [InlineData(MiscTemplates.OVEN, "BANNANA", EVENT.EAT, true)]
    [InlineData(MiscTemplates.GRILL, "SAUSAGE", EVENT.INTERACT, false)]
    public void A_carried_food_flies_in_cooks_into_its_cooked_copy_and_an_eating_objective_that_follows_names_it(string template, string kind, EVENT next, bool tied)
    {
        var cooker = Cooker(template);
        var other = new SceneObject("pot").transform;
        // The EAT step gets no object, so the test can see the cooked food being filled in as its
        // target. The INTERACT step already points at the pot and must keep it.
        Chain(MissionOf(S.MAIN_MAP, Step("Cook some food", EVENT.COOK), Step("Then", next, next == EVENT.EAT ? null : other)), MissionOf(S.MAIN_MAP, Step("Later", EVENT.CLICK)));
        var raw = Carry(kind);
        // Events raised up to here are skipped in the checks below, so only those of this cooking
        // count.
        int raised = EventTracker.raisedEvents.Count;

        cooker.StartCooking();
        Assert.Equal(STATE.START, cooker.state);
        Assert.Null(Hero.m_item);
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, Hero.playerState);
        Assert.Equal(PlayerCameraController.CAMERA_STATE.CINEMATIC, PlayerCameraController.itself!.cameraState);
        // A use mid-flight changes nothing.
        cooker.StartCooking();
        // Half a second is still inside the flight and the further 0.55 s is past its end, so the
        // flight has to last between 0.5 s and 1.05 s.
        run.host.StepSeconds(0.5f);
        Assert.Equal(STATE.START, cooker.state);
        Assert.True(raw.transform.position.Y > cooker.end_pos.Y + 0.5f, "the arc lifts it");

        run.host.StepSeconds(0.55f);
        Assert.Equal(STATE.COOKING, cooker.state);
        Assert.Same(cooker.food_cont, raw.transform.parent);
        Assert.DoesNotContain(EventTracker.raisedEvents.Skip(raised), e => e.eventType == EVENT.COOK);

        run.host.StepSeconds(MiscTemplates.COOK_TIME + 0.1f);
        Assert.Equal(STATE.DISABLED, cooker.state);
        // The variable still holds its reference; it is the engine's own == that reports a
        // destroyed object as null. Assert.Null would look at the reference and fail.
        Assert.True(raw == null, "the raw item is gone");
        var cooked = cooker.currentlyCookedItem!;
        Assert.Same(cooker.food_cont, cooked.transform.parent);
        Assert.Contains(EventTracker.raisedEvents.Skip(raised), e => e.eventType == EVENT.COOK);
        Assert.Equal("Then", CurrentName);
        var condition = Current.ReturnCurrentObjective()!.m_objectiveCompletionEvent!;
        if (tied) Assert.Same(cooked.transform, condition.eventObject);
        else Assert.Same(other, condition.eventObject);
        run.host.StepSeconds(2f);
        Assert.Equal(CookingActivity.COOKED, Dialog.m_dialogText!.text);
    }

    [Fact]
    public void With_empty_hands_the_player_wonders_what_to_cook_and_is_free_when_the_line_closes()
    {
        var cooker = Cooker(MiscTemplates.GRILL);
        cooker.StartCooking();
        Assert.Equal(STATE.DIALOG, cooker.state);
        Assert.Equal(DialogUI.DIALOG_STATE.ACTIVE, Dialog.state);
        run.host.StepSeconds(2f);
        Assert.Equal(CookingActivity.NOTHING_TO_COOK, Dialog.m_dialogText!.text);

        // Presses continue until the dialog is no longer active, at most five times, so a line
        // that refuses to close ends in a failed assertion.
        for (int i = 0; i < 5 && Dialog.state == DialogUI.DIALOG_STATE.ACTIVE; i++) Dialog.m_continueButton!.onClick.Invoke();
        run.host.StepSeconds(1f);
        Assert.Equal(STATE.DISABLED, cooker.state);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, Hero.playerState);
    }
}
