/*
 * Boots the main map in a headless run and checks what the player's tools, the celebration of a
 * new tool, the character skins and a carried item's sparkle do to the live scene. Components act
 * only as the host steps, so a test changes something, steps or runs the host for a while, and
 * then reads tool objects, player state and camera state. The player, the tool manager, the
 * inventory and the camera are reached through statics that are filled once the scene has started,
 * so starting the run comes before everything else.
 */
using System.Numerics;
using Engine;
using VexaWORKS;
using static Game.PlayerToolManager;
using static Game.SceneList;

namespace Game.Tests.Player;

/// <summary>The tools a player owns and holds, the celebration of a new one, and which character the scenes spawn.</summary>
public sealed class ToolsAndSkinsTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for every test case, so each one, each InlineData row included,
    /// gets its own run, and Dispose ends it before the next case.
    /// </summary>
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The step after Start lets the scene's components come up before the static manager is read.
    /// Call it once, first, as GameRun.Player is read only after it.
    /// </summary>
    PlayerToolManager StartTools()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        run.host.Step();
        return PlayerToolManager.itself!;
    }

    /// <summary>
    /// The five tool objects under the hand. Entries are not filtered for null, so a tool missing
    /// from the model makes the callers' t! checks throw instead of passing unnoticed.
    /// </summary>
    static SceneObject?[] Tools(PlayerToolManager t) => new[] { t.m_axe, t.m_pickaxe, t.m_fishing_rod, t.m_tennisRacket, t.m_net };

    [Fact]
    public void A_new_player_owns_only_the_racket_and_an_unowned_tool_only_empties_the_hand()
    {
        var tools = StartTools();
        // Distinct lets the racket be listed more than once, but no other tool may appear.
        Assert.Equal(new[] { PLAYER_TOOLS.TENNIS_RACKET }, tools.playerToolInventory.Distinct());
        Assert.Contains(PLAYER_TOOLS.TENNIS_RACKET, Inventory.itself!.playerTools!);
        Assert.Contains("4", SavedData.GetJSON(Inventory.SAVE_KEY, null));
        Assert.All(Tools(tools), t => Assert.False(t!.activeSelf));

        tools.SelectTool(PLAYER_TOOLS.TENNIS_RACKET);
        Assert.True(tools.m_tennisRacket!.activeSelf);
        // The axe is not owned, so the racket is hidden and nothing takes its place. The manager
        // still names the racket as the current tool, so an empty hand and the remembered tool can
        // differ.
        tools.SelectTool(PLAYER_TOOLS.AXE);
        Assert.All(Tools(tools), t => Assert.False(t!.activeSelf));
        Assert.Equal(PLAYER_TOOLS.TENNIS_RACKET, tools.ReturnCurrentTool());
        Assert.False(tools.PlayerHasRightTool(PLAYER_TOOLS.AXE));
    }

    [Fact]
    public void The_net_is_granted_on_first_use_without_a_celebration()
    {
        var tools = StartTools();
        // Nothing calls AddNewTool beforehand: selecting the net is itself what makes it owned,
        // unlike the axe above. The idle player and the camera outside CINEMATIC show that no
        // celebration ran.
        tools.SelectTool(PLAYER_TOOLS.NET);
        Assert.True(tools.PlayerHasRightTool(PLAYER_TOOLS.NET));
        Assert.True(tools.m_net!.activeSelf);
        Assert.Equal(PLAYER_TOOLS.NET, tools.currentToolUsed);
        Assert.Same(tools.m_net.transform, tools.ReturnButterflyNet());
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, GameRun.Player.playerState);
        Assert.NotEqual(PlayerCameraController.CAMERA_STATE.CINEMATIC, PlayerCameraController.itself!.cameraState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Winning_the_rod_turns_the_player_to_the_camera_and_celebrates_unless_mounted(bool mounted)
    {
        var tools = StartTools();
        var player = GameRun.Player;
        // Starting from yaw 0 makes the turn measurable: 180 afterwards if the player turned
        // round, 0 if not.
        player.transform.rotation = Quaternion.Identity;
        player.isMounted = mounted;
        // Counted before the award, because only the difference matters: one more shine on foot,
        // none when mounted.
        int shines = EngineObject.FindObjectsOfType<SceneObject>().Count(o => o.name.StartsWith("ToolShine", StringComparison.Ordinal));
        tools.AddNewTool(PLAYER_TOOLS.FISHING_ROD, true);

        Assert.True(tools.PlayerHasRightTool(PLAYER_TOOLS.FISHING_ROD));
        int shinesNow = EngineObject.FindObjectsOfType<SceneObject>().Count(o => o.name.StartsWith("ToolShine", StringComparison.Ordinal));
        var camera = PlayerCameraController.itself!;
        if (mounted)
        {
            // A mounted player still comes to own the rod, as checked above, but keeps facing the
            // same way and gets no shine, no rod in the hand and no cinematic camera.
            Assert.Equal(0f, player.transform.eulerAngles.Y, 2);
            Assert.Equal(shines, shinesNow);
            Assert.False(tools.m_fishing_rod!.activeSelf);
            Assert.NotEqual(PlayerCameraController.CAMERA_STATE.CINEMATIC, camera.cameraState);
            return;
        }
        Assert.Equal(180f, player.transform.eulerAngles.Y, 2);
        Assert.Equal(shines + 1, shinesNow);
        Assert.True(tools.m_fishing_rod!.activeSelf);
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, player.playerState);
        Assert.Equal(PlayerCameraController.CAMERA_STATE.CINEMATIC, camera.cameraState);
        // The camera itself (not the rig that carries it pitched and set back) ends 2 ahead of the
        // player and 1.4 up, looking back at the player, who stands in the middle of the picture (the
        // move stops a frame short of its end: the curve's last value of 1 leaves the pose be).
        var at = player.transform.position;
        // Worked out after the turn, so forward already points to where the camera should go. It
        // is taken before the half second runs, which holds only because the player cannot walk
        // meanwhile.
        var expected = at + player.transform.forward * 2 + new Vector3(0, 1.4f, 0);
        run.host.StepSeconds(0.5f);
        var view = camera.m_camera!;
        Assert.True(Vector3.Distance(expected, view.transform.position) < 0.25f, $"the camera stands at {view.transform.position}, not {expected}");
        // Aims at a point 0.8 above the player's feet. From 1.4 up and 2 away that is 0.6 down
        // over 2, about 17° below level, so a camera looking straight ahead would fail the 5°
        // limit.
        var toChest = Vector3.Normalize(at + 0.8f * Vector3.UnitY - view.transform.position);
        // Rounding can lift the dot product of two unit vectors just above 1, where Acos gives NaN
        // and the comparison below would fail for a camera that looks exactly right. The clamp
        // prevents that.
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(view.transform.forward, toChest), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(degrees < 5f, $"the camera looks {degrees:0.#}° away from the player");
        var screen = view.WorldToScreenPoint(at + 0.8f * Vector3.UnitY);
        Assert.InRange(screen.X, 0.35f * Screen.width, 0.65f * Screen.width);
        Assert.InRange(screen.Y, 0.3f * Screen.height, 0.7f * Screen.height);

        // The happy dance ends itself: the player is free again and the camera on its way back.
        Assert.True(run.host.RunUntil(() => player.playerState == PlayerController.PLAYER_STATE.IDLE, 4f), "the celebration never ended");
        // Read without a further step after the player turns idle, while the camera is still
        // travelling back.
        Assert.Equal(PlayerCameraController.CAMERA_STATE.RETURN_TO_IDLE, camera.cameraState);
        Assert.False(tools.m_fishing_rod.activeSelf);
    }

    [Theory]
    [InlineData(null, Skin.CHARACTER_SKIN.DARK, false)]
    [InlineData("MOONPUFF", Skin.CHARACTER_SKIN.MOONPUFF, false)]
    [InlineData("ROBOT", Skin.CHARACTER_SKIN.ROBOT, false)]
    [InlineData("NOBODY", Skin.CHARACTER_SKIN.DARK, true)]
    public void The_scene_spawns_the_saved_character_or_else_the_default_one(string? saved, Skin.CHARACTER_SKIN spawned, bool warns)
    {
        // The callback goes into Start so that the save exists by the time the scene picks its
        // character. With null nothing is written, which is the case of a new player.
        run.Start((int)SCENE_INDEX.MAIN_MAP, saved: () => { if (saved != null) SavedData.SetString(Skin.SAVED_CHARACTER_KEY, saved); });
        var skins = EngineObject.FindObjectsOfType<Skin>();
        // Assert.Single also fails when a second character is in the scene, so skins[0] below is
        // the only one.
        Assert.Equal(spawned, Assert.Single(skins).ReturnSkin());
        Assert.Same(skins[0].GetComponent<PlayerController>(), GameRun.Player);
        // Checked both ways: an unknown name must be warned about by name, while a missing or
        // valid one must stay silent.
        Assert.Equal(warns, run.Warnings.Any(w => w.StartsWith("Skin.LoadSkin", StringComparison.Ordinal) && w.Contains("NOBODY")));
    }

    [Fact]
    public void Every_model_carries_the_player_parts_and_starts_blinking_at_its_own_moment()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var times = new List<float>();
        foreach (var skin in Enum.GetValues<Skin.CHARACTER_SKIN>())
        {
            var template = Resources.Load<Skin>(PlayerSkinContent.TemplatePath(skin))!;
            Assert.Equal(skin, template.m_skin);
            var player = template.GetComponent<PlayerController>()!;
            Assert.NotNull(player.m_head);
            Assert.NotNull(player.m_pickupPlaceholder);
            Assert.Equal(PlayerSkinContent.SHOOT_TARGET, player.m_shootingTarget!.name);
            Assert.Equal(LayerMask.GetMask("Water"), player.walkingLayerMask.value);
            Assert.All(player.m_headUIPrefab!.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true), r => Assert.Equal(LayerMask.NameToLayer("UI"), r.sceneObject.layer));
            Assert.Equal(LayerMask.NameToLayer("Player"), template.sceneObject.layer);
            var tools = template.GetComponent<PlayerToolManager>()!;
            // All tools hang from the same palm, so they follow the hand whichever of them is
            // shown.
            Assert.All(Tools(tools), t => Assert.Same(tools.m_rightPalm, t!.transform.parent));
            Assert.NotNull(template.GetComponent<AnimatorMethodCaller>());
            Assert.NotNull(template.GetComponent<CharacterMask>());
            Assert.True(template.GetComponent<Engine.Physics.RigidBody>()!.freezeRotation);

            // The template is only loaded. A copy has to be put in the scene and stepped before
            // its animator plays and has a blink time to read.
            var copy = EngineObject.Instantiate(template);
            run.host.Step();
            var animator = copy.GetComponent<Engine.Animation.Animator>()!;
            int face = animator.GetLayerIndex(Skin.FACE_LAYER);
            Assert.True(animator.GetCurrentAnimatorStateInfo(face).IsName(Skin.BLINK_STATE));
            times.Add(animator.GetCurrentAnimatorStateInfo(face).normalizedTime);
        }
        // Asks for at least six different moments, not one for each model, so some may coincide.
        Assert.True(times.Distinct().Count() > 5, "blinks in step: " + string.Join(", ", times));
    }

    [Fact]
    public void An_item_sparkles_only_while_the_player_carries_it()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var o = new SceneObject("Jar");
        var particles = o.AddComponent<Engine.Rendering.ParticleSystem>();
        // Set before the first step, because this is the rate the tool must bring back later: 12
        // here, 0 once it runs uncarried, 12 while carried, 0 again after the drop.
        particles.emission.rateOverTime = 12f;
        var item = o.AddComponent<PickableItem>();
        var tool = o.AddComponent<ParticleTool>();
        tool.particles = particles;
        run.host.Step(2);
        Assert.Equal(0f, particles.emission.rateOverTimeMultiplier);

        GameRun.Player.PickUpItem(item, PickableItem.INTERACTION_ACTION.PICK_UP);
        run.host.Step();
        Assert.True(tool.particles_on);
        Assert.Equal(12f, particles.emission.rateOverTimeMultiplier);
        GameRun.Player.DeselectPickedItem();
        run.host.Step();
        Assert.False(tool.particles_on);
        Assert.Equal(0f, particles.emission.rateOverTimeMultiplier);
    }
}
