using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>
/// The few GL calls raylib does not wrap, through the entry points raylib itself loaded (its glad
/// pointers are exported), so they act on raylib's context. raylib loads them again for each window
/// and the old ones may point into a driver that is gone, so each call reads the current one.
/// Call only while a window is open.
/// </summary>
internal static unsafe class Gl
{
    public const int Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Nearest = 0x2600;
    public const int Always = 0x0207, Lequal = 0x0203;
    public const int TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F;

    static bool s_loaded;
    // Where raylib keeps each pointer (in raylib's own data, which stays put).
    static nint* s_finish, s_texParameteri, s_bindTexture, s_depthFunc;

    static void Load()
    {
        if (s_loaded) return;
        s_loaded = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return;
        s_finish = Slot(lib, "glFinish");
        s_texParameteri = Slot(lib, "glTexParameteri");
        s_bindTexture = Slot(lib, "glBindTexture");
        s_depthFunc = Slot(lib, "glDepthFunc");
    }

    static nint* Slot(nint lib, string name) => NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? (nint*)slot : null;

    static nint Fn(nint* slot) => slot == null ? 0 : *slot;

    /// <summary>Whether the calls below reach GL (false: they do nothing).</summary>
    public static bool available
    {
        get
        {
            Load();
            return Fn(s_finish) != 0 && Fn(s_texParameteri) != 0 && Fn(s_bindTexture) != 0 && Fn(s_depthFunc) != 0;
        }
    }

    /// <summary>Waits until GL has finished every command given so far.</summary>
    public static void Finish()
    {
        Load();
        var f = (delegate* unmanaged<void>)Fn(s_finish);
        if (f != null) f();
    }

    /// <summary>Sets an integer parameter of a 2D texture (leaves no texture bound).</summary>
    public static void TextureParameter(uint texture, int name, int value)
    {
        Load();
        var bind = (delegate* unmanaged<int, uint, void>)Fn(s_bindTexture);
        var set = (delegate* unmanaged<int, int, int, void>)Fn(s_texParameteri);
        if (bind == null || set == null) return;
        bind(Texture2D, texture);
        set(Texture2D, name, value);
        bind(Texture2D, 0);
    }

    /// <summary>The depth test's comparison (raylib's own is <see cref="Lequal"/>).</summary>
    public static void DepthFunc(int func)
    {
        Load();
        var f = (delegate* unmanaged<int, void>)Fn(s_depthFunc);
        if (f != null) f(func);
    }
}
