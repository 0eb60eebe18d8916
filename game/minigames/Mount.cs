using Engine;

namespace Game;

/// <summary>A rideable mount (pony, jet-ski). Only what a construction calls so far.</summary>
public class Mount : Behaviour
{
    /// <summary>Mounts standing on cells a construction just took step aside; no mount registers yet, so nothing moves.</summary>
    public static void RefreshAllMountsPosition() { }
}
