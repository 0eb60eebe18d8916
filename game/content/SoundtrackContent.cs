using Engine;
using Engine.Audio;

namespace Game;

/// <summary>
/// The "Soundtrack" template (the scene's sound player with its eight sources and every clip) and
/// the "AdsHandler" template. The clips are synthesised once per run.
/// </summary>
public static class SoundtrackContent
{
    public const string SOUNDTRACK_TEMPLATE = "Soundtrack";

    public static void Register()
    {
        Resources.Register(SOUNDTRACK_TEMPLATE, BuildSoundtrack);
        Resources.Register(AdsHandler.TEMPLATE, BuildAdsHandler);
    }

    static SceneObject BuildSoundtrack()
    {
        var root = new SceneObject(SOUNDTRACK_TEMPLATE);
        root.AddComponent<SoundEffects>();
        return root;
    }

    static SceneObject BuildAdsHandler()
    {
        var root = new SceneObject(AdsHandler.TEMPLATE);
        root.AddComponent<AdsHandler>();
        return root;
    }
}
