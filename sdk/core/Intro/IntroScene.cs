using System.Numerics;
using Engine;

namespace VexaWORKS;

/// <summary>
/// Scene 0: the SDK root and the native-bridge facade (both persistent), the animated owl logo with
/// its sound, and the loader with its hidden progress bar.
/// </summary>
public static class IntroScene
{
    public const string NAME = "Intro";

    public static void Build(Scene scene)
    {
        var root = new SceneObject("VexaWORKS");
        var overlay = new SceneObject(VexaWORKS.AD_OVERLAY_NAME);
        overlay.transform.SetParent(root.transform, false);
        root.AddComponent<VexaWORKS>();

        var tools = new SceneObject("VexaTools");
        tools.AddComponent<VexaTools>();

        var logo = new SceneObject("Logo");
        var owl = new SceneObject("owl");
        owl.transform.SetParent(logo.transform, false);
        var vexa = new SceneObject("vexa");
        vexa.transform.SetParent(logo.transform, false);
        vexa.transform.localPosition = new Vector3(0f, -2.2f, 0f);
        var fix = logo.AddComponent<OrientationFix>();
        fix.owl = owl.transform;
        fix.vexa = vexa.transform;
        logo.AddComponent<IntroSoundController>();

        var holder = new SceneObject("ProgressBarHolder");
        var bar = new SceneObject("ProgressBar");
        bar.transform.SetParent(holder.transform, false);
        var progressBar = bar.AddComponent<ProgressBar>();

        var loaderObject = new SceneObject("Loader");
        var loader = loaderObject.AddComponent<Loader>();
        loader.progressBarHolder = holder;
        loader.progressBar = progressBar;
        loader.sceneToLoad = "";
    }
}
