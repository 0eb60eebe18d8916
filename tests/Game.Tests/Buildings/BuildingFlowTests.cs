/*
 * Follows a single small cottage through the whole building flow: menu, preview, placement by
 * pointer, payment, path, countdown and owner. The test is one long sequence in which the clock
 * matters, since payment, completion and the owner's arrival each happen some time after the
 * action that causes them. A short mission runs alongside and shows that the construct and build
 * events arrive.
 */
using System.Numerics;
using Engine;
using Game.Tests.Missions;
using VexaWORKS;
using EVENT = Game.EventTracker.EVENT_TYPE;
using RESOURCE = Game.ResourceSystem.RESOURCE_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Buildings;

/// <summary>A house from the build menu to its owner moving in, on the town map's plain ground.</summary>
public sealed class BuildingFlowTests : IDisposable
{
    readonly BuildingRun run = new();

    public void Dispose() => run.Dispose();

    static BuildingUI Screen => BuildingUI.itself!;

    /// <summary>The screen point over the ground point <paramref name="at"/>.</summary>
    static Vector2 Over(Vector3 at)
    {
        var p = PlayerCameraController.itself!.m_camera!.WorldToScreenPoint(at);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_cottage_is_chosen_placed_by_the_pointer_paid_on_arrival_counted_down_and_built_with_its_owner_and_its_path()
    {
        // The bakery gives the new house something to be joined to by a path. The saved counter of
        // 5 makes the next building number 6.
        run.Start(place: _ => BuildingRun.PrePlaced("Bakery", 10, 12), saved: () => Prefs.SetInt(Building.BUILDING_ID_KEY, 5));
        var template = BuildingRun.Template("CottageSmall");
        // The last step is never fulfilled here, so the mission stays current and its objective
        // index can still be read at the end.
        MissionRun.Chain(MissionRun.MissionOf(S.MAIN_MAP,
            MissionRun.Step("Place", EVENT.CONSTRUCT, template.transform), MissionRun.Step("Wait", EVENT.BUILD, template.transform), MissionRun.Step("Rest", EVENT.EAT)));

        run.game.Tap(BuildingContent.OPEN_BUTTON);
        Assert.Equal(BuildingUI.BUILDING_STATE.SELECTION, Screen.state);
        Assert.Equal(UISystem.MENU_STATE.BUILDING_MODE, UISystem.currentMenuState);
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, GameRun.Player.playerState);
        run.host.StepSeconds(0.5f);
        run.game.Tap(BuildingContent.EntryName("CottageSmall"));
        var preview = Screen.m_currentBuildable!;
        Assert.Same(template, preview.m_itselfBuildable);
        Assert.Equal(BuildingUI.BUILDING_STATE.BUILDING_MODE, Screen.state);
        Assert.Equal(PlayerCameraController.CAMERA_STATE.ZOOM_OUT, PlayerCameraController.itself!.cameraState);
        Assert.True(BuildingRun.Raised(EVENT.CLICK, GameRun.Find(BuildingContent.EntryName("CottageSmall"))));
        // Standing at the origin, the first test is at the player's position plus half the footprint.
        Assert.Equal((1f, 1f), (Screen.lastHitPosition.X, Screen.lastHitPosition.Z));
        // Over projects through the camera as it stands at the call, so time passes after the
        // switch to the zoomed-out view.
        run.host.StepSeconds(1f);

        // The pointer held over the ground moves the preview when its point travels more than a unit.
        var start = new Vector3(4.2f, 0, 3.3f);
        run.host.Input.SetMouse(Over(start), true);
        run.host.Step();
        var firstHit = Screen.lastHitPosition;
        Assert.Equal(4.2f, firstHit.X, 0.05f);
        // The preview snaps to the half-unit centre of a cell: 4.2 becomes 4.5 and 3.3 becomes
        // 3.5.
        Assert.Equal(new Vector3(4.5f, 0, 3.5f), preview.transform.position);
        run.host.Input.SetMouse(Over(firstHit + new Vector3(0.9f, 0, 0)), true);
        run.host.Step();
        // A move of 0.9 is ignored, and the remembered point stays where it was. The next move is
        // therefore measured from the first hit again, not from this one.
        Assert.Equal(firstHit, Screen.lastHitPosition);
        run.host.Input.SetMouse(Over(firstHit + new Vector3(1.1f, 0, 0)), true);
        run.host.Step();
        // The tolerance covers the trip from ground to screen and back.
        Assert.Equal(firstHit.X + 1.1f, Screen.lastHitPosition.X, 0.05f);
        Assert.Equal(new Vector3(5.5f, 0, 3.5f), preview.transform.position);
        // The pointer is released before the tap on the confirm button, which ends the drag at the
        // same spot.
        run.host.Input.SetMouse(Over(firstHit + new Vector3(1.1f, 0, 0)), false);
        run.host.Step();

        run.game.Tap(BuildingContent.CONFIRM_BUTTON);
        Assert.Equal(Building.BUILDING_STATE.CONSTRUCTION, preview.buildingState);
        Assert.Null(Screen.m_currentBuildable);
        Assert.Equal(1, MissionRun.Current.currentObjective);
        var record = Assert.Single(BuildingRun.SavedRecords().m_allBuildings);
        // Number 6 follows the saved 5, and the record is written at once with the full 20
        // seconds.
        Assert.Equal((6, "CottageSmall", 20, (int)S.MAIN_MAP), (record.buildingId, record.buildingPrefabName, record.timeLeft, record.sceneIndex));
        // Grid indices are world cells plus 40. The house at (5.5, 3.5) covers cells 5 and 6 by 3
        // and 4, hence 45 and 46 by 43 and 44.
        Assert.Equal(new[] { new Vector2Int(45, 43), new Vector2Int(45, 44), new Vector2Int(46, 43), new Vector2Int(46, 44) }, record.nodesOccupied);
        Assert.Equal(6, Prefs.GetInt(Building.BUILDING_ID_KEY));
        // The price is in the air: it leaves the inventory when it lands at the site.
        Assert.Equal(BuildingRun.PLENTY, BuildingRun.Count(RESOURCE.WOOD));
        run.host.StepSeconds(2f);
        Assert.Equal(BuildingRun.PLENTY - 6, BuildingRun.Count(RESOURCE.WOOD));
        Assert.Equal(BuildingRun.PLENTY - 2, BuildingRun.Count(RESOURCE.STONE));
        Assert.Equal(BuildingRun.PLENTY - 10, BuildingRun.Count(RESOURCE.COIN));

        // Joined at the next refresh: the construction was still planning at its own.
        var door = preview.ReturnPathStartNode()!.nodePosition;
        // No tile lies at the door yet, so the tiles found after the refresh are due to it.
        Assert.DoesNotContain((door.x, door.z), BuildingRun.Tiles());
        PathTileManager.RefreshPath();
        Assert.Same(BuildingRun.Buildings[0], preview.m_connectedWith);
        Assert.NotEmpty(BuildingRun.Tiles());

        // With the two seconds already spent this makes 19.5 of the 20 seconds; the next 1.5 carry
        // it past the end.
        run.host.StepSeconds(17.5f);
        Assert.Equal(Building.BUILDING_STATE.CONSTRUCTION, preview.buildingState);
        run.host.StepSeconds(1.5f);
        Assert.Equal(Building.BUILDING_STATE.BUILT, preview.buildingState);
        run.host.StepSeconds(0.7f);
        // The build event reaches the mission a little after the state changes to built.
        Assert.Equal(2, MissionRun.Current.currentObjective);
        run.host.StepSeconds(0.8f);
        var owner = preview.ReturnHouseCharacter()!;
        var marker = preview.m_characterPlaceholder!.position;
        // Compared on the ground plane only, so a difference in height between marker and owner
        // does not count.
        Assert.True(Vector2.Distance(new(marker.X, marker.Z), new(owner.position.X, owner.position.Z)) < 0.3f, "the owner stands at " + owner.position);
        Assert.Equal(Character.NPC_TYPE.CASUAL, owner.GetComponent<Character>()!.npcType);
    }
}
