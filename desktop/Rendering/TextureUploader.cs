/*
 * Makes GPU copies of engine textures on demand and stores each in its texture's gpuHandle, with
 * this uploader as owner. Get sends a texture to GetTexture or GetTarget, which reuse, refresh or
 * replace the copy. A release does no GPU work: it only queues the handle under the lock, and
 * Collect frees what is queued. _live holds the copies not yet freed, so Dispose can unload the
 * rest.
 */
using Engine;
using Engine.Rendering;
using Raylib_cs;
using ETexture2D = Engine.Rendering.Texture2D;
using RTexture2D = Raylib_cs.Texture2D;

namespace Desktop.Rendering;

/// <summary>Engine textures and render textures on the GPU, made on first use and freed on release.</summary>
internal sealed unsafe class TextureUploader : IDisposable
{
    /// <summary>
    /// version, filter and wrap record what was last sent to the GPU; GetTexture compares them with
    /// the texture to decide what to send again.
    /// </summary>
    sealed class GpuTexture { public object? owner; public RTexture2D texture; public int version; public FilterMode filter; public TextureWrapMode wrap; }
    sealed class GpuTarget { public object? owner; public RenderTexture2D target; public int width, height; }

    readonly HashSet<object> _live = [];
    readonly Queue<object> _toFree = new();
    readonly object _lock = new();
    RTexture2D _white;

    public TextureUploader()
    {
        Texture.released += OnReleased;
        var img = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public RTexture2D white => _white;

    void OnReleased(Texture t)
    {
        // Clearing the handle before queueing keeps a second release from freeing the same copy
        // twice. The event is static, so handles of another uploader arrive here too and are left
        // alone.
        var h = t.gpuHandle;
        if (h == null || !Owns(h)) return;
        t.gpuHandle = null;
        lock (_lock) _toFree.Enqueue(h);
    }

    bool Owns(object h) => h is GpuTexture g ? g.owner == this : h is GpuTarget r && r.owner == this;

    public void Collect()
    {
        lock (_lock)
            while (_toFree.Count > 0) Free(_toFree.Dequeue());
    }

    void Free(object h)
    {
        _live.Remove(h);
        if (h is GpuTexture g) Raylib.UnloadTexture(g.texture);
        else if (h is GpuTarget r) Raylib.UnloadRenderTexture(r.target);
    }

    /// <summary>The texture to sample, or white for none.</summary>
    public RTexture2D Get(Texture? t)
    {
        switch (t)
        {
            case null: return _white;
            case RenderTexture rt: return GetTarget(rt).Texture;
            case ETexture2D tex: return GetTexture(tex);
            default: return _white;
        }
    }

    RTexture2D GetTexture(ETexture2D tex)
    {
        if (tex.gpuHandle != null && !Owns(tex.gpuHandle)) tex.gpuHandle = null; // from an earlier window
        if (tex.gpuHandle is GpuTexture g && g.version == tex.version)
        {
            if (g.filter != tex.filterMode || g.wrap != tex.wrapMode) ApplySampling(g, tex);
            return g.texture;
        }
        // With the size unchanged, new pixels go into the existing GPU texture and its id stays
        // the same. A new size falls through to a fresh upload.
        if (tex.gpuHandle is GpuTexture old && old.texture.Width == tex.width && old.texture.Height == tex.height)
        {
            fixed (Engine.Color32* p = tex.pixelSpan) Raylib.UpdateTexture(old.texture, p);
            old.version = tex.version;
            // The update writes only the base level, so the smaller levels are built again. The
            // call changes the struct it is given, hence the copy back.
            if (tex.mipChain) { var t = old.texture; Raylib.GenTextureMipmaps(ref t); old.texture = t; }
            return old.texture;
        }
        if (tex.gpuHandle is GpuTexture stale) Free(stale);
        Image img;
        fixed (Engine.Color32* p = tex.pixelSpan)
        {
            // The image only borrows the pinned pixels, so it must be uploaded inside the fixed
            // block and never passed to UnloadImage.
            img = new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            g = new GpuTexture { owner = this, texture = Raylib.LoadTextureFromImage(img), version = tex.version };
        }
        // Mipmaps come before sampling, because raylib falls back to bilinear when trilinear is
        // set on a texture without them.
        if (tex.mipChain) Raylib.GenTextureMipmaps(ref g.texture);
        ApplySampling(g, tex);
        tex.gpuHandle = g;
        _live.Add(g);
        return g.texture;
    }

    static void ApplySampling(GpuTexture g, ETexture2D tex)
    {
        g.filter = tex.filterMode; g.wrap = tex.wrapMode;
        Raylib.SetTextureFilter(g.texture, tex.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when tex.mipChain => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(g.texture, tex.wrapMode switch
        {
            TextureWrapMode.Repeat => TextureWrap.Repeat,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Clamp,
        });
    }

    /// <summary>The GPU target of a render texture, made (or remade at a new size) as needed.</summary>
    public RenderTexture2D GetTarget(RenderTexture rt)
    {
        if (rt.gpuHandle != null && !Owns(rt.gpuHandle)) rt.gpuHandle = null;
        // A size change gives a new target with a new id, and the old contents are lost.
        if (rt.gpuHandle is GpuTarget g && g.width == rt.width && g.height == rt.height) return g.target;
        if (rt.gpuHandle is GpuTarget old) Free(old);
        g = new GpuTarget { owner = this, target = Raylib.LoadRenderTexture(rt.width, rt.height), width = rt.width, height = rt.height };
        Raylib.SetTextureFilter(g.target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(g.target.Texture, TextureWrap.Clamp);
        rt.gpuHandle = g;
        rt.MarkUsed();
        _live.Add(g);
        return g.target;
    }

    public void Dispose()
    {
        Texture.released -= OnReleased;
        Collect();
        // Free removes from _live, so the loop runs over a copy. Collect has already taken out the
        // queued handles, so none is unloaded twice.
        foreach (var h in _live.ToArray()) Free(h);
        Raylib.UnloadTexture(_white);
    }
}
