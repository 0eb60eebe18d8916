using System.Numerics;
using Engine;
using Engine.UI;
using VexaWORKS.Utils.Debug;
using VexaWORKS.Utils.Debug.Console;

namespace Desktop;

/// <summary>
/// A developer scene touring the testers' console (<c>--scene 908</c>): the SDK's persistent objects
/// with the console open over a few game-like widgets, an error logged five times, a warning and
/// info lines, the performance pop-up unfolded, and every tab in turn for 60 frames from frame 1
/// (Ads 1-59, Versions 60-119, Logs 120-179 ... A/B 540-599, tabs added at run time after), then
/// round again. <c>--frames 150</c> shows the Logs rows and both graphs.
/// </summary>
internal static class ConsoleDevScene
{
    public const int BuildIndex = 908;
    public const string SceneName = "ConsoleDevScene";

    public static void Register() => SceneTable.Register(BuildIndex, SceneName, Build);

    public static void Build(Scene scene)
    {
        var back = SdkDevScene.BuildSkyAndTitle("Game Canvas", "Vexa Town");
        var play = UIFactory.CreateButton("Play Button", back.transform, "Play", Palette.grassDark, UIIcon.Play);
        UIFactory.Place(play.GetComponent<RectTransform>()!, new Vector2(0, 1), new Vector2(40, -130), new Vector2(320, 112));
        VexaWORKS.IntroScene.BuildPersistent();
        new SceneObject("Console Tour").AddComponent<ConsoleDevStages>();
    }
}

/// <summary>Drives the tour by frame, so screenshots are repeatable.</summary>
internal sealed class ConsoleDevStages : Behaviour
{
    public const int FRAMES_PER_TAB = 60;
    int frames;
    int shown = -1;

    protected override void Update()
    {
        frames++;
        var console = DebugConsole.instance;
        if (console == null || console.console == null) return;
        var window = console.console;
        if (frames == 1)
        {
            console.Show();
            for (int i = 0; i < 5; i++) Log.Error("Tour: the same error, logged five times");
            Log.Warning("Tour: a warning");
            Log.Info("Tour: an info line");
            Log.Info("Tour: another info line with a much longer first line, so that its row shows the first hundred characters and then the three dots\nand a second line");
            if (window.content_general != null) window.content_general.EnablePopUp("");
            // A snapshot for the Saved Data tab's rows.
            if (VexaWORKS.SavedDataManager.GameSnapshotController.GetLocalSnapshot("Tour") == null)
                VexaWORKS.SavedDataManager.GameSnapshotController.CreateSnapshotLocal("Tour");
        }
        if (frames == 2 && window.content_general != null && window.content_general.popUp != null)
        {
            var popUp = window.content_general.popUp.GetComponent<PerformancePopUp>();
            if (popUp != null && !popUp.expanded) popUp.ExpandCollapse();
        }
        int tabs = window.custom_tabs.Count;
        if (tabs == 0) return;
        int index = frames / FRAMES_PER_TAB % tabs;
        if (index == shown) return;
        shown = index;
        window.ShowCustomTab(window.custom_tabs[index]);
    }
}
