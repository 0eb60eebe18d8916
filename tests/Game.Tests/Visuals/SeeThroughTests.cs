/*
 * Loads the main map and checks how buildings in front of a character turn see-through.
 * CharacterMask moves a building's renderers to a special layer and lists the building with
 * TransparentFXCamera, which draws that layer into a texture shown over the scene through a mask
 * material. StartMap comes first in each test, as it loads the map and returns the camera
 * instance. Some tests call the camera's static methods directly with objects from Listed; the
 * last two move characters near cottages and let the masks act. Time mostly advances in steps of
 * Frame, which the fade's timing is measured in.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Game.SceneList;

namespace Game.Tests.Visuals;

/// <summary>The see-through camera's fade and texture, and the masks that put buildings on its layer.</summary>
public sealed class SeeThroughTests : IDisposable
{
    const float Frame = 1f / 60f;
    static readonly int SeeThrough = LayerMask.NameToLayer("TransparentFX");
    /// <summary>
    /// Buildings released by the player's mask or by a finished fade-out end up on this layer, not
    /// on the 0 they started on; the town character's mask in the last test gives back 0 instead.
    /// </summary>
    static readonly int Restored = LayerMask.NameToLayer("Ignore Raycast");
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    TransparentFXCamera StartMap()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        return TransparentFXCamera.itself!;
    }

    static float Alpha(TransparentFXCamera see) => see.m_maskMaterial!.GetFloat(TransparentFXCamera.ALPHA_PROPERTY);

    /// <summary>
    /// Despite the name, this does not list the object: it only puts a wall on the see-through
    /// layer, and the caller has to add it to the camera.
    /// </summary>
    static SceneObject Listed(string name)
    {
        var o = new SceneObject(name);
        Props.Part("Wall", MeshGenerator.Box(), Palette.wall, Vector3.Zero, o.transform).layer = SeeThrough;
        return o;
    }

    /// <summary>
    /// Duplicates are dropped, so comparing with a single-element array proves that all renderers
    /// found under the object share that layer.
    /// </summary>
    static int[] Layers(SceneObject o) => o.GetComponentsInChildren<Renderer>().Select(r => r.sceneObject.layer).Distinct().ToArray();

    [Fact]
    public void Every_rig_carries_the_see_through_camera_drawing_only_its_layer_into_a_screen_texture()
    {
        var see = StartMap();
        var rig = PlayerCameraController.itself!;
        var main = rig.m_camera!;
        var camera = see.m_camera!;

        // The main camera skips this layer, so a building moved there is visible only by way of
        // the texture.
        Assert.False(main.DrawsLayer(SeeThrough));
        Assert.Same(camera, rig.m_transparentFXCamera);
        Assert.Same(rig.transform, camera.transform.parent);
        // The same local pose under the same parent makes the texture line up with the main
        // picture.
        Assert.Equal(main.transform.localPosition, camera.transform.localPosition);
        Assert.Equal(main.transform.localRotation, camera.transform.localRotation);
        Assert.True(camera.orthographic);
        Assert.Equal(1 << SeeThrough, camera.cullingMask);
        // Zero alpha keeps the parts of the texture without a building clear, so the scene shows
        // there.
        Assert.Equal(new Color(0, 0, 0, 0), camera.backgroundColor);
        Assert.True(camera.depth > main.depth);
        Assert.False(camera.enabled);

        var texture = see.renderTexture!;
        Assert.Same(texture, camera.targetTexture);
        Assert.Equal((1280, 720, 16, RenderTextureFormat.ARGB32), (texture.width, texture.height, texture.depth, texture.format));
        // Two images share the texture: the masked one for normal play and the raw one for the
        // building view. At most one of them is enabled in the states tested below.
        Assert.Same(texture, see.m_maskedBuildingsImage!.texture);
        Assert.Same(texture, see.m_RawImageInCanvas!.texture);
        Assert.Equal(Shader.SeeThroughMask, see.m_maskMaterial!.shader.name);
        var canvas = see.m_transparentObjectCanvas!.GetComponent<Canvas>()!;
        // The order stays below the HUD's canvas, so the HUD is drawn over the see-through image.
        Assert.InRange(canvas.sortingOrder, 0, HudContent.CANVAS_ORDER - 1);
        Assert.False(see.m_maskedBuildingsImage.raycastTarget);

        // The rig keeps both cameras the same size as it zooms.
        rig.ZoomOut();
        run.host.StepSeconds(1f);
        Assert.Equal(main.orthographicSize, camera.orthographicSize);
    }

    [Fact]
    public void A_mask_shows_at_once_and_fades_back_out_in_about_0_29_s_before_the_camera_goes_off()
    {
        var see = StartMap();
        var wall = Listed("Wall");

        TransparentFXCamera.AddMaskedBuildings(wall);
        Assert.True(see.m_camera!.enabled && see.m_maskedBuildingsImage!.sceneObject.activeSelf && see.m_transparentObjectCanvas!.activeSelf);
        Assert.False(see.m_RawImageInCanvas!.enabled);
        run.host.Step(1, Frame);
        // A single frame already reaches the target value: there is no fade-in, only a fade-out.
        Assert.Equal(TransparentFXCamera.TARGET_TRANSPARENCY, Alpha(see));

        TransparentFXCamera.RemoveMaskedBuilding(wall);
        // The list empties at once, while the image and camera stay on until the fade has ended.
        Assert.Empty(see.m_transparentObjects);
        // At 0.27 s the value must be just short of 1, and at 0.30 s it must have arrived, which
        // brackets the 0.29 s fade.
        run.host.StepSeconds(0.27f, Frame);
        Assert.True(see.m_camera.enabled);
        Assert.InRange(Alpha(see), 0.9f, 0.999f);
        run.host.StepSeconds(0.03f, Frame);
        Assert.Equal(1f, Alpha(see));
        Assert.False(see.m_camera.enabled || see.maskEnabled || see.m_maskedBuildingsImage.sceneObject.activeSelf);

        // A fade-out that ends with objects still listed sends them back to the restored layer.
        TransparentFXCamera.AddMaskedBuildings(wall);
        run.host.Step(1, Frame);
        // This starts the fade-out without unlisting the wall, and 0.4 s is longer than the fade
        // takes.
        TransparentFXCamera.SetMaskedImageActive(false);
        run.host.StepSeconds(0.4f, Frame);
        Assert.Equal([Restored], Layers(wall));
        Assert.Empty(see.m_transparentObjects);
    }

    [Fact]
    public void Objects_are_listed_once_unlisted_ones_are_not_removed_and_the_building_view_ignores_both()
    {
        var see = StartMap();
        SceneObject a = Listed("A"), b = Listed("B"), c = Listed("C");

        TransparentFXCamera.AddMaskedBuildings(a);
        TransparentFXCamera.AddMaskedBuildings(a);
        // B was never added, so removing it must neither change the list nor start a fade-out for
        // A.
        TransparentFXCamera.RemoveMaskedBuilding(b);
        Assert.Equal([a], see.m_transparentObjects);
        Assert.True(see.transparencyEnabled);

        TransparentFXCamera.SetBuildingMode(true);
        Assert.True(see.m_RawImageInCanvas!.enabled && see.m_camera!.enabled);
        Assert.False(see.m_maskedBuildingsImage!.enabled || see.maskEnabled);
        // While the building view is open both calls do nothing: C is not added and A stays
        // listed.
        TransparentFXCamera.AddMaskedBuildings(c);
        TransparentFXCamera.RemoveMaskedBuilding(a);
        Assert.Equal([a], see.m_transparentObjects);

        // Closing it brings the mask back for what is still listed; with nothing listed the camera stops.
        TransparentFXCamera.SetBuildingMode(false);
        Assert.True(see.m_maskedBuildingsImage.enabled && see.maskEnabled && see.transparencyEnabled);
        Assert.False(see.m_RawImageInCanvas.enabled);
        // Emptying the list first means the view closes with nothing to mask, which is the case
        // where the camera has to stop.
        TransparentFXCamera.RemoveMaskedBuilding(a);
        TransparentFXCamera.SetBuildingMode(true);
        TransparentFXCamera.SetBuildingMode(false);
        Assert.False(see.m_camera.enabled);
    }

    [Fact]
    public void A_building_masked_during_the_fade_out_keeps_the_mask_on()
    {
        var see = StartMap();
        SceneObject a = Listed("A"), b = Listed("B");
        TransparentFXCamera.AddMaskedBuildings(a);
        run.host.Step(1, Frame);

        // The player walks from behind one building straight behind the next.
        TransparentFXCamera.RemoveMaskedBuilding(a);
        // Three frames are 0.05 s, well inside the fade, so B arrives while it is still running.
        run.host.Step(3, Frame);
        TransparentFXCamera.AddMaskedBuildings(b);
        // One second outlasts the fade; had it not been cancelled, the camera would be off by now
        // and B sent to the restored layer.
        run.host.StepSeconds(1f, Frame);

        Assert.True(see.m_camera!.enabled);
        Assert.Equal(TransparentFXCamera.TARGET_TRANSPARENCY, Alpha(see));
        Assert.Equal([SeeThrough], Layers(b));
    }

    [Fact]
    public void A_new_screen_size_makes_one_new_texture_and_releases_the_old()
    {
        var see = StartMap();
        // With a building masked the camera is enabled and draws, so the texture is actually
        // created before the size changes.
        TransparentFXCamera.AddMaskedBuildings(Listed("Wall"));
        run.host.Step(1, Frame);
        var old = see.renderTexture!;
        Assert.True(old.isCreated);

        run.host.SetScreenSize(1024, 600);
        run.host.Step(1, Frame);
        var made = see.renderTexture!;
        Assert.NotSame(old, made);
        Assert.False(old.isCreated);
        Assert.Equal((1024, 600), (made.width, made.height));
        // The camera and both images must be pointed at the new texture; one left behind would
        // still refer to the released one.
        Assert.Same(made, see.m_camera!.targetTexture);
        Assert.Same(made, see.m_maskedBuildingsImage!.texture);
        Assert.Same(made, see.m_RawImageInCanvas!.texture);

        // Further frames at the same size must keep this texture, otherwise a new one would be
        // allocated each frame.
        run.host.Step(5, Frame);
        Assert.Same(made, see.renderTexture);
    }

    [Fact]
    public void The_player_behind_a_cottage_sees_it_through_until_walking_away_or_the_building_view_opens()
    {
        var see = StartMap();
        var player = GameRun.Player;
        var mask = player.GetComponent<CharacterMask>()!;
        Assert.Equal(CharacterMask.MASK_STATE.ENABLED, mask.maskState);
        // The rig looks along +z: a cottage at lower z stands between the player and the camera.
        player.transform.position = new Vector3(6, 0, 2);
        var cottage = HoseDevScene.SeeThroughCottage("Cottage", new Vector3(6, 0, -0.2f), Palette.wall, Palette.roofBlue);
        // The player's mask lists this placeholder model, whereas the town character's mask in the
        // next test lists the building's own object.
        var model = cottage.m_buildingPlaceholder!;
        var next = HoseDevScene.SeeThroughCottage("Next", new Vector3(9, 0, -0.2f), Palette.wall, Palette.roofBlue);
        run.host.StepSeconds(0.3f, Frame);

        Assert.Same(model, mask.m_ObjectToMask);
        Assert.Equal([SeeThrough], Layers(model));
        Assert.Equal([model], see.m_transparentObjects);

        // Straight behind the next one: the first goes back, the next is masked and stays so.
        player.transform.position = new Vector3(9, 0, 2);
        run.host.StepSeconds(1f, Frame);
        Assert.Equal([Restored], Layers(model));
        Assert.Equal([SeeThrough], Layers(next.m_buildingPlaceholder!));
        Assert.True(see.m_camera!.enabled);

        // The building view keeps it solid every frame.
        TransparentFXCamera.SetBuildingMode(true);
        run.host.Step(1, Frame);
        Assert.Equal([Restored], Layers(next.m_buildingPlaceholder!));
        TransparentFXCamera.SetBuildingMode(false);
        // The player has not moved, so closing the view alone must be enough for the mask to take
        // hold again.
        run.host.StepSeconds(0.3f, Frame);
        Assert.Equal([SeeThrough], Layers(next.m_buildingPlaceholder!));

        player.transform.position = new Vector3(-6, 0, 4);
        run.host.StepSeconds(0.3f, Frame);
        Assert.Null(mask.m_ObjectToMask);
        Assert.Equal([Restored], Layers(next.m_buildingPlaceholder!));
        // The extra half second outlasts the fade-out, after which the camera switches off.
        run.host.StepSeconds(0.5f, Frame);
        Assert.False(see.m_camera.enabled);
    }

    [Fact]
    public void A_town_character_masks_the_buildings_just_in_front_of_it_while_the_player_is_near()
    {
        var see = StartMap();
        var player = GameRun.Player;
        // With the player's own mask disabled, changes of layer and list can come only from the
        // character's mask.
        player.GetComponent<CharacterMask>()!.SetMaskState(CharacterMask.MASK_STATE.DISABLED);
        player.transform.position = new Vector3(0, 0, 20);

        var npc = new SceneObject("Npc");
        npc.transform.position = new Vector3(0, 0, 10);
        var mask = npc.AddComponent<CharacterMask>();
        mask.m_characterBinded = npc.AddComponent<Character>();
        mask.maskState = CharacterMask.MASK_STATE.ENABLED;

        Building Placed(string name, Vector3 at) => HoseDevScene.SeeThroughCottage(name, at, Palette.wall, Palette.roofBlue);
        var front = Placed("Front", new Vector3(3, 0, 6));    // 25 away, in front
        var far = Placed("Far", new Vector3(0, 0, 1.5f));     // 72.25 away
        var behind = Placed("Behind", new Vector3(2, 0, 12)); // behind it
        // At a squared distance of 2² + 2² = 8 and in front, this one would qualify if it were not
        // destroyed below while still in the list.
        var gone = Placed("Gone", new Vector3(-2, 0, 8));
        // A fresh BuildingData limits the search to the four buildings added here.
        BuildingData.itself = new BuildingData();
        BuildingData.itself.m_allBuildingsOnMap.AddRange([front, far, behind, gone]);
        EngineObject.Destroy(gone.sceneObject);
        run.host.StepSeconds(0.3f, Frame);

        // The player is √100 away: nothing yet.
        Assert.Equal([0], Layers(front.m_buildingPlaceholder!));
        // The player is now 8 away, and 64 is below the limit of 80, so the character's mask
        // becomes active.
        player.transform.position = new Vector3(0, 0, 18);
        run.host.StepSeconds(0.3f, Frame);
        Assert.Equal([SeeThrough], Layers(front.m_buildingPlaceholder!));
        Assert.Equal([0], Layers(far.m_buildingPlaceholder!));
        Assert.Equal([0], Layers(behind.m_buildingPlaceholder!));
        Assert.Equal([front], mask.m_buildingsMaskedByCharacter);
        // The destroyed one is skipped: listed, it would keep the mask on for good.
        Assert.Equal([front.sceneObject], see.m_transparentObjects);

        // Farther than √80 again: left as it is.
        player.transform.position = new Vector3(0, 0, 20);
        run.host.StepSeconds(0.3f, Frame);
        Assert.Equal([SeeThrough], Layers(front.m_buildingPlaceholder!));

        // The player is still out of range here, so opening the building view must release the
        // building regardless of distance.
        TransparentFXCamera.SetBuildingMode(true);
        run.host.StepSeconds(0.3f, Frame);
        Assert.Equal([0], Layers(front.m_buildingPlaceholder!));
        Assert.Empty(mask.m_buildingsMaskedByCharacter);
    }
}
