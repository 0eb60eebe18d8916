using Engine;

namespace Game;

/// <summary>
/// Build index 1 until the start screen exists: an empty scene the intro hands over to.
/// </summary>
public static class PlaceholderStartScene
{
    public const int BUILD_INDEX = 1;
    public const string NAME = "StartScreen";

    public static void Register() => SceneTable.Register(BUILD_INDEX, NAME, Build);

    static void Build(Scene scene)
    {
        new SceneObject("StartScreenPlaceholder");
    }
}
