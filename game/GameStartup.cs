using Engine;
using VexaWORKS;

namespace Game;

/// <summary>The executable's start-up table: the SDK's load-time hooks first, then the game's scenes and templates.</summary>
public static class GameStartup
{
    public static void AddTo(List<(string Name, Action Run)> startup)
    {
        SdkStartup.AddTo(startup);
        startup.Add(("Game content", RegisterContent));
    }

    /// <summary>The scene table alone (the executable checks its start scene before the host starts).</summary>
    public static void RegisterScenes()
    {
        SdkStartup.RegisterScenes();
        RegisterContent();
    }

    static void RegisterContent()
    {
        EngineHost.RegisterStaticReset(GameStatics.Reset);
        ContentRegistry.Register();
    }

    /// <summary>
    /// A developer start straight into a game scene stands for running inside the editor: that first
    /// scene does not jump to the saved last scene, and it builds the SDK's persistent objects the
    /// intro would have left.
    /// </summary>
    public static void DeveloperStart(int startScene)
    {
        if (!ContentRegistry.IsGameScene(startScene) && startScene != WorldInputDevScene.BuildIndex && startScene != TownGroundDevScene.BuildIndex
            && startScene != RidesDevScene.BuildIndex && startScene != BuildingDevScene.BuildIndex
            && startScene != RunnerBossDevScene.BuildIndex && startScene != CheckpointRaceDevScene.BuildIndex) return;
        GameManager.SkipNextSceneJump();
        GameplaySceneKit.buildSdkObjects = true;
    }

    /// <summary>Host options that start at the intro (build index 0).</summary>
    public static EngineHostOptions CreateOptions()
    {
        var options = new EngineHostOptions { StartScene = SdkStartup.INTRO_BUILD_INDEX };
        AddTo(options.Startup);
        return options;
    }
}
