using Engine;

namespace VexaWORKS;

/// <summary>
/// A surface inside a scene on which an adapter may render an ad. The mediation keeps the live
/// ones in its registry (<see cref="AdServices.AddInGameAdUnit"/>).
/// </summary>
public class InGameAdUnit : Behaviour
{
    public enum State
    {
        Disabled = 0,
        Enabled = 1,
        ShowingAd = 2,
    }

    public enum RenderType
    {
        UI = 0,
        Mesh = 1,
        Sprite = 2,
    }

    public enum Ratio
    {
        Box = 0,
        Portrait = 1,
        Landscape = 2,
        WideLandscape = 3,
    }
}
