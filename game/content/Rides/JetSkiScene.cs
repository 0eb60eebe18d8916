using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The jet-ski scene (20): the player on a jet-ski facing −z on a sea to the horizon, foam stripes and
/// buoys streaming toward the camera behind; the finger slides the jet-ski across the water. The HUD's
/// corner button leads back to the town map. No score, no reward. The pier's end on the map leads here.
/// </summary>
public static class JetSkiScene
{
    public const SceneList.SCENE_INDEX INDEX = (SceneList.SCENE_INDEX)20;
    public const string NAME = "JetSkiMinigame";
    public const float SEA_NEAR = 60f, SEA_FAR = -260f, SEA_HALF_WIDTH = 140f;
    public const float DRIFT_SPEED = 9f;
    public const float CAMERA_HEIGHT = 3.6f, CAMERA_PITCH = 6f, CAMERA_FIELD_OF_VIEW = 28f, CAMERA_FAR = 260f;
    public const string JET_SKI = "JetSki", SEA = "Sea", FOAM = "Foam", BUOYS = "Buoys";

    public static void Register() =>
        ContentRegistry.AddScene(new ContentRegistry.SceneSpec(INDEX, NAME, ContentRegistry.SceneKind.Minigame, "Jet Ski"), Build);

    static void Build(GameplaySceneKit kit)
    {
        // The jet-ski carries the player here: nothing walks it off its seat.
        var selector = EngineObject.FindObjectOfType<ObjectSelector>();
        if (selector != null) selector.enabled = false;
        var stick = EngineObject.FindObjectOfType<Analog>();
        if (stick != null) stick.sceneObject.SetActive(false);
        if (kit.hud != null)
        {
            var pause = kit.hud.GetComponentInChildren<PauseScreen>(true);
            if (pause != null) pause.isInterior = true;
        }
        new SceneObject("ShipMinigame").AddComponent<ShipMinigame>();
        Sea();

        var root = new SceneObject(JET_SKI);
        root.transform.rotation = Mathx.Euler(0, 180, 0);
        MiscTemplates.JetSkiBody(root.transform);
        var ripple = root.transform.Find("Ripple");
        if (ripple != null) ripple.GetComponent<ParticleSystem>()!.main.playOnAwake = true;
        root.AddComponent<JetSki>();

        // The rig stands behind the jet-ski and looks over it to the horizon.
        var rig = kit.rig;
        if (rig != null) rig.transform.SetPositionAndRotation(root.transform.position - JetSki.CAMERA_OFFSET, Mathx.Euler(0, 180, 0));
        var camera = kit.camera;
        camera.orthographic = false;
        camera.fieldOfView = CAMERA_FIELD_OF_VIEW;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = CAMERA_FAR;
        camera.transform.localPosition = new Vector3(0, CAMERA_HEIGHT, 0);
        camera.transform.localRotation = Mathx.Euler(CAMERA_PITCH, 0, 0);
    }

    /// <summary>The open sea, and the foam stripes and buoys that stream past toward the camera.</summary>
    static void Sea()
    {
        var s = new StaticBatch(40f);
        Terrain.Ground(s, -SEA_HALF_WIDTH, SEA_HALF_WIDTH, SEA_FAR, SEA_NEAR, Palette.water, MainMapLayout.SEA_SURFACE, 20f, 0.08f);
        s.Build(SEA);

        float length = SEA_NEAR - SEA_FAR;
        var foam = Drift(FOAM, length);
        var rng = new Random(20);
        for (float z = SEA_FAR; z < SEA_NEAR; z += 6f)
        {
            float x = (float)(rng.NextDouble() - 0.5) * 60f, w = 3f + (float)rng.NextDouble() * 8f;
            Props.Part("Stripe", MeshGenerator.RoundedBox(new Vector3(w, 0.03f, 0.7f), 0.015f, 1), Palette.waterRim,
                new Vector3(x, MainMapLayout.SEA_SURFACE + 0.02f, z), foam.transform, variation: 0.02f).GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        }
        var buoys = Drift(BUOYS, length);
        int i = 0;
        for (float z = SEA_FAR; z < SEA_NEAR; z += 20f, i++)
            foreach (float side in new[] { -1f, 1f })
            {
                var buoy = new ModelBuilder()
                    .Add(MeshGenerator.Sphere(0.45f, 12, 8), i % 2 == 0 ? Palette.roofRed : Palette.coin, Vector3.Zero, variation: 0.02f)
                    .Add(MeshGenerator.Cylinder(0.46f, 0.14f, 12), Palette.white, new Vector3(0, 0.12f, 0), variation: 0f)
                    .Add(MeshGenerator.Cylinder(0.05f, 0.6f, 6), Palette.text, new Vector3(0, 0.6f, 0), variation: 0f)
                    .Build("Buoy", buoys.transform);
                buoy.transform.localPosition = new Vector3(side * (27f + (i % 3) * 5f), MainMapLayout.SEA_SURFACE, z + side * 7f);
                buoy.transform.localScale = new Vector3(1.4f);
            }
    }

    static SceneObject Drift(string name, float length)
    {
        var o = new SceneObject(name);
        var drift = o.AddComponent<SeaDrift>();
        drift.speed = DRIFT_SPEED;
        drift.wrapAt = SEA_NEAR;
        drift.length = length;
        return o;
    }

    /// <summary>A sign at the pier's end with a jet-ski on it: the way to the jet-ski scene.</summary>
    public static void PierSign()
    {
        var at = new Vector3(MainMapLayout.PIER_X + 0.85f, 0, MainMapLayout.PIER_END - 0.25f);
        new ModelBuilder()
            .Add(MeshGenerator.Cylinder(0.06f, 1.6f, 8), Palette.wood, new Vector3(0, 0.8f, 0))
            .Add(MeshGenerator.RoundedBox(new Vector3(0.9f, 0.6f, 0.08f), 0.08f, 2), Palette.wall, new Vector3(0, 1.6f, 0), variation: 0.01f)
            .Add(MeshGenerator.RoundedBox(new Vector3(0.96f, 0.66f, 0.06f), 0.09f, 2), Palette.roofBlue, new Vector3(0, 1.6f, 0.02f), variation: 0.01f)
            .Add(MeshGenerator.Capsule(0.1f, 0.55f, 10, 3), Palette.pink, new Vector3(0, 1.52f, -0.06f), new Vector3(1, 0.6f, 1), Mathx.Euler(0, 0, 90), 0.02f)
            .Add(MeshGenerator.RoundedBox(new Vector3(0.16f, 0.1f, 0.04f), 0.03f, 1), Palette.white, new Vector3(-0.04f, 1.62f, -0.06f), variation: 0f)
            .Add(MeshGenerator.Cylinder(0.02f, 0.14f, 6), Palette.text, new Vector3(0.1f, 1.68f, -0.06f), variation: 0f)
            .Add(MeshGenerator.RoundedBox(new Vector3(0.7f, 0.05f, 0.03f), 0.02f, 1), Palette.waterRim, new Vector3(0, 1.4f, -0.06f), variation: 0f)
            .Build("JetSkiSign", null, at);
    }
}
