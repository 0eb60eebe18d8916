namespace VexaWORKS;

/// <summary>One SDK log line, stamped with the local time at which it was logged.</summary>
public sealed class SDKLog
{
    public SDKDebug.ServiceName service_name;
    public string message;
    public DateTime date;

    public SDKLog(SDKDebug.ServiceName service_name, string message, DateTime date)
    {
        this.service_name = service_name;
        this.message = message ?? "";
        this.date = date;
    }
}
