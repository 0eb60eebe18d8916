using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// A 1344x756 photo (70 % of 1920x1080, the album's size) through Texture2D: PNG and JPEG (quality
/// 75) encode and decode. The decodes load into one texture, so the figures hold the new pixel array.
/// Run: dotnet run -c Release --project bench -- --filter '*ImageCodecBench*'
/// </summary>
[MemoryDiagnoser]
public class ImageCodecBench
{
    public const int Width = 1344, Height = 756;

    Texture2D _photo = null!, _target = null!;
    byte[] _png = [], _jpg = [];

    [GlobalSetup]
    public void Setup()
    {
        _photo = Photo(Width, Height);
        _png = _photo.EncodeToPNG();
        _jpg = _photo.EncodeToJPG(75);
        _target = new Texture2D(2, 2);
        Console.WriteLine("// file sizes: PNG " + _png.Length + " B, JPEG " + _jpg.Length + " B");
    }

    [Benchmark] public byte[] EncodePng() => _photo.EncodeToPNG();
    [Benchmark] public byte[] EncodeJpg() => _photo.EncodeToJPG(75);
    [Benchmark] public bool DecodePng() => _target.LoadImage(_png);
    [Benchmark] public bool DecodeJpg() => _target.LoadImage(_jpg);

    /// <summary>
    /// Something that compresses like a photo of the town: a sky gradient, a lawn, soft round shapes
    /// and a little per-pixel grain (the same every run).
    /// </summary>
    public static Texture2D Photo(int w, int h)
    {
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fy = (float)y / h, fx = (float)x / w;
                float r, g, b;
                if (fy > 0.45f) { r = 0.45f + 0.3f * fy; g = 0.7f + 0.2f * fy; b = 0.95f; }
                else { r = 0.35f + 0.2f * fx; g = 0.65f - 0.3f * fy; b = 0.3f; }
                for (int i = 0; i < 6; i++)
                {
                    float cx = 0.12f + 0.15f * i, cy = 0.3f + 0.08f * (i % 3), rad = 0.05f + 0.015f * i;
                    float dx = (fx - cx) * w / h, dy = fy - cy;
                    if (dx * dx + dy * dy < rad * rad) { r = 0.9f - 0.1f * i; g = 0.4f + 0.08f * i; b = 0.35f + 0.1f * (i % 2); }
                }
                uint hash = (uint)(x * 73856093 ^ y * 19349663) * 2654435761u;
                float grain = ((hash >> 24) / 255f - 0.5f) * 0.05f;
                px[y * w + x] = new Color(r + grain, g + grain, b + grain);
            }
        var t = new Texture2D(w, h);
        t.SetPixels32(px);
        t.Apply();
        return t;
    }
}
