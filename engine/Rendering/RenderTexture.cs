namespace Engine.Rendering;

/// <summary>
/// An off-screen target a camera draws into. The backend makes its storage on <see cref="Create"/>
/// (or on first use) and frees it on <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    int _width, _height;

    /// <summary>Target that <see cref="Texture2D.ReadPixels"/> reads; none means the window.</summary>
    public static RenderTexture? active { get; set; }

    public int depth { get; }
    public RenderTextureFormat format { get; }
    public bool isCreated { get; private set; }

    public RenderTexture(int width, int height, int depth = 16, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture size must be positive");
        _width = width; _height = height; this.depth = depth; this.format = format;
        name = "RenderTexture";
    }

    public override int width => _width;
    public override int height => _height;

    public bool Create()
    {
        isCreated = true;
        version++;
        return true;
    }

    public bool IsCreated() => isCreated;

    /// <summary>Frees the backend's storage; drawing into it again creates it again.</summary>
    public void Release()
    {
        if (!isCreated && gpuHandle == null) return;
        isCreated = false;
        if (ReferenceEquals(active, this)) active = null;
        RaiseReleased(this);
    }

    /// <summary>Changes the size; the old storage is released.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (width == _width && height == _height) return;
        bool was = isCreated;
        Release();
        _width = width; _height = height;
        if (was) Create();
    }

    internal void MarkUsed() { if (!isCreated) { isCreated = true; version++; } }
}
