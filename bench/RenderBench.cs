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
/// with the same shaders, shadow pass included. Needs an X display (xvfb-run).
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
    Matrix4x4 _vp, _view, _lightVP;
    int _locVP, _locView, _locLightVP, _locDepthVP, _locShadow;

    [GlobalSetup(Target = nameof(EngineFrame))]
    public void SetupEngine()
    {
        Start();
    }

    [GlobalSetup(Target = nameof(BareRaylibFrame))]
    public void SetupBare()
    {
        Start();
        // Same meshes (already on the GPU), same transforms and colours, same shader sources.
        var list = new List<(Raylib_cs.Mesh, Matrix4x4, Raylib_cs.Color)>();
        var uploader = _backend.renderer.meshes;
        foreach (var r in BenchScene.Renderers())
        {
            var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
            var gpu = uploader.Get(mesh)!;
            var c = r.sharedMaterial!.color;
            foreach (var chunk in gpu.subMeshes[0])
                list.Add((chunk, Matrix4x4.Transpose(r.transform.localToWorldMatrix), new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255)));
        }
        _bare = [.. list];
        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _litMat = Raylib.LoadMaterialDefault(); _litMat.Shader = _lit;
        _depthMat = Raylib.LoadMaterialDefault(); _depthMat.Shader = _depth;
        _locVP = Raylib.GetShaderLocation(_lit, "matVP");
        _locView = Raylib.GetShaderLocation(_lit, "matView");
        _locLightVP = Raylib.GetShaderLocation(_lit, "lightVP");
        _locShadow = Raylib.GetShaderLocation(_lit, "shadowMap");
        _locDepthVP = Raylib.GetShaderLocation(_depth, "lightVP");
        var cam = Engine.Rendering.Camera.main!;
        _view = cam.worldToCameraMatrix;
        _vp = _view * cam.projectionMatrix;
        var sun = Light.main!;
        var rot = sun.transform.rotation;
        var eye = -sun.transform.forward * 80f;
        _lightVP = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot)) * SceneRenderer.Ortho(40, 40, 0, 160);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "lit"), 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "shadowsOn"), 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "receiveShadows"), 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "uvST"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "lightDir"), sun.transform.forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "lightColor"), new Vector3(0.5f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "ambient"), new Vector3(0.7f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "shadowStrength"), 0.55f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "shadowTexel"), 1f / 2048, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogMode"), 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogParams"), new Vector3(40, 120, 0.01f), ShaderUniformDataType.Vec3);
        _fbo = Rlgl.LoadFramebuffer();
        _shadowTex = Rlgl.LoadTextureDepth(2048, 2048, false);
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.FramebufferAttach(_fbo, _shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
    }

    void Start()
    {
        _backend = new RaylibBackend(1280, 720, "RenderBench", audio: false);
        Application.targetFrameRate = -1;
        SceneTable.Register(0, "Bench", BenchScene.Build);
        _host = new EngineHost(new EngineHostOptions { ScreenWidth = 1280, ScreenHeight = 720, StartScene = 0, Backend = _backend });
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_fbo != 0) { Rlgl.UnloadTexture(_shadowTex); Rlgl.UnloadFramebuffer(_fbo); _fbo = 0; }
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, 2048, 2048);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.SetShaderValueMatrix(_depth, _locDepthVP, Matrix4x4.Transpose(_lightVP));
        foreach (var (mesh, model, _) in _bare) Raylib.DrawMesh(mesh, _depthMat, model);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, 1280, 720);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Raylib.SetShaderValueMatrix(_lit, _locVP, Matrix4x4.Transpose(_vp));
        Raylib.SetShaderValueMatrix(_lit, _locView, Matrix4x4.Transpose(_view));
        Raylib.SetShaderValueMatrix(_lit, _locLightVP, Matrix4x4.Transpose(_lightVP));
        Rlgl.EnableShader(_lit.Id);
        int slot = 10;
        Rlgl.ActiveTextureSlot(10);
        Rlgl.EnableTexture(_shadowTex);
        Rlgl.SetUniform(_locShadow, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        foreach (var (mesh, model, color) in _bare)
        {
            _litMat.Maps[0].Color = color;
            Raylib.DrawMesh(mesh, _litMat, model);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }
}
