using Engine;
using Engine.Rendering;
using StbImageSharp;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Home;

/// <summary>A bare town map with photo mode and the album over the run's data folder, and the photo files in it.</summary>
public sealed class PhotoRun : IDisposable
{
    public readonly GameRun game = new();
    public EngineHost host => game.host;

    public static PhotoMode Photo => PhotoMode.itself!;
    public static Album Book => Album.itself!;

    /// <summary>Starts; photo files written before this are the album's from an earlier run.</summary>
    public PhotoRun Start(int width = 1280, int height = 720, bool controller = false)
    {
        if (controller) Application.isHandheld = false;
        game.Start((int)S.MAIN_MAP, bare: true, width: width, height: height, input: controller ? i => i.controllerConnected = true : null);
        host.Step();
        return this;
    }

    public string PathOf(int slot) => Path.Combine(game.folder, "Photo-" + slot + ".jpg");

    /// <summary>A small real photo file in <paramref name="slot"/>, its bytes returned.</summary>
    public byte[] WritePhoto(int slot, int size = 16)
    {
        var bytes = SmallJpeg(size);
        File.WriteAllBytes(PathOf(slot), bytes);
        return bytes;
    }

    public static byte[] SmallJpeg(int size = 16)
    {
        var pixels = new Color32[size * size];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i * 7), 120, 200, 255);
        return ImageCodec.EncodeJpg(pixels, size, size, 75);
    }

    public static (int width, int height) SizeOf(string path)
    {
        using var file = File.OpenRead(path);
        var info = ImageInfo.FromStream(file)!.Value;
        return (info.Width, info.Height);
    }

    /// <summary>Enters photo mode the way the HUD toggle does.</summary>
    public void Enter()
    {
        Photo.SetPhotoModeActive(true);
        host.Step();
    }

    public bool[] Filled => Book.m_photos.Select(p => p.m_texture != null).ToArray();

    public void Dispose() => game.Dispose();
}
