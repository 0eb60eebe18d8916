using Engine;
using VexaWORKS;

/// <summary>
/// Asks for the panel placement "start_panel" when its scene starts, keeps asking every frame until a
/// panel other than a no-fill one is ready, and hides the panel when its object goes.
/// </summary>
public class PanelAdController : Behaviour
{
    public static readonly int STATE_DISABLED = 0;
    public static readonly int STATE_WAITING = 1;
    public static readonly int STATE_SHOWING = 2;

    /// <summary>Hide the panel with the network's animation.</summary>
    public bool animationOnClose;
    /// <summary>Ask for the panel when the scene starts.</summary>
    public bool autoShow = true;
    /// <summary>Hide the panel when this object is destroyed.</summary>
    public bool autoClose = true;
    public int state = STATE_DISABLED;
    /// <summary>Log each show and hide; set at start from the house-ads service's test mode.</summary>
    public bool printLogs;

    protected override void Start()
    {
        if (autoShow && state == STATE_DISABLED)
        {
            state = STATE_WAITING;
            Show();
        }
        printLogs = SDKDebug.IsServiceInTestMode(SDKDebug.ServiceName.VexaAds);
    }

    /// <summary>Shows the panel when one is ready (then it counts as showing whatever the network answered), else waits for one.</summary>
    public void Show()
    {
        if (printLogs) Log.Info("PanelAdController.Show");
        if (state == STATE_SHOWING) return;
        if (AdServices.CanShowAd(AdLocation.KEYWORD_START_PANEL, true))
        {
            AdServices.ShowAd(AdLocation.KEYWORD_START_PANEL);
            state = STATE_SHOWING;
        }
        else
        {
            state = STATE_WAITING;
        }
    }

    protected override void Update()
    {
        if (state == STATE_WAITING) Show();
    }

    public void Hide()
    {
        if (printLogs) Log.Info("PanelAdController.Hide");
        AdServices.HidePanelAd(animationOnClose);
        state = STATE_DISABLED;
    }

    protected override void OnDestroy()
    {
        if (autoClose) Hide();
    }
}
