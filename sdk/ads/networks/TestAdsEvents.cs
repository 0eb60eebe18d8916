using Engine;

namespace VexaWORKS;

/// <summary>On the test card's buttons: closes the card as watched or as not watched.</summary>
public class TestAdsEvents : Behaviour
{
    public void CloseCompleted()
    {
        var overlay = TestAdsController.instance;
        if (overlay != null) overlay.CloseAd(true);
    }

    public void CloseNotCompleted()
    {
        var overlay = TestAdsController.instance;
        if (overlay != null) overlay.CloseAd(false);
    }
}
