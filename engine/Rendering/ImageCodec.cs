using System.Buffers;
using System.Runtime.InteropServices;
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Engine.Rendering;

/// <summary>
/// PNG and JPEG files to and from RGBA32 pixels, on stb's managed ports. Pixels keep the engine's
/// order (row 0 at the bottom); the files store the top row first, so rows are flipped on the way.
/// </summary>
public static class ImageCodec
{
    /// <summary>Larger pictures are refused before decoding, so a tiny file cannot claim gigabytes.</summary>
    public const long MAX_PIXELS = 64L * 1024 * 1024;

    /// <summary>PNG bytes (8-bit RGBA).</summary>
    public static byte[] EncodePng(ReadOnlySpan<Color32> pixels, int width, int height) => Encode(pixels, width, height, 0);

    /// <summary>Baseline JPEG bytes, alpha dropped; quality is clamped to 1..100.</summary>
    public static byte[] EncodeJpg(ReadOnlySpan<Color32> pixels, int width, int height, int quality = 75) =>
        Encode(pixels, width, height, Math.Clamp(quality, 1, 100));

    /// <summary>A JPEG at <paramref name="jpegQuality"/>, or a PNG when it is 0.</summary>
    static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height, int jpegQuality)
    {
        if (width <= 0 || height <= 0 || pixels.Length < (long)width * height) throw new ArgumentException("bad image size");
        int stride = width * 4;
        var topFirst = ArrayPool<byte>.Shared.Rent(stride * height);
        try
        {
            var src = MemoryMarshal.AsBytes(pixels);
            for (int y = 0; y < height; y++)
                src.Slice((height - 1 - y) * stride, stride).CopyTo(topFirst.AsSpan(y * stride, stride));
            // About what a photo compresses to, so the stream seldom grows.
            using var stream = new MemoryStream(Math.Max(1024, jpegQuality > 0 ? width * height / 4 : stride * height / 2));
            var writer = new ImageWriter();
            if (jpegQuality > 0) writer.WriteJpg(topFirst, width, height, WriteComponents.RedGreenBlueAlpha, stream, jpegQuality);
            else writer.WritePng(topFirst, width, height, WriteComponents.RedGreenBlueAlpha, stream);
            return stream.ToArray();
        }
        finally { ArrayPool<byte>.Shared.Return(topFirst); }
    }

    /// <summary>True when the bytes start like a file this reads (PNG or JPEG).</summary>
    public static bool IsImage(ReadOnlySpan<byte> data) =>
        data.Length >= 8 && (data[0] == 0x89 && data[1] == 'P' && data[2] == 'N' && data[3] == 'G' || data[0] == 0xFF && data[1] == 0xD8);

    /// <summary>
    /// Reads a PNG (any bit depth, interlaced too) or a JPEG (baseline or progressive). False with a
    /// reason, never an exception, for anything else, damaged data and pictures over <see cref="MAX_PIXELS"/>.
    /// </summary>
    public static bool TryDecode(byte[]? data, out Color32[] pixels, out int width, out int height, out string error)
    {
        pixels = []; width = height = 0;
        if (data == null || !IsImage(data)) { error = "not a PNG or JPEG file"; return false; }
        try
        {
            using (var probe = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info == null) { error = "damaged image header"; return false; }
                if (info.Value.Width <= 0 || info.Value.Height <= 0 || (long)info.Value.Width * info.Value.Height > MAX_PIXELS)
                {
                    error = "image too large: " + info.Value.Width + "x" + info.Value.Height;
                    return false;
                }
            }
            var image = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
            int w = image.Width, h = image.Height, stride = w * 4;
            // Every element is written below.
            var result = GC.AllocateUninitializedArray<Color32>(w * h);
            var dst = MemoryMarshal.AsBytes(result.AsSpan());
            for (int y = 0; y < h; y++)
                image.Data.AsSpan(y * stride, stride).CopyTo(dst.Slice((h - 1 - y) * stride, stride));
            pixels = result; width = w; height = h;
            error = "";
            return true;
        }
        // The decoder is ported C: damaged data surfaces as its own failure or as any runtime fault.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // stb's own reason comes from a C string and is often unreadable; the kind of fault is enough.
            error = e is InvalidOperationException ? "damaged image data" : "damaged image data (" + e.GetType().Name + ")";
            return false;
        }
    }
}
