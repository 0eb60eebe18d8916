namespace Game;

/// <summary>The checkpoint race's manager. So far only the placing suffix the podium shows.</summary>
public class RaceManager
{
    /// <summary>"st" for 1, "nd" for 2, "rd" for 3, "th" for every other number.</summary>
    public static string ReturnPlacingSuffix(int place) => place switch
    {
        1 => "st",
        2 => "nd",
        3 => "rd",
        _ => "th",
    };
}
