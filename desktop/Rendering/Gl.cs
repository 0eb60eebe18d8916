using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>
/// The few GL calls raylib does not wrap, through the entry points raylib itself loaded (its glad
/// pointers are exported), so they act on raylib's context. Call only once the window is open.
/// </summary>
internal static unsafe class Gl
{
    public const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, None = 0;
    public const int Lequal = 0x0203;
    public const int Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601, Nearest = 0x2600;
    public const int TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToBorder = 0x812D, TextureBorderColor = 0x1004;
    public const int PolygonOffsetFill = 0x8037;

    static bool s_loaded;
    static delegate* unmanaged<void> s_finish;
    static delegate* unmanaged<int, int, int, void> s_texParameteri;
    static delegate* unmanaged<int, uint, void> s_bindTexture;
    static delegate* unmanaged<int, int, float*, void> s_texParameterfv;
    static delegate* unmanaged<int, void> s_enable, s_disable;
    static delegate* unmanaged<float, float, void> s_polygonOffset;

    static void Load()
    {
        if (s_loaded) return;
        s_loaded = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return;
        s_finish = (delegate* unmanaged<void>)Pointer(lib, "glFinish");
        s_texParameteri = (delegate* unmanaged<int, int, int, void>)Pointer(lib, "glTexParameteri");
        s_bindTexture = (delegate* unmanaged<int, uint, void>)Pointer(lib, "glBindTexture");
        s_texParameterfv = (delegate* unmanaged<int, int, float*, void>)Pointer(lib, "glTexParameterfv");
        s_enable = (delegate* unmanaged<int, void>)Pointer(lib, "glEnable");
        s_disable = (delegate* unmanaged<int, void>)Pointer(lib, "glDisable");
        s_polygonOffset = (delegate* unmanaged<float, float, void>)Pointer(lib, "glPolygonOffset");
    }

    static nint Pointer(nint lib, string name) =>
        NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? *(nint*)slot : 0;

    /// <summary>Whether the calls below reach GL (false: they do nothing).</summary>
    public static bool available
    {
        get
        {
            Load();
            return s_finish != null && s_texParameteri != null && s_bindTexture != null
                && s_texParameterfv != null && s_enable != null && s_disable != null && s_polygonOffset != null;
        }
    }

    /// <summary>Waits until GL has finished every command given so far.</summary>
    public static void Finish() { Load(); if (s_finish != null) s_finish(); }

    /// <summary>Sets an integer parameter of a 2D texture (leaves no texture bound).</summary>
    public static void TextureParameter(uint texture, int name, int value)
    {
        Load();
        if (s_texParameteri == null || s_bindTexture == null) return;
        s_bindTexture(Texture2D, texture);
        s_texParameteri(Texture2D, name, value);
        s_bindTexture(Texture2D, 0);
    }

    /// <summary>Sets the border colour of a 2D texture (what clamp-to-border reads outside it).</summary>
    public static void TextureBorder(uint texture, float r, float g, float b, float a)
    {
        Load();
        if (s_texParameterfv == null || s_bindTexture == null) return;
        float* c = stackalloc float[4] { r, g, b, a };
        s_bindTexture(Texture2D, texture);
        s_texParameterfv(Texture2D, TextureBorderColor, c);
        s_bindTexture(Texture2D, 0);
    }

    /// <summary>Depth pushed away by <paramref name="factor"/> times the polygon's depth slope plus <paramref name="units"/> steps, or off.</summary>
    public static void PolygonOffset(bool on, float factor = 0f, float units = 0f)
    {
        Load();
        if (s_enable == null || s_disable == null || s_polygonOffset == null) return;
        if (on) { s_polygonOffset(factor, units); s_enable(PolygonOffsetFill); }
        else s_disable(PolygonOffsetFill);
    }
}
