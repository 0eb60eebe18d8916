using Engine;

namespace Game;

/// <summary>An occupied zone of the world grid. Only what the shell calls so far.</summary>
public class OcuppiedZone : Behaviour
{
    public static void SetOccupiedZones() { }
}
