/*
 * Plays the bath and the toilet inside running scenes: a test starts a scene through GameRun, puts
 * the player in front of the furniture, calls Interact and steps the host while the states move on
 * by themselves. The bath tests share InTheBath, which brings the player to IN_BATH and checks the
 * way there, so a broken entry fails them all. The toilet tests start their own scene and watch
 * toilet.state. The helpers reach the player and the sounds through statics, so run.Start has to
 * come first.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Home;

/// <summary>The bath house's bath (soaping, the shower, in and out) and the toilets' walk through their states.</summary>
public sealed class BathAndToiletTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    static PlayerController Hero => GameRun.Player;
    static RigidBody Body => Hero.GetComponent<RigidBody>()!;

    /// <summary>
    /// Compares the clip a loop source holds and does not ask whether the source is playing. A
    /// source without a clip would match null, so the answer means something only for a clip that
    /// is loaded.
    /// </summary>
    static bool Looping(AudioClip? clip) => GameManager.itself!.sound_effects!.loop_audio_sources.Any(s => s != null && s.clip == clip);

    static BathSounds Clips => GameManager.itself!.sound_effects!.bath_sounds!;

    /// <summary>The player walks up to <paramref name="furniture"/>, away from the door it came in by.</summary>
    void WalkUpTo(Transform furniture)
    {
        // The offset lies 1.3 units along the furniture's own negative Z and turns with it: at a
        // yaw of 180° the player ends up at +1.3 on the world's Z instead of −1.3.
        var at = furniture.position + Vector3.Transform(new Vector3(0, 0, -1.3f), furniture.rotation);
        Body.position = at;
        Hero.transform.position = at;
        run.host.Step(5);
    }

    Bath InTheBath()
    {
        run.Start((int)S.BATH_HOUSE);
        run.host.Step();
        var bath = EngineObject.FindObjectOfType<Bath>()!;
        GameManager.itself!.sound_effects!.sounds_on = true;
        WalkUpTo(bath.transform);
        bath.Interact();
        Assert.Equal(Bath.BATH_STATE.CHAR_IN, bath.state);
        Assert.True(Body.isKinematic);
        Assert.False(bath.collider!.enabled);
        // Has to outlast the jump in. The jump out is given the same 26 steps, so a longer jump
        // means changing both.
        run.host.Step(26);
        Assert.Equal(Bath.BATH_STATE.IN_BATH, bath.state);
        // The last step of the jump poses it just short of the target.
        Assert.True(Vector3.Distance(bath.bath_target!.position, Hero.transform.position) < 0.25f, Hero.transform.position + " " + bath.bath_target.position);
        Assert.True(bath.exit_button!.sceneObject.activeSelf);
        Assert.True(Looping(Clips.bath_water_loop));
        return bath;
    }

    /// <summary>The click finder reports a drag over <paramref name="collider"/>.</summary>
    static void DragOver(Bath bath, Collider collider)
    {
        var finder = bath.click_finder!;
        // Switched off first, so that the finder's own update does not overwrite the drag and the
        // hit written here by hand.
        finder.enabled = false;
        finder.clickState = ClickFinder.CLICK_STATE.DRAG;
        finder.currentHit = new RaycastHit { collider = collider, point = collider.transform.position + Vector3.UnitY, normal = -Vector3.UnitZ };
    }

    [Fact]
    public void Dragging_the_sponge_over_the_character_soaps_it_and_dragging_off_stops_the_bubbles_that_frame()
    {
        var bath = InTheBath();
        var area = Hero.GetComponentsInChildren<SphereCollider>(true).Single(c => c.CompareTag(TagsList.BUBBLE_AREA));
        Assert.True(area.enabled);
        Assert.Equal(LayerMask.NameToLayer("InteractableNonColidable"), area.sceneObject.layer);
        // Taken before the drag, because the sponge must be back at exactly this place once the
        // drag leaves the character.
        var rest = bath.soap_tool!.position;

        DragOver(bath, area);
        run.host.Step();
        Assert.False(bath.soap_animator!.enabled);
        Assert.Equal(bath.bubbles_rate_on, bath.bubbles_particles!.emission.rateOverTimeMultiplier);
        // Gives the equality above its worth: with a rate of 0 it would hold without a single
        // bubble.
        Assert.True(bath.bubbles_rate_on > 0);
        Assert.True(Looping(Clips.bath_bubbles) && Looping(Clips.bath_sponge));
        Assert.Equal(area.transform.position + Vector3.UnitY, bath.soap_tool.position);

        // The tub's own collider serves as a hit that is not the bubble area; one step has to be
        // enough to stop the soaping.
        DragOver(bath, bath.collider!);
        run.host.Step();
        Assert.Equal(0, bath.bubbles_particles.emission.rateOverTimeMultiplier);
        Assert.False(Looping(Clips.bath_bubbles) || Looping(Clips.bath_sponge));
        Assert.Equal(rest, bath.soap_tool.position);
    }

    [Fact]
    public void With_the_shower_on_no_bubble_keeps_more_than_a_tenth_of_its_lifetime()
    {
        var bath = InTheBath();
        var bubbles = bath.bubbles_particles!;
        // These 20 exist before the shower starts and the 5 further down are born under it, so
        // both old and new bubbles are measured.
        bubbles.Emit(20);
        bath.TurnOnOffShower();
        Assert.True(bath.shower_on);
        Assert.Equal(bath.p_rate_on, bath.water_particles!.emission.rateOverTimeMultiplier);
        Assert.True(Looping(Clips.bath_shower));
        run.host.Step();
        bubbles.Emit(5);
        run.host.Step();

        var live = new Particle[bubbles.main.maxParticles];
        int n = bubbles.GetParticles(live);
        // Without live bubbles the loop would check nothing and the test would pass.
        Assert.True(n > 0);
        // The limit is a share of each bubble's own start lifetime: at a share of 0.1, one born
        // with 2 s may have 0.2 s left. The 1e-4 allows for float rounding.
        for (int i = 0; i < n; i++) Assert.True(live[i].remainingLifetime <= Bath.SHOWER_LIFETIME_SHARE * live[i].startLifetime + 1e-4f);

        bath.TurnOnOffShower();
        Assert.Equal(0, bath.water_particles.emission.rateOverTimeMultiplier);
        Assert.False(Looping(Clips.bath_shower));
    }

    [Fact]
    public void Holding_the_action_button_jumps_out_and_frees_the_player()
    {
        var bath = InTheBath();
        var start = bath.animation_start_point;
        var r = ((RectTransform)bath.exit_button!.transform).GetScreenRect();
        run.host.Input.SetMouse(new Vector2(r.x + r.width / 2, r.y + r.height / 2), true);
        run.host.Step(2);
        Assert.Equal(Bath.BATH_STATE.CHAR_OUT, bath.state);
        Assert.False(bath.exit_button.sceneObject.activeSelf);
        Assert.False(Looping(Clips.bath_water_loop));
        Assert.Equal(PlayerCameraController.CAMERA_STATE.RETURN_TO_IDLE, PlayerCameraController.itself!.cameraState);

        run.host.Step(26);
        Assert.Equal(Bath.BATH_STATE.DISABLED, bath.state);
        Assert.False(Body.isKinematic);
        Assert.True(Body.useGravity);
        Assert.True(bath.collider!.enabled);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, Hero.playerState);
        Assert.True(Vector3.Distance(start, Body.position) < 0.1f);
        Assert.False(Hero.GetComponentsInChildren<SphereCollider>(true).Single(c => c.CompareTag(TagsList.BUBBLE_AREA)).enabled);
    }

    [Theory]
    [InlineData(S.BATH_HOUSE)]
    [InlineData(S.MAIN_HOUSE)]
    public void The_toilet_walks_through_its_eight_states_and_leaves_the_player_free(S scene)
    {
        run.Start((int)scene);
        run.host.Step();
        var toilet = EngineObject.FindObjectOfType<Toilet>()!;
        WalkUpTo(toilet.transform);
        toilet.Interact();
        // Holds the state right after Interact, which the loop would miss because it looks only
        // after a step.
        var seen = new List<Toilet.TOILET_STATE> { toilet.state };
        for (int i = 0; i < 600 && toilet.state != Toilet.TOILET_STATE.DISABLED; i++)
        {
            run.host.Step();
            if (seen[^1] != toilet.state) seen.Add(toilet.state);
            if (toilet.state is Toilet.TOILET_STATE.USING) Assert.True(Body.isKinematic);
        }
        // Enum.GetValues sorts by numeric value, so the expected walk is the states in that order
        // without the lowest one, then DISABLED. A new state must be numbered at the point where
        // the toilet passes through it.
        Assert.Equal(Enum.GetValues<Toilet.TOILET_STATE>().Skip(1).Append(Toilet.TOILET_STATE.DISABLED), seen);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, Hero.playerState);
        Assert.False(Body.isKinematic);
        Assert.True(toilet.collider!.enabled);
        Assert.True(toilet.seat_animator!.GetCurrentAnimatorStateInfo(0).IsName(Toilet.ANI_OFF));
    }

    [Fact]
    public void Doors_that_never_shut_hold_the_toilet_in_DOOR_CLOSE_asking_again_every_step()
    {
        run.Start((int)S.BATH_HOUSE);
        run.host.Step();
        var toilet = EngineObject.FindObjectOfType<Toilet>()!;
        // Doors stuck open: "On" is heard but leads nowhere.
        var stuck = new AnimatorController("Stuck");
        stuck.AddParameter(Toilet.ANI_ON, AnimatorControllerParameterType.Trigger);
        stuck.layers[0].stateMachine.defaultState = stuck.layers[0].stateMachine.AddState(Toilet.ANI_OFF, new AnimationClip("Off") { length = 0.1f });
        var doors = new SceneObject("StuckDoors").AddComponent<Animator>();
        doors.runtimeAnimatorController = stuck;
        toilet.doors_animator = doors;
        WalkUpTo(toilet.transform);

        toilet.Interact();
        Assert.True(run.host.RunUntil(() => toilet.state == Toilet.TOILET_STATE.DOOR_CLOSE, 5));
        run.host.StepSeconds(Toilet.DOOR_DELAY + 0.1f);
        for (int i = 0; i < 5; i++)
        {
            // No transition uses up the trigger, so it would stay set from the last request.
            // Clearing it makes the check below prove a new one.
            doors.ResetTrigger(Toilet.ANI_ON);
            // One frame of one physics step.
            run.host.Step(1, Time.fixedDeltaTime);
            Assert.True(doors.GetTrigger(Toilet.ANI_ON), "asked again on step " + i);
            Assert.Equal(Toilet.TOILET_STATE.DOOR_CLOSE, toilet.state);
        }
    }
}
