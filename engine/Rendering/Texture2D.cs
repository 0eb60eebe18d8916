namespace Engine.Rendering;

/// <summary>
/// A texture whose pixels live in memory and can be made in code. Row 0 is the bottom row.
/// Changes reach the screen after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    Color32[] _pixels;
    int _width, _height;

    public TextureFormat format { get; private set; }
    public bool mipChain { get; }

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        _width = width; _height = height;
        this.format = format; this.mipChain = mipChain;
        _pixels = new Color32[width * height];
        Array.Fill(_pixels, new Color32(255, 255, 255, 255));
    }

    public override int width => _width;
    public override int height => _height;

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[y * _width + x] = Store(color);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, _width - 1); y = Math.Clamp(y, 0, _height - 1);
        return _pixels[y * _width + x];
    }

    /// <summary>Bilinear sample at normalised coordinates (clamped).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = Math.Clamp(u, 0f, 1f) * (_width - 1), y = Math.Clamp(v, 0f, 1f) * (_height - 1);
        int x0 = (int)x, y0 = (int)y;
        float fx = x - x0, fy = y - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.Lerp(a, b, fy);
    }

    public Color[] GetPixels() => Array.ConvertAll(_pixels, c => (Color)c);
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();
    internal ReadOnlySpan<Color32> pixelSpan => _pixels;

    public void SetPixels(Color[] colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException("expected " + _pixels.Length + " colours", nameof(colors));
        for (int i = 0; i < colors.Length; i++) _pixels[i] = Store(colors[i]);
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException("expected " + _pixels.Length + " colours", nameof(colors));
        for (int i = 0; i < colors.Length; i++) _pixels[i] = Store(colors[i]);
    }

    /// <summary>Writes a block of pixels at (x, y); parts outside the texture are dropped.</summary>
    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, Color32[] colors)
    {
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
            {
                int tx = x + i, ty = y + j;
                if ((uint)tx < (uint)_width && (uint)ty < (uint)_height) _pixels[ty * _width + tx] = Store(colors[j * blockWidth + i]);
            }
    }

    public void Fill(Color color) => Array.Fill(_pixels, Store(color));

    /// <summary>Publishes the pixel changes to the backend.</summary>
    public void Apply() => version++;

    public bool Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        _width = width; _height = height;
        _pixels = new Color32[width * height];
        version++;
        return true;
    }

    /// <summary>
    /// Copies a rectangle (bottom-left origin) of the active render texture, or of the window when none
    /// is active, to (destX, destY). Without a graphics backend the area reads as transparent black.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        int w = (int)source.width, h = (int)source.height;
        if (w <= 0 || h <= 0) return;
        var device = Graphics.device;
        var data = device != null ? device.ReadPixels(RenderTexture.active, (int)source.x, (int)source.y, w, h) : new Color32[w * h];
        SetPixels32(destX, destY, w, h, data);
    }

    public void Destroy() => RaiseReleased(this);

    Color32 Store(Color32 c) => format == TextureFormat.RGB24 ? new Color32(c.r, c.g, c.b, 255) : c;

    /// <summary>PNG bytes (8-bit RGBA, top row first as PNG stores it).</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(_pixels, _width, _height);

    /// <summary>JPEG bytes of the pixels (alpha dropped); quality 1..100.</summary>
    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.EncodeJpg(_pixels, _width, _height, quality);

    /// <summary>
    /// Replaces size and pixels with a PNG or JPEG image (progressive JPEGs too). False, with the
    /// texture unchanged, when the bytes are not an image this can read.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        if (!ImageCodec.TryDecode(data, out var px, out int w, out int h, out _)) return false;
        _width = w; _height = h; _pixels = px;
        version++;
        return true;
    }

    static Texture2D? s_white, s_black;
    public static Texture2D whiteTexture => s_white ??= SolidColor(Color.white);
    public static Texture2D blackTexture => s_black ??= SolidColor(Color.black);

    public static Texture2D SolidColor(Color color, int size = 4)
    {
        var t = new Texture2D(size, size);
        t.Fill(color);
        t.Apply();
        return t;
    }
}
