/*
 * Checks the two mounts, pony and jet-ski, on the town map over bare ground. A test starts its
 * RideRun, places a mount with Place, gets on with MountUp or Ride, then holds the pointer over
 * ground points and steps the host. Several tests write the mount's own fields or position
 * directly to reach a state without driving there. The start must come before the placing, because
 * templates are instantiated into the running scene and the pony reads its saved record when it is
 * placed.
 */
using System.Numerics;
using Engine;
using VexaWORKS;
using static Game.Mount;

namespace Game.Tests.Rides;

/// <summary>The pony and the jet-ski: getting on and off, the speed factor, the jet-ski's water and shore, the pony's saved place.</summary>
public sealed class MountTests : IDisposable
{
    readonly RideRun run = new();
    public void Dispose() => run.Dispose();

    Mount Place(string template, Vector3 at, float yaw = 0)
    {
        // The frame stepped after instantiating lets the mount start up, so callers get it already
        // set up, the pony at its saved place if it has a usable one.
        var mount = EngineObject.Instantiate(Resources.Load<SceneObject>(template)!, at, Mathx.Euler(0, yaw, 0)).GetComponent<Mount>()!;
        run.host.Step();
        return mount;
    }

    Mount Pony(Vector3? at = null) => Place(MiscTemplates.PONY, at ?? new Vector3(0, 0, -10));

    Mount JetSki(Vector3 at) => Place(MiscTemplates.JET_SKI, at);

    /// <summary>Gets on and waits for the camera to come over the mount, so held points stay where they are meant.</summary>
    void Ride(Mount mount)
    {
        mount.MountUp();
        run.host.StepSeconds(0.5f);
    }

    /// <summary>One frame holding exactly one physics step.</summary>
    void OneStep() => run.host.Step(1, Time.fixedDeltaTime);

    [Fact]
    public void Mounting_seats_the_rider_and_the_exit_button_jumps_it_off_toward_minus_z()
    {
        run.Start();
        var pony = Pony();
        // The button is handed to the pony here, because the test later checks its visibility and
        // fires its OnTouchDown.
        pony.exit_button = UISystem.itself!.m_fishing_button;
        var player = RideRun.Player;
        pony.MountUp();
        Assert.Equal(STATE.DRIVEN, pony.state);
        Assert.Equal(PlayerController.PLAYER_STATE.DRIVING, player.playerState);
        Assert.True(player.isMounted);
        Assert.False(player.enabled);
        Assert.Same(pony.m_seatCont, player.transform.parent);
        Assert.True(player.m_rigidbody!.isKinematic);
        Assert.False(pony.m_rigidbody!.isKinematic);
        Assert.True(pony.exit_button!.sceneObject.activeSelf);

        // Held and dragged on the ground, the finger steers the pony; the player stays the rider.
        run.Hold(pony.transform.position + new Vector3(4, 0, 4));
        run.host.StepSeconds(0.3f);
        // A drag of 30 pixels with the pointer still down is input the player could also react to.
        // The rider must stay DRIVING and exactly at the seat's origin.
        run.host.Input.SetMouse(run.host.Input.mousePosition + new Vector2(30, 0), true);
        run.host.StepSeconds(0.5f);
        Assert.Equal(PlayerController.PLAYER_STATE.DRIVING, player.playerState);
        Assert.Equal(Vector3.Zero, player.transform.localPosition);
        run.Release();
        run.host.Step();

        // Taken just before the exit, this is the base for both the height of the jump and the
        // landing point.
        var from = pony.transform.position;
        pony.exit_button.OnTouchDown.Invoke();
        Assert.Equal(STATE.JUMPING_OFF, pony.state);
        Assert.False(player.isMounted);
        Assert.Null(player.transform.parent);
        Assert.Equal(180, player.transform.eulerAngles.Y, 1);
        Assert.False(pony.exit_button.sceneObject.activeSelf);
        Assert.True(pony.m_rigidbody.isKinematic);
        float top = 0;
        // The condition runs again and again while waiting, so it also records the highest point
        // of the jump. The whole jump has to end within 1 s.
        Assert.True(run.host.RunUntil(() =>
        {
            top = MathF.Max(top, player.transform.position.Y - from.Y);
            return pony.state == STATE.IDLE;
        }, 1f));
        Assert.InRange(top, 0.8f, 0.95f);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, player.playerState);
        Assert.True(player.enabled);
        Assert.False(player.m_rigidbody.isKinematic);
        var landed = player.transform.position;
        Assert.Equal(from.X, landed.X, 2);
        Assert.Equal(from.Z - JUMP_OFF_DISTANCE, landed.Z, 1);
        // The rider's animator knows every parameter and trigger the ride sets.
        Assert.DoesNotContain(run.game.Warnings, w => w.Contains("Animator"));
    }

    /// <summary>
    /// Every row ends at 0.5: 0 + 2 * 0.25 when far, 1 - 4 * 0.125 when released, 1 - 2 * 0.25 when
    /// the finger is at the mount.
    /// </summary>
    public static TheoryData<string, float, float, float> SpeedFactors => new()
    {
        // how the finger is held, the factor at the start, seconds, the factor after
        { "far", 0f, 0.25f, 0.5f },
        { "released", 1f, 0.125f, 0.5f },
        { "at the mount", 1f, 0.25f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(SpeedFactors))]
    public void The_speed_factor_rises_by_2_a_second_falls_by_4_released_and_by_2_within_reach(string finger, float start, float seconds, float after)
    {
        run.Start();
        var pony = Pony();
        Ride(pony);
        // "released" matches neither branch, so the pointer stays up. "far" is 8 m ahead, while
        // "at the mount" is only about 0.28 m away.
        if (finger == "far") run.Hold(pony.transform.position + new Vector3(0, 0, 8));
        else if (finger == "at the mount") run.Hold(pony.transform.position + new Vector3(0.2f, 0, 0.2f));
        run.host.Step();
        // Set after a frame with the finger already in place, so the change is measured from a
        // known value and not from what that frame made of it.
        pony.accelerationDelta = start;
        run.host.StepSeconds(seconds);
        Assert.Equal(after, pony.accelerationDelta, 1);
        // The animator has to receive the same factor, or the gait would not match the speed.
        Assert.Equal(pony.accelerationDelta, pony.m_mountAnimator!.GetFloat(SPEED), 3);
    }

    [Fact]
    public void A_held_finger_leads_the_pony_at_up_to_5_m_s()
    {
        run.Start();
        var pony = Pony();
        Ride(pony);
        var start = pony.transform.position;
        run.Hold(start + new Vector3(0, 0, 15));
        // The run-up is left out of the measurement: at 2 a second the factor needs 0.5 s to reach
        // 1. The metres covered in the following second then equal the speed.
        run.host.StepSeconds(1.5f);
        var a = pony.transform.position;
        run.host.StepSeconds(1f);
        var b = pony.transform.position;
        Assert.True(b.Z - a.Z > 4.5f && b.Z - a.Z <= 5.05f, "metres in the last second " + (b.Z - a.Z));
        Assert.True(MathF.Abs(b.X - start.X) < 0.2f, "from " + start + " to " + b);
    }

    /// <summary>
    /// Positions outside the water come back to its edge: x to 29.2 or -29.7, z to 45 at the far
    /// side and to 0 when nobody rides. In the third row z 40 is inside and stays. No ridden row
    /// has a low z, since a ridden ski throws its rider at the shore.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> Waters => new()
    {
        // ridden, placed at x and z, stays at x and z
        { false, 50, 60, 29.2f, 45 },
        { false, -40, -3, -29.7f, 0 },
        { true, 60, 40, 29.2f, 40 },
        { true, -60, 50, -29.7f, 45 },
    };

    [Theory]
    [MemberData(nameof(Waters))]
    public void The_jet_ski_never_leaves_its_water(bool ridden, float x, float z, float staysX, float staysZ)
    {
        run.Start();
        var ski = JetSki(new Vector3(0, 0, 38));
        if (ridden) ski.MountUp();
        // The ski is put outside by hand, and a single physics step has to bring it back.
        ski.transform.position = new Vector3(x, 0, z);
        OneStep();
        Assert.Equal(staysX, ski.transform.position.X, 2);
        Assert.Equal(staysZ, ski.transform.position.Z, 1);
    }

    [Fact]
    public void Ridden_below_z_32_the_jet_ski_throws_the_rider_onto_the_beach_and_settles_at_32_6()
    {
        run.Start();
        var ski = JetSki(new Vector3(0, 0, 32.4f));
        var player = RideRun.Player;
        Ride(ski);
        // The held point lies on the beach side of the shore, so the ski drives from 32.4 across
        // the line by itself.
        run.Hold(new Vector3(0, 0, 27));
        Assert.True(run.host.RunUntil(() => ski.state == STATE.JUMPING_OFF, 3f), "never reached the shore");
        // The rider's landing is measured from this point and not from the ski, which moves back
        // out to its settling place during the jump.
        var thrown = ski.jumpOffStartingPos;
        Assert.True(thrown.Z < SHORE_Z);
        Assert.True(run.host.RunUntil(() => ski.state == STATE.IDLE, 0.55f), "the jump lasts 0.5 s");
        Assert.Equal(JETSKI_SETTLE_Z, ski.transform.position.Z, 2);
        Assert.Equal(thrown.Z - JUMP_OFF_DISTANCE, player.transform.position.Z, 1);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, player.playerState);
        Assert.Equal(PlayerCameraController.CAMERA_STATE.IDLE, PlayerCameraController.itself!.cameraState);
        // Half a second more shows that the ski rests there and neither drifts nor throws again.
        run.host.StepSeconds(0.5f);
        Assert.Equal(JETSKI_SETTLE_Z, ski.transform.position.Z, 2);
    }

    [Fact]
    public void The_jet_ski_bobs_on_the_waves_with_its_settings()
    {
        run.Start();
        var ski = JetSki(new Vector3(0, 0, 38));
        Assert.Equal((4f, 0.05f, 2f), (ski.multiplierRot, ski.multiplierPos, ski.waveSpeed));
        float lowest = float.MaxValue, highest = float.MinValue;
        // The steps have to cover at least one whole wave, so that both extremes are seen. With a
        // multiplier of 0.05 the ski swings from -0.05 to 0.05, a span of 0.1.
        for (int i = 0; i < 200; i++)
        {
            OneStep();
            float y = ski.m_mainMeshCont!.localPosition.Y;
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
        }
        Assert.Equal(2 * ski.multiplierPos, highest - lowest, 2);
    }

    [Fact]
    public void Heading_across_minus_z_the_turn_eases_the_short_way_round()
    {
        run.Start();
        var pony = Pony();
        pony.MountUp();
        run.host.Step();
        // From just left of −z to just right of it: 0.4 rad the short way, not 5.9 the long way.
        pony.currentAngleY = MathF.PI - 0.2f;
        pony.yAngleRotation = -MathF.PI + 0.2f;
        // Cleared so that the sign read below comes from this one step.
        pony.angleDifference = 0;
        OneStep();
        // The angle may have wrapped past pi, so the plain difference can be a full turn out. A
        // move of 0.3 from 2.94 may read as -3.04, a difference of -5.98, which WrapPi turns back
        // into 0.3. A positive result means the short way.
        float moved = Mount.WrapPi(pony.currentAngleY - (MathF.PI - 0.2f));
        Assert.InRange(moved, 0.001f, 0.4f);
        Assert.True(pony.angleDifference > 0, "leans into the short turn: " + pony.angleDifference);
    }

    /// <summary>
    /// A 0 in either coordinate counts as no saved place and passes silently, as does a missing
    /// record. Text that does not parse and a number too large for a float each give one warning.
    /// In all these cases the pony stays where it was placed.
    /// </summary>
    public static TheoryData<string?, float, float, int> PonyPlaces => new()
    {
        // "PonyData", where the pony starts (placed at (0, 0, −10)), warnings
        { "{\"xPos\":6.5,\"zPos\":-7.25}", 6.5f, -7.25f, 0 },
        { "{\"xPos\":5,\"zPos\":0}", 0, -10, 0 },
        { "{\"xPos\":0,\"zPos\":5}", 0, -10, 0 },
        { null, 0, -10, 0 },
        { "{not a record", 0, -10, 1 },
        { "{\"xPos\":1e999,\"zPos\":3}", 0, -10, 1 },
    };

    [Theory]
    [MemberData(nameof(PonyPlaces))]
    public void The_pony_starts_at_its_saved_place_unless_x_or_z_is_0_or_the_record_is_unreadable(string? saved, float x, float z, int warnings)
    {
        run.Start(saved: () =>
        {
            // A null row writes nothing, so the key is absent, which is a different case from an
            // unreadable record.
            if (saved != null) SavedData.SetJSON(PONY_DATA_KEY, saved);
        });
        var pony = Pony();
        Assert.Equal(new Vector3(x, 0, z), pony.transform.position);
        Assert.Equal(warnings, run.game.Warnings.Count(w => w.Contains(PONY_DATA_KEY)));
    }

    [Fact]
    public void Leaving_the_pony_saves_its_place_and_the_next_run_finds_it_there()
    {
        run.Start();
        var pony = Pony();
        pony.MountUp();
        pony.transform.position = new Vector3(6.5f, 0, -7.25f);
        pony.JumpOffMount();
        // Read with no frame in between, so JumpOffMount has to save at once and not when the jump
        // lands.
        var record = Json.FromJson<MountData>(SavedData.GetJSON(PONY_DATA_KEY, null)!);
        Assert.Equal((6.5f, -7.25f), (record.xPos, record.zPos));
        run.game.Restart((int)SceneList.SCENE_INDEX.MAIN_MAP);
        // Placed at the default (0, 0, -10) again, so only the saved record can bring it to the
        // old spot.
        var again = Pony();
        Assert.Equal(new Vector3(6.5f, 0, -7.25f), again.transform.position);
    }

    [Fact]
    public void A_construction_on_the_ponys_cell_pushes_it_3_m_aside_once_and_skips_destroyed_mounts()
    {
        run.Start();
        var gone = Pony(new Vector3(8, 0, 8));
        var pony = Pony();
        var jetSki = JetSki(new Vector3(0, 0, 38));
        // The destroyed pony can still be in m_allMounts when the refresh runs, and the refresh
        // has to pass over it.
        EngineObject.Destroy(gone.sceneObject);
        run.host.Step();
        var start = pony.transform.position;
        var skiStart = jetSki.transform.position;
        WorldGrid.itself!.ReturnNodeAtWorldPosition(start)!.isOccupied = true;
        // The ski's cell is occupied as well, to show that the refresh moves the pony but leaves a
        // jet-ski where it is.
        WorldGrid.itself.ReturnNodeAtWorldPosition(skiStart)!.isOccupied = true;
        RefreshAllMountsPosition();
        var moved = pony.transform.position;
        Assert.Equal(3, Vector3.Distance(start, moved), 3);
        Assert.True(moved.Z <= start.Z);
        Assert.Equal(skiStart, jetSki.transform.position);
        // The pony now stands on a cell that nobody marked, so a second refresh has no reason to
        // move it.
        RefreshAllMountsPosition();
        Assert.Equal(moved, pony.transform.position);
        // A mount waking drops the destroyed one from the list.
        Pony(new Vector3(-8, 0, 8));
        Assert.DoesNotContain(m_allMounts, m => m == null);
        // The three are the pony, the jet-ski and the pony just placed.
        Assert.Equal(3, m_allMounts.Count);
    }
}
