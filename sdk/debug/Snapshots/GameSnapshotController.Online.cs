/*
 * Runs the online snapshot operations. Each one makes sure the service may be contacted, builds a
 * request and gives its routine to Run, which starts it on the debug console or on a
 * SnapshotRoutines object. The routine waits for the answer, then reports through the controller's
 * events or completes the task the caller holds. All but login need a token in session_token,
 * which Authenticate puts there. Upload and download lean on the local side: a temporary local
 * snapshot is zipped and sent, and a received archive is unpacked and handed to PutSnapshotIn.
 */
using System.Collections;
using System.Globalization;
using System.IO.Compression;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text.Json;
using Engine;
using VexaWORKS.Utils.Debug.Console;

namespace VexaWORKS.SavedDataManager;

// The snapshot service: log in, upload the data folder as a ZIP archive, list, download and put one
// back, delete. Each operation sends one request and its routine looks at it once a frame.
public static partial class GameSnapshotController
{
    /// <summary>The setting that holds the service's base address.</summary>
    public const string SETTING_SNAPSHOT_URL = "sdk.snapshot_url";
    /// <summary>
    /// Plain http passes IsAllowedAddress here only because the host is a loopback address.
    /// </summary>
    public const string DEFAULT_SNAPSHOT_URL = "http://127.0.0.1:8765";

    /// <summary>
    /// These paths are appended to a base whose trailing slashes TryGetBase has removed, so each
    /// must begin with "/".
    /// </summary>
    public const string GET_SESSION_TOKEN_URL = "/saved_data_manager/login";
    public const string CREATE_SNAPSHOT_URL = "/saved_data_manager/upload";
    public const string GET_SNAPSHOTS_URL = "/saved_data_manager/get";
    public const string DELETE_SNAPSHOTS_URL = "/saved_data_manager/delete";

    /// <summary>
    /// Labels the uploaded archive and is also the type a download must have to be unpacked; the
    /// switch in DownloadRoutine needs it to be a constant.
    /// </summary>
    public const string CONTENT_TYPE_ZIP = "application/zip";
    public const string CONTENT_TYPE_JSON = "application/json";

    /// <summary>The most a downloaded archive may hold, packed or unpacked, and its most entries.</summary>
    public const long MAX_SNAPSHOT_BYTES = 512L * 1024 * 1024;
    public const int MAX_SNAPSHOT_ENTRIES = 10_000;
    /// <summary>The longest JSON reply read.</summary>
    const long MAX_REPLY_BYTES = 1024 * 1024;

    /// <summary>
    /// The byte cap is applied a second time here because a small archive can unpack to far more
    /// than was downloaded: DownloadRoutine bounds the packed size, this bounds the unpacked one.
    /// </summary>
    static readonly ZipLimits download_limits = new(MAX_SNAPSHOT_ENTRIES, MAX_SNAPSHOT_BYTES);

    /// <summary>The session id of the last login reply; in memory only, never logged.</summary>
    public static string session_token = "";

    /// <summary>
    /// Tells only that a token is held. The service may still answer that it is unauthenticated, so
    /// the routines handle that status as well.
    /// </summary>
    public static bool HasSessionToken() => !string.IsNullOrEmpty(session_token);

    /// <summary>
    /// System.Text.Json skips public fields unless told otherwise; with this set, reply types may
    /// carry their values in fields. Names are matched case-sensitively.
    /// </summary>
    static readonly JsonSerializerOptions json_options = new() { IncludeFields = true };

    /// <summary>Runs the routines when no console is there to run them.</summary>
    static SnapshotRoutines? runner;

    /// <summary>
    /// Stores the session id of the reply for the later operations, while GetSessionToken only
    /// returns the reply and leaves session_token as it was.
    /// </summary>
    public static Task<LoginResponse?> Authenticate(string username, string password) => Login(username, password, true);

    public static Task<LoginResponse?> GetSessionToken(string username, string password) => Login(username, password, false);

    /// <summary>
    /// The task completes with null when the base address is refused or no readable reply arrives,
    /// so callers must test the result as well as await it.
    /// </summary>
    static Task<LoginResponse?> Login(string username, string password, bool keep_token)
    {
        // Code awaiting the task is not run inside the routine's SetResult call, so it cannot hold
        // up or break into the routine.
        var result = new TaskCompletionSource<LoginResponse?>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!TryGetBase(out string base_url))
        {
            result.SetResult(null);
            return result.Task;
        }
        var message = new HttpRequestMessage(HttpMethod.Get, base_url + GET_SESSION_TOKEN_URL);
        // Header values have to be plain ASCII without line breaks, so both credentials are
        // percent-encoded as UTF-8: "Zoë p" is sent as "Zo%C3%AB%20p". The service has to decode
        // them.
        message.Headers.TryAddWithoutValidation("login-username", Uri.EscapeDataString(username ?? ""));
        message.Headers.TryAddWithoutValidation("login-password", Uri.EscapeDataString(password ?? ""));
        Run(LoginRoutine(new SnapshotRequest(message, MAX_REPLY_BYTES), keep_token, result));
        return result.Task;
    }

    static IEnumerator LoginRoutine(SnapshotRequest request, bool keep_token, TaskCompletionSource<LoginResponse?> result)
    {
        while (!request.isDone) yield return null;
        // A failure is reported but does not end the routine: result must still be completed
        // below, or the caller would wait forever.
        if (request.failed)
        {
            Log.Error(request.error);
            Raise(FailedCommunicatingWithServerEvent);
        }
        var reply = ReadJson<LoginResponse>(request);
        // Without a readable reply the earlier token stays. A reply whose SID is null clears it,
        // after which HasSessionToken is false.
        if (keep_token && reply != null) session_token = reply.SID ?? "";
        result.SetResult(reply);
    }

    /// <summary>
    /// Builds the archive synchronously from a fresh local snapshot and leaves only the upload
    /// itself to a routine. Every early return has already raised an event or logged its reason.
    /// </summary>
    static void CreateSnapshotOnline(string name)
    {
        if (!HasSessionToken())
        {
            Raise(NotAuthenticatedActionEvent, not_authenticated_message);
            return;
        }
        // The name also becomes the archive's file name below, so a separator in it would lead out
        // of the temporary folder.
        if (!IsValidSnapshotName(name))
        {
            Log.Warning("GameSnapshotController::CreateSnapshot Empty game snapshot name provided");
            return;
        }
        Raise(MessageEvent, new Message("Creating '" + name + "' snapshot...", Message.Type.Info));
        HttpRequestMessage message;
        try
        {
            // A GUID serves as the local snapshot's name, so a local snapshot the tester already
            // keeps under the requested name is not replaced.
            string temporary = Guid.NewGuid().ToString("D");
            string folder = Path.Combine(Application.persistentDataPath, temporary) + "/";
            string archive = Path.Combine(folder, name + ".zip");
            // Must come before the temporary folder is created: that folder lies in the data
            // folder and would otherwise be copied into the snapshot. The returned bool is not
            // needed, as the lookup on the next line gives null when nothing was made.
            CreateSnapshotLocal(temporary);
            var snapshot = GetLocalSnapshot(temporary);
            if (snapshot == null)
            {
                Raise(MessageEvent, new Message("Couldn't create local temp snapshot", Message.Type.Error));
                return;
            }
            byte[] bytes;
            // The archive is read at once, so the temporary folder and snapshot go before the upload waits for its answer.
            try
            {
                Directory.CreateDirectory(folder);
                if (!ZipUtils.Zip(snapshot.path, archive, CompressionLevel.Optimal, false))
                {
                    Raise(MessageEvent, new Message("Failed zipping snapshot", Message.Type.Error));
                    return;
                }
                bytes = File.ReadAllBytes(archive);
            }
            finally
            {
                TryDeleteFolder(folder);
                RemoveSnapshot(snapshot);
            }
            // TryGetBase has already logged the refusal and raised the event, so nothing more is
            // reported here.
            if (!TryGetBase(out string base_url)) return;
            var part = new ByteArrayContent(bytes);
            part.Headers.ContentType = new MediaTypeHeaderValue(CONTENT_TYPE_ZIP);
            // Set before the part joins the form, because MultipartFormDataContent gives a part
            // without a disposition a bare "form-data" one, with neither field name nor file name.
            SetFileDisposition(part, name, name + ".zip");
            var form = new MultipartFormDataContent { part };
            message = new HttpRequestMessage(HttpMethod.Post, base_url + CREATE_SNAPSHOT_URL + "?" + session_token + "&bundle_id=" + SystemUtils.GetBundleID())
            {
                Content = form,
            };
        }
        catch (Exception e)
        {
            Log.Error("Failed creating online snapshot '" + name + "'. Message: " + e.Message);
            Raise(MessageEvent, new Message("Failed creating snapshot. Check console for details.", Message.Type.Error));
            return;
        }
        // Reached only with a complete message, since every other way out of the try block
        // returns. From here on the routine reports failures.
        Run(UploadRoutine(new SnapshotRequest(message, MAX_REPLY_BYTES)));
    }

    /// <summary>
    /// The file part's field name and file name. Header text carries only plain ASCII, so quotes are
    /// escaped and other characters stand in as '_'; "filename*" carries the exact name in UTF-8.
    /// </summary>
    static void SetFileDisposition(HttpContent part, string field, string file_name) =>
        part.Headers.TryAddWithoutValidation("Content-Disposition", "form-data; name=\"" + QuotedText(field) + "\"; filename=\"" + QuotedText(file_name)
            + "\"; filename*=utf-8''" + Uri.EscapeDataString(file_name));

    /// <summary>
    /// Works on single UTF-16 units: a"é becomes a\"_ and a character made of a surrogate pair
    /// becomes two underscores. Line breaks turn into "_" too, so a name cannot end the header
    /// early.
    /// </summary>
    static string QuotedText(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (c == '"' || c == '\\') sb.Append('\\').Append(c);
            else sb.Append(c >= 0x20 && c < 0x7F ? c : '_');
        }
        return sb.ToString();
    }

    static IEnumerator UploadRoutine(SnapshotRequest request)
    {
        while (!request.isDone) yield return null;
        if (request.failed)
        {
            Log.Error("Failed communicating with server, error: " + request.error);
            Raise(FailedCommunicatingWithServerEvent);
            yield break;
        }
        var reply = ReadJson<UploadResponse>(request);
        // A null reply, from an empty or unreadable body, counts as a failed upload just like any
        // status other than success.
        if (reply == null || reply.status != ResponseCodes.STATUS_SUCCESS)
            Raise(MessageEvent, new Message("Failed uploading to server", Message.Type.Error));
        else
            Raise(MessageEvent, new Message("Successfully uploaded game snapshot to server.", Message.Type.Success));
    }

    /// <summary>
    /// The task gives an empty list when there is no token, the base address is refused, the
    /// request fails or the service reports an error. It faults with a FormatException when an
    /// entry of a successful reply cannot be read, so callers can tell a damaged list from an empty
    /// one.
    /// </summary>
    public static Task<IReadOnlyList<GameSnapshot>> GetOnlineSnapshots()
    {
        if (!HasSessionToken())
        {
            Raise(NotAuthenticatedActionEvent, not_authenticated_message);
            return Task.FromResult(no_snapshots);
        }
        if (!TryGetBase(out string base_url)) return Task.FromResult(no_snapshots);
        var result = new TaskCompletionSource<IReadOnlyList<GameSnapshot>>(TaskCreationOptions.RunContinuationsAsynchronously);
        var message = new HttpRequestMessage(HttpMethod.Get, base_url + GET_SNAPSHOTS_URL + "?" + session_token + "&bundle_id=" + SystemUtils.GetBundleID());
        Run(ListRoutine(new SnapshotRequest(message, MAX_REPLY_BYTES), result));
        return result.Task;
    }

    static IEnumerator ListRoutine(SnapshotRequest request, TaskCompletionSource<IReadOnlyList<GameSnapshot>> result)
    {
        while (!request.isDone) yield return null;
        // Goes on after reporting, because the task must be completed on this path too; with no
        // readable reply the switch matches nothing and the empty list is returned.
        if (request.failed)
        {
            Log.Info(request.error);
            Raise(FailedCommunicatingWithServerEvent);
        }
        var reply = ReadJson<GetSnapshotsResponse>(request);
        // A null reply and an unknown status match no case and end at the empty list below without
        // a message.
        switch (reply == null ? null : reply.status)
        {
            case ResponseCodes.STATUS_FAILED:
                Raise(MessageEvent, new Message("Failed retrieving snapshots from server", Message.Type.Error));
                break;
            case ResponseCodes.STATUS_SUCCESS:
                try
                {
                    result.SetResult(ToSnapshots(reply!.files));
                }
                catch (FormatException e)
                {
                    Log.Error("GameSnapshotController::GetOnlineSnapshots " + e.Message);
                    // The exception is handed to the awaiting caller; left uncaught, it would end
                    // the routine with the task never completed.
                    result.SetException(e);
                }
                // The task is already completed, and a second SetResult below would throw
                // InvalidOperationException.
                yield break;
            case ResponseCodes.STATUS_UNAUTHENTICATED:
                Raise(NotAuthenticatedActionEvent, not_authenticated_message);
                break;
        }
        result.SetResult(no_snapshots);
    }

    /// <summary>
    /// All or nothing: one null entry or unreadable date rejects the whole list, so a caller does
    /// not mistake a partial list for the full one.
    /// </summary>
    static IReadOnlyList<GameSnapshot> ToSnapshots(List<GetSnapshotsResponse.File>? files)
    {
        if (files == null || files.Count == 0) return no_snapshots;
        var list = new List<GameSnapshot>(files.Count);
        foreach (var file in files)
        {
            if (file == null) throw new FormatException("A snapshot of the list is null.");
            // The invariant culture makes the result independent of the machine's settings:
            // "03/04" is 4 March everywhere. A text with an offset is converted to local time,
            // matching the local creation times of local snapshots; one without is kept as
            // written.
            if (!DateTime.TryParse(file.creation_date, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var date))
                throw new FormatException("The creation date of snapshot '" + ForLog(file.name) + "' cannot be read.");
            // The download address goes into path. A missing one becomes "", which
            // IsAllowedAddress refuses when the snapshot is loaded.
            list.Add(new GameSnapshot(SnapshotStorageType.Online, date, file.name ?? "", file.url ?? ""));
        }
        return list;
    }

    static void LoadOnline(GameSnapshot snapshot)
    {
        if (!HasSessionToken())
        {
            Raise(NotAuthenticatedActionEvent, not_authenticated_message);
            return;
        }
        Raise(MessageEvent, new Message("Loading '" + snapshot.name + "' snapshot...", Message.Type.Info));
        // This address comes from the service's list and not from the setting, so TryGetBase has
        // not vetted it and the same rule is applied here.
        if (!IsAllowedAddress(snapshot.path))
        {
            Log.Error("GameSnapshotController::Load the download address of '" + snapshot.name + "' is not https (or http to this machine); nothing is fetched.");
            Raise(FailedCommunicatingWithServerEvent);
            return;
        }
        var message = new HttpRequestMessage(HttpMethod.Get, snapshot.path);
        // Takes the archive limit instead of the small reply limit the other requests use.
        Run(DownloadRoutine(new SnapshotRequest(message, MAX_SNAPSHOT_BYTES), snapshot));
    }

    static IEnumerator DownloadRoutine(SnapshotRequest request, GameSnapshot snapshot)
    {
        while (!request.isDone) yield return null;
        if (request.failed)
        {
            Log.Warning("GameSnapshotController::Load Failed communicating with server, error: " + request.error);
            Raise(FailedCommunicatingWithServerEvent);
            yield break;
        }
        // Tested before the content type, so an oversized download is refused the same way
        // whatever it claims to be.
        if (request.too_large)
        {
            Refuse(snapshot.name, "the download is larger than " + MAX_SNAPSHOT_BYTES.ToString(CultureInfo.InvariantCulture) + " bytes");
            yield break;
        }
        // The content type tells an archive from an error: a JSON body means the service answered
        // with a status in place of the snapshot.
        switch (request.content_type)
        {
            case CONTENT_TYPE_JSON:
                // An unreadable body gives a null status and so ends in the default case.
                switch (ReadJson<BaseResponse>(request) is BaseResponse reply ? reply.status : null)
                {
                    case ResponseCodes.STATUS_UNAUTHENTICATED:
                        Raise(NotAuthenticatedActionEvent, not_authenticated_message);
                        break;
                    case ResponseCodes.STATUS_FAILED:
                        Raise(MessageEvent, new Message("Server failed to return a snapshot.", Message.Type.Error));
                        break;
                    default:
                        Raise(MessageEvent, new Message("Unhandled response from server.", Message.Type.Error));
                        break;
                }
                break;
            case CONTENT_TYPE_ZIP:
                if (request.body.Length == 0) Raise(MessageEvent, new Message("Server returned an empty file", Message.Type.Warning));
                else PutArchiveIn(snapshot.name, request.body);
                break;
            default:
                Raise(MessageEvent, new Message("Unknown content-type for received file.", Message.Type.Error));
                break;
        }
    }

    /// <summary>Unpacks a downloaded archive into a work folder, within the limits, and puts it in from there.</summary>
    static void PutArchiveIn(string name, byte[] archive)
    {
        // Creating the folder has its own try, because when that fails there is nothing to clean
        // up; once it exists, the finally below removes it on every path.
        string stage;
        try
        {
            stage = NewStagingFolder();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse(name, e.Message);
            return;
        }
        try
        {
            using var stream = new MemoryStream(archive, writable: false);
            // PutSnapshotIn copies the files out of the stage and reports its own outcome, so its
            // result is ignored and the stage can be deleted afterwards. The stage lies inside the
            // data folder, but snapshots exclude the staging folder, so it is not moved aside with
            // the player's files.
            if (!ZipUtils.Extract(stream, stage, download_limits)) Refuse(name, "the archive cannot be unpacked (see the line before)");
            else PutSnapshotIn(name, stage, "Loaded '" + name + "' snapshot");
        }
        finally
        {
            TryDeleteFolder(stage);
        }
    }

    static void RemoveSnapshotOnline(GameSnapshot snapshot)
    {
        if (!HasSessionToken())
        {
            Raise(NotAuthenticatedActionEvent, not_authenticated_message);
            return;
        }
        Raise(MessageEvent, new Message("Removing " + snapshot.name + " snapshot...", Message.Type.Info));
        if (!TryGetBase(out string base_url)) return;
        // The service is told which snapshot to delete by name, not by address. Escaping keeps the
        // name one parameter: "a&b 1" is sent as "a%26b%201", where a bare "&" would start a new
        // one.
        var message = new HttpRequestMessage(HttpMethod.Get, base_url + DELETE_SNAPSHOTS_URL + "?" + session_token + "&bundle_id=" + SystemUtils.GetBundleID()
            + "&file=" + Uri.EscapeDataString(snapshot.name));
        Run(RemoveRoutine(new SnapshotRequest(message, MAX_REPLY_BYTES), snapshot));
    }

    static IEnumerator RemoveRoutine(SnapshotRequest request, GameSnapshot snapshot)
    {
        while (!request.isDone) yield return null;
        if (request.failed)
        {
            Log.Error(request.error);
            Raise(FailedCommunicatingWithServerEvent);
            yield break;
        }
        switch (ReadJson<BaseResponse>(request) is BaseResponse reply ? reply.status : null)
        {
            case ResponseCodes.STATUS_FAILED:
                Raise(MessageEvent, new Message("Failed deleting snapshot", Message.Type.Error));
                break;
            case ResponseCodes.STATUS_SUCCESS:
                // Raised only once the service confirms, so listeners can drop the entry from
                // their lists at this point.
                Raise(OnSnapshotDeletedEvent, snapshot);
                break;
            case ResponseCodes.STATUS_UNAUTHENTICATED:
                Raise(NotAuthenticatedActionEvent, not_authenticated_message);
                break;
            default:
                Raise(MessageEvent, new Message("Unhandled response from server", Message.Type.Error));
                break;
        }
    }

    /// <summary>The reply read as <typeparamref name="T"/>; null for an empty body or one that is not such a JSON object.</summary>
    static T? ReadJson<T>(SnapshotRequest request) where T : class
    {
        // Parsing zero bytes would throw; an empty body is returned as null without the warning
        // below.
        if (request.body.Length == 0) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(request.body, json_options);
        }
        catch (JsonException)
        {
            // Logs the length and not the text, because a login reply may hold the session id.
            Log.Warning("GameSnapshotController: the server's reply (" + request.body.Length.ToString(CultureInfo.InvariantCulture) + " bytes) is not the JSON expected; read as no reply.");
            return null;
        }
    }

    /// <summary>The service's base address from the settings; a base that is neither https nor http to this machine is refused.</summary>
    static bool TryGetBase(out string base_url)
    {
        // Without the trim a setting ending in "/" would give "//saved_data_manager/get". The out
        // value is filled even when the method returns false, so callers must go by the result.
        base_url = Settings.GetString(SETTING_SNAPSHOT_URL, DEFAULT_SNAPSHOT_URL).Trim().TrimEnd('/');
        if (IsAllowedAddress(base_url)) return true;
        Log.Error("GameSnapshotController: the setting " + SETTING_SNAPSHOT_URL + " is not an https address (or http to this machine); nothing is sent.");
        Raise(FailedCommunicatingWithServerEvent);
        return false;
    }

    /// <summary>Credentials and saved data go only over https, or over http to this machine.</summary>
    internal static bool IsAllowedAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.UserInfo.Length == 0
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>A server's text fit for a log line: control characters escaped, at most 100 characters.</summary>
    internal static string ForLog(string? text)
    {
        if (text == null) return "";
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, 100) + 8);
        foreach (char c in text.Length > 100 ? text[..100] : text)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        if (text.Length > 100) sb.Append("...");
        return sb.ToString();
    }

    /// <summary>
    /// Prefers the console while it is active; otherwise it uses the persistent runner, made on
    /// first need and reused after that.
    /// </summary>
    static void Run(IEnumerator routine)
    {
        var console = DebugConsole.instance;
        if (console != null && console.isActiveAndEnabled)
        {
            console.StartCoroutine(routine);
            return;
        }
        // Creating the object has to run SnapshotRoutines.Awake, which calls SetRunner; the next
        // line relies on runner being set by then.
        if (runner == null) _ = new SceneObject("GameSnapshotRoutines", typeof(SnapshotRoutines));
        runner!.StartCoroutine(routine);
    }

    internal static void SetRunner(SnapshotRoutines routines) => runner = routines;

    /// <summary>
    /// Called by ResetStatics. Dropping the token makes a new login necessary, and dropping the
    /// runner makes the next Run without a console create a new object.
    /// </summary>
    static void ResetOnline()
    {
        session_token = "";
        runner = null;
    }
}

/// <summary>The persistent object that runs the snapshot routines while no console runs them.</summary>
public sealed class SnapshotRoutines : Behaviour
{
    /// <summary>
    /// The object must outlive scene changes: a routine lost halfway would leave its login or list
    /// task uncompleted. Registering here is what gives Run its runner.
    /// </summary>
    protected override void Awake()
    {
        KeepAcrossLoads(sceneObject);
        GameSnapshotController.SetRunner(this);
    }
}
