/*
 * Keeps uploaded archives in a dictionary and serves them over five HTTP routes, which the host
 * maps at start-up through MapSnapshots. A login trades two request headers for a random session
 * id; upload, list and delete expect that id as the first item of the raw query and start in
 * OpenSessionRequest, while a download asks for no session. Each handler reads the fault set for
 * the "snapshots" route first, so a test can make it answer wrongly. Accounts, sessions, the store
 * and its byte total are shared between requests and touched only under snapshotGate, which is
 * released before a reply is written.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace DevServer;

// The testers' snapshot service: log in with an account given on the command line, upload, list,
// download and delete saved-data snapshots, kept in memory per bundle and name.
public sealed partial class DevServerHost
{
    public const string SnapshotLoginPath = "/saved_data_manager/login";
    public const string SnapshotUploadPath = "/saved_data_manager/upload";
    public const string SnapshotListPath = "/saved_data_manager/get";
    public const string SnapshotDeletePath = "/saved_data_manager/delete";
    public const string SnapshotFilesPath = "/saved_data_manager/files";
    public const string FaultRouteSnapshots = "snapshots";

    /// <summary>The largest snapshot upload, and what all snapshots together may hold (tests lower them).</summary>
    public long SnapshotUploadLimit { get; set; } = 512L * 1024 * 1024;
    /// <summary>
    /// Only ServeSnapshotUpload checks this limit; PutSnapshot stores without looking at it.
    /// </summary>
    public long SnapshotStoreLimit { get; set; } = 2L * 1024 * 1024 * 1024;

    const string ZipContentType = "application/zip";
    const string JsonContentType = "application/json";

    /// <summary>
    /// Guards the four fields below. It is separate from the host's own gate, so snapshot requests
    /// do not hold up the configuration routes.
    /// </summary>
    readonly object snapshotGate = new();
    readonly Dictionary<string, string> snapshotAccounts = new(StringComparer.Ordinal);
    /// <summary>Session id to account name.</summary>
    readonly Dictionary<string, string> snapshotSessions = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys compare ordinally on both parts: two bundles can each hold a "save", and "Save" is
    /// another snapshot than "save".
    /// </summary>
    readonly Dictionary<(string bundle, string name), StoredSnapshot> snapshots = new();
    /// <summary>
    /// Sum of the Archive lengths in snapshots. Whatever adds or removes an entry must adjust it
    /// inside the same lock, or the limit check in ServeSnapshotUpload works from a wrong total.
    /// </summary>
    long snapshotBytes;

    /// <summary>One uploaded snapshot: its archive and when it arrived.</summary>
    public sealed record StoredSnapshot(string Bundle, string Name, byte[] Archive, DateTimeOffset Uploaded);

    void AddSnapshotRoutes()
    {
        // Http500, Drop and NotJson replace the answer of all five routes and JsonCharset alters
        // the type of JSON replies. EmptyZip and ZipSlip matter only to a download, BadDate and
        // NoFiles only to the list.
        Faults.AddRoute(FaultRouteSnapshots, ConfigFault.Http500, ConfigFault.Drop, ConfigFault.NotJson, ConfigFault.JsonCharset,
            ConfigFault.EmptyZip, ConfigFault.ZipSlip, ConfigFault.BadDate, ConfigFault.NoFiles);
    }

    /// <summary>Lets <paramref name="name"/> log in with <paramref name="password"/>; there are no accounts otherwise.</summary>
    public void AddSnapshotAccount(string name, string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(password);
        // Adding a name again replaces its password; sessions already opened stay valid because
        // they hold only the account name.
        lock (snapshotGate) snapshotAccounts[name] = password;
    }

    /// <summary>Reads "NAME:PASSWORD" (the command line's form); false when there is no name before the first ':'.</summary>
    public static bool TryParseSnapshotAccount(string text, out string name, out string password)
    {
        // Only the first ':' splits, so "qa:a:b" gives "qa" and "a:b", and "qa:" gives an empty
        // password. For ":x" the index is 0 and for null it is -1; both return false.
        int colon = (text ?? "").IndexOf(':');
        name = colon > 0 ? text![..colon] : "";
        password = colon > 0 ? text![(colon + 1)..] : "";
        return colon > 0;
    }

    /// <summary>Every snapshot held, oldest upload first.</summary>
    public IReadOnlyList<StoredSnapshot> StoredSnapshots
    {
        // OrderBy runs lazily, so ToArray has to happen inside the lock; the caller then owns an
        // array that later uploads do not change.
        get { lock (snapshotGate) return snapshots.Values.OrderBy(s => s.Uploaded).ToArray(); }
    }

    /// <summary>Puts a snapshot straight into the store (tests); replaces one of the same bundle and name.</summary>
    public void PutSnapshot(string bundle, string name, byte[] archive, DateTimeOffset uploaded)
    {
        ArgumentNullException.ThrowIfNull(archive);
        // The store keeps the caller's array itself, so the caller must not change it afterwards.
        // Names are not checked here as they are for an upload.
        lock (snapshotGate) StoreSnapshot(new StoredSnapshot(bundle, name, archive, uploaded));
    }

    /// <summary>The download address of a snapshot.</summary>
    public string SnapshotUrl(string bundle, string name) =>
        BaseAddress + SnapshotFilesPath + "/" + Uri.EscapeDataString(bundle) + "/" + Uri.EscapeDataString(name) + ".zip";

    void MapSnapshots()
    {
        app.MapGet(SnapshotLoginPath, ServeSnapshotLogin);
        app.MapPost(SnapshotUploadPath, ServeSnapshotUpload);
        app.MapGet(SnapshotListPath, ServeSnapshotList);
        app.MapGet(SnapshotDeletePath, ServeSnapshotDelete);
        // The placeholders bind by name to the parameters of ServeSnapshotFile, so rename both
        // together.
        app.MapGet(SnapshotFilesPath + "/{bundle}/{file}", ServeSnapshotFile);
    }

    async Task ServeSnapshotLogin(HttpContext context)
    {
        var fault = Faults.Get(FaultRouteSnapshots);
        if (await PlaySnapshotFault(context, fault).ConfigureAwait(false)) return;
        string user = Header(context.Request, "login-username");
        string password = Header(context.Request, "login-password");
        string? sid = null;
        lock (snapshotGate)
        {
            // FixedTimeEquals takes a time that does not depend on where the bytes differ, and
            // returns false for different lengths. An unknown account and a wrong password get the
            // same reply.
            if (user.Length > 0 && snapshotAccounts.TryGetValue(user, out var expected)
                && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(password)))
            {
                // Sixteen bytes become 32 lowercase hex digits, which need no escaping in a query;
                // TryOpenSession relies on that, as it looks the id up undecoded. A second login
                // adds a second id and leaves the first valid.
                sid = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
                snapshotSessions[sid] = user;
            }
        }
        RequestLog?.Invoke("snapshots login " + Printable(user) + (sid != null ? " ok" : " failed"));
        await WriteSnapshotJson(context, fault, sid != null ? new { status = "success", SID = sid } : new { status = "failed" }).ConfigureAwait(false);
    }

    async Task ServeSnapshotUpload(HttpContext context)
    {
        var (open, fault, bundle, user) = await OpenSessionRequest(context).ConfigureAwait(false);
        if (!open) return;
        var sizeLimit = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // Read once, so a change to the property during the request cannot mix two limits.
        long uploadLimit = SnapshotUploadLimit;
        // Must be set before the body is read, after which the feature is read-only. The extra 64
        // KiB leaves room for multipart boundaries and part headers, so a file of exactly the
        // limit still fits: 536,870,912 + 65,536 = 536,936,448 bytes by default.
        if (sizeLimit != null && !sizeLimit.IsReadOnly) sizeLimit.MaxRequestBodySize = uploadLimit + 64 * 1024;
        StoredSnapshot upload;
        try
        {
            var form = await context.Request.ReadFormAsync(new FormOptions { MultipartBodyLengthLimit = uploadLimit }, context.RequestAborted).ConfigureAwait(false);
            // No file part or several give null, which ends in the "failed" reply below.
            var file = form.Files.Count == 1 ? form.Files[0] : null;
            string name = file == null ? "" : UploadName(file);
            // Thrown to reach the catch below, so this case gets the same log line and 500 as a
            // body the form reader rejects for its size.
            if (file != null && file.Length > uploadLimit) throw new InvalidDataException("the snapshot is larger than " + uploadLimit.ToString(CultureInfo.InvariantCulture) + " bytes");
            if (file == null || !IsSnapshotName(bundle) || !IsSnapshotName(name))
            {
                RequestLog?.Invoke("snapshots upload refused: one file part with a plain name is expected");
                await WriteSnapshotJson(context, fault, new { status = "failed" }).ConfigureAwait(false);
                return;
            }
            // The cast needs a file length within int.MaxValue, which the default upload limit
            // guarantees.
            using var bytes = new MemoryStream((int)file.Length);
            await file.CopyToAsync(bytes, context.RequestAborted).ConfigureAwait(false);
            upload = new StoredSnapshot(bundle, name, bytes.ToArray(), DateTimeOffset.UtcNow);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            // Size and read errors answer with a 500, unlike a bad name or part count, which gets
            // status 200 with "failed".
            RequestLog?.Invoke("snapshots upload refused: " + e.Message);
            await Write(context.Response, StatusCodes.Status500InternalServerError, JsonContentType, Http500Body).ConfigureAwait(false);
            return;
        }
        bool stored;
        long held, storeLimit = SnapshotStoreLimit;
        lock (snapshotGate)
        {
            long replaced = snapshots.TryGetValue((upload.Bundle, upload.Name), out var old) ? old.Archive.LongLength : 0;
            // The snapshot being replaced is credited first: with a limit of 100, 90 held and an
            // old one of 30, a new one of 40 gives 90 - 30 + 40 = 100 and fits. Checking and
            // storing share one lock so that two uploads cannot both claim the last room. A
            // refused upload leaves the old snapshot in place.
            stored = snapshotBytes - replaced + upload.Archive.LongLength <= storeLimit;
            if (stored) StoreSnapshot(upload);
            held = snapshotBytes;
        }
        if (!stored)
        {
            RequestLog?.Invoke("snapshots upload refused: the store would pass " + storeLimit.ToString(CultureInfo.InvariantCulture)
                + " bytes (it holds " + held.ToString(CultureInfo.InvariantCulture) + "); delete snapshots first");
            await Write(context.Response, StatusCodes.Status500InternalServerError, JsonContentType, Http500Body).ConfigureAwait(false);
            return;
        }
        RequestLog?.Invoke("snapshots upload " + Printable(upload.Bundle) + "/" + Printable(upload.Name) + " ("
            + upload.Archive.Length.ToString(CultureInfo.InvariantCulture) + " bytes) by " + Printable(user));
        await WriteSnapshotJson(context, fault, new { status = "success" }).ConfigureAwait(false);
    }

    async Task ServeSnapshotList(HttpContext context)
    {
        var (open, fault, bundle, _) = await OpenSessionRequest(context).ConfigureAwait(false);
        if (!open) return;
        // This reply lacks the "files" property altogether, whereas a bundle without snapshots
        // normally gets an empty array.
        if (fault == ConfigFault.NoFiles)
        {
            await WriteSnapshotJson(context, fault, new { status = "success" }).ConfigureAwait(false);
            return;
        }
        StoredSnapshot[] held;
        lock (snapshotGate) held = snapshots.Values.Where(s => s.Bundle == bundle).OrderBy(s => s.Uploaded).ToArray();
        // The anonymous type's property names become the JSON keys, so renaming one changes the
        // protocol. Dates are cut to whole seconds, while the order comes from the full upload
        // time.
        var files = held.Select(s => new
        {
            creation_date = fault == ConfigFault.BadDate ? "the 32nd of Smarch" : s.Uploaded.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            name = s.Name,
            url = SnapshotUrl(s.Bundle, s.Name),
        }).ToArray();
        await WriteSnapshotJson(context, fault, new { status = "success", files }).ConfigureAwait(false);
    }

    async Task ServeSnapshotDelete(HttpContext context)
    {
        var (open, fault, bundle, user) = await OpenSessionRequest(context).ConfigureAwait(false);
        if (!open) return;
        // The name is matched as stored, without the ".zip" that UploadName removed. A missing
        // item becomes "", which no upload can have as its name, so the reply is "failed".
        string name = QueryValue(context.Request, "file") ?? "";
        bool removed;
        lock (snapshotGate)
        {
            removed = snapshots.Remove((bundle, name), out var old);
            if (removed) snapshotBytes -= old!.Archive.LongLength;
        }
        RequestLog?.Invoke("snapshots delete " + Printable(bundle) + "/" + Printable(name) + (removed ? " by " + Printable(user) : " (none)"));
        await WriteSnapshotJson(context, fault, new { status = removed ? "success" : "failed" }).ConfigureAwait(false);
    }

    async Task ServeSnapshotFile(HttpContext context, string bundle, string file)
    {
        var fault = Faults.Get(FaultRouteSnapshots);
        if (await PlaySnapshotFault(context, fault).ConfigureAwait(false)) return;
        // Undoes the ending SnapshotUrl adds, once only: a snapshot stored as "a.zip" has the
        // address "a.zip.zip" and is found again.
        string name = file.EndsWith(".zip", StringComparison.Ordinal) ? file[..^4] : file;
        StoredSnapshot? held;
        lock (snapshotGate) snapshots.TryGetValue((bundle, name), out held);
        // An unknown snapshot is also answered with status 200, so a client has to tell it from an
        // archive by the content type. JsonCharset takes this path even when the snapshot exists.
        if (held == null || fault == ConfigFault.JsonCharset)
        {
            await WriteSnapshotJson(context, fault, new { status = "failed" }).ConfigureAwait(false);
            return;
        }
        byte[] body = fault switch
        {
            ConfigFault.EmptyZip => Array.Empty<byte>(),
            ConfigFault.ZipSlip => WithClimbingEntry(held.Archive),
            _ => held.Archive,
        };
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.Headers.ContentType = ZipContentType;
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body).ConfigureAwait(false);
    }

    /// <summary>The archive with one more entry, "../x", that climbs out of wherever it is unpacked.</summary>
    static byte[] WithClimbingEntry(byte[] archive)
    {
        // Filled by writing because a MemoryStream built over the array could not grow, and so
        // that the stored archive stays unchanged.
        using var copy = new MemoryStream();
        copy.Write(archive);
        try
        {
            // Both are disposed when the block ends, the writer first; disposing the archive
            // writes its directory into copy, which must happen before ToArray.
            using var zip = new ZipArchive(copy, ZipArchiveMode.Update, leaveOpen: true);
            using var writer = new StreamWriter(zip.CreateEntry("../x").Open());
            writer.Write("outside");
        }
        catch (InvalidDataException)
        {
            // Not an archive: the fault's answer is an archive of the climbing entry alone.
            copy.SetLength(0);
            // SetLength(0) has also moved the position back to 0, so the new archive starts at the
            // first byte.
            using var zip = new ZipArchive(copy, ZipArchiveMode.Create, leaveOpen: true);
            using var writer = new StreamWriter(zip.CreateEntry("../x").Open());
            writer.Write("outside");
        }
        return copy.ToArray();
    }

    /// <summary>
    /// The start of every request that needs a session: the route's fault first, then the session;
    /// false when the request has been answered here (a fault, or "unauthenticated").
    /// </summary>
    async Task<(bool open, ConfigFault fault, string bundle, string user)> OpenSessionRequest(HttpContext context)
    {
        var fault = Faults.Get(FaultRouteSnapshots);
        if (await PlaySnapshotFault(context, fault).ConfigureAwait(false)) return (false, fault, "", "");
        if (TryOpenSession(context.Request, out var bundle, out var user)) return (true, fault, bundle, user);
        // Sent with status 200, as other refusals are; the client must read the status property.
        await WriteSnapshotJson(context, fault, new { status = "unauthenticated" }).ConfigureAwait(false);
        return (false, fault, "", "");
    }

    /// <summary>The faults every snapshot route plays first: a drop, a 500, a page that is not JSON.</summary>
    async Task<bool> PlaySnapshotFault(HttpContext context, ConfigFault fault)
    {
        // Handled here because PlayFault knows only Drop, Http500 and Slow.
        if (fault == ConfigFault.NotJson)
        {
            await Write(context.Response, StatusCodes.Status200OK, "text/html; charset=utf-8", NotJsonBody).ConfigureAwait(false);
            return true;
        }
        // Other faults return false, leaving the handler to play them later. The delay is
        // irrelevant, since only Slow uses it.
        return fault is ConfigFault.Drop or ConfigFault.Http500 && await PlayFault(context, fault, TimeSpan.Zero).ConfigureAwait(false);
    }

    static Task WriteSnapshotJson(HttpContext context, ConfigFault fault, object reply) =>
        Write(context.Response, StatusCodes.Status200OK, fault == ConfigFault.JsonCharset ? JsonContentType + "; charset=utf-8" : JsonContentType,
            JsonSerializer.Serialize(reply));

    /// <summary>The session of the raw query's first item (the session id, without a key) and its bundle.</summary>
    bool TryOpenSession(HttpRequest request, out string bundle, out string user)
    {
        bundle = QueryValue(request, "bundle_id") ?? "";
        // For "?3fa9&bundle_id=com.example.app&file=save" the id is "3fa9" and the bundle
        // "com.example.app".
        string raw = (request.QueryString.Value ?? "").TrimStart('?');
        int amp = raw.IndexOf('&');
        string sid = amp < 0 ? raw : raw[..amp];
        lock (snapshotGate)
        {
            if (sid.Length > 0 && snapshotSessions.TryGetValue(sid, out var name))
            {
                user = name;
                return true;
            }
        }
        user = "";
        return false;
    }

    /// <summary>A "key=value" item of the raw query after its first, percent-decoded; null when absent.</summary>
    static string? QueryValue(HttpRequest request, string key)
    {
        string[] items = (request.QueryString.Value ?? "").TrimStart('?').Split('&');
        // Starts at 1 to skip the session id. The first match wins, and only the first '=' splits,
        // so "file=a=b" gives "a=b". A '+' stays a plus, as UnescapeDataString does not make it a
        // space.
        for (int i = 1; i < items.Length; i++)
        {
            int eq = items[i].IndexOf('=');
            if (eq > 0 && items[i][..eq] == key) return Uri.UnescapeDataString(items[i][(eq + 1)..]);
        }
        return null;
    }

    /// <summary>
    /// Values arrive percent-encoded, so a password containing "%41" must be sent as "%2541". A
    /// missing header gives "", which fails the login when it is the user name.
    /// </summary>
    static string Header(HttpRequest request, string name) =>
        request.Headers.TryGetValue(name, out var values) ? Uri.UnescapeDataString(values.ToString()) : "";

    static string UploadName(IFormFile file)
    {
        // Without a file name the form field's name is used. A file called just ".zip" becomes "",
        // which IsSnapshotName refuses.
        string name = file.FileName.Length > 0 ? file.FileName : file.Name;
        return name.EndsWith(".zip", StringComparison.Ordinal) ? name[..^4] : name;
    }

    /// <summary>A bundle or snapshot name: one plain name without separators or control characters.</summary>
    static bool IsSnapshotName(string name) =>
        name.Length is > 0 and <= 255 && name != "." && name != ".." && !name.Any(c => c == '/' || c == '\\' || char.IsControl(c));

    /// <summary>
    /// The caller must hold snapshotGate and have checked any limit.
    /// </summary>
    void StoreSnapshot(StoredSnapshot snapshot)
    {
        // Takes the old archive off the total before the new one is added, so a replacement is not
        // counted twice.
        if (snapshots.Remove((snapshot.Bundle, snapshot.Name), out var old)) snapshotBytes -= old.Archive.LongLength;
        snapshots[(snapshot.Bundle, snapshot.Name)] = snapshot;
        snapshotBytes += snapshot.Archive.LongLength;
    }

    /// <summary>A name for a console line: control characters escaped, at most 100 characters.</summary>
    static string Printable(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, 100));
        foreach (char c in text.Length > 100 ? text[..100] : text)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
