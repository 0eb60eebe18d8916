/*
 * Measures the same static scene drawn two ways in one process and one window. Setup starts the
 * engine first, because its opening frames provide the window, the GPU meshes and the fitted
 * shadow region that the bare path then copies into fields. From those it builds a flat draw list,
 * loads its own shaders, renders its own shadow map and prints a paired comparison before the
 * benchmark methods run. EngineFrame steps the host, while BareRaylibFrame only replays the stored
 * list and matrices, so a change to the scene after Setup would reach the first and not the
 * second.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Desktop;
using Desktop.Rendering;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using EMaterial = Engine.Rendering.Material;

namespace Bench;

/// <summary>
/// Frame time of the demo scene grown to 2,000 mesh renderers through the whole engine frame (update,
/// shadow pass, lit pass, 2D pass, present), against a bare raylib loop drawing the same GPU meshes
/// with the same shader through raylib's DrawMesh. The scene stands still, so both draw the shadow map
/// once (the engine keeps its map while nothing moves). Needs an X display (xvfb-run).
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- --filter '*RenderBench*'
/// </summary>
[InProcess]
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(12)]
public unsafe class RenderBench
{
    public const int Renderers = 2000;
    RaylibBackend _backend = null!;
    EngineHost _host = null!;
    (Raylib_cs.Mesh mesh, Matrix4x4 model, Raylib_cs.Color color)[] _bare = [];
    Raylib_cs.Shader _lit, _depth;
    Raylib_cs.Material _litMat, _depthMat;
    uint _fbo, _shadowTex;
    /// <summary>
    /// Kept in the engine's row-vector order, where view comes before projection; each is
    /// transposed when it is handed to a shader.
    /// </summary>
    Matrix4x4 _vp, _view, _lightVP, _shadowSample;
    ShadowCascade _region;
    /// <summary>
    /// Uniform locations are looked up once so the timed loop does no name lookups; _atlas is
    /// different, the side of the square shadow map in pixels.
    /// </summary>
    int _locVP, _locView, _locShadowMatrix, _locDepthVP, _locShadow, _atlas;

    [GlobalSetup]
    public void Setup()
    {
        Start();
        Console.WriteLine("// engine draw calls per frame (shadow + colour passes): " + _backend.renderer.drawCalls);
        // Same meshes (already on the GPU), same transforms and colours, same shader sources.
        var list = new List<(Raylib_cs.Mesh, Matrix4x4, Raylib_cs.Color)>();
        var uploader = _backend.renderer.meshes;
        foreach (var r in BenchScene.Renderers())
        {
            var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
            // One mesh can be held as several GPU chunks. Each chunk of submesh 0 becomes its own
            // entry and its own DrawMesh call, so the length of _bare counts draws, not renderers.
            var gpu = uploader.Get(mesh)!;
            // Channels are scaled to bytes by truncation, so 0.5 gives 127.5 and is stored as 127;
            // alpha is forced to 255 whatever the material holds.
            var c = r.sharedMaterial!.color;
            foreach (var chunk in gpu.subMeshes[0])
                list.Add((chunk, Matrix4x4.Transpose(r.transform.localToWorldMatrix), new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255)));
        }
        _bare = [.. list];
        // The shift binds tighter than the bitwise or, so the fog mode is moved to its own bits
        // before being joined with the Lit and Shadows flags.
        var (vs, fs) = ShaderSources.LitVariant(ShaderSources.Lit | ShaderSources.Shadows | (int)FogMode.Linear << ShaderSources.FogShift);
        _lit = Raylib.LoadShaderFromMemory(vs, fs);
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _litMat = Raylib.LoadMaterialDefault(); _litMat.Shader = _lit;
        _depthMat = Raylib.LoadMaterialDefault(); _depthMat.Shader = _depth;
        _locVP = Raylib.GetShaderLocation(_lit, "matVP");
        _locView = Raylib.GetShaderLocation(_lit, "viewMatrix");
        _locShadowMatrix = Raylib.GetShaderLocation(_lit, "shadowMatrix0");
        _locShadow = Raylib.GetShaderLocation(_lit, "shadowMap");
        _locDepthVP = Raylib.GetShaderLocation(_depth, "lightVP");
        var cam = Engine.Rendering.Camera.main!;
        _view = cam.worldToCameraMatrix;
        _vp = _view * cam.projectionMatrix;
        var sun = Light.main!;
        // The same shadow region the engine fitted.
        _region = _backend.renderer.cascades[0];
        _atlas = _backend.renderer.shadowMapSize;
        _lightVP = _region.lightViewProjection;
        _shadowSample = _region.sample;
        // Uniform values stay with the shader program, so these constants are set once here and
        // only the matrices are sent again in each bare frame.
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "lightDir"), sun.transform.forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "lightColor"), new Vector3(0.5f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "ambient"), new Vector3(0.7f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "shadowStrength"), 0.55f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "shadowSize"), (float)_atlas, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "shadowNormalOffset"), _region.texel * 1.5f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogParams"), new Vector3(40, 120, 0.01f), ShaderUniformDataType.Vec3);
        if (!SceneRenderer.LoadShadowTarget(_atlas, out _fbo, out _shadowTex)) throw new InvalidOperationException("no shadow map frame buffer");
        // Has to follow the draw list, the depth shader, the light matrix and the shadow target,
        // since it reads all of them.
        DrawBareShadowMap();
        Console.WriteLine("// bare draw calls per frame (colour pass; the shadow map was drawn once): " + _bare.Length);
        Paired(25);
    }

    /// <summary>
    /// Alternates engine and bare frames and prints the ratio of their medians: a figure that holds up
    /// when other work shares the machine (the software rasteriser uses every core).
    /// </summary>
    void Paired(int rounds)
    {
        var engine = new List<double>(); var bare = new List<double>();
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < rounds; i++)
        {
            sw.Restart(); EngineFrame(); engine.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart(); BareRaylibFrame(); bare.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Sorts the list in place and takes the middle: index 12 of 25 rounds. An even count gives
        // the upper of the two middle values, and zero rounds would throw.
        static double Median(List<double> x) { x.Sort(); return x[x.Count / 2]; }
        double e = Median(engine), b = Median(bare);
        // A ratio above 1 means the engine is slower: 12 ms against 10 ms prints 1.20.
        Console.WriteLine(FormattableString.Invariant($"// paired medians over {rounds} rounds: engine {e:F1} ms, bare {b:F1} ms, ratio {e / b:F2}"));
    }

    void Start()
    {
        _backend = new RaylibBackend(1280, 720, "RenderBench", audio: false);
        Application.targetFrameRate = -1;
        // The scene is registered before the host is created, because the host's StartScene refers
        // to it by index 0.
        SceneTable.Register(0, "Bench", BenchScene.Build);
        _host = new EngineHost(new EngineHostOptions { ScreenWidth = 1280, ScreenHeight = 720, StartScene = 0, Backend = _backend });
        _host.Step(3);
    }

    void DrawBareShadowMap()
    {
        // Flushes geometry raylib has already queued, which would otherwise be drawn into the
        // shadow target.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, _atlas, _atlas);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        // Narrows drawing to the engine's own rectangle in the map, so depths land where
        // _shadowSample looks them up.
        Rlgl.Viewport(_region.x, _region.y, _region.width, _region.height);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Raylib.SetShaderValueMatrix(_depth, _locDepthVP, Matrix4x4.Transpose(_lightVP));
        foreach (var (mesh, model, _) in _bare) Raylib.DrawMesh(mesh, _depthMat, model);
        Rlgl.EnableColorBlend();
        Rlgl.DisableFramebuffer();
        // Must match the window size used in Start: BareRaylibFrame sets no viewport itself and
        // relies on the one in force.
        Rlgl.Viewport(0, 0, 1280, 720);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SceneRenderer.UnloadShadowTarget(ref _fbo, ref _shadowTex);
        // The lit shader's id guards both shaders: it is still zero if Setup stopped before
        // loading them, and is cleared here so a repeated call skips the unload.
        if (_lit.Id != 0) { Raylib.UnloadShader(_lit); Raylib.UnloadShader(_depth); _lit = default; }
        _host.Dispose();
        _backend.Dispose();
    }

    [Benchmark(Description = "engine frame (2,000 renderers)")]
    public void EngineFrame() => _host.Step();

    [Benchmark(Baseline = true, Description = "bare raylib loop (same meshes)")]
    public void BareRaylibFrame()
    {
        Raylib.PollInputEvents();
        Raylib.BeginDrawing();
        Rlgl.ClearColor(0x8E, 0xD6, 0xF5, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // In rlgl 0 culls front faces and 1 culls back faces; the usual back-face setting is
        // restored after the loop.
        Rlgl.SetCullFace(0);
        Raylib.SetShaderValueMatrix(_lit, _locVP, Matrix4x4.Transpose(_vp));
        Raylib.SetShaderValueMatrix(_lit, _locView, Matrix4x4.Transpose(_view));
        Raylib.SetShaderValueMatrix(_lit, _locShadowMatrix, Matrix4x4.Transpose(_shadowSample));
        // SetUniform writes to the program currently bound, so the lit shader is enabled before
        // the sampler is pointed at its slot.
        Rlgl.EnableShader(_lit.Id);
        int slot = 10;
        // Slot 10 keeps the shadow map clear of slot 0, which DrawMesh uses for the material's
        // first map.
        Rlgl.ActiveTextureSlot(10);
        Rlgl.EnableTexture(_shadowTex);
        Rlgl.SetUniform(_locShadow, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        foreach (var (mesh, model, color) in _bare)
        {
            // One material serves the whole list; its first map's colour is overwritten before
            // each draw, and DrawMesh sends it to the shader.
            _litMat.Maps[0].Color = color;
            Raylib.DrawMesh(mesh, _litMat, model);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }
}
