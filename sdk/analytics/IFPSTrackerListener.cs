namespace VexaWORKS;

/// <summary>The run-wide frame-rate sampler's one listener.</summary>
public interface IFPSTrackerListener
{
    bool CanSendEvent();
    void Track(int second, int totalFps, int minuteFps);
}
