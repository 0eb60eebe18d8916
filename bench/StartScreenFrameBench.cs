using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Game;

namespace Bench;

/// <summary>
/// One headless frame of the real game after it reached build index 1 and settled, of the town map's
/// stand-in with its HUD (target under 1 ms), and of the UI developer scene. Target: no allocation per
/// frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class StartScreenFrameBench
{
    EngineHost startHost = null!;
    string folder = "";

    /// <summary>Which scene the frame belongs to.</summary>
    public enum SceneKind { StartScreen, MapStandIn, UIDevScene }

    [Params(SceneKind.StartScreen, SceneKind.MapStandIn, SceneKind.UIDevScene)]
    public SceneKind scene;

    [GlobalSetup]
    public void Setup() => startHost = Start(scene, out folder);

    /// <summary>Starts the host headless at the given scene and lets it settle.</summary>
    public static EngineHost Start(SceneKind kind, out string dataFolder)
    {
        // No configuration host answers: the packed document is used.
        StepProbe.Prepare(metrics: kind == SceneKind.StartScreen);
        dataFolder = StepProbe.Folder("start");
        EngineHost host;
        if (kind == SceneKind.StartScreen)
        {
            var options = GameStartup.CreateOptions();
            options.DataPath = dataFolder;
            host = new EngineHost(options);
            if (!host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 20f))
                throw new InvalidOperationException("the game did not reach build index 1");
        }
        else if (kind == SceneKind.MapStandIn)
        {
            // A developer start of the map (as `--scene 3`): the SDK's objects, no jump to a saved
            // scene, the HUD up, the player standing.
            var options = GameStartup.CreateOptions();
            options.DataPath = dataFolder;
            options.StartScene = (int)SceneList.SCENE_INDEX.MAIN_MAP;
            options.Startup.Add(("Developer start", () => GameStartup.DeveloperStart((int)SceneList.SCENE_INDEX.MAIN_MAP)));
            host = new EngineHost(options);
        }
        else
        {
            var options = new EngineHostOptions { DataPath = dataFolder, StartScene = UIDevScene.BuildIndex };
            options.Startup.Add(("UI developer scene", UIDevScene.Register));
            host = new EngineHost(options);
        }
        host.StepSeconds(5f);
        return host;
    }

    [Benchmark]
    public void Frame() => startHost.Step(1);

    /// <summary>The 2D draw list a window's render builds each frame (layout and every graphic's draw); headless frames skip it.</summary>
    [Benchmark]
    public int PaintUI() => Engine.Rendering.UiDrawList.Build().count;

    [GlobalCleanup]
    public void Cleanup() => StepProbe.Stop(startHost, folder);
}
