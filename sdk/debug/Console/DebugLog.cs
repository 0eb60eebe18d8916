using Engine;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>One captured engine message, with the scene that was active and the local time of capture.</summary>
public sealed class DebugLog
{
    public string logString;
    public string stackTrace;
    public LogType type;
    public string sceneName;
    public DateTime time;

    public DebugLog(string logString, string stackTrace, LogType type, string sceneName, DateTime time)
    {
        this.logString = logString ?? "";
        this.stackTrace = stackTrace ?? "";
        this.type = type;
        this.sceneName = sceneName ?? "";
        this.time = time;
    }
}
