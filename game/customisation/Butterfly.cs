using Engine;

namespace Game;

/// <summary>
/// A butterfly the player catches with the net. Only its presence, which the world input asks about,
/// and the end of a pending catch, which the mission chain calls, so far.
/// </summary>
public class Butterfly : Behaviour
{
    /// <summary>The butterfly caught last; destroyed once its catch ends.</summary>
    public static Butterfly? m_catchedButterfly;

    /// <summary>Ends the catch.</summary>
    public void EndInteraction() { }
}
