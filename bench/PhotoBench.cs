using System.Diagnostics;
using Engine;
using Game;
using VexaWORKS;

namespace Bench;

/// <summary>
/// Photo mode on the town map at 1920 x 1080: one capture (render, read-back, JPEG encode, the write
/// beside the final name and the move over it) at 1344 x 756, and the album's start, reading and
/// decoding nine photos of that size side by side. Headless, so the read-back is black; the encode of a
/// town-like photo of the same size is timed beside it in the same run.
/// Run: dotnet run -c Release --project bench -- photo
/// </summary>
public static class PhotoBench
{
    public static void Probe(int rounds)
    {
        StepProbe.Prepare();
        var folder = StepProbe.Folder("photo");
        var options = MainMapBench.Options(folder, (int)SceneList.SCENE_INDEX.MAIN_MAP);
        options.ScreenWidth = 1920;
        options.ScreenHeight = 1080;
        var host = new EngineHost(options);
        host.StepSeconds(2f);
        var photo = PhotoMode.itself!;
        var album = Album.itself!;
        photo.SetPhotoModeActive(true);
        host.Step();

        var capture = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            photo.Capture();
            capture.Add(sw.Elapsed.TotalMilliseconds);
            album.ClearPhoto(0);
        }

        // Nine town-like photos on disk, then the album's reading of every free slot.
        var town = ImageCodecBench.Photo(photo.photoResX, photo.photoResY);
        var encode = new List<double>();
        byte[] jpeg = [];
        for (int r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            jpeg = town.EncodeToJPG();
            encode.Add(sw.Elapsed.TotalMilliseconds);
        }
        for (int i = 0; i < Album.PHOTO_SLOTS; i++) File.WriteAllBytes(Album.PhotoPath(i), jpeg);
        var load = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            foreach (var slot in album.m_photos)
            {
                if (slot.m_texture != null) slot.m_texture.Destroy();
                slot.m_texture = null;
            }
            var sw = Stopwatch.StartNew();
            album.SetPhotos();
            load.Add(sw.Elapsed.TotalMilliseconds);
        }
        int filled = album.m_photos.Count(p => p.m_texture != null);

        double mCapture = StepProbe.Median(capture), mEncode = StepProbe.Median(encode), mLoad = StepProbe.Median(load);
        Console.WriteLine(FormattableString.Invariant(
            $"capture {photo.photoResX} x {photo.photoResY}: {mCapture:F1} ms (black read-back); town-like JPEG encode alone: {mEncode:F1} ms, {jpeg.Length} B"));
        Console.WriteLine(FormattableString.Invariant(
            $"album start, {filled} photos read and decoded: {mLoad:F1} ms; ratio to one capture {mLoad / mCapture:F2} (medians of {rounds}, {Environment.ProcessorCount} cores)"));

        StepProbe.Stop(host, folder);
    }
}
