using Engine;

namespace VexaWORKS.Tools;

public static class Utils
{
    /// <summary>The Java class of the maker's Android bridge library.</summary>
    public const string ANDROID_NATIVE_BRIDGE_CLASS = "com.vexaworks.tools.engine.EngineBridge";

    /// <summary>One native event: its name and its one argument as text.</summary>
    [Serializable]
    public class VexaToolsEventData
    {
        public string? key;
        public string? value;
    }

    /// <summary>Maps a native event message onto its record; a text that is not a JSON object throws.</summary>
    public static VexaToolsEventData ParseEventJson(string json)
    {
        var data = new VexaToolsEventData();
        Json.FromJsonOverwrite(json, data);
        return data;
    }
}
