using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using ECamera = Engine.Rendering.Camera;
using EColor = Engine.Color;
using EMaterial = Engine.Rendering.Material;
using EShader = Engine.Rendering.Shader;
using RShader = Raylib_cs.Shader;

namespace Desktop.Rendering;

/// <summary>
/// Draws the engine's cameras with raylib: the shadow map from the main light (fitted to the main
/// window camera's view, and drawn again only where something in it changed), then each camera by
/// depth into its render texture or the window (opaque front to back within each shader variant and
/// material, then alpha-blended back to front); the 2D pass follows. The engine's matrices are
/// System.Numerics row-vector matrices; GLSL reads them as columns, so they go to the GPU transposed
/// for raylib's helpers.
/// </summary>
internal sealed unsafe class SceneRenderer : IGraphicsDevice, IDisposable
{
    const int ShadowSlot = 10;
    const int MaxCascades = 2;

    public readonly MeshUploader meshes = new();
    public readonly TextureUploader textures;
    readonly RShader _depth;
    // Scene shader variants by feature key, compiled on first use.
    readonly Dictionary<int, LitProgram> _programs = [];
    LitProgram? _program;
    int _cameraStamp;
    Matrix4x4 _view, _vp;
    Vector3 _eye;
    readonly int _dLightVP, _dModel;
    uint _boundTexture;
    readonly Raylib_cs.Texture2D _dot;
    Billboard[] _billboards = new Billboard[256];
    int _windowW, _windowH;
    bool _inFrame;

    // The shadow atlas: one region for an orthographic view, two (near, far) for a perspective one.
    uint _shadowFbo, _shadowTex;
    // Two triangles that clear a box of the map: a plane whose x and z go to clip space x and y, on the far side.
    readonly Raylib_cs.Mesh[] _farPlane = [Raylib.GenMeshPlane(2f, 2f, 1, 1)];
    static readonly Matrix4x4 s_farPlane = new(1, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 1);
    int _atlas;
    bool _shadowOk, _shadowsThisFrame, _mapValid;
    // The regions the map holds (kept while they still serve the view) and those the view needs now.
    readonly ShadowCascade[] _cascades = new ShadowCascade[MaxCascades], _needed = new ShadowCascade[MaxCascades];
    int _cascadeCount;
    Vector3 _mapLight;
    // What the map holds and what this frame would put there: only what changed is drawn again.
    List<ShadowDraw> _drawn = [], _drawing = [];
    // Per region, the texel boxes to draw again (boxes that overlap are merged), or the whole region.
    readonly List<(int x0, int y0, int x1, int y1)>[] _dirty = [[], []];
    readonly bool[] _dirtyWhole = new bool[MaxCascades];
    readonly List<Caster> _casters = [];
    readonly List<Bounds> _receivers = [];
    Bounds[] _casterBounds = new Bounds[64];

    readonly List<Item> _opaque = [], _alpha = [];
    readonly List<Renderer> _frame = [];
    readonly List<ECamera> _cams = [];
    readonly Vector4[] _planes = new Vector4[6];

    /// <summary>Draw calls issued in the last frame (tests and benchmarks).</summary>
    public int drawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame, shadow pass included.</summary>
    public int triangles { get; private set; }

    /// <summary>Per-pass frame times (<c>--profile</c>).</summary>
    public readonly FrameProfiler profiler = new();

    /// <summary>Whether the last frame drew the shadow map, whole or in part (a frame where nothing moved reuses it).</summary>
    public bool shadowRedrawn { get; private set; }

    /// <summary>Shadow map texels the last frame drew again.</summary>
    public int shadowTexelsDrawn { get; private set; }

    /// <summary>The shadow atlas's side in texels (0 before the first shadowed frame).</summary>
    public int shadowMapSize => _atlas;

    /// <summary>The regions of the last shadow map (tests and benchmarks).</summary>
    internal ReadOnlySpan<ShadowCascade> cascades => _cascades.AsSpan(0, _shadowsThisFrame ? _cascadeCount : 0);

    sealed class LitProgram
    {
        public readonly RShader shader;
        public readonly int matModel, matNormal, colDiffuse, matVP, viewMatrix, shadow0, shadow1, uvST, viewPos, curvature, corner, time, wingSpeed, amplitude;
        public readonly int lightDir, lightColor, ambient, shadowStrength, shadowSize, normalOffset, nearRegion, fogColor, fogParams, shadowMap;
        /// <summary>The camera draw its frame values were last set for.</summary>
        public int stamp = -1;
        public Vector4 st = new(float.NaN);

        public LitProgram(int key)
        {
            var (vs, fs) = ShaderSources.LitVariant(key);
            shader = Raylib.LoadShaderFromMemory(vs, fs);
            int L(string n) => Raylib.GetShaderLocation(shader, n);
            matModel = L("matModel"); matNormal = L("matNormal"); colDiffuse = L("colDiffuse");
            matVP = L("matVP"); viewMatrix = L("viewMatrix"); shadow0 = L("shadowMatrix0"); shadow1 = L("shadowMatrix1"); uvST = L("uvST");
            viewPos = L("viewPos"); curvature = L("curvature"); corner = L("corner"); time = L("timeSeconds"); wingSpeed = L("wingSpeed");
            amplitude = L("amplitude"); lightDir = L("lightDir"); lightColor = L("lightColor"); ambient = L("ambient");
            shadowStrength = L("shadowStrength"); shadowSize = L("shadowSize"); normalOffset = L("shadowNormalOffset"); nearRegion = L("nearRegion");
            fogColor = L("fogColor"); fogParams = L("fogParams"); shadowMap = L("shadowMap");
        }
    }

    struct Item
    {
        public Raylib_cs.Mesh[] chunks;
        public EMaterial material;
        public Matrix4x4 model;
        public float distance;
        public int order, materialKey, variant;
        public bool doubleSided;
    }

    struct Caster
    {
        public GpuMesh gpu;
        public Renderer renderer;
        public Matrix4x4 world;
    }

    /// <summary>A caster's sub-mesh in one region, with the texels it covers there.</summary>
    struct ShadowDraw
    {
        public Renderer renderer;
        public GpuMesh gpu;
        public int subMesh, cascade;
        public Matrix4x4 model;
        public int x0, y0, x1, y1;

        public readonly bool SameCaster(in ShadowDraw o) => ReferenceEquals(renderer, o.renderer) && subMesh == o.subMesh && cascade == o.cascade;

        /// <summary>Whether the same caster now covers other depths: moved, or its mesh changed (a hose or a jet rebuilt each frame).</summary>
        public readonly bool Changed(in ShadowDraw o) => model != o.model || !ReferenceEquals(gpu, o.gpu);
    }

    struct Billboard
    {
        public Vector3 position;
        public float distance, size, rotation;
        public Raylib_cs.Color color;
    }

    public SceneRenderer()
    {
        textures = new TextureUploader();
        // Particles are soft round dots: solid in the middle, fading to the edge.
        var dot = Raylib.GenImageGradientRadial(64, 64, 0.45f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        // The variants every lit scene uses, ready before the first frame.
        int fog = (int)FogMode.Linear << ShaderSources.FogShift;
        foreach (var key in new[] { ShaderSources.Lit | ShaderSources.Shadows | fog, ShaderSources.Lit | fog, fog }) Program(key);
        _dLightVP = Raylib.GetShaderLocation(_depth, "lightVP");
        _dModel = Raylib.GetShaderLocation(_depth, "matModel");
    }

    /// <summary>Twice the window's smaller side, in powers of two from 1024 to 2048: room for a region of texels about a pixel wide.</summary>
    internal static int AtlasSize(int windowW, int windowH)
    {
        int want = 2 * Math.Max(1, Math.Min(windowW, windowH)), size = 1024;
        while (size < want && size < 2048) size *= 2;
        return size;
    }

    /// <summary>
    /// The shadow map's frame buffer, <paramref name="size"/>² texels: depths packed into a colour texture
    /// (what the lit shader reads, unfiltered) over a depth buffer of its own. False when the
    /// driver refuses it (then nothing is left behind). The benchmark's bare loop uses it too.
    /// </summary>
    internal static bool LoadShadowTarget(int size, out uint fbo, out uint map)
    {
        fbo = Rlgl.LoadFramebuffer();
        map = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        Gl.TextureParameter(map, Gl.TextureMinFilter, Gl.Nearest);
        Gl.TextureParameter(map, Gl.TextureMagFilter, Gl.Nearest);
        // Clamped to the edge, not to a border colour: the rasteriser's fast path for 8-bit textures takes
        // no border, and the map's own edge is kept lit.
        Gl.TextureParameter(map, Gl.TextureWrapS, Gl.ClampToEdge);
        Gl.TextureParameter(map, Gl.TextureWrapT, Gl.ClampToEdge);
        uint depth = Rlgl.LoadTextureDepth(size, size, true);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, map, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool ok = fbo != 0 && map != 0 && Rlgl.FramebufferComplete(fbo) && Gl.available;
        Rlgl.DisableFramebuffer();
        if (!ok) UnloadShadowTarget(ref fbo, ref map);
        return ok;
    }

    /// <summary>Frees what <see cref="LoadShadowTarget"/> made (the frame buffer takes its depth buffer with it).</summary>
    internal static void UnloadShadowTarget(ref uint fbo, ref uint map)
    {
        if (map != 0) Rlgl.UnloadTexture(map);
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        fbo = map = 0;
    }

    void EnsureShadowMap(int size)
    {
        if (size == _atlas) return;
        UnloadShadowTarget(ref _shadowFbo, ref _shadowTex);
        _atlas = size;
        _mapValid = false;
        _shadowOk = LoadShadowTarget(size, out _shadowFbo, out _shadowTex);
    }

    /// <summary>All cameras into their targets, window cameras last within their depth order; then the caller draws 2D.</summary>
    public void RenderFrame(int windowWidth, int windowHeight)
    {
        _windowW = windowWidth; _windowH = windowHeight;
        drawCalls = 0;
        triangles = 0;
        particlesDrawn = 0;
        meshes.Collect();
        textures.Collect();
        // A copy, so scene code run from a renderer hook cannot change the list under the loop; reused to spare garbage.
        _frame.Clear();
        _frame.AddRange(RenderRegistry.renderers);
        var renderers = _frame;
        foreach (var r in renderers) if (r.isVisible) r.PrepareFrame();
        SortedCameras(_cams);
        _inFrame = true;
        RenderShadows(renderers, _cams);
        profiler.Mark(FrameProfiler.Pass.Shadow);
        // Off-screen cameras first so the window's images of their textures are current this frame.
        ECamera? firstWindow = null;
        foreach (var c in _cams)
        {
            if (c.targetTexture != null) DrawCamera(c, renderers);
            else if (firstWindow == null) firstWindow = c;
        }
        // Black where no window camera draws; a first camera that clears the whole window makes that clear one too many.
        if (firstWindow == null || !ClearsWhole(firstWindow, windowWidth, windowHeight))
        {
            Rlgl.Viewport(0, 0, windowWidth, windowHeight);
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        foreach (var c in _cams) if (c.targetTexture == null) DrawCamera(c, renderers);
        _inFrame = false;
    }

    /// <summary>Enabled cameras by depth; equal depths keep the order they were enabled in.</summary>
    static void SortedCameras(List<ECamera> into)
    {
        into.Clear();
        foreach (var c in RenderRegistry.cameras)
        {
            if (!c.isActiveAndEnabled) continue;
            int i = into.Count;
            while (i > 0 && into[i - 1].depth > c.depth) i--;
            into.Insert(i, c);
        }
    }

    static bool ClearsWhole(ECamera cam, int w, int h)
    {
        if (cam.clearFlags is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox)) return false;
        var r = cam.pixelRect;
        return r.xMin <= 0 && r.yMin <= 0 && r.xMax >= w && r.yMax >= h;
    }

    readonly List<Renderer> _once = [];

    public void RenderCamera(ECamera camera)
    {
        if (camera.targetTexture == null) return; // the window is drawn with the frame
        _once.Clear();
        _once.AddRange(RenderRegistry.renderers);
        DrawCamera(camera, _once);
    }

    // The shadow map follows the main window camera, else any window camera, else the first one.
    static ECamera? ShadowViewCamera(List<ECamera> cams)
    {
        ECamera? window = null;
        foreach (var c in cams)
        {
            if (c.targetTexture != null) continue;
            if (c.CompareTag("MainCamera")) return c;
            if (window == null) window = c;
        }
        if (window != null) return window;
        return cams.Count > 0 ? cams[0] : null;
    }

    /// <summary>How far out along the normal (in texels) a surface looks itself up in the map.</summary>
    const float NormalOffset = 1.5f;

    /// <summary>Share of a region above which a partial redraw draws the whole region.</summary>
    const float WholeRegion = 0.5f;
    /// <summary>Room a new shadow box leaves round the view, as a share of its size.</summary>
    const float Slack = 0.12f;


    void RenderShadows(List<Renderer> renderers, List<ECamera> cams)
    {
        _shadowsThisFrame = false;
        shadowRedrawn = false;
        shadowTexelsDrawn = 0;
        var light = Light.main;
        if (light == null || light.shadows == LightShadows.None) return;
        var view = ShadowViewCamera(cams);
        if (view == null) return;
        EnsureShadowMap(AtlasSize(_windowW, _windowH));
        if (!_shadowOk) return;

        // What the view camera sees that takes shadows, and every caster of the light.
        FrustumPlanes(view.worldToCameraMatrix * view.projectionMatrix, _planes);
        _receivers.Clear();
        _casters.Clear();
        foreach (var r in renderers)
        {
            if (!r.isVisible) continue;
            var mesh = r.GetMesh(view);
            if (mesh == null) continue;
            var world = r.GetMatrix(view);
            var b = Renderer.TransformBounds(mesh.bounds, world);
            int layer = r.sceneObject.layer;
            if (r.receiveShadows && r.shadowCastingMode != ShadowCastingMode.ShadowsOnly && view.DrawsLayer(layer) && Inside(b, _planes))
                _receivers.Add(b);
            if (r.shadowCastingMode == ShadowCastingMode.Off || (light.cullingMask & (1 << (layer & 31))) == 0) continue;
            var gpu = meshes.Get(mesh);
            if (gpu == null) continue;
            if (_casters.Count == _casterBounds.Length) Array.Resize(ref _casterBounds, _casterBounds.Length * 2);
            _casterBounds[_casters.Count] = b;
            _casters.Add(new Caster { gpu = gpu, renderer = r, world = world });
        }
        if (_receivers.Count == 0) return;
        var receivers = CollectionsMarshal.AsSpan(_receivers);
        var sv = ShadowView.Of(view);
        var dir = light.transform.forward;
        var casterBounds = _casterBounds.AsSpan(0, _casters.Count);
        int needed = ShadowFit.Fit(sv, dir, receivers, casterBounds, _atlas, _needed);
        if (needed == 0) return;

        // The held box serves while it holds what the view needs; else a new one, with room to move in.
        bool whole = !_mapValid || needed != _cascadeCount || dir != _mapLight;
        for (int c = 0; !whole && c < needed; c++) whole = !ShadowFit.Holds(_cascades[c], _needed[c]);
        if (whole)
        {
            _cascadeCount = ShadowFit.Fit(sv, dir, receivers, casterBounds, _atlas, _cascades, Slack);
            _mapLight = dir;
            if (_cascadeCount == 0) return;
        }

        ListDraws();
        _shadowsThisFrame = true;
        if (!whole && !FindChanges()) return;
        DrawShadowMap(whole);
        (_drawn, _drawing) = (_drawing, _drawn);
        _mapValid = true;
        shadowRedrawn = true;
    }

    /// <summary>Every caster's opaque sub-meshes in each region it reaches, with the texels it covers there.</summary>
    void ListDraws()
    {
        _drawing.Clear();
        for (int c = 0; c < _cascadeCount; c++)
        {
            ref readonly var cc = ref _cascades[c];
            FrustumPlanes(cc.lightViewProjection, _planes);
            for (int i = 0; i < _casters.Count; i++)
            {
                var b = _casterBounds[i];
                if (!Inside(b, _planes)) continue;
                var (x0, y0, x1, y1) = Texels(b, cc);
                var k = _casters[i];
                for (int s = 0; s < k.gpu.subMeshes.Count; s++)
                {
                    var mat = k.renderer.GetDrawMaterial(s);
                    if (mat == null || mat.renderQueue >= 2500 || k.gpu.subMeshes[s].Length == 0) continue;
                    _drawing.Add(new ShadowDraw { renderer = k.renderer, gpu = k.gpu, subMesh = s, cascade = c, model = k.world, x0 = x0, y0 = y0, x1 = x1, y1 = y1 });
                }
            }
        }
    }

    /// <summary>The atlas texels a world box covers in a region (a texel of padding each side, clamped to the region).</summary>
    static (int, int, int, int) Texels(Bounds b, in ShadowCascade c)
    {
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        var mn = b.min; var mx = b.max;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? mn.X : mx.X, (i & 2) == 0 ? mn.Y : mx.Y, (i & 4) == 0 ? mn.Z : mx.Z);
            var q = Vector4.Transform(new Vector4(p, 1f), c.lightViewProjection);
            lo = Vector2.Min(lo, new Vector2(q.X, q.Y)); hi = Vector2.Max(hi, new Vector2(q.X, q.Y));
        }
        int x0 = c.x + (int)MathF.Floor((lo.X * 0.5f + 0.5f) * c.width) - 1, y0 = c.y + (int)MathF.Floor((lo.Y * 0.5f + 0.5f) * c.height) - 1;
        int x1 = c.x + (int)MathF.Ceiling((hi.X * 0.5f + 0.5f) * c.width) + 1, y1 = c.y + (int)MathF.Ceiling((hi.Y * 0.5f + 0.5f) * c.height) + 1;
        return (Math.Clamp(x0, c.x, c.x + c.width), Math.Clamp(y0, c.y, c.y + c.height), Math.Clamp(x1, c.x, c.x + c.width), Math.Clamp(y1, c.y, c.y + c.height));
    }

    /// <summary>Separate boxes a region keeps before they are drawn as one.</summary>
    const int MaxDirtyBoxes = 8;

    /// <summary>
    /// The texels of each region that must be drawn again: where a caster that moved or changed was and is now.
    /// False when nothing changed. A caster that came or went makes its regions whole again.
    /// </summary>
    bool FindChanges()
    {
        for (int c = 0; c < _cascadeCount; c++) { _dirty[c].Clear(); _dirtyWhole[c] = false; }
        if (_drawing.Count != _drawn.Count)
        {
            for (int c = 0; c < _cascadeCount; c++) _dirtyWhole[c] = true;
            return true;
        }
        bool any = false;
        for (int i = 0; i < _drawing.Count; i++)
        {
            var now = _drawing[i];
            var was = _drawn[i];
            if (!now.SameCaster(was))
            {
                _dirtyWhole[now.cascade] = _dirtyWhole[was.cascade] = true;
                any = true;
                continue;
            }
            if (!now.Changed(was)) continue;
            if (!_dirtyWhole[now.cascade])
                AddDirty(_dirty[now.cascade], (Math.Min(now.x0, was.x0), Math.Min(now.y0, was.y0), Math.Max(now.x1, was.x1), Math.Max(now.y1, was.y1)));
            any = true;
        }
        return any;
    }

    /// <summary>Adds a box, merged with every box it overlaps; past <see cref="MaxDirtyBoxes"/> all become one.</summary>
    static void AddDirty(List<(int x0, int y0, int x1, int y1)> boxes, (int x0, int y0, int x1, int y1) b)
    {
        for (int i = boxes.Count - 1; i >= 0; i--)
        {
            var o = boxes[i];
            if (o.x1 < b.x0 || o.x0 > b.x1 || o.y1 < b.y0 || o.y0 > b.y1) continue;
            b = (Math.Min(o.x0, b.x0), Math.Min(o.y0, b.y0), Math.Max(o.x1, b.x1), Math.Max(o.y1, b.y1));
            boxes.RemoveAt(i);
            // The grown box may now overlap boxes already passed.
            i = boxes.Count;
        }
        if (boxes.Count == MaxDirtyBoxes)
        {
            foreach (var o in boxes) b = (Math.Min(o.x0, b.x0), Math.Min(o.y0, b.y0), Math.Max(o.x1, b.x1), Math.Max(o.y1, b.y1));
            boxes.Clear();
        }
        boxes.Add(b);
    }

    /// <summary>The whole map, or in each region the texels that changed: cleared, then every caster over them drawn again.</summary>
    void DrawShadowMap(bool whole)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // The depth shader writes each texel whole; white is the far side.
        Rlgl.DisableColorBlend();
        Rlgl.ClearColor(255, 255, 255, 255);
        if (whole)
        {
            // Everything outside the regions reads as lit.
            Rlgl.Viewport(0, 0, _atlas, _atlas);
            Rlgl.ClearScreenBuffers();
            shadowTexelsDrawn += _atlas * _atlas;
        }
        Rlgl.EnableScissorTest();
        Rlgl.EnableShader(_depth.Id);
        int start = 0;
        for (int c = 0; c < _cascadeCount; c++)
        {
            ref readonly var cc = ref _cascades[c];
            int end = start;
            while (end < _drawing.Count && _drawing[end].cascade == c) end++;
            var boxes = _dirty[c];
            long area = 0;
            foreach (var b in boxes) area += (long)(b.x1 - b.x0) * (b.y1 - b.y0);
            if (whole || _dirtyWhole[c] || area > WholeRegion * cc.width * cc.height)
            {
                boxes.Clear();
                boxes.Add((cc.x, cc.y, cc.x + cc.width, cc.y + cc.height));
            }
            // The region's own viewport, so the light box maps as it does for sampling; the scissor keeps the rest.
            Rlgl.Viewport(cc.x, cc.y, cc.width, cc.height);
            Raylib.SetShaderValueMatrix(_depth, _dLightVP, Matrix4x4.Transpose(cc.lightViewProjection));
            foreach (var box in boxes)
            {
                // The atlas's outermost texels stay white: what reads off the map gets them, and is lit.
                int x0 = Math.Max(box.x0, 1), y0 = Math.Max(box.y0, 1), x1 = Math.Min(box.x1, _atlas - 1), y1 = Math.Min(box.y1, _atlas - 1);
                if (x1 <= x0 || y1 <= y0) continue;
                if (!whole) shadowTexelsDrawn += (x1 - x0) * (y1 - y0);
                Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
                if (!whole)
                {
                    // Cleared by drawing the far plane over the box: under the software rasteriser a
                    // clear held to a scissor box costs many times a draw of the same texels.
                    Raylib.SetShaderValueMatrix(_depth, _dLightVP, Matrix4x4.Identity);
                    Rlgl.SetUniformMatrix(_dModel, Matrix4x4.Transpose(s_farPlane));
                    Gl.DepthFunc(Gl.Always);
                    Submit(_farPlane);
                    Gl.DepthFunc(Gl.Lequal);
                    Raylib.SetShaderValueMatrix(_depth, _dLightVP, Matrix4x4.Transpose(cc.lightViewProjection));
                }
                for (int i = start; i < end; i++)
                {
                    var d = _drawing[i];
                    if (d.x1 <= x0 || d.x0 >= x1 || d.y1 <= y0 || d.y0 >= y1) continue;
                    Rlgl.SetUniformMatrix(_dModel, Matrix4x4.Transpose(d.model));
                    Submit(d.gpu.subMeshes[d.subMesh]);
                }
            }
            start = end;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableScissorTest();
        Rlgl.EnableColorBlend();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, _windowW, _windowH);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
    }

    void DrawCamera(ECamera cam, List<Renderer> renderers)
    {
        var rt = cam.targetTexture;
        int tw, th;
        if (rt != null)
        {
            Raylib.BeginTextureMode(textures.GetTarget(rt));
            tw = rt.width; th = rt.height;
        }
        else { Rlgl.DrawRenderBatchActive(); tw = _windowW; th = _windowH; }

        var pr = cam.pixelRect;
        int vx = (int)pr.x, vy = (int)pr.y, vw = Math.Max(1, (int)pr.width), vh = Math.Max(1, (int)pr.height);
        Rlgl.Viewport(vx, vy, vw, vh);
        Clear(cam, vx, vy, vw, vh);

        var view = cam.worldToCameraMatrix;
        var vp = view * cam.projectionMatrix;
        _view = view; _vp = vp; _eye = cam.transform.position;
        _cameraStamp++;
        _program = null;
        _boundTexture = uint.MaxValue;
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_shadowTex);
        Rlgl.ActiveTextureSlot(0);
        Collect(cam, renderers, view);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // front faces wind clockwise on screen
        foreach (var it in _opaque) Draw(it);
        if (_inFrame) profiler.Mark(FrameProfiler.Pass.Opaque);
        Rlgl.DisableDepthMask();
        foreach (var it in _alpha) Draw(it);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DrawRenderBatchActive();
        DrawParticles(cam, view, vp);
        Rlgl.EnableDepthMask();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        if (_inFrame) profiler.Mark(FrameProfiler.Pass.Transparent);

        if (rt != null) Raylib.EndTextureMode();
        else Rlgl.Viewport(0, 0, tw, th);
    }

    static void Clear(ECamera cam, int x, int y, int w, int h)
    {
        if (cam.clearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (cam.clearFlags == CameraClearFlags.Depth)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            // The sky is this clear: no sky is drawn under the scene.
            var c = cam.backgroundColor;
            Rlgl.ClearColor(B(c.r), B(c.g), B(c.b), B(c.a));
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    LitProgram Program(int key)
    {
        if (!_programs.TryGetValue(key, out var p)) _programs[key] = p = new LitProgram(key);
        return p;
    }

    /// <summary>The camera's and the frame's values, once per camera for each variant it draws with.</summary>
    void SetFrameUniforms(LitProgram p)
    {
        p.stamp = _cameraStamp;
        p.st = new Vector4(float.NaN);
        var sh = p.shader;
        Raylib.SetShaderValueMatrix(sh, p.matVP, Matrix4x4.Transpose(_vp));
        if (p.viewMatrix >= 0) Raylib.SetShaderValueMatrix(sh, p.viewMatrix, Matrix4x4.Transpose(_view));
        if (p.viewPos >= 0) Raylib.SetShaderValue(sh, p.viewPos, _eye, ShaderUniformDataType.Vec3);
        if (p.time >= 0) Raylib.SetShaderValue(sh, p.time, Time.time, ShaderUniformDataType.Float);
        var light = Light.main;
        if (p.lightDir >= 0)
        {
            var dir = light != null ? Vector3.Normalize(light.transform.forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            var lc = light != null ? light.color * light.intensity : new EColor(0, 0, 0, 1);
            Raylib.SetShaderValue(sh, p.lightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.lightColor, new Vector3(lc.r, lc.g, lc.b), ShaderUniformDataType.Vec3);
            var amb = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
            Raylib.SetShaderValue(sh, p.ambient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
        }
        if (p.shadowMap >= 0)
        {
            Raylib.SetShaderValue(sh, p.shadowStrength, light != null ? Math.Clamp(light.shadowStrength, 0f, 1f) : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(sh, p.shadowSize, (float)_atlas, ShaderUniformDataType.Float);
            float texel = 0f;
            for (int i = 0; i < Math.Min(_cascadeCount, MaxCascades); i++)
            {
                int loc = i == 0 ? p.shadow0 : p.shadow1;
                if (loc >= 0) Raylib.SetShaderValueMatrix(sh, loc, Matrix4x4.Transpose(_cascades[i].sample));
                texel = Math.Max(texel, _cascades[i].texel);
            }
            Raylib.SetShaderValue(sh, p.normalOffset, texel * NormalOffset, ShaderUniformDataType.Float);
            if (p.nearRegion >= 0)
            {
                // The near region inset by the filter's reach, in atlas coordinates.
                ref readonly var c = ref _cascades[0];
                float m = 1.5f / _atlas, a = _atlas;
                Raylib.SetShaderValue(sh, p.nearRegion, new Vector4(c.x / a + m, c.y / a + m, (c.x + c.width) / a - m, (c.y + c.height) / a - m), ShaderUniformDataType.Vec4);
            }
            int slot = ShadowSlot;
            Rlgl.EnableShader(sh.Id);
            Rlgl.SetUniform(p.shadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        if (p.fogColor >= 0)
        {
            var fc = RenderSettings.fogColor;
            Raylib.SetShaderValue(sh, p.fogColor, new Vector3(fc.r, fc.g, fc.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.fogParams, new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity), ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>The six planes (xyz normal pointing inside, w offset) of a row-vector view-projection matrix.</summary>
    static void FrustumPlanes(Matrix4x4 m, Vector4[] into)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        into[0] = c4 + c1; into[1] = c4 - c1; into[2] = c4 + c2; into[3] = c4 - c2; into[4] = c4 + c3; into[5] = c4 - c3;
    }

    static bool Inside(Bounds b, Vector4[] planes)
    {
        var c = b.center; var e = b.extents;
        foreach (var p in planes)
        {
            float r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + r < 0) return false;
        }
        return true;
    }

    void Collect(ECamera cam, List<Renderer> renderers, Matrix4x4 view)
    {
        _opaque.Clear(); _alpha.Clear();
        FrustumPlanes(view * cam.projectionMatrix, _planes);
        int fog = RenderSettings.fog ? Math.Clamp((int)RenderSettings.fogMode, 0, 3) : 0;
        foreach (var r in renderers)
        {
            if (!r.isVisible || !cam.DrawsLayer(r.sceneObject.layer)) continue;
            if (r.shadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            var mesh = r.GetMesh(cam);
            if (mesh == null) continue;
            var gpu = meshes.Get(mesh);
            if (gpu == null) continue;
            var model = r.GetMatrix(cam);
            var world = Renderer.TransformBounds(mesh.bounds, model);
            if (!Inside(world, _planes)) continue;
            float dist = Vector3.Transform(world.center, view).Z;
            for (int s = 0; s < gpu.subMeshes.Count; s++)
            {
                var mat = r.GetDrawMaterial(s);
                if (mat == null || gpu.subMeshes[s].Length == 0) continue;
                var it = new Item
                {
                    chunks = gpu.subMeshes[s], material = mat, model = model, distance = dist, materialKey = RuntimeHelpers.GetHashCode(mat),
                    order = r.sortingOrder, doubleSided = r.doubleSided, variant = VariantKey(mat, r.receiveShadows, fog),
                };
                (mat.renderQueue >= 2500 ? _alpha : _opaque).Add(it);
            }
        }
        // Span sorts with cached delegates: List.Sort with a comparer makes a delegate on every call.
        CollectionsMarshal.AsSpan(_opaque).Sort(s_opaqueOrder);
        CollectionsMarshal.AsSpan(_alpha).Sort(s_alphaOrder);
    }

    int VariantKey(EMaterial m, bool receiveShadows, int fog)
    {
        var name = m.shader.name;
        int key = (fog << ShaderSources.FogShift);
        if (name is not (EShader.Unlit or EShader.Sprite or EShader.SeeThroughMask))
        {
            key |= ShaderSources.Lit;
            if (receiveShadows && _shadowsThisFrame) key |= ShaderSources.Shadows | (_cascadeCount > 1 ? ShaderSources.TwoRegions : 0);
        }
        if (m.mainTexture != null) key |= ShaderSources.Textured;
        if (name == EShader.CurvedWorld) key |= ShaderSources.Curved;
        else if (name == EShader.WingFlutter) key |= ShaderSources.Wings;
        return key;
    }

    /// <summary>By queue, then shader variant and material (state changes stay grouped), then near to far (hidden pixels are not shaded).</summary>
    static readonly Comparison<Item> s_opaqueOrder = static (a, b) =>
    {
        int qa = a.material.renderQueue, qb = b.material.renderQueue;
        if (qa != qb) return qa.CompareTo(qb);
        if (a.variant != b.variant) return a.variant.CompareTo(b.variant);
        if (a.materialKey != b.materialKey) return a.materialKey.CompareTo(b.materialKey);
        return a.distance.CompareTo(b.distance);
    };

    /// <summary>By queue, sorting order, then far to near.</summary>
    static readonly Comparison<Item> s_alphaOrder = static (a, b) =>
    {
        int qa = a.material.renderQueue, qb = b.material.renderQueue;
        if (qa != qb) return qa.CompareTo(qb);
        if (a.order != b.order) return a.order.CompareTo(b.order);
        return b.distance.CompareTo(a.distance);
    };

    void Draw(in Item it)
    {
        var m = it.material;
        var p = Program(it.variant);
        if (p != _program)
        {
            _program = p;
            Rlgl.EnableShader(p.shader.Id);
        }
        if (p.stamp != _cameraStamp) SetFrameUniforms(p);
        var sh = p.shader;
        var tex = m.mainTexture;
        if (tex != null)
        {
            // Uniforms keep their values between draws: only changes go to the GPU.
            var st = m.TryGetVector("_MainTex_ST", out var v) ? v : new Vector4(1, 1, 0, 0);
            if (st != p.st) { p.st = st; Raylib.SetShaderValue(sh, p.uvST, st, ShaderUniformDataType.Vec4); }
        }
        if ((it.variant & ShaderSources.Curved) != 0)
        {
            Raylib.SetShaderValue(sh, p.curvature, m.GetFloat("_Curvature"), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(sh, p.corner, m.GetFloat("_Corner"), ShaderUniformDataType.Float);
        }
        else if ((it.variant & ShaderSources.Wings) != 0)
        {
            Raylib.SetShaderValue(sh, p.wingSpeed, m.GetFloat("_WingSpeed"), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(sh, p.amplitude, m.GetFloat("_Amplitude"), ShaderUniformDataType.Float);
        }
        var c = m.color;
        if (m.shader.name == EShader.SeeThroughMask && m.TryGetFloat("_Alpha", out var a)) c = c.WithAlpha(c.a * a);
        // Colours go as bytes, as raylib's materials hold them.
        var col = new Vector4(B(c.r), B(c.g), B(c.b), B(c.a)) / 255f;
        Rlgl.SetUniform(p.colDiffuse, &col, (int)ShaderUniformDataType.Vec4, 1);
        uint texId = textures.Get(tex).Id;
        if (texId != _boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texId);
            _boundTexture = texId;
        }
        Rlgl.SetUniformMatrix(p.matModel, Matrix4x4.Transpose(it.model));
        // GLSL's transpose of the inverse, in raylib's order: the inverse of the row-vector matrix.
        if (p.matNormal >= 0) Rlgl.SetUniformMatrix(p.matNormal, Matrix4x4.Invert(it.model, out var inv) ? inv : Matrix4x4.Identity);
        if (it.doubleSided) Rlgl.DisableBackfaceCulling();
        Submit(it.chunks);
        if (it.doubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The chunks of a sub-mesh with the program, matrices and texture already in place. raylib's
    /// DrawMesh would switch the program off and on, walk every material map and invert the matrix
    /// again on each call; here a draw is its vertex array and its indices.
    /// </summary>
    void Submit(Raylib_cs.Mesh[] chunks)
    {
        foreach (var chunk in chunks)
        {
            if (!Rlgl.EnableVertexArray(chunk.VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, chunk.TriangleCount * 3, null);
            drawCalls++;
            triangles += chunk.TriangleCount;
        }
    }

    /// <summary>
    /// Live particles of every enabled system on the camera's layers as camera-facing quads, far to near,
    /// through raylib's batch (depth-tested, not depth-written). The buffer only grows, so a steady
    /// scene draws without garbage.
    /// </summary>
    void DrawParticles(ECamera cam, Matrix4x4 view, Matrix4x4 vp)
    {
        int n = 0;
        var systems = ParticleSystem.allEnabled;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps || !ps.isActiveAndEnabled || !cam.DrawsLayer(ps.sceneObject.layer)) continue;
            var live = ps.liveParticles;
            for (int k = 0; k < live.Length; k++)
            {
                ref readonly var p = ref live[k];
                float size = p.GetCurrentSize(ps);
                var c = p.GetCurrentColor(ps);
                if (size <= 0f || c.a <= 0f) continue;
                var pos = ps.GetWorldPosition(p);
                if (n == _billboards.Length) Array.Resize(ref _billboards, n * 2);
                _billboards[n++] = new Billboard
                {
                    position = pos, distance = Vector3.Transform(pos, view).Z, size = size, rotation = p.rotation,
                    color = new Raylib_cs.Color(B(c.r), B(c.g), B(c.b), B(c.a)),
                };
            }
        }
        if (n == 0) return;
        _billboards.AsSpan(0, n).Sort(static (a, b) => b.distance.CompareTo(a.distance));

        var ct = cam.transform;
        Vector3 right = ct.right, up = ct.up;
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(vp));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < n; i++)
        {
            ref readonly var b = ref _billboards[i];
            float h = b.size * 0.5f;
            Vector3 r = right * h, u = up * h;
            if (b.rotation != 0f)
            {
                var (sin, cos) = MathF.SinCos(b.rotation * (MathF.PI / 180f));
                (r, u) = (r * cos + u * sin, u * cos - r * sin);
            }
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(_dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(b.color.R, b.color.G, b.color.B, b.color.A);
            Corner(b.position - r - u, 0, 1);
            Corner(b.position + r - u, 1, 1);
            Corner(b.position + r + u, 1, 0);
            Corner(b.position - r + u, 0, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        particlesDrawn = n;

        static void Corner(Vector3 v, float s, float t) { Rlgl.TexCoord2f(s, t); Rlgl.Vertex3f(v.X, v.Y, v.Z); }
    }

    /// <summary>Particle billboards drawn by the last camera that had any (tests).</summary>
    internal int particlesDrawn { get; private set; }

    /// <summary>Pixels with row 0 at the bottom, from a render texture or the window's current back buffer.</summary>
    public Color32[] ReadPixels(RenderTexture? source, int x, int y, int width, int height)
    {
        var result = new Color32[width * height];
        Rlgl.DrawRenderBatchActive();
        if (source != null)
        {
            var target = textures.GetTarget(source);
            int w = source.width, h = source.height;
            var data = (byte*)Rlgl.ReadTexturePixels(target.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
            if (data == null) return result;
            Copy(data, w, h, x, y, width, height, result, bottomFirst: true);
            Raylib.MemFree(data);
        }
        else
        {
            int w = _windowW > 0 ? _windowW : Raylib.GetScreenWidth(), h = _windowH > 0 ? _windowH : Raylib.GetScreenHeight();
            var data = Rlgl.ReadScreenPixels(w, h);
            if (data == null) return result;
            Copy(data, w, h, x, y, width, height, result, bottomFirst: false);
            Raylib.MemFree(data);
        }
        return result;
    }

    static void Copy(byte* data, int w, int h, int x, int y, int width, int height, Color32[] into, bool bottomFirst)
    {
        for (int j = 0; j < height; j++)
        {
            int sy = y + j;
            if (sy < 0 || sy >= h) continue;
            int row = bottomFirst ? sy : h - 1 - sy;
            for (int i = 0; i < width; i++)
            {
                int sx = x + i;
                if (sx < 0 || sx >= w) continue;
                byte* p = data + (row * w + sx) * 4;
                into[j * width + i] = new Color32(p[0], p[1], p[2], p[3]);
            }
        }
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        UnloadShadowTarget(ref _shadowFbo, ref _shadowTex);
        Raylib.UnloadMesh(_farPlane[0]);
        Raylib.UnloadTexture(_dot);
        foreach (var p in _programs.Values) Raylib.UnloadShader(p.shader);
        _programs.Clear();
        Raylib.UnloadShader(_depth);
    }
}
