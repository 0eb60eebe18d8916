/*
 * Checks the heart bars against the tennis scene, where PlayerHealthManager creates them from a
 * player's head, a type and a name. ThreeBars sets up the manager, decides whether bars are shown
 * and adds one bar for the player and two for opponents; the tests then change health, visibility
 * or lifetime and read the bars' widgets. A second class starts the characters' developer scene
 * and checks the characters, labels and bars it builds. The list of bars is static in the manager,
 * so each test begins with its own run and disposes of it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Game.PlayerHealth;
using static Game.SceneList;

namespace Game.Tests.Player;

/// <summary>The minigame heart bars: stacking, names, hearts, the live head and its render texture.</summary>
public sealed class HealthBarTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    (PlayerHealth you, PlayerHealth first, PlayerHealth second) ThreeBars(bool shown = true)
    {
        // The order matters: the scene provides the HUD and the player's head, Init makes the
        // manager that holds the bars, and visibility is set before any bar exists, so that new
        // bars have to take it over from the manager.
        run.Start((int)SCENE_INDEX.TENNIS_MINIGAME);
        PlayerHealthManager.Init();
        PlayerHealthManager.SetHealthBarsActive(shown);
        var head = GameRun.Player.ReturnHeadPrefab();
        // The numbers 5, 1 and 3 differ on purpose, as does the name "Dark": the tests show that a
        // bar starts with as many points as it has icons, and that the player's bar reads "You"
        // whatever name is given.
        var you = PlayerHealthManager.AddPlayerHealth(head, 5, HEALTH_BAR_TYPE.MAIN_PLAYER, "Dark")!;
        var first = PlayerHealthManager.AddPlayerHealth(head, 1, HEALTH_BAR_TYPE.OPPONENT, "Ginger")!;
        var second = PlayerHealthManager.AddPlayerHealth(head, 3, HEALTH_BAR_TYPE.OPPONENT, "Tansel")!;
        return (you, first, second);
    }

    static RectTransform Rect(PlayerHealth bar) => (RectTransform)bar.transform;

    [Fact]
    public void Bars_sit_under_the_HUD_with_opponents_stacked_248_apart_and_the_player_unmoved()
    {
        var (you, first, second) = ThreeBars();
        Assert.Same(UISystem.itself!.transform, PlayerHealthManager.itself!.transform.parent);
        // The player's bar is compared with its own template, so the test holds wherever the
        // template is laid out. Opponents share their x, and the second lies 248 below the first.
        var template = Resources.Load<PlayerHealth>(PlayerHealthManager.MAIN_PLAYER_TEMPLATE)!;
        Assert.Equal(((RectTransform)template.transform).anchoredPosition, Rect(you).anchoredPosition);
        Assert.Equal(248f, Rect(first).anchoredPosition.Y - Rect(second).anchoredPosition.Y, 3);
        Assert.Equal(Rect(first).anchoredPosition.X, Rect(second).anchoredPosition.X);
        Assert.Equal(new[] { "You", "Ginger", "Tansel" }, new[] { you, first, second }.Select(b => b.m_nameLabel!.text));
        Assert.Equal(3, PlayerHealthManager.m_playersHealthBar!.Count);
        Assert.All(new[] { you, first, second }, b => Assert.True(b.sceneObject.activeSelf));

        PlayerHealthManager.SetHealthBarsActive(false);
        Assert.All(new[] { you, first, second }, b => Assert.False(b.sceneObject.activeSelf));
    }

    [Fact]
    public void A_bar_added_while_the_bars_are_hidden_starts_hidden()
    {
        var (you, _, _) = ThreeBars(shown: false);
        Assert.False(you.sceneObject.activeSelf);
    }

    [Fact]
    public void A_bar_has_as_many_hearts_as_its_icons_and_lost_ones_turn_pale()
    {
        var (you, first, _) = ThreeBars();
        // The bars were asked for with 5 and 1 points, yet both report the number of icons.
        Assert.Equal(HealthBarContent.HEARTS, you.ReturnHealth());
        Assert.Equal(HealthBarContent.HEARTS, first.ReturnHealth());
        Assert.Equal(HealthBarContent.HEARTS, first.m_healthIcons.Count);

        first.RemoveHealthPoint();
        Assert.Equal(2, first.currentHealth);
        // Hearts are lost from the end: with 2 of 3 points left, the first two icons are active
        // and the last is pale.
        Assert.Equal(new[] { true, true, false }, first.m_healthIcons.Select(i => i.sprite == first.m_heartActive));
        Assert.Contains(EngineObject.FindObjectsOfType<SceneObject>(), o => o.name.StartsWith("HeartLoss", StringComparison.Ordinal));
        first.RemoveHealthPoint();
        first.RemoveHealthPoint();
        Assert.All(first.m_healthIcons, i => Assert.Same(first.m_heartInActive, i.sprite));

        // None left: nothing changes but a warning.
        first.RemoveHealthPoint();
        Assert.Equal(0, first.currentHealth);
        Assert.Contains(run.Warnings, w => w.StartsWith("PlayerHealth.RemoveHealthPoint", StringComparison.Ordinal));

        // Five points from zero exceed the three icons. The count goes on to 5, while the icons
        // can only all be active.
        for (int i = 0; i < 5; i++) first.AddHealthPoint();
        Assert.Equal(5, first.currentHealth);
        Assert.All(first.m_healthIcons, i => Assert.Same(first.m_heartActive, i.sprite));
        // The objects spawned by the losses remove themselves with time; a second is enough for
        // them to be gone.
        run.host.StepSeconds(1f);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<SceneObject>(), o => o.name.StartsWith("HeartLoss", StringComparison.Ordinal));
    }

    [Fact]
    public void The_head_is_filmed_live_into_a_quarter_screen_texture_released_with_the_bar()
    {
        var (you, first, _) = ThreeBars();
        var camera = first.m_characterRenderer!;
        var head = first.m_headObject!;
        Assert.Same(camera.transform, head.transform.parent);
        Assert.Equal(headOffset, head.transform.localPosition);
        // The head's layer is drawn by the bar's camera and, in the next check, not by the main
        // one. Otherwise the copied head would also appear in the game's view.
        Assert.All(head.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true), r => Assert.True(camera.DrawsLayer(r.sceneObject.layer)));
        Assert.All(head.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true), r => Assert.False(PlayerCameraController.itself!.m_camera!.DrawsLayer(r.sceneObject.layer)));
        Assert.Equal(720f / 2000f, camera.orthographicSize, 4);
        var texture = Assert.IsType<Engine.Rendering.RenderTexture>(first.m_rawImage!.texture);
        // Camera and image share one texture: the camera renders into it and the bar shows it,
        // with no copying between them.
        Assert.Same(texture, camera.targetTexture);
        Assert.Equal((320, 320), (texture.width, texture.height));
        Assert.True(texture.isCreated);
        // The player's own head is turned the other way.
        float yaw = GameRun.Player.ReturnHeadPrefab()!.transform.eulerAngles.Y;
        Assert.Equal(yaw, first.m_headObject!.transform.localEulerAngles.Y, 2);
        // Mirrored, so a yaw of 30 becomes 330. The remainder turns 360 - 0 = 360 into 0, the form
        // in which an angle is read back.
        Assert.Equal((360 - yaw) % 360, you.m_headObject!.transform.localEulerAngles.Y, 2);

        first.CallEmoji();
        Assert.True(first.m_emojiEmote!.activeSelf);
        first.TurnOffEmoji();
        Assert.False(first.m_emojiEmote.activeSelf);

        // The texture is kept in a local, because the bar is gone after this. The frame that
        // follows lets the destruction take effect, and with it the release.
        EngineObject.Destroy(first.sceneObject);
        run.host.Step();
        Assert.False(texture.isCreated);
    }
}

/// <summary>The characters' developer scene builds and runs without a game manager.</summary>
public sealed class SkinsDevSceneTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_line_up_shows_every_character_labelled_one_walking_in_place_under_three_bars()
    {
        // The scene has to be registered before it can be started by its build index.
        SkinsDevScene.Register();
        run.Start(SkinsDevScene.BuildIndex);
        run.host.StepSeconds(1f);
        Assert.Null(GameManager.itself);
        // Sorted because the search has no order to rely on. Equality with the enum's values then
        // means that each character stands there exactly once.
        var skins = EngineObject.FindObjectsOfType<Skin>().Select(s => s.m_skin).OrderBy(s => s);
        Assert.Equal(Enum.GetValues<Skin.CHARACTER_SKIN>(), skins);
        foreach (var skin in Enum.GetValues<Skin.CHARACTER_SKIN>()) GameRun.Find("Label " + skin);
        Assert.Equal(new[] { "You", "Ginger", "Tansel" }, PlayerHealthManager.m_playersHealthBar!.Select(b => b.m_nameLabel!.text));
        // Single fails on none and on two, so exactly one controller carries the walker's skin.
        var walker = EngineObject.FindObjectsOfType<PlayerController>().Single(p => p.GetComponent<Skin>()!.m_skin == SkinsDevScene.WALKER);
        Assert.Equal(PlayerController.PLAYER_STATE.RUNNING_IN_PLACE, walker.playerState);
        Assert.Equal(2f, walker.m_animator!.GetFloat(PlayerController.SPEED), 3);
        Assert.True(walker.m_animator.GetCurrentAnimatorStateInfo(0).IsName(PlayerController.WALK_STATE));
    }
}
