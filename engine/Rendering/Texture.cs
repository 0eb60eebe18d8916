namespace Engine.Rendering;

/// <summary>Base of textures the backend can sample. <see cref="version"/> grows when the pixels change.</summary>
public abstract class Texture
{
    /// <summary>Raised when a texture is released or destroyed, so the backend frees its copy.</summary>
    public static event Action<Texture>? released;

    public string name = "";
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    public abstract int width { get; }
    public abstract int height { get; }
    public int version { get; protected set; }
    /// <summary>Backend-owned upload slot; engine code leaves it alone.</summary>
    internal object? gpuHandle;

    protected static void RaiseReleased(Texture t) => released?.Invoke(t);
}
