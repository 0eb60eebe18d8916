/*
 * Checks the quest arrow's pose, place, shape, visibility and layer handling in a running scene.
 * The arrow has two parts that move separately: a holder that stays at the player and turns
 * towards the target, and a model, carrying the animator, that lies ahead of the player or stands
 * over the target. Some tests switch the mission manager off and call RefreshTarget,
 * SetQuestArrowVisible and RefreshAngle themselves, while others let the chain drive the arrow
 * through host frames. Start comes first in each test, since the arrow and the player belong to
 * the scene.
 */
using System.Numerics;
using Engine;
using static Game.Tests.Missions.MissionRun;
using EVENT = Game.EventTracker.EVENT_TYPE;
using RESOURCE = Game.ResourceSystem.RESOURCE_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Missions;

/// <summary>The quest arrow: its two poses, visibility, target gate and layer swap, and its height over targets.</summary>
public sealed class QuestArrowTests : IDisposable
{
    readonly MissionRun run = new();

    public void Dispose() => run.Dispose();

    static QuestArrow Arrow => QuestArrow.itself!;
    /// <summary>
    /// The model is the animator's own transform; Arrow.transform is the holder, which the tests
    /// check separately.
    /// </summary>
    static Transform Model => Arrow.m_arrowAnimator!.transform;

    /// <summary>An object <paramref name="distance"/> east of the player, at its height.</summary>
    static Transform Beside(float distance, string name = "target")
    {
        var o = new SceneObject(name);
        o.transform.position = Hero.transform.position + new Vector3(distance, 0, 0);
        return o.transform;
    }

    /// <summary>
    /// The limit is inclusive: at exactly 3 the arrow stands upright, and at 3.01 it lies flat.
    /// </summary>
    [Theory]
    [InlineData(3.0f, QuestArrow.ARROW_STATE.VERTICAL)]
    [InlineData(3.01f, QuestArrow.ARROW_STATE.HORIZONTAL)]
    public void The_arrow_stands_over_a_target_within_3_and_lies_flat_pointing_at_one_farther(float distance, QuestArrow.ARROW_STATE pose)
    {
        run.Start(S.TUTORIAL);
        // The arrow is driven by hand here, with the player at rest.
        Manager.enabled = false;
        // Besides letting the player settle, this outlasts the half-second hold on target changes,
        // so the RefreshTarget below takes effect at once.
        run.host.StepSeconds(1f);
        var target = Beside(distance);
        Arrow.RefreshTarget(target);
        Arrow.SetQuestArrowVisible(true);
        // The event only supplies the height here: SPEAK gives the 1.5 that the upright branch
        // expects.
        Arrow.SetQuestArrowYOffset(new EventTracker.GameEvent(EVENT.SPEAK, target, null));
        // Repeated so the pose can settle; the upright check then accepts a tilt from 85 to 90.01
        // degrees instead of an exact angle.
        for (int i = 0; i < 40; i++) Arrow.RefreshAngle();
        Assert.Same(target, Arrow.m_currentTarget);
        Assert.Equal(pose, Arrow.arrowState);
        Assert.Equal(pose == QuestArrow.ARROW_STATE.VERTICAL, Arrow.m_arrowAnimator!.GetBool(QuestArrow.VERTICAL_BOOL));
        var p = Hero.transform.position;
        // The holder takes the player's X and Z but a fixed height, so the player's own Y does not
        // move it.
        Assert.Equal(new Vector3(p.X, QuestArrow.HOLDER_HEIGHT, p.Z), Arrow.transform.position);
        if (pose == QuestArrow.ARROW_STATE.VERTICAL)
        {
            Assert.True(Vector3.Distance(target.position + new Vector3(0, 1.5f, 0), Model.position) < 1e-3f, "upright, 1.5 over a character to speak to");
            Assert.InRange(Model.localEulerAngles.X, 85f, 90.01f);
        }
        else
        {
            // The offset lies along the holder's local Z. With the holder turned to 90 degrees
            // that axis points along world +X, which is why the world check below adds the same
            // length to X. It copies the player's Y into the model's position, so height is left
            // out of the comparison.
            Assert.Equal(new Vector3(0, 0, QuestArrow.ARROW_OFFSET_FORWARD), Model.localPosition);
            // East of the player: the holder turns to a bearing of 90 degrees.
            Assert.True(Vector3.Distance(p + new Vector3(QuestArrow.ARROW_OFFSET_FORWARD, 0, 0), Model.position with { Y = p.Y }) < 1e-3f);
        }
    }

    /// <summary>The drawn arrow's corners in the world.</summary>
    static List<Vector3> DrawnPoints()
    {
        // Gathers the vertices of every mesh under the model, each moved by its own transform's
        // matrix, so the measurements include the pose and scale as drawn.
        var points = new List<Vector3>();
        foreach (var filter in Model.GetComponentsInChildren<Engine.Rendering.MeshFilter>())
        {
            var m = filter.transform.localToWorldMatrix;
            foreach (var v in filter.sharedMesh!.vertexSpan) points.Add(Vector3.Transform(v, m));
        }
        return points;
    }

    /// <summary>
    /// The rows at distance 6 give the flat pose at several bearings; the one at 2 is inside the
    /// limit of 3 and gives the upright pose.
    /// </summary>
    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(6f, 90f)]
    [InlineData(6f, 180f)]
    [InlineData(6f, 225f)]
    [InlineData(2f, 180f)]
    public void The_arrow_is_flat_across_the_view_so_it_reads_as_pointing_whichever_way_the_target_lies(float distance, float bearing)
    {
        run.Start(S.TUTORIAL);
        Manager.enabled = false;
        run.host.StepSeconds(1f);
        var p = Hero.transform.position;
        var target = new SceneObject("target").transform;
        // Bearings run from +Z towards +X: 90 gives (1, 0, 0), 180 gives (0, 0, -1) and 225 about
        // (-0.71, 0, -0.71).
        float b = bearing * MathF.PI / 180f;
        target.position = p + distance * new Vector3(MathF.Sin(b), 0, MathF.Cos(b));
        Arrow.RefreshTarget(target);
        Arrow.SetQuestArrowVisible(true);
        for (int i = 0; i < 60; i++)
        {
            run.host.Step();
            Arrow.RefreshAngle();
        }
        var points = DrawnPoints();
        Assert.NotEmpty(points);
        bool upright = Arrow.arrowState == QuestArrow.ARROW_STATE.VERTICAL;
        // Flat on the ground, or upright across the follow camera's line of sight (which runs along +z):
        // a solid cone or box seen end-on from above reads as a disc, not as a direction.
        var across = upright ? Vector3.UnitZ : Vector3.UnitY;
        // An upright arrow points down at its target, a flat one from the player towards it.
        var way = upright ? -Vector3.UnitY : Vector3.Normalize(target.position - p);
        // Projecting the points on the across axis and taking maximum minus minimum gives the
        // thickness, wherever the arrow stands.
        float thick = points.Max(v => Vector3.Dot(v, across)) - points.Min(v => Vector3.Dot(v, across));
        Assert.True(thick < 0.15f, $"the arrow is {thick:0.00} thick across the view");
        // Its tip, the point farthest the way it points, lies on the line to the target.
        var tip = points.MaxBy(v => Vector3.Dot(v, way));
        // The line to the target passes through the target for an upright arrow and through the
        // player for a flat one.
        var axisPoint = upright ? target.position : p;
        var off = tip - axisPoint;
        // Removing the parts along the pointing direction and across the view leaves only the
        // sideways error. At bearing 90 the X and Y parts go, and what remains is how far the tip
        // strays in Z.
        off -= Vector3.Dot(off, way) * way;
        off -= Vector3.Dot(off, across) * across;
        Assert.True(off.Length() < 0.05f, $"the tip stands {off.Length():0.00} off the line to the target");
    }

    [Fact]
    public void Disabled_and_enabled_again_the_arrow_stays_hidden_until_it_is_next_asked_to_show()
    {
        run.Start(S.TUTORIAL);
        Arrow.SetQuestArrowVisible(true);
        Assert.True(Arrow.m_arrowAnimator!.GetBool(QuestArrow.ENABLED_BOOL));
        Arrow.SetQuestArrowEnabled(false);
        Assert.False(Arrow.m_arrowAnimator.GetBool(QuestArrow.ENABLED_BOOL));
        // A request made while disabled is dropped, not remembered: the flag is still false after
        // enabling, until the next request. No frame is stepped in this test, so only these calls
        // act on the arrow.
        Arrow.SetQuestArrowVisible(true);
        Assert.False(Arrow.m_arrowAnimator.GetBool(QuestArrow.ENABLED_BOOL));
        Arrow.SetQuestArrowEnabled(true);
        Assert.False(Arrow.m_arrowAnimator.GetBool(QuestArrow.ENABLED_BOOL));
        Arrow.SetQuestArrowVisible(true);
        Assert.True(Arrow.m_arrowAnimator.GetBool(QuestArrow.ENABLED_BOOL));
    }

    /// <summary>
    /// For COLLECT the height depends on the resource, 2 for wood and 1 for stone; the other rows
    /// carry no resource and depend on the event type alone, with CLICK giving 0.
    /// </summary>
    [Theory]
    [InlineData(EVENT.COLLECT, RESOURCE.WOOD, 2f)]
    [InlineData(EVENT.COLLECT, RESOURCE.STONE, 1f)]
    [InlineData(EVENT.PICK_UP_ITEM, null, 0.5f)]
    [InlineData(EVENT.GO_INSIDE_HOUSE, null, 1.5f)]
    [InlineData(EVENT.CLICK, null, 0f)]
    public void The_upright_arrows_height_follows_the_condition(EVENT type, RESOURCE? resource, float height)
    {
        run.Start(S.TUTORIAL);
        Arrow.SetQuestArrowYOffset(new EventTracker.GameEvent(type, null, resource is RESOURCE r ? new Resource { resourceType = r, resourceCount = 1 } : null));
        Assert.Equal(height, Arrow.yOffset);
    }

    [Fact]
    public void On_the_town_map_the_arrow_woken_after_the_chain_started_stands_over_the_giver_at_a_speakers_height()
    {
        // No test chain is put in place, so the scene's own mission chooses the target; the SPEAK
        // check below confirms that the expected height of 1.5 applies.
        run.Start(S.MAIN_MAP);
        run.host.StepSeconds(1f);
        var giver = Arrow.m_currentTarget!;
        Assert.Equal(EVENT.SPEAK, Current.ReturnCurrentObjective()!.m_objectiveCompletionEvent!.eventType);
        // An offset of (1.5, 0, 2) is 2.5 from the giver, inside the limit of 3, so the arrow must
        // turn upright.
        Hero.transform.position = giver.position + new Vector3(1.5f, 0, 2f);
        run.host.StepSeconds(1f);
        Assert.Equal(QuestArrow.ARROW_STATE.VERTICAL, Arrow.arrowState);
        Assert.True(Vector3.Distance(giver.position + new Vector3(0, 1.5f, 0), Model.position) < 1e-3f, "the arrow stands at " + Model.position);
    }

    [Fact]
    public void A_collection_of_wood_points_2_over_the_nearest_tree_and_a_build_objective_hides_the_arrow()
    {
        run.Start(S.TUTORIAL);
        var tree = WorldGenerator.FindNearestResourceSource(RESOURCE.WOOD)!;
        // Two units away keeps the player within upright range and this tree the nearest, which
        // the target check relies on.
        Hero.transform.position = tree.position + new Vector3(2, 0, 0);
        var house = new SceneObject("house").transform;
        // The collect step names no target, so the arrow has to find the tree itself. The build
        // step does name one, so the arrow hiding later is not for want of a target.
        Chain(MissionOf(S.TUTORIAL, Step("Collect wood", EVENT.COLLECT, null, RESOURCE.WOOD, 1), Step("Build", EVENT.BUILD, house)));
        run.host.StepSeconds(1f);
        Assert.Same(tree, Arrow.m_currentTarget);
        Assert.True(Vector3.Distance(tree.position + new Vector3(0, 2, 0), Model.position) < 1e-3f);

        // One wood meets the count of 1, and the objective must change within this call, before
        // any frame.
        Inventory.AddItem(RESOURCE.WOOD, 1);
        Assert.Equal("Build", CurrentName);
        run.host.StepSeconds(1f);
        Assert.False(Arrow.m_arrowAnimator!.GetBool(QuestArrow.ENABLED_BOOL));
    }

    [Fact]
    public void The_target_goes_on_the_top_layer_at_most_every_half_second_and_the_old_one_gets_its_own_layer_back()
    {
        run.Start(S.TUTORIAL);
        var first = Beside(6, "first");
        // The two objects start on different layers, so a swap that put back one fixed layer, or
        // the other object's, would be caught.
        first.sceneObject.layer = LayerMask.NameToLayer("Default");
        var second = Beside(8, "second");
        second.sceneObject.layer = LayerMask.NameToLayer("Interactable");
        int top = LayerMask.NameToLayer("InteractableTopLayer");
        run.host.StepSeconds(1f);

        Arrow.RefreshTarget(first);
        Assert.Equal(top, first.sceneObject.layer);
        // No time has passed since the first target was taken, so this change is refused and the
        // first stays current.
        Arrow.RefreshTarget(second);
        Assert.Same(first, Arrow.m_currentTarget);
        // Exactly half a second is enough for the next change to be accepted.
        run.host.StepSeconds(0.5f);
        Arrow.RefreshTarget(second);
        Assert.Same(second, Arrow.m_currentTarget);
        Assert.Equal(top, second.sceneObject.layer);
        Assert.Equal(LayerMask.NameToLayer("Default"), first.sceneObject.layer);
        run.host.StepSeconds(0.5f);
        Arrow.RefreshTarget(first);
        Assert.Equal(LayerMask.NameToLayer("Interactable"), second.sceneObject.layer);
    }

    [Fact]
    public void A_second_arrow_in_the_scene_removes_itself()
    {
        run.Start(S.TUTORIAL);
        var first = Arrow;
        var second = new SceneObject("Another arrow").AddComponent<QuestArrow>();
        // The removal is checked only after a frame has run.
        run.host.Step();
        Assert.Same(first, QuestArrow.itself);
        // The variable still holds its reference, so this is true only because the engine's
        // equality treats a destroyed component as null.
        Assert.True(second == null);
    }
}
