using Engine;
using Engine.UI;

namespace Desktop;

/// <summary>
/// A developer scene for looking at the SDK's on-screen pieces in a real window (<c>--scene 902</c>):
/// the intro's progress bar at 50 % stays at the bottom while the privacy-policy pop-up (from frame 1),
/// the parental gate (from frame 60) and the in-app browser with the packed policy page (from frame
/// 120) follow one another; take screenshots at frames 40, 100 and 170 to see each.
/// </summary>
internal static class SdkDevScene
{
    public const int BuildIndex = 902;
    public const string SceneName = "SdkDevScene";

    public static void Register() => SceneTable.Register(BuildIndex, SceneName, Build);

    public static void Build(Scene scene)
    {
        DevBackdrop.Build("VexaWORKS SDK pieces");

        // The pieces' own canvas, as a scene would hold the pop-up and the gate.
        var popups = UIFactory.CreateCanvas("Popup Canvas", 100);

        // The intro's bar, above the dimmers so it stays in view.
        var barCanvas = UIFactory.CreateCanvas("Progress Canvas", 200);
        var (_, bar) = VexaWORKS.IntroScene.BuildProgressBar(barCanvas.transform);

        var stages = new SceneObject("Stages").AddComponent<SdkDevStages>();
        stages.parent = popups.transform;
        stages.bar = bar;
    }
}
