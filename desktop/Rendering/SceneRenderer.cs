using System.Numerics;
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
/// Draws the engine's cameras with raylib: a shadow map from the main light, then each camera by depth
/// into its render texture or the window (opaque first, then alpha-blended back to front), then the 2D
/// pass. The engine's matrices are System.Numerics row-vector matrices; GLSL reads them as columns,
/// so they go to the GPU transposed for raylib's helpers.
/// </summary>
internal sealed unsafe class SceneRenderer : IGraphicsDevice, IDisposable
{
    const int ShadowSize = 2048;
    const int ShadowSlot = 10;

    public readonly MeshUploader meshes = new();
    public readonly TextureUploader textures;
    readonly RShader _lit, _depth;
    readonly Raylib_cs.Material _litMat, _depthMat;
    readonly Loc _l;
    readonly int _dLightVP;
    uint _shadowFbo, _shadowTex;
    bool _shadowOk;
    Matrix4x4 _lightVP = Matrix4x4.Identity;
    bool _shadowsThisFrame;
    readonly List<Item> _opaque = [], _alpha = [];
    readonly List<Renderer> _frame = [];
    int _windowW, _windowH;
    readonly Raylib_cs.Texture2D _dot;
    Billboard[] _billboards = new Billboard[256];

    /// <summary>The light's view-projection of the last shadow pass (benchmarks compare against it).</summary>
    internal Matrix4x4 lightViewProjection => _lightVP;

    /// <summary>Draw calls issued in the last frame (tests and benchmarks).</summary>
    public int drawCalls { get; private set; }

    /// <summary>Per-pass frame times (<c>--profile</c>).</summary>
    public readonly FrameProfiler profiler = new();

    /// <summary>Whether the last frame drew the shadow map (a frame where nothing moved reuses it).</summary>
    public bool shadowRedrawn { get; private set; }

    /// <summary>The shadow map's side in texels.</summary>
    public int shadowMapSize => ShadowSize;

    bool _inFrame;

    struct Loc
    {
        public int matVP, matView, lightVP, uvST, vertexMode, viewPos, curvature, corner, time, wingSpeed, amplitude;
        public int lit, lightDir, lightColor, ambient, shadowsOn, receive, shadowStrength, shadowTexel, fogMode, fogColor, fogParams, shadowMap;
    }

    struct Item
    {
        public Raylib_cs.Mesh[] chunks;
        public EMaterial material;
        public Matrix4x4 model;
        public float distance;
        public int order;
        public bool doubleSided, receiveShadows;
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
        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _litMat = Raylib.LoadMaterialDefault(); _litMat.Shader = _lit;
        _depthMat = Raylib.LoadMaterialDefault(); _depthMat.Shader = _depth;
        int L(string n) => Raylib.GetShaderLocation(_lit, n);
        _l = new Loc
        {
            matVP = L("matVP"), matView = L("matView"), lightVP = L("lightVP"), uvST = L("uvST"), vertexMode = L("vertexMode"),
            viewPos = L("viewPos"), curvature = L("curvature"), corner = L("corner"), time = L("timeSeconds"),
            wingSpeed = L("wingSpeed"), amplitude = L("amplitude"), lit = L("lit"), lightDir = L("lightDir"),
            lightColor = L("lightColor"), ambient = L("ambient"), shadowsOn = L("shadowsOn"), receive = L("receiveShadows"),
            shadowStrength = L("shadowStrength"), shadowTexel = L("shadowTexel"), fogMode = L("fogMode"),
            fogColor = L("fogColor"), fogParams = L("fogParams"), shadowMap = L("shadowMap"),
        };
        _dLightVP = Raylib.GetShaderLocation(_depth, "lightVP");
        CreateShadowMap();
    }

    void CreateShadowMap()
    {
        _shadowFbo = Rlgl.LoadFramebuffer();
        if (_shadowFbo == 0) return;
        _shadowTex = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        _shadowOk = Rlgl.FramebufferComplete(_shadowFbo);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>All cameras into their targets, window cameras last within their depth order; then the caller draws 2D.</summary>
    public void RenderFrame(int windowWidth, int windowHeight)
    {
        _windowW = windowWidth; _windowH = windowHeight;
        drawCalls = 0;
        particlesDrawn = 0;
        meshes.Collect();
        textures.Collect();
        // A copy, so scene code run from a renderer hook cannot change the list under the loop; reused to spare garbage.
        _frame.Clear();
        _frame.AddRange(RenderRegistry.renderers);
        var renderers = _frame;
        foreach (var r in renderers) if (r.isVisible) r.PrepareFrame();
        var cams = RenderRegistry.cameras.Where(c => c.isActiveAndEnabled).ToList();
        // Stable by depth: equal depths keep the order the cameras were enabled in.
        cams = [.. cams.Select((c, i) => (c, i)).OrderBy(p => p.c.depth).ThenBy(p => p.i).Select(p => p.c)];
        _inFrame = true;
        RenderShadows(renderers, cams);
        profiler.Mark(FrameProfiler.Pass.Shadow);
        // Off-screen cameras first so the window's images of their textures are current this frame.
        foreach (var c in cams) if (c.targetTexture != null) DrawCamera(c, renderers);
        foreach (var c in cams) if (c.targetTexture == null) DrawCamera(c, renderers);
        _inFrame = false;
    }

    public void RenderCamera(ECamera camera)
    {
        if (camera.targetTexture == null) return; // the window is drawn with the frame
        DrawCamera(camera, [.. RenderRegistry.renderers]);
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

    void RenderShadows(List<Renderer> renderers, List<ECamera> cams)
    {
        _shadowsThisFrame = false;
        shadowRedrawn = false;
        var light = Light.main;
        if (!_shadowOk || light == null || light.shadows == LightShadows.None) return;
        var view = ShadowViewCamera(cams);
        if (view == null) return;
        // Fit the light's box around what the viewing camera looks at.
        Vector3 centre; float radius;
        var fwd = view.transform.forward;
        var eye = view.transform.position;
        if (view.orthographic)
        {
            radius = view.orthographicSize * MathF.Max(1f, view.aspect) * 1.6f + 2f;
            centre = GroundPoint(eye, fwd) ?? eye + fwd * 10f;
        }
        else
        {
            radius = 30f;
            centre = eye + fwd * 20f;
        }
        var dir = Vector3.Normalize(light.transform.forward);
        var rot = Mathx.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        float depthRange = radius * 4f + 60f;
        var lightEye = centre - dir * depthRange * 0.5f;
        var lview = Matrix4x4.CreateTranslation(-lightEye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        var lproj = Ortho(radius, radius, 0f, depthRange);
        _lightVP = lview * lproj;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.SetShaderValueMatrix(_depth, _dLightVP, Matrix4x4.Transpose(_lightVP));
        FrustumPlanes(_lightVP, _planes);
        foreach (var r in renderers)
        {
            if (!r.isVisible || r.shadowCastingMode == ShadowCastingMode.Off) continue;
            if ((light.cullingMask & (1 << (r.sceneObject.layer & 31))) == 0) continue;
            var mesh = r.GetMesh(view);
            if (mesh == null) continue;
            var gpu = meshes.Get(mesh);
            if (gpu == null) continue;
            var world = r.GetMatrix(view);
            if (!Inside(Renderer.TransformBounds(mesh.bounds, world), _planes)) continue;
            var model = Matrix4x4.Transpose(world);
            for (int s = 0; s < gpu.subMeshes.Count; s++)
            {
                var mat = r.GetDrawMaterial(s);
                if (mat == null || mat.renderQueue >= 2500) continue;
                foreach (var chunk in gpu.subMeshes[s]) { Raylib.DrawMesh(chunk, _depthMat, model); drawCalls++; }
            }
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, _windowW, _windowH);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        _shadowsThisFrame = true;
        shadowRedrawn = true;
    }

    static Vector3? GroundPoint(Vector3 eye, Vector3 fwd)
    {
        if (fwd.Y > -0.05f) return null;
        float t = -eye.Y / fwd.Y;
        return t > 0 ? eye + fwd * t : null;
    }

    internal static Matrix4x4 Ortho(float halfW, float halfH, float n, float f) => new(
        1f / halfW, 0, 0, 0,
        0, 1f / halfH, 0, 0,
        0, 0, 2f / (f - n), 0,
        0, 0, -(f + n) / (f - n), 1);

    void DrawCamera(ECamera cam, List<Renderer> renderers)
    {
        var rt = cam.targetTexture;
        int tw, th;
        if (rt != null)
        {
            var target = textures.GetTarget(rt);
            Raylib.BeginTextureMode(target);
            tw = rt.width; th = rt.height;
        }
        else { Rlgl.DrawRenderBatchActive(); tw = _windowW; th = _windowH; }

        var pr = cam.pixelRect;
        int vx = (int)pr.x, vy = (int)pr.y, vw = Math.Max(1, (int)pr.width), vh = Math.Max(1, (int)pr.height);
        Rlgl.Viewport(vx, vy, vw, vh);
        Clear(cam, vx, vy, vw, vh);

        var view = cam.worldToCameraMatrix;
        var vp = view * cam.projectionMatrix;
        var eye = cam.transform.position;
        SetFrameUniforms(cam, view, vp, eye);
        Collect(cam, renderers, view);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // front faces wind clockwise on screen
        foreach (var it in _opaque) Draw(it);
        if (_inFrame) profiler.Mark(FrameProfiler.Pass.Opaque);
        Rlgl.DisableDepthMask();
        foreach (var it in _alpha) Draw(it);
        Rlgl.DrawRenderBatchActive();
        DrawParticles(cam, view, vp);
        Rlgl.EnableDepthMask();
        Rlgl.DrawRenderBatchActive();
        if (_inFrame) profiler.Mark(FrameProfiler.Pass.Transparent);
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();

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
            var c = cam.backgroundColor;
            Rlgl.ClearColor(B(c.r), B(c.g), B(c.b), B(c.a));
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    void SetFrameUniforms(ECamera cam, Matrix4x4 view, Matrix4x4 vp, Vector3 eye)
    {
        _uMode = _uLit = _uReceive = -1;
        _uST = new Vector4(float.NaN);
        Raylib.SetShaderValueMatrix(_lit, _l.matVP, Matrix4x4.Transpose(vp));
        Raylib.SetShaderValueMatrix(_lit, _l.matView, Matrix4x4.Transpose(view));
        Raylib.SetShaderValueMatrix(_lit, _l.lightVP, Matrix4x4.Transpose(_lightVP));
        Raylib.SetShaderValue(_lit, _l.viewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _l.time, Time.time, ShaderUniformDataType.Float);
        var light = Light.main;
        var dir = light != null ? Vector3.Normalize(light.transform.forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var lc = light != null ? light.color * light.intensity : new EColor(0, 0, 0, 1);
        Raylib.SetShaderValue(_lit, _l.lightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _l.lightColor, new Vector3(lc.r, lc.g, lc.b), ShaderUniformDataType.Vec3);
        var amb = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        Raylib.SetShaderValue(_lit, _l.ambient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
        int shadows = _shadowsThisFrame ? 1 : 0;
        Raylib.SetShaderValue(_lit, _l.shadowsOn, shadows, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _l.shadowStrength, light != null ? Math.Clamp(light.shadowStrength, 0f, 1f) : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _l.shadowTexel, 1f / ShadowSize, ShaderUniformDataType.Float);
        int fog = RenderSettings.fog ? (int)RenderSettings.fogMode : 0;
        Raylib.SetShaderValue(_lit, _l.fogMode, fog, ShaderUniformDataType.Int);
        var fc = RenderSettings.fogColor;
        Raylib.SetShaderValue(_lit, _l.fogColor, new Vector3(fc.r, fc.g, fc.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _l.fogParams, new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity), ShaderUniformDataType.Vec3);
        Rlgl.EnableShader(_lit.Id);
        int slot = ShadowSlot;
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_shadowTex);
        Rlgl.SetUniform(_l.shadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    readonly Vector4[] _planes = new Vector4[6];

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
        int order = 0;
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
                    chunks = gpu.subMeshes[s], material = mat, model = model, distance = dist,
                    order = r.sortingOrder, doubleSided = r.doubleSided, receiveShadows = r.receiveShadows,
                };
                (mat.renderQueue >= 2500 ? _alpha : _opaque).Add(it);
            }
            order++;
        }
        // Opaque by queue then material (fewer state changes); alpha by queue, sorting order, then far to near.
        _opaque.Sort((a, b) => a.material.renderQueue != b.material.renderQueue ? a.material.renderQueue.CompareTo(b.material.renderQueue)
            : a.material.GetHashCode().CompareTo(b.material.GetHashCode()));
        _alpha.Sort((a, b) => a.material.renderQueue != b.material.renderQueue ? a.material.renderQueue.CompareTo(b.material.renderQueue)
            : a.order != b.order ? a.order.CompareTo(b.order) : b.distance.CompareTo(a.distance));
    }

    int _uMode = -1, _uLit = -1, _uReceive = -1;
    Vector4 _uST = new(float.NaN);

    void Draw(in Item it)
    {
        var m = it.material;
        var name = m.shader.name;
        int mode = name == EShader.CurvedWorld ? 1 : name == EShader.WingFlutter ? 2 : 0;
        int lit = name is EShader.Unlit or EShader.Sprite or EShader.SeeThroughMask ? 0 : 1;
        int receive = it.receiveShadows ? 1 : 0;
        var st = m.TryGetVector("_MainTex_ST", out var v) ? v : new Vector4(1, 1, 0, 0);
        // Uniforms keep their values between draws: only changes go to the GPU.
        if (mode != _uMode) { _uMode = mode; Raylib.SetShaderValue(_lit, _l.vertexMode, mode, ShaderUniformDataType.Int); }
        if (lit != _uLit) { _uLit = lit; Raylib.SetShaderValue(_lit, _l.lit, lit, ShaderUniformDataType.Int); }
        if (receive != _uReceive) { _uReceive = receive; Raylib.SetShaderValue(_lit, _l.receive, receive, ShaderUniformDataType.Int); }
        if (st != _uST) { _uST = st; Raylib.SetShaderValue(_lit, _l.uvST, st, ShaderUniformDataType.Vec4); }
        if (mode == 1)
        {
            Raylib.SetShaderValue(_lit, _l.curvature, m.GetFloat("_Curvature"), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_lit, _l.corner, m.GetFloat("_Corner"), ShaderUniformDataType.Float);
        }
        else if (mode == 2)
        {
            Raylib.SetShaderValue(_lit, _l.wingSpeed, m.GetFloat("_WingSpeed"), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_lit, _l.amplitude, m.GetFloat("_Amplitude"), ShaderUniformDataType.Float);
        }
        var c = m.color;
        if (name == EShader.SeeThroughMask && m.TryGetFloat("_Alpha", out var a)) c = c.WithAlpha(c.a * a);
        _litMat.Maps[0].Texture = textures.Get(m.mainTexture);
        _litMat.Maps[0].Color = new Raylib_cs.Color(B(c.r), B(c.g), B(c.b), B(c.a));
        if (it.doubleSided) Rlgl.DisableBackfaceCulling();
        var model = Matrix4x4.Transpose(it.model);
        foreach (var chunk in it.chunks) { Raylib.DrawMesh(chunk, _litMat, model); drawCalls++; }
        if (it.doubleSided) Rlgl.EnableBackfaceCulling();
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
        if (_shadowTex != 0) Rlgl.UnloadTexture(_shadowTex);
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        Raylib.UnloadTexture(_dot);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
    }
}
