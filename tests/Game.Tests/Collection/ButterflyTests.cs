/*
 * Checks what follows when a butterfly is caught, from the net to the hand, the close-up, the
 * dialog and the book. Each test starts a CollectionRun, places butterflies and steps frames of
 * 0.02 s, then reads the outcome from the butterfly and from the game's static instances (dialog,
 * camera rig, book, collection). Start has to come first, because it loads the map that those
 * instances belong to. The waits are chosen around the net's 0.25 s, after which the catch goes to
 * the hand.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Missions;
using static Game.Butterfly;
using static Game.PlayerController;
using EVENT = Game.EventTracker.EVENT_TYPE;

namespace Game.Tests.Collection;

/// <summary>Catching a butterfly with the net: a new kind, a known kind, a mission's catch, the wings, and the kinds drawn.</summary>
public sealed class ButterflyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own run and
    /// Dispose ends it.
    /// </summary>
    readonly CollectionRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>Beside the player, within the net's reach.</summary>
    static readonly Vector3 near = new(0.7f, 1.2f, 0.5f);

    [Fact]
    public void A_new_kind_sticks_to_the_net_moves_to_the_hand_for_a_close_up_and_nice_then_opens_its_page()
    {
        run.Start();
        var butterfly = run.Butterfly(near, 7);
        run.Tap(butterfly.transform.position);
        Assert.Equal(BUTTERFLY_STATE.CATCHED_IN_NET, butterfly.state);
        Assert.Same(butterfly, m_catchedButterfly);
        Assert.Equal(PlayerToolManager.PLAYER_TOOLS.NET, CollectionRun.Tools.currentToolUsed);
        Assert.Contains(EventTracker.raisedEvents, e => e.eventType == EVENT.CATCH_BUTTERFLY && e.eventObject == butterfly.transform);
        Assert.Contains(CollectionRun.Entries, e => e.objectType == CollectionManager.COLLECTION_OBJECT_TYPE.Butterfly && e.index == 7);
        Assert.Same(butterfly.m_highQualityMesh, butterfly.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.True(Vector3.Distance(CollectionRun.Tools.ReturnButterflyNet().position, butterfly.transform.position) < 0.01f);

        // The two waits bracket the net's 0.25 s: after 0.2 s the butterfly is still in the net,
        // after 0.3 s it is in the hand.
        run.Seconds(0.2f);
        Assert.Equal(BUTTERFLY_STATE.CATCHED_IN_NET, butterfly.state);
        run.Seconds(0.1f);
        Assert.Equal(BUTTERFLY_STATE.IN_HAND, butterfly.state);
        var dialog = DialogUI.itself!;
        Assert.Equal(DialogUI.DIALOG_STATE.ACTIVE, dialog.state);
        Assert.Equal(CollectionKinds.butterflies[7].name, dialog.characterName);
        Assert.Equal(new[] { "Nice!" }, dialog.dialogLines);
        Assert.Equal(PlayerCameraController.CAMERA_STATE.CINEMATIC, PlayerCameraController.itself!.cameraState);
        // Gives the move from net to hand time to end. The target is the right palm, shifted 0.15
        // forward and 0.05 up, so the butterfly sits on the palm and not inside it.
        run.Seconds(0.6f);
        var palm = CollectionRun.Tools.m_rightPalm!.position + 0.15f * CollectionRun.Player.transform.forward + 0.05f * Vector3.UnitY;
        Assert.True(Vector3.Distance(palm, butterfly.transform.position) < 0.05f, "the butterfly is in the hand");

        dialog.FinishDialogUI();
        run.Seconds(0.5f);
        // The engine's == treats a destroyed object as null although the variable still holds a
        // reference, so Assert.Null would not do here.
        Assert.True(butterfly == null, "the whole butterfly is gone");
        Assert.True(m_catchedButterfly == null);
        Assert.Equal(CollectionUI.COLLECTION_BOOK_STATE.ENABLED, CollectionRun.Book.collectionBookState);
        Assert.Equal(CollectionUI.SELECTED_FIELD.BUTTERFLIES, CollectionRun.Book.selectedField);
        // Kind 7 is the middle of kinds 0 to 14, so its page stands halfway down.
        Assert.Equal(0.5f, CollectionRun.Book.m_butterflyRect!.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void A_known_kind_ends_with_the_player_idle_and_the_book_shut()
    {
        run.Start();
        // Storing kind 2 before the catch is what makes it a known kind. The single entry at the
        // end shows that the catch added no second one.
        CollectionManager.AddCollectionObject(CollectionKinds.ButterflyEntry(2), out _);
        var butterfly = run.Butterfly(near, 2);
        butterfly.SetAsCatched();
        Assert.True(butterfly.unlocked);
        run.Seconds(0.4f);
        DialogUI.itself!.FinishDialogUI();
        run.Seconds(0.5f);
        Assert.True(butterfly == null);
        Assert.Equal(CollectionUI.COLLECTION_BOOK_STATE.DISABLED, CollectionRun.Book.collectionBookState);
        Assert.Equal(PLAYER_STATE.IDLE, CollectionRun.Player.ReturnPlayerState());
        Assert.Single(CollectionRun.Entries);
    }

    [Fact]
    public void A_catch_the_mission_waits_for_removes_the_butterfly_at_once_without_close_up_or_dialog()
    {
        run.Start();
        // Set after Start, which clears the current mission. The second step is there so that
        // progress can be seen: the catch completes the first and "Then" becomes current.
        MissionRun.Chain(MissionRun.MissionOf(SceneList.SCENE_INDEX.MAIN_MAP,
            MissionRun.Step("Catch a butterfly", EVENT.CATCH_BUTTERFLY), MissionRun.Step("Then", EVENT.EAT)));
        var butterfly = run.Butterfly(near, 4);
        butterfly.SetAsCatched();
        run.host.Step(1, CollectionRun.Frame);
        Assert.True(butterfly == null);
        Assert.Equal("Then", MissionRun.CurrentName);
        // Waits past the net's 0.25 s, when a close-up would have begun, so the two checks below
        // cannot pass merely by looking too early.
        run.Seconds(0.5f);
        Assert.NotEqual(PlayerCameraController.CAMERA_STATE.CINEMATIC, PlayerCameraController.itself!.cameraState);
        Assert.DoesNotContain("Nice!", DialogUI.itself!.dialogLines);
    }

    [Fact]
    public void Only_the_caught_butterflys_wings_stop()
    {
        run.Start();
        var caught = run.Butterfly(near, 1);
        // Both butterflies are of kind 1, so a wing speed written to a material they share would
        // stop this one as well. The caught one must therefore end with a material of its own.
        var other = run.Butterfly(new Vector3(-3, 1.2f, 0), 1);
        var shared = other.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal(ButterflyContent.WING_SPEED, shared.GetFloat(WING_SPEED));
        Assert.Equal(ButterflyContent.AMPLITUDE, shared.GetFloat(AMPLITUDE));
        caught.SetAsCatched();
        run.Seconds(0.4f);
        var own = caught.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.NotSame(shared, own);
        Assert.Equal(0f, own.GetFloat(WING_SPEED));
        Assert.Equal(0.1f, own.GetFloat(AMPLITUDE));
        Assert.Same(shared, other.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(ButterflyContent.WING_SPEED, shared.GetFloat(WING_SPEED));
        Assert.Same(CollectionArt.WingTexture(1), shared.mainTexture);
    }

    [Fact]
    public void Every_kind_is_drawn_and_a_kind_without_its_material_keeps_the_mesh_look_with_a_warning()
    {
        run.Start();
        var butterfly = run.Butterfly(near, 0);
        butterfly.m_collectionObject = Enumerable.Range(0, CollectionKinds.butterflies.Count).Select(CollectionKinds.ButterflyEntry).ToArray();
        var seen = new HashSet<int>();
        // If the draw is even, each of the 15 kinds comes up about 200 times in 3000, so a missing
        // kind points to the drawing and not to bad luck.
        for (int i = 0; i < 3000; i++)
        {
            butterfly.PickKind();
            seen.Add(butterfly.m_collectiveObject!.index);
        }
        Assert.Equal(Enumerable.Range(0, 15), seen.Order());

        // Two materials for fifteen kinds: kind 9 has none.
        var template = Resources.Load<SceneObject>(ButterflyContent.TEMPLATE)!;
        // Instantiated by hand because run.Butterfly steps a frame before it returns. The kind and
        // the materials must be set before that first step, in which the body picks its look and
        // lets the materials go.
        var o = EngineObject.Instantiate(template);
        var body = o.transform.Find(ButterflyContent.BODY_NAME)!.GetComponent<Butterfly>()!;
        body.m_collectionObject = new[] { CollectionKinds.ButterflyEntry(9) };
        // Keeps only indices 0 and 1, so index 9 lies past the end of the array.
        body.m_materials = ButterflyContent.Materials()[..2];
        var before = body.GetComponent<MeshRenderer>()!.sharedMaterial;
        run.host.Step(1, CollectionRun.Frame);
        Assert.Same(before, body.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Contains(run.game.Warnings, w => w.Contains("Star Wing") == false && w.Contains(CollectionKinds.butterflies[9].name));
        Assert.True(body.m_materials == null, "the materials are let go once it has started");
    }
}
