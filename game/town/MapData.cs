namespace Game;

/// <summary>The per-scene record of world changes. Does nothing until the town ground lands.</summary>
public class MapData
{
    public static void Init() { }

    public static void SaveData() { }

    public static void Reset() { }
}
