using Engine;
using VexaWORKS;
using VexaWORKS.IABrowser;

namespace Desktop;

/// <summary>Shows the SDK dev scene's pieces one after another, by frame so that screenshots are repeatable.</summary>
internal sealed class SdkDevStages : Behaviour
{
    public const int GATE_FRAME = 60;
    public const int BROWSER_FRAME = 120;

    public Transform? parent;
    public ProgressBar? bar;
    int frames;
    PrivacyPolicyPopupController? popup;
    ParentalGate? gate;

    protected override void Update()
    {
        frames++;
        // The bar resets itself when it wakes, so its value is set once the scene runs.
        if (frames == 1 && bar != null) bar.Value = 0.5f;
        if (parent == null) return;
        if (frames == 1) popup = PrivacyPolicyPopupController.Create(parent);
        if (frames == GATE_FRAME)
        {
            if (popup != null) Destroy(popup.sceneObject);
            gate = ParentalGatePanel.Build(parent);
        }
        // The gate hides itself when it starts; show it on the frame after.
        if (frames == GATE_FRAME + 2 && gate != null) gate.Show(gate.sceneObject.AddComponent<ParentalGateButtonLock>());
        if (frames == BROWSER_FRAME)
        {
            if (gate != null) gate.Hide();
            VexaInAppBrowser.OpenLocalFile(PrivacyPolicyController.LOCAL_FILE, PrivacyPolicyController.options_navigation_enabled);
        }
    }
}
