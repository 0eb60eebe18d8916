using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>
/// The few GL calls raylib does not wrap, through the entry points raylib itself loaded (its glad
/// pointers are exported), so they act on raylib's context. Call only once the window is open.
/// </summary>
internal static unsafe class Gl
{
    public const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, None = 0;
    public const int Lequal = 0x0203, Less = 0x0201;
    public const int Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601, Nearest = 0x2600;

    static bool s_loaded;
    static delegate* unmanaged<void> s_finish;
    static delegate* unmanaged<int, int, int, void> s_texParameteri;
    static delegate* unmanaged<uint, void> s_depthFunc;
    static delegate* unmanaged<int, uint, void> s_bindTexture;

    static void Load()
    {
        if (s_loaded) return;
        s_loaded = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return;
        s_finish = (delegate* unmanaged<void>)Pointer(lib, "glFinish");
        s_texParameteri = (delegate* unmanaged<int, int, int, void>)Pointer(lib, "glTexParameteri");
        s_depthFunc = (delegate* unmanaged<uint, void>)Pointer(lib, "glDepthFunc");
        s_bindTexture = (delegate* unmanaged<int, uint, void>)Pointer(lib, "glBindTexture");
    }

    static nint Pointer(nint lib, string name) =>
        NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? *(nint*)slot : 0;

    /// <summary>Whether the calls below reach GL (false: they do nothing).</summary>
    public static bool available { get { Load(); return s_finish != null && s_texParameteri != null && s_depthFunc != null && s_bindTexture != null; } }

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

    public static void DepthFunc(int func) { Load(); if (s_depthFunc != null) s_depthFunc((uint)func); }
}
