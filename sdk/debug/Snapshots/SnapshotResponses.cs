namespace VexaWORKS.SavedDataManager;

/// <summary>The snapshot service's status values.</summary>
public static class ResponseCodes
{
    public const string STATUS_SUCCESS = "success";
    public const string STATUS_FAILED = "failed";
    public const string STATUS_UNAUTHENTICATED = "unauthenticated";
}

// The service's JSON replies; field names are the JSON keys, matched exactly.

public class BaseResponse
{
    public string? status;
}

public sealed class LoginResponse : BaseResponse
{
    public string? SID;
}

public sealed class UploadResponse : BaseResponse
{
}

public sealed class GetSnapshotsResponse : BaseResponse
{
    public List<File>? files;

    public sealed class File
    {
        public string? creation_date;
        public string? name;
        public string? url;
    }
}
