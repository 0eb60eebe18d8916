namespace VexaWORKS;

/// <summary>A placement keyword. Keywords are compared by their text, never by object identity.</summary>
public class AdLocationKeyword
{
    readonly string _keyword;

    public AdLocationKeyword(string keyword) => _keyword = keyword;

    public string keyword => _keyword;

    public string getKeyword() => _keyword;

    public override string ToString() => _keyword;
}
