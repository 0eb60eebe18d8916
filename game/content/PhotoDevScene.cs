using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// A developer scene for photo mode and the album (<c>--scene 913</c>), run as the town map: a lawn
/// with a red toy house, a blue car and yellow flowers ahead of the player. Photo mode is on from the
/// start; one photo is taken on frame <see cref="CAPTURE_FRAME"/> and the album opens on frame
/// <see cref="ALBUM_FRAME"/>.
/// </summary>
public static class PhotoDevScene
{
    public const int BuildIndex = 913;
    public const string SceneName = "PhotoDevScene";
    public const int CAPTURE_FRAME = 20, ALBUM_FRAME = 40;
    public static readonly Vector3 playerStart = new(0, 0, -3f);

    static readonly ContentRegistry.SceneSpec spec = new(SceneList.SCENE_INDEX.MAIN_MAP, SceneName, ContentRegistry.SceneKind.Map, "Photo studio");

    public static void Register() => SceneTable.Register(BuildIndex, SceneName, Build);

    static void Build(Scene scene)
    {
        var kit = GameplaySceneKit.BuildStandalone(spec);
        PhotoContent.Build(kit);

        Props.Ground("Lawn", new Vector2(30, 24), Palette.grass, Palette.grassDark);
        kit.StartPlayerAt(playerStart);

        Props.House("ToyHouse", new Vector3(-1.6f, 0, 4.5f), Palette.roofRed, Palette.coin, 200);
        ToyCar(new Vector3(2.1f, 0, 2.4f), 230);
        foreach (var (x, z) in new[] { (-0.6f, 0.2f), (0.3f, 0.8f), (1.0f, -0.2f), (-1.4f, 1.1f), (0.8f, 1.6f), (-0.2f, 2.0f) })
            Flower(new Vector3(x, 0, z));
        Props.Tree(new Vector3(-5.5f, 0, 7f), 1.1f);
        Props.Tree(new Vector3(5f, 0, 8f), 1f, Props.TreeLook.Pine);
        new SceneObject("PhotoDemo").AddComponent<PhotoDemo>();
        SceneCamera.Place(kit, playerStart);
    }

    /// <summary>A chunky blue toy car: a rounded body, a cabin with windows, four black wheels.</summary>
    static void ToyCar(Vector3 at, float yaw)
    {
        var b = new ModelBuilder()
            .Add(MeshGenerator.RoundedBox(new Vector3(1.1f, 0.5f, 2.0f), 0.2f, 2), Palette.roofBlue, new Vector3(0, 0.5f, 0), variation: 0.02f)
            .Add(MeshGenerator.RoundedBox(new Vector3(0.95f, 0.5f, 1.0f), 0.18f, 2), Palette.Lighter(Palette.roofBlue, 0.15f), new Vector3(0, 0.95f, -0.15f), variation: 0.02f)
            .Add(MeshGenerator.RoundedBox(new Vector3(1.0f, 0.3f, 0.8f), 0.1f, 1), Palette.waterRim, new Vector3(0, 0.98f, -0.15f), variation: 0f);
        foreach (var (x, z) in new[] { (-0.55f, 0.65f), (0.55f, 0.65f), (-0.55f, -0.65f), (0.55f, -0.65f) })
            b.Add(MeshGenerator.Cylinder(0.26f, 0.22f, 14), Palette.text, new Vector3(x, 0.26f, z), rotation: Mathx.Euler(0, 0, 90), variation: 0f);
        foreach (float x in new[] { -0.35f, 0.35f })
            b.Add(MeshGenerator.Sphere(0.09f, 8, 5), Palette.coin, new Vector3(x, 0.55f, 1.0f), variation: 0f);
        var car = b.Build("ToyCar");
        car.transform.SetPositionAndRotation(at, Mathx.Euler(0, yaw, 0));
    }

    /// <summary>A yellow flower: a green stem, five petals round an orange middle.</summary>
    static void Flower(Vector3 at)
    {
        var b = new ModelBuilder().Add(MeshGenerator.Cylinder(0.025f, 0.4f, 6), Palette.leaves, new Vector3(0, 0.2f, 0), variation: 0f);
        for (int i = 0; i < 5; i++)
        {
            var petal = Vector3.Transform(new Vector3(0.09f, 0, 0), Mathx.Euler(0, i * 72, 0));
            b.Add(MeshGenerator.Sphere(0.07f, 8, 5), Palette.coin, new Vector3(0, 0.42f, 0) + petal, new Vector3(1, 0.5f, 1), variation: 0.03f);
        }
        b.Add(MeshGenerator.Sphere(0.055f, 8, 5), Palette.roofOrange, new Vector3(0, 0.44f, 0), variation: 0f);
        b.Build("Flower").transform.position = at;
    }
}

/// <summary>Plays the photo studio: photo mode on, a photo taken, the album opened.</summary>
public class PhotoDemo : Behaviour
{
    int frames;

    protected override void Update()
    {
        frames++;
        var photo = PhotoMode.itself;
        if (photo == null) return;
        if (frames == 1 || (frames < PhotoDevScene.CAPTURE_FRAME && photo.state == PhotoMode.PHOTO_MODE_STATE.DISABLED)) photo.SetPhotoModeActive(true);
        else if (frames == PhotoDevScene.CAPTURE_FRAME) photo.Capture();
        else if (frames == PhotoDevScene.ALBUM_FRAME) Album.SetAlbumActive(true);
    }
}
