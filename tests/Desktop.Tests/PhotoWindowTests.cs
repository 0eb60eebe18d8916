/*
 * Builds a small scene with a red box in front of the photo camera, takes a photo and decodes the
 * JPEG it leaves in the data folder. The album, its slot button and the camera are wired up by
 * hand, and the host steps before the capture. The file's name, size and middle pixel are then
 * checked.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>Photo mode's capture in a real window: the photo camera's view, read back, written as a JPEG of 0.7 × the window.</summary>
public sealed class PhotoWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("vexa-photo-window").FullName;

    public void Dispose()
    {
        // Engine and game statics outlive the host, so both are reset before the next test uses
        // them.
        EngineHost.ResetStatics();
        GameStatics.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [DisplayFact]
    public void A_red_box_before_the_photo_camera_is_the_middle_of_the_photo()
    {
        using var backend = new RaylibBackend(320, 240, "test", audio: false, hidden: true);
        using var host = new EngineHost(new EngineHostOptions { DataPath = folder, ScreenWidth = 320, ScreenHeight = 240, Backend = backend });
        VexaWORKS.SavedData.Init();
        GameplaySceneKit.BuildSun();
        // The box is centred at (0, 1, 4) and the camera stands at (0, 1, 0), so it fills the
        // middle of the view.
        Props.Part("RedBox", MeshGenerator.Box(new Vector3(2, 2, 0.5f)), Palette.roofRed, new Vector3(0, 1, 4), variation: 0f);

        var album = new SceneObject("Album").AddComponent<Album>();
        album.m_photosButtons = [UIFactory.CreateRect("Slot", new SceneObject("Card").transform, new Vector2(10, 10)).sceneObject.AddComponent<Button>()];
        var photo = new SceneObject("PhotoMode").AddComponent<PhotoMode>();
        var camera = new SceneObject("PhotoCamera").AddComponent<Camera>();
        camera.fieldOfView = 40;
        camera.nearClipPlane = 0.05f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Palette.sky;
        camera.transform.position = new Vector3(0, 1, 0);
        photo.m_fpvCamera = camera;
        host.Step(2);

        photo.Capture();

        var bytes = File.ReadAllBytes(Path.Combine(folder, "Photo-0.jpg"));
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlue);
        // 0.7 × 320 = 224 and 0.7 × 240 = 168.
        Assert.Equal((224, 168), (image.Width, image.Height));
        // Three bytes per pixel: (84 × 224 + 112) × 3 = 56784 is the red byte of the middle pixel.
        int at = (image.Height / 2 * image.Width + image.Width / 2) * 3;
        var (r, g, b) = (image.Data[at], image.Data[at + 1], image.Data[at + 2]);
        // Lighting and JPEG compression shift the colour, so red only has to lead clearly.
        Assert.True(r > 150 && r > g + 60 && r > b + 60, "the middle is red: " + (r, g, b));
        // The capture must not leave the camera drawing into a texture.
        Assert.Null(camera.targetTexture);
    }
}
