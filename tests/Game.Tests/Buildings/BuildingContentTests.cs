/*
 * Holds the building content to its own economy and plays one mission with it. The first test
 * compares template sizes, build times and prices with the trees and rocks of the map layout. The
 * second starts at the guest-house mission with a tight budget and drives it through taps,
 * simulated time and raised events, checking the objective name after each step. Its order
 * matters, since each step relies on the objective reached by the one before.
 */
using Engine;
using Game.Tests.Missions;
using EVENT = Game.EventTracker.EVENT_TYPE;
using RESOURCE = Game.ResourceSystem.RESOURCE_TYPE;

namespace Game.Tests.Buildings;

/// <summary>The town's buildings as content: their values, the menu's entries and unlocks, and the guest-house mission played through.</summary>
public sealed class BuildingContentTests : IDisposable
{
    readonly BuildingRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Templates that already stand on the map and so must have no entry in the build menu.
    /// </summary>
    static readonly string[] prePlaced = { "MainHouse", "Bakery", "Garage", "Mall", "FishingHut" };

    /// <summary>
    /// Adds up the rows of one resource type; a building that does not ask for the type costs 0.
    /// </summary>
    static int Price(Building b, RESOURCE type) => b.m_resourceNeeded.Where(r => r.resourceType == type).Sum(r => r.resourceCount);

    [Fact]
    public void Every_building_keeps_to_the_rules_and_one_of_each_in_the_menu_is_affordable_from_the_map()
    {
        run.Start();
        // The counts come from the layout data, not from the running scene, whose ground is plain.
        var placements = MainMapLayout.Create().placements;
        int trees = placements.Count(p => p.template is NatureTemplates.TREE or NatureTemplates.PINE_TREE or NatureTemplates.PALM_TREE);
        int rocks = placements.Count(p => p.template == NatureTemplates.ROCK);
        Assert.InRange(trees, 50, 80);
        Assert.InRange(rocks, 25, 40);
        foreach (var def in BuildingTemplates.all)
        {
            var b = BuildingRun.Template(def.name).GetComponent<Building>()!;
            // Footprints are laid out as half the size on either side of a node, which only covers
            // the full size when it is even.
            Assert.True(b.buildingSize.x % 2 == 0 && b.buildingSize.y % 2 == 0, def.name + " has an odd footprint");
            Assert.InRange(b.buildTime, 20, 300);
        }
        // The menu: one entry per template that is not already standing, the first three open.
        Assert.Equal(BuildingTemplates.all.Select(d => d.name).Except(prePlaced).Order(), BuildingContent.entries.Select(e => e.template).Order());
        Assert.Equal(new[] { "CottageSmall", "Cottage", "GuestHouse" }, BuildingContent.entries.Where(e => e.unlocked).Select(e => e.template));
        // A tree or a rock gives at least two pieces.
        var menu = BuildingContent.entries.Select(e => BuildingRun.Template(e.template).GetComponent<Building>()!).ToArray();
        // The sum takes one of each entry. At the lower bound of 50 trees the whole menu could ask
        // for at most 100 wood.
        Assert.True(menu.Sum(b => Price(b, RESOURCE.WOOD)) <= 2 * trees, "the menu needs more wood than the map's trees give");
        Assert.True(menu.Sum(b => Price(b, RESOURCE.STONE)) <= 2 * rocks, "the menu needs more stone than the map's rocks give");
        var guest = BuildingRun.Template("GuestHouse").GetComponent<Building>()!;
        // These limits are the amounts the next test starts with, so a dearer guest house would
        // leave that mission unplayable there.
        Assert.True(Price(guest, RESOURCE.WOOD) <= 6 && Price(guest, RESOURCE.STONE) <= 4 && Price(guest, RESOURCE.COIN) <= 10);
    }

    [Fact]
    public void The_guest_house_mission_is_played_with_just_what_the_first_missions_leave_and_opens_two_entries()
    {
        // From its first own objective, holding what the first three missions leave at the least.
        int index = MissionChain.missions.ToList().FindIndex(m => m.name == BuildingContent.GUEST_HOUSE_MISSION);
        Assert.Equal(3, index);
        // Objective 1 is saved as the current one, so the opening talk with Mo (objective 0)
        // counts as done.
        run.Start(wood: 6, stone: 4, coins: 10, saved: () => MissionRun.SetSaved(index, 1));
        var guest = BuildingRun.Template("GuestHouse");
        var mission = MissionRun.Current;
        Assert.Equal(new[] { "Speak with Mo", "Open the build menu", "Choose the guest house", "Place the guest house", "Wait for the guest house",
            "Go inside the guest house", "Come back outside", "Speak with Mo" }, mission.m_objectives.Select(o => o.objectiveName));
        Assert.Equal("Open the build menu", MissionRun.CurrentName);
        // The spotlight is not checked in the same frame as the objective change; some time has to
        // pass first.
        run.host.StepSeconds(0.5f);
        Assert.True(TutorialUI.tutorialIsEnabled);
        Assert.Same(GameRun.Find(BuildingContent.OPEN_BUTTON).transform, TutorialUI.itself!.m_tutorialSequence![0]);

        run.game.Tap(BuildingContent.OPEN_BUTTON);
        Assert.Equal("Choose the guest house", MissionRun.CurrentName);
        run.host.StepSeconds(0.6f);
        Assert.True(TutorialUI.tutorialIsEnabled);
        Assert.Same(GameRun.Find(BuildingContent.EntryName("GuestHouse")).transform, TutorialUI.itself.m_tutorialSequence![0]);
        // Another entry's click is not the one asked for.
        EventTracker.CallEvent(new EventTracker.GameEvent(EVENT.CLICK, GameRun.Find(BuildingContent.EntryName("Cottage")).transform, null));
        Assert.Equal("Choose the guest house", MissionRun.CurrentName);
        run.game.Tap(BuildingContent.EntryName("GuestHouse"));
        Assert.Equal("Place the guest house", MissionRun.CurrentName);
        // Building mode shows no spotlight: the confirm button stays reachable.
        Assert.False(TutorialUI.tutorialIsEnabled);
        var house = BuildingUI.itself!.m_currentBuildable!;
        // The confirm button is only usable where the preview can stand, so this covers the
        // default spot next to the player.
        Assert.True(BuildingUI.itself.m_confirmButton!.interactable, "the guest house cannot stand beside the player");
        run.game.Tap(BuildingContent.CONFIRM_BUTTON);
        Assert.Equal("Wait for the guest house", MissionRun.CurrentName);
        run.host.StepSeconds(2f);
        // The stock ends at exactly zero, which fixes the price at 6 wood, 4 stone and 10 coins.
        // The two seconds before it let the pieces land.
        Assert.Equal((0, 0, 0), (BuildingRun.Count(RESOURCE.WOOD), BuildingRun.Count(RESOURCE.STONE), BuildingRun.Count(RESOURCE.COIN)));

        // Steps of a quarter second keep the long wait cheap; the extra two seconds leave room for
        // the finish to be handled.
        run.host.StepSeconds(house.buildTime + 2, 0.25f);
        Assert.Equal(Building.BUILDING_STATE.BUILT, house.buildingState);
        Assert.Equal("Go inside the guest house", MissionRun.CurrentName);
        // The placed house refers back to its template, and the mission's events are matched on
        // the template's transform. That is why the next event is raised with the template and not
        // with the house.
        Assert.Same(guest, house.m_itselfBuildable);
        Assert.NotNull(house.entrance_object!.GetComponent<TransitionRadius>());
        MissionRun.Raise(EVENT.GO_INSIDE_HOUSE, guest.transform);
        Assert.Equal("Come back outside", MissionRun.CurrentName);
        MissionRun.Raise(EVENT.GO_OUTSIDE);
        Assert.Equal("Speak with Mo", MissionRun.CurrentName);

        var entries = EngineObject.FindObjectsOfType<BuildButton>(true);
        // Reads the live entry at each call, so the same array shows the state before and after
        // the unlock.
        bool Open(string t) => entries.Single(b => b.sceneObject.name == BuildingContent.EntryName(t)).buildingUnlocked;
        Assert.False(Open("FuelStation") || Open("BathHouse"));
        // Speaking with the mission giver completes the last objective, and the two entries open
        // only after that.
        MissionRun.Raise(EVENT.SPEAK, mission.m_missionGiver!.transform);
        run.host.StepSeconds(1f);
        Assert.True(Open("FuelStation") && Open("BathHouse"));
        Assert.False(Open("CottageBig"));
        // The unlock is recorded under the entry's object name, such as "BathHouseButton", not
        // under the template's name.
        Assert.Contains(BuildingContent.EntryName("BathHouse"), BuildingData.itself!.unlockedBuildings);
    }
}
