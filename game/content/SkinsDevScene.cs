using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// A developer scene for looking at the characters (<c>--scene 910</c>): the nine skins in a row on
/// grass, labelled, idle and blinking, DARK walking in place, and three heart bars on top ("You" and
/// two opponents, one of them a heart down and cheering) with live heads. No game manager runs.
/// </summary>
public static class SkinsDevScene
{
    public const int BuildIndex = 910;
    public const string SceneName = "SkinsDevScene";
    public const float SPACING = 1.3f;
    public const float VIEW_SIZE = 3.4f;
    public const Skin.CHARACTER_SKIN WALKER = Skin.CHARACTER_SKIN.DARK;
    /// <summary>The row stands toward the camera, below the bars.</summary>
    public const float ROW_Z = -2f;

    public static void Register() => SceneTable.Register(BuildIndex, SceneName, Build);

    static void Build(Scene scene)
    {
        GameplaySceneKit.BuildSun();
        var rig = GameplaySceneKit.BuildRig(false, Vector3.Zero);
        var camera = rig.GetComponentInChildren<Camera>()!;
        camera.orthographicSize = VIEW_SIZE;
        // A still camera, lifted off the rig: the rig follows the walker, which would slide the row off its labels.
        rig.enabled = false;
        camera.transform.SetParent(null, true);
        Props.Ground("Grass", new Vector2(16, 7), Palette.grass, Palette.grassDark);
        Props.Tree(new Vector3(-6.8f, 0, 2.4f), 0.9f);
        Props.Tree(new Vector3(6.9f, 0, 2.2f), 1f);

        var canvas = UIFactory.CreateCanvas("SkinsCanvas", 5);
        var skins = Enum.GetValues<Skin.CHARACTER_SKIN>();
        var heads = new Dictionary<Skin.CHARACTER_SKIN, SceneObject?>();
        for (int i = 0; i < skins.Length; i++)
        {
            var skin = Skin.LoadSkin(skins[i], false);
            if (skin == null) continue;
            float x = (i - (skins.Length - 1) / 2f) * SPACING;
            skin.transform.position = new Vector3(x, 0, ROW_Z);
            // Faces toward the camera (characters face +z, the camera looks along +z).
            skin.transform.rotation = Mathx.Euler(0, 180, 0);
            var player = skin.GetComponent<PlayerController>()!;
            heads[skins[i]] = player.m_headUIPrefab;
            if (skins[i] == WALKER) skin.sceneObject.AddComponent<WalkInPlace>();
            // The camera looks along +z without turning, so the feet's place on the screen follows from x and z.
            float perUnit = 1080f / (2 * VIEW_SIZE);
            var feet = new Vector2(x, ROW_Z * MathF.Sin(GameplaySceneKit.RIG_PITCH * MathF.PI / 180f)) * perUnit;
            var label = UIFactory.CreateLabel("Label " + skins[i], canvas.transform, "<b>" + skins[i] + "</b>", 34, TextAnchor.MiddleCenter, Color.white, new Vector2(200, 50));
            label.outlineWidth = 4;
            label.outlineColor = Palette.Darker(Palette.grassDark, 0.3f);
            UIFactory.Place(label.rectTransform!, new Vector2(0.5f, 0.5f), feet + new Vector2(0, -40), new Vector2(200, 50));
        }

        PlayerHealthManager.Init();
        var bars = PlayerHealthManager.itself;
        if (bars == null) return;
        bars.transform.SetParent(canvas.transform, false);
        PlayerHealthManager.SetHealthBarsActive(true);
        PlayerHealthManager.AddPlayerHealth(heads.GetValueOrDefault(WALKER), 3, PlayerHealth.HEALTH_BAR_TYPE.MAIN_PLAYER, "Dark");
        var ginger = PlayerHealthManager.AddPlayerHealth(heads.GetValueOrDefault(Skin.CHARACTER_SKIN.GINGER), 3, PlayerHealth.HEALTH_BAR_TYPE.OPPONENT, "Ginger");
        PlayerHealthManager.AddPlayerHealth(heads.GetValueOrDefault(Skin.CHARACTER_SKIN.TANSEL), 3, PlayerHealth.HEALTH_BAR_TYPE.OPPONENT, "Tansel");
        if (ginger != null)
        {
            ginger.RemoveHealthPoint();
            ginger.CallEmoji();
        }
    }

    /// <summary>Starts its character running in place once the scene has started.</summary>
    sealed class WalkInPlace : Behaviour
    {
        protected override void Start()
        {
            var player = GetComponent<PlayerController>();
            if (player == null) return;
            player.Init();
            player.ChangeState(PlayerController.PLAYER_STATE.RUNNING_IN_PLACE, false);
        }
    }
}
