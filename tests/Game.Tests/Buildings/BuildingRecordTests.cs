/*
 * Covers what is saved about buildings and what a later start makes of it. Tests write records or
 * raw text before the scene starts, or construct a house and restart over the same data, then
 * compare the standing buildings with the saved document. The two can differ for a while, because
 * countdowns reach the document at the progress save and not as they run. Numbering, the scenes
 * that take part, unlocked entries and unreadable data are checked the same way.
 */
using System.Numerics;
using Engine;
using VexaWORKS;
using RESOURCE = Game.ResourceSystem.RESOURCE_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Buildings;

/// <summary>The saved buildings: restoring with the time spent away, numbering, the progress save, unlocked entries and damaged documents.</summary>
public sealed class BuildingRecordTests : IDisposable
{
    readonly BuildingRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Throws when the number is missing or held by two buildings, so each use also checks that it
    /// is unique.
    /// </summary>
    static Building Restored(int id) => BuildingRun.Buildings.Single(b => b.buildingId == id);

    [Fact]
    public void A_construction_continues_less_the_whole_seconds_spent_away_and_the_record_follows_at_the_progress_save()
    {
        run.Start(saved: () =>
        {
            // One construction that outlasts the absence, one that does not, and one that belongs
            // to another scene.
            BuildingRun.SaveRecords(BuildingRun.Record("Cottage", 6, 6, 120, 3), BuildingRun.Record("CottageSmall", -6, 6, 30, 4),
                BuildingRun.Record("Cottage", 0, 0, 50, 5, S.BAKERY));
            GameManager.timeSpentOffMap = 50.7f;
        });
        var going = Restored(3);
        // Only the 50 whole seconds of 50.7 are taken off: 120 - 50 = 70.
        Assert.Equal(70, going.buildTimeLeft);
        Assert.Equal(Building.BUILDING_STATE.CONSTRUCTION, going.buildingState);
        Assert.Equal("1min 10s", EngineObject.FindObjectOfType<BuildingTimer>()!.m_textTimer!.text);
        // The time away is used up by the restore; if it stayed, the next one would subtract it
        // again.
        Assert.Equal(0, GameManager.timeSpentOffMap);
        // The footprint stands restored, still open to paths; the zone marks the body.
        Assert.All(going.m_nodesOccupied, n => Assert.Same(going, n.m_buildingBinded));
        // A cottage covers 4 by 4 cells.
        Assert.Equal(16, going.m_nodesOccupied.Count);
        Assert.True(going.m_nodesOccupied[0].canBuildPath);

        // 30 s left and 45 s away: finished at once, its owner in.
        var done = Restored(4);
        // 30 - 50 is below zero, so the house is built on arrival instead of getting a negative
        // countdown.
        Assert.Equal(Building.BUILDING_STATE.BUILT, done.buildingState);
        Assert.NotNull(done.ReturnHouseCharacter());
        Assert.True(done.entrance_object!.activeSelf);
        // The bakery scene's record is left out of this list but stays in the document.
        Assert.Equal(2, BuildingData.itself!.m_allBuildingsOnMap.Count);

        // Other scenes' records stay as they were; the document still holds the old countdowns.
        var saved = BuildingRun.SavedRecords();
        Assert.Equal(new[] { 120, 30, 50 }, saved.m_allBuildings.Select(r => r.timeLeft));
        Assert.DoesNotContain(BuildingRun.Buildings, b => b.buildingId == 5);

        // 2.1 seconds take two whole seconds off the 70, which gives the 68 expected after the
        // save.
        run.host.StepSeconds(2.1f, 0.25f);
        PathTileManager.SaveProgress();
        // A house restored finished is written as finished, so no later visit finds time left on it.
        Assert.Equal(new[] { 68, 0, 50 }, BuildingRun.SavedRecords().m_allBuildings.Select(r => r.timeLeft));
    }

    [Fact]
    public void Houses_keep_their_countdowns_and_their_price_over_a_restart()
    {
        run.Start();
        var b = BuildingRun.Construct("Cottage", 4, 4);
        // Quitting right after confirming still pays: the pieces in the air land on the way out.
        run.Restart();
        Assert.Equal(BuildingRun.PLENTY - 12, BuildingRun.Count(RESOURCE.WOOD));
        Assert.Equal(BuildingRun.PLENTY - 30, BuildingRun.Count(RESOURCE.COIN));
        b = Assert.Single(BuildingRun.Buildings);
        // The countdown is still the full 45: quitting and starting again takes nothing off by
        // itself.
        Assert.Equal(45, b.buildTimeLeft);
        run.host.StepSeconds(10.1f, 0.25f);
        run.Restart();
        b = Assert.Single(BuildingRun.Buildings);
        // Ten seconds of play are kept without an explicit progress save by the test, so quitting
        // must write the countdown.
        Assert.Equal(35, b.buildTimeLeft);
        // The document holds only the template's name, and the restored house has to find the
        // template again from it.
        Assert.Equal("Cottage", b.m_itselfBuildable!.name);
        Assert.Equal(new Vector3(3.5f, 0, 3.5f), b.transform.position);
    }

    [Fact]
    public void The_document_keeps_its_members_in_their_order()
    {
        run.Start();
        BuildingRun.Construct("CottageSmall", 4, 4);
        var json = SavedData.GetJSON(BuildingData.SAVE_KEY, null)!;
        // Compared as raw text, since reading it back would hide a renamed or moved member. Node 4
        // gives cells 3 and 4, stored as 43 and 44, and a centre of 3.5.
        Assert.Equal("{\"m_allBuildings\":[{\"sceneIndex\":3,\"nodesOccupied\":[{\"x\":43,\"y\":43},{\"x\":43,\"y\":44},{\"x\":44,\"y\":43},{\"x\":44,\"y\":44}],"
            + "\"buildingPrefabName\":\"CottageSmall\",\"buildingPosition\":{\"x\":3.5,\"y\":0,\"z\":3.5},\"buildingId\":1,\"timeLeft\":20}],\"unlockedBuildings\":[]}", json);
    }

    [Fact]
    public void A_new_number_is_past_both_the_counter_and_every_record_so_lost_preferences_never_repeat_one()
    {
        run.Start(saved: () => BuildingRun.SaveRecords(BuildingRun.Record("CottageSmall", -10, -10, 0, 4)));
        // No counter is saved here, so the highest record decides: 4 + 1 = 5.
        Assert.Equal(5, BuildingRun.Construct("CottageSmall", 4, 4).buildingId);
        Assert.Equal(5, Prefs.GetInt(Building.BUILDING_ID_KEY));
        Prefs.SetInt(Building.BUILDING_ID_KEY, 9);
        // Now the counter is ahead of the records: 9 + 1 = 10.
        Assert.Equal(10, BuildingRun.Construct("CottageSmall", 8, 8).buildingId);
        // A counter that is not a number reads 0.
        Prefs.SetString(Building.BUILDING_ID_KEY, "lots");
        // With the counter reading 0 the records decide again: 10 + 1 = 11.
        Assert.Equal(11, BuildingRun.Construct("CottageSmall", 12, 12).buildingId);
        Assert.Equal(new[] { 4, 5, 10, 11 }, BuildingRun.SavedRecords().m_allBuildings.Select(r => r.buildingId));
    }

    [Fact]
    public void A_construction_in_the_tutorial_is_not_recorded_and_no_scene_but_the_map_restores_buildings()
    {
        run.Start(S.TUTORIAL, saved: () => BuildingRun.SaveRecords(BuildingRun.Record("Cottage", 6, 6, 120, 3, S.TUTORIAL)));
        Assert.Empty(BuildingRun.Buildings);
        var b = BuildingRun.Construct("CottageSmall", 4, 4);
        // The house still gets a number past the saved record 3, although it is not written
        // itself.
        Assert.Equal(4, b.buildingId);
        Assert.Equal(new[] { 3 }, BuildingRun.SavedRecords().m_allBuildings.Select(r => r.buildingId));
        Assert.Empty(BuildingData.itself!.m_allBuildingsOnMap);
    }

    /// <summary>
    /// Each row is a document and the number of buildings that must still stand. The first three
    /// give no usable building list. The others spoil one part each: an unknown template, a cell at
    /// 90 that lies beyond the 80-unit ground, a countdown in text next to a null record, and an
    /// unlock that is not a name. The sound record survives in each of them.
    /// </summary>
    public static TheoryData<string, int> DamagedDocuments() => new()
    {
        { "{oops", 0 },
        { "[1, 2]", 0 },
        { "{\"unlockedBuildings\":[]}", 0 },
        { Doc(Rec("Nowhere", 46, 46), Rec("Cottage", 46, 46)), 1 },
        { Doc(Rec("Cottage", 46, 90), Rec("CottageSmall", 30, 30)), 1 },
        { Doc(Rec("Cottage", 46, 46, "\"soon\""), "null", Rec("CottageSmall", 30, 30)), 1 },
        { Doc(Rec("Cottage", 46, 46)).Replace("[\"FuelStationButton\"]", "[7]"), 1 },
    };

    static string Doc(params string[] records) => "{\"m_allBuildings\":[" + string.Join(",", records) + "],\"unlockedBuildings\":[\"FuelStationButton\"]}";

    /// <summary>
    /// Writes a record by hand so that a member can have the wrong type. Grid index 46 gives
    /// position 5.5, and the invariant culture keeps the decimal point on machines that use a
    /// comma.
    /// </summary>
    static string Rec(string template, int x, int y, string timeLeft = "60") =>
        "{\"sceneIndex\":3,\"nodesOccupied\":[{\"x\":" + x + ",\"y\":" + y + "}],\"buildingPrefabName\":\"" + template
        + "\",\"buildingPosition\":{\"x\":" + (x - 40.5f).ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"y\":0,\"z\":6},\"buildingId\":1,\"timeLeft\":" + timeLeft + "}";

    [Theory]
    [MemberData(nameof(DamagedDocuments))]
    public void A_damaged_document_gives_empty_lists_or_skips_the_records_that_do_not_read_with_a_warning(string json, int restored)
    {
        run.Start(saved: () => SavedData.SetJSON(BuildingData.SAVE_KEY, json));
        Assert.Equal(restored, BuildingRun.Buildings.Length);
        // The start of the message ties the warning to the loading step, so an unrelated warning
        // does not satisfy the test.
        Assert.Contains(run.game.Warnings, w => w.StartsWith("BuildingData::LoadBuildingsData", StringComparison.Ordinal));
        Assert.Empty(run.game.Errors);
        // What reads stands, and a new construction is recorded beside it.
        BuildingRun.Construct("CottageSmall", -20, -20);
        // Node -20 gives the centre -20.5, which tells the new house from a restored small
        // cottage.
        Assert.Contains(BuildingRun.SavedRecords().m_allBuildings, r => r.buildingPrefabName == "CottageSmall" && r.buildingPosition.X == -20.5f);
    }

    [Fact]
    public void Saved_unlocks_open_their_entries_and_a_new_unlock_is_saved()
    {
        run.Start(saved: () => SavedData.SetJSON(BuildingData.SAVE_KEY, "{\"m_allBuildings\":[],\"unlockedBuildings\":[\"FuelStationButton\"]}"));
        var entries = EngineObject.FindObjectsOfType<BuildButton>(true).ToDictionary(b => b.sceneObject.name);
        Assert.True(entries["FuelStationButton"].buildingUnlocked);
        Assert.False(entries["BathHouseButton"].buildingUnlocked);
        // The guest house is open by default although the saved list does not name it.
        Assert.True(entries["GuestHouseButton"].buildingUnlocked);
        BuildingUI.itself!.UnlockNewBuilding(entries["BathHouseButton"]);
        Assert.True(entries["BathHouseButton"].buildingUnlocked);
        // The new name is added behind the loaded one. Entries open by default are not written.
        Assert.Equal(new[] { "FuelStationButton", "BathHouseButton" }, BuildingRun.SavedRecords().unlockedBuildings);
    }
}
