namespace Game;

/// <summary>The collection book's saved record. Only what the shell calls so far.</summary>
public class CollectionManager
{
    /// <summary>The loaded record; none makes the next scene load it afresh.</summary>
    public static CollectionManager? itself;

    public static void Init() { }
}
