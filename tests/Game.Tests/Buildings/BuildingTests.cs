/*
 * Follows a building from its footprint to its owner, in a game started by BuildingRun.
 * CheckIfAvailable snaps a preview to the grid and fills m_nodesOccupied, so the tests that move
 * people off a preview call it first. BuildingRun.Construct goes on to a construction site with
 * its countdown, and Build or a shortened timeLeft brings that site to BUILT. Finishing takes
 * further frames, hence the steps between the change of state and the checks on the event, the
 * site and the owner.
 */
using System.Numerics;
using Engine;
using Game.Tests.Town;
using VexaWORKS;
using RESOURCE = Game.ResourceSystem.RESOURCE_TYPE;

namespace Game.Tests.Buildings;

/// <summary>A building's footprint, the places it finds for those standing on it, its countdown and its owner.</summary>
public sealed class BuildingTests : IDisposable
{
    readonly BuildingRun run = new();

    public void Dispose() => run.Dispose();

    static WorldGrid.Node Node(int x, int z) => WorldGrid.itself!.ReturnAtPosition(x, z)!;

    static Building Preview(string template)
    {
        var b = EngineObject.Instantiate(BuildingRun.Template(template)).GetComponent<Building>()!;
        b.m_itselfBuildable = BuildingRun.Template(template);
        return b;
    }

    public static TheoryData<string, bool> Footprints() => new()
    {
        { "free", true },
        { "tree", true },
        { "zone", false },
        { "building", false },
        { "edge", false },
    };

    [Theory]
    [MemberData(nameof(Footprints))]
    public void A_footprint_snaps_to_the_grid_and_takes_trees_but_not_zones_buildings_or_the_edge(string onCell, bool free)
    {
        run.Start();
        var b = Preview("CottageSmall");
        // The small cottage covers two cells each way. Around (3.2, 7.9) those are x 3 and 4 and z
        // 7 and 8, and their middle is (3.5, 7.5), where the building ends up.
        var at = new Vector3(3.2f, 0, 7.9f);
        switch (onCell)
        {
            case "tree": Node(4, 7).SetOccupied(new SceneObject("Tree"), true, true, false); break;
            // Like the tree's, this cell is occupied, but no object is bound to it and the third
            // argument is false; that is enough for a refusal.
            case "zone": Node(3, 8).SetOccupied(null, true, false, false); break;
            case "building": Node(4, 8).m_buildingBinded = Preview("Cottage"); break;
            case "edge": at = new Vector3(39.2f, 0, 7.9f); break;
        }
        Assert.Equal(free, b.CheckIfAvailable(at));
        // The snap happens on refusal too, so a preview over a taken place still sits on the grid.
        if (onCell != "edge") Assert.Equal(new Vector3(3.5f, 0, 7.5f), b.transform.position);
        if (!free)
        {
            // One bad cell of the four empties the whole list, so a refused check leaves no
            // partial footprint behind.
            Assert.Empty(b.m_nodesOccupied);
            return;
        }
        Assert.Equal(new[] { (3, 7), (3, 8), (4, 7), (4, 8) }, b.m_nodesOccupied.Select(n => n.ReturnNodePosition()));
    }

    [Fact]
    public void Construction_removes_what_stands_on_the_footprint_but_town_people_and_marks_it_for_the_building()
    {
        run.Start();
        var tree = new SceneObject("Tree");
        var person = new SceneObject("Person");
        person.AddComponent<Character>();
        Node(3, 7).SetOccupied(tree, true, true, false);
        Node(4, 8).SetOccupied(person, true, true, true);
        // Node (4, 8) is the upper corner of the footprint, so the cells are again x 3 and 4, z 7
        // and 8, with the tree and the person at opposite corners.
        var b = BuildingRun.Construct("CottageSmall", 4, 8);
        run.host.Step();
        Assert.True(tree == null);
        Assert.True(person != null);
        foreach (var node in b.m_nodesOccupied)
        {
            Assert.Same(b, node.m_buildingBinded);
            Assert.True(node.isOccupied);
            Assert.False(node.canBuildPath);
        }
        // The door row stays walkable; the zone, detached where it stood, marks the body when it runs.
        Assert.Same(b.sceneObject, Node(3, 7).m_objectBinded);
        Assert.True(Node(3, 7).isWalkable);
        Assert.Null(b.m_ocuppiedZone!.transform.parent);
        Assert.False(Node(3, 8).isWalkable);
    }

    [Fact]
    public void Nobody_standing_on_a_six_by_four_footprint_is_sent_into_it()
    {
        run.Start();
        var b = Preview("GuestHouse");
        Assert.True(b.CheckIfAvailable(new Vector3(0.5f, 0, 0.5f)));
        var cells = b.m_nodesOccupied.ToList();
        Assert.Equal(24, cells.Count);
        // A wall of occupied cells along the west side leaves the first corner its southern neighbours only.
        for (int z = -2; z <= 3; z++) Node(-3, z).SetOccupied(null, true, true, false);
        var walker = new SceneObject("Walker").transform;
        // Each cell is tried twenty times, so a place that differs from call to call has many
        // chances to fall inside.
        for (int round = 0; round < 20; round++)
            foreach (var cell in cells)
            {
                walker.position = new Vector3(cell.nodePosition.x, 0, cell.nodePosition.z);
                var to = b.FindPositionForTarget(walker, false);
                Assert.False(OnGuestHouse(to), "sent to " + to + " from " + cell);
            }
        // Off the footprint, or too far, nobody moves.
        walker.position = new Vector3(10, 0, 0);
        // At x 10 the walker is 6.5 past the eastern edge at 3.5. The method answers with the
        // walker's own position, which is how a caller sees that no move is needed.
        Assert.Equal(walker.position, b.FindPositionForTarget(walker, false));
    }

    /// <summary>On the cells of a guest house placed at node (1, 1): x −2 … 3, z −1 … 2.</summary>
    static bool OnGuestHouse(Vector3 p) => p.X > -2.5f && p.X < 3.5f && p.Z > -1.5f && p.Z < 2.5f;

    [Fact]
    public void A_character_stepping_aside_takes_the_cell_it_is_given()
    {
        run.Start();
        var b = Preview("GuestHouse");
        Assert.True(b.CheckIfAvailable(new Vector3(0.5f, 0, 0.5f)));
        var person = new SceneObject("Person");
        person.AddComponent<Character>();
        person.transform.position = new Vector3(0, 0, 0);
        // Moves the person and binds them to the new cell: (−3, −2), which touches the corner cell
        // (−2, −1) diagonally.
        b.FindPlaceForCharacters();
        Assert.False(OnGuestHouse(person.transform.position), "still on the footprint at " + person.transform.position);
        // The first corner's first free neighbour.
        Assert.Same(person, Node(-3, -2).m_objectBinded);
    }

    /// <summary>
    /// Two units at most are shown and the rest is cut off: 4000 is one hour and 400 seconds, of
    /// which 6 whole minutes are kept and 40 seconds dropped. 3630 keeps its zero minutes, and 125
    /// is 2 × 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(4000, "1h 6min")]
    [InlineData(3630, "1h 0min")]
    [InlineData(125, "2min 5s")]
    [InlineData(59, "59s")]
    public void Countdown_labels_read_hours_and_minutes_minutes_and_seconds_or_seconds(int left, string text) =>
        Assert.Equal(text, BuildingTimer.Format(left));

    [Fact]
    public void The_countdown_counts_game_seconds_over_its_site_facing_the_camera_and_stops_while_the_game_is_paused()
    {
        run.Start();
        var b = BuildingRun.Construct("Cottage", 4, 4);
        var timer = EngineObject.FindObjectOfType<BuildingTimer>()!;
        Assert.Equal(b.transform.position + new Vector3(0, BuildingTimer.OFFSET_Y, 0), timer.transform.position);
        Assert.Equal(PlayerCameraController.itself!.m_camera!.transform.eulerAngles, timer.transform.eulerAngles);
        Assert.Equal("45s", timer.m_textTimer!.text);
        Assert.Contains(timer, UISystem.itself!.m_buildingTimersOnScreen!);
        // The cottage takes 45 seconds. After 10.5, ten whole seconds have been taken off, which
        // leaves 35, while the filler moves smoothly and stands at 10.5 / 45, about 0.233.
        run.host.StepSeconds(10.5f, 0.25f);
        Assert.Equal(35, b.buildTimeLeft);
        Assert.Equal("35s", timer.m_textTimer.text);
        Assert.Equal(b.transform.position + new Vector3(0, BuildingTimer.OFFSET_Y, 0), timer.transform.position);
        Assert.Equal(10.5f / 45, timer.m_timeFiller!.fillAmount, 0.001f);
        Time.timeScale = 0;
        run.host.StepSeconds(5f, 0.25f);
        Assert.Equal(35, b.buildTimeLeft);
        Time.timeScale = 1;
        // Hidden by the HUD it keeps counting.
        UISystem.itself.SetBuildingTimersActive(false);
        // 34.5 seconds were left, so 35.5 passes the end with one to spare.
        run.host.StepSeconds(35.5f, 0.25f);
        Assert.Equal(Building.BUILDING_STATE.BUILT, b.buildingState);
        Assert.Equal(0, b.buildTimeLeft);
        Assert.True(timer == null);
        Assert.DoesNotContain(timer, UISystem.itself.m_buildingTimersOnScreen!);
    }

    [Fact]
    public void A_finished_house_shrinks_its_site_pops_up_opens_its_door_and_counts_as_built()
    {
        run.Start();
        var b = BuildingRun.Construct("GuestHouse", 4, 4);
        run.host.Step();
        var site = b.m_constructionSite!;
        Assert.Same(b.transform, site.transform.parent);
        Assert.False(b.entrance_object!.activeSelf);
        EngineObject.FindObjectOfType<BuildingTimer>()!.timeLeft = 1;
        run.host.StepSeconds(1.05f);
        Assert.Equal(Building.BUILDING_STATE.BUILT, b.buildingState);
        Assert.True(site.GetComponent<Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(Building.DESTROY_TRIGGER));
        Assert.True(b.entrance_object.activeSelf);
        Assert.True(b.m_showWhenBuilt!.activeSelf);
        // BUILT comes first and the BUILD event later, once the site has had time to shrink and
        // go, so the state alone doesn't mean that listeners have been told.
        Assert.False(BuildingRun.Raised(EventTracker.EVENT_TYPE.BUILD, b.m_itselfBuildable!.transform));
        run.host.StepSeconds(0.6f);
        Assert.True(site == null);
        Assert.True(BuildingRun.Raised(EventTracker.EVENT_TYPE.BUILD, b.m_itselfBuildable.transform));
        Assert.All(b.m_buildingPlaceholder!.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true), r => Assert.True(r.enabled));
    }

    [Fact]
    public void A_hidden_house_finishes_when_it_shows_again()
    {
        run.Start();
        var b = BuildingRun.Construct("CottageSmall", 4, 4);
        EngineObject.FindObjectOfType<BuildingTimer>()!.timeLeft = 1;
        run.host.StepSeconds(1.05f);
        // A close-up hides the houses near the camera.
        b.sceneObject.SetActive(false);
        // A visible house needs about 0.6 seconds from this point, as the test above shows, yet
        // after three the event has not come. The finish that was held up while hidden is carried
        // through once the house is active again.
        run.host.StepSeconds(3f);
        Assert.False(BuildingRun.Raised(EventTracker.EVENT_TYPE.BUILD, b.m_itselfBuildable!.transform));
        b.sceneObject.SetActive(true);
        run.host.StepSeconds(1f);
        Assert.True(BuildingRun.Raised(EventTracker.EVENT_TYPE.BUILD, b.m_itselfBuildable.transform));
        Assert.NotNull(b.ReturnHouseCharacter());
    }

    [Fact]
    public void An_owner_standing_free_moves_in_a_missing_one_is_copied_once_and_a_second_house_of_that_kind_stays_empty()
    {
        run.Start();
        // Taken before anything is built, since the scene may hold casual characters of its own.
        int casualsBefore = EngineObject.FindObjectsOfType<Character>().Count(c => c.npcType == Character.NPC_TYPE.CASUAL);
        // The scene's refueller has no house: the first fuel station takes it in.
        var rosie = EngineObject.Instantiate(Resources.Load<SceneObject>(Character.TEMPLATE_FOLDER + "Refueller")!);
        rosie.transform.position = new Vector3(-20, 0, -20);
        var first = BuildingRun.Construct("FuelStation", 4, 4);
        first.Build();
        run.host.StepSeconds(1.5f);
        Assert.Same(rosie.transform, first.ReturnHouseCharacter());
        Assert.True(rosie.GetComponent<Character>()!.characterHasHouse);
        // A casual neighbour moves in beside every house but a casual one's.
        int casuals = EngineObject.FindObjectsOfType<Character>().Count(c => c.npcType == Character.NPC_TYPE.CASUAL);
        // The one extra is the neighbour that came with the fuel station.
        Assert.Equal(casualsBefore + 1, casuals);

        EngineObject.Destroy(rosie);
        run.host.Step();
        // Both bath houses are under construction before either is built. Build then runs on this
        // one first, so it gets the owner and the other finds that the only one is housed.
        var second = BuildingRun.Construct("BathHouse", -10, 4);
        var third = BuildingRun.Construct("BathHouse", -10, -6);
        second.Build();
        third.Build();
        run.host.StepSeconds(1.5f);
        var bob = second.ReturnHouseCharacter()!;
        Assert.Equal(Character.NPC_TYPE.BATHMAN, bob.GetComponent<Character>()!.npcType);
        Assert.True(bob.GetComponent<Character>()!.characterHasHouse);
        Assert.Null(third.ReturnHouseCharacter());
    }

    [Fact]
    public void Confirming_moves_the_player_off_the_footprint()
    {
        run.Start();
        run.host.StepSeconds(0.5f);
        // This spot lies on the footprint, which for node (1, 1) runs from x −2 to 3 and z −1 to
        // 2, so a player left standing would fail the check below.
        GameRun.Player.transform.position = new Vector3(0, 0, 0);
        var b = BuildingRun.Construct("GuestHouse", 1, 1);
        Assert.False(OnGuestHouse(GameRun.Player.transform.position), "the player stands at " + GameRun.Player.transform.position);
        Assert.True(BuildingRun.Raised(EventTracker.EVENT_TYPE.CONSTRUCT, b.m_itselfBuildable!.transform));
    }
}
