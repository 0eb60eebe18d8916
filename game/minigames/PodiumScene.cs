namespace Game;

/// <summary>The podium's hand-over record. Only what the shell calls so far.</summary>
public class PodiumScene
{
    public static void Init() { }
}
