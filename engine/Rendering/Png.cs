namespace Engine.Rendering;

/// <summary>PNG files for screenshots and saved pictures; the work is done by <see cref="ImageCodec"/>.</summary>
public static class Png
{
    /// <summary>8-bit RGBA PNG of pixels with row 0 at the bottom.</summary>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height) => ImageCodec.EncodePng(pixels, width, height);

    /// <summary>Pixels with row 0 at the bottom; throws <see cref="FormatException"/> on data it cannot read.</summary>
    public static Color32[] Decode(byte[] png, out int width, out int height)
    {
        if (png == null || png.Length < 8 || png[0] != 0x89 || png[1] != (byte)'P') throw new FormatException("not a PNG file");
        if (!ImageCodec.TryDecode(png, out var pixels, out width, out height, out var error)) throw new FormatException(error);
        return pixels;
    }
}
