namespace VexaWORKS.SavedDataManager;

/// <summary>One key/value entry of the saved-data file.</summary>
[Serializable]
public class SavedDataParserPair
{
    public string k = "";
    public string v = "";
}
