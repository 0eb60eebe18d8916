using Engine;
using VexaWORKS;

namespace Game;

/// <summary>The executable's start-up table: the SDK's load-time hooks first, then the game's scenes.</summary>
public static class GameStartup
{
    public static void AddTo(List<(string Name, Action Run)> startup)
    {
        SdkStartup.AddTo(startup);
        startup.Add(("Game scenes", PlaceholderStartScene.Register));
    }

    /// <summary>Host options that start at the intro (build index 0).</summary>
    public static EngineHostOptions CreateOptions()
    {
        var options = new EngineHostOptions { StartScene = SdkStartup.INTRO_BUILD_INDEX };
        AddTo(options.Startup);
        return options;
    }
}
