namespace VexaWORKS;

/// <summary>A hook that may hold back the mediation's reading of the configuration.</summary>
public interface IAdServiceInitBlocker
{
    bool ShouldBlock();
}
