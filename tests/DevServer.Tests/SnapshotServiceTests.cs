/*
 * Drives the snapshot routes as a client would: log in through request headers, then upload, list,
 * download and delete with the session ID that the login returned. The helpers build on each
 * other: LogIn goes through Get, and its result is handed to Upload or placed in a query. An
 * account must be added on the server before a login can succeed, and each test gets its own
 * server, so accounts, sessions, limits and faults do not carry over. The assertions compare raw
 * header text and exact status words, because those are what a client parses.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace DevServer.Tests;

public sealed class SnapshotServiceTests : RunningServer
{
    const string Bundle = "com.vexaworks.vexatown";
    /// <summary>
    /// Sends a GET and parses the body as JSON whatever the status code, so a body that is not JSON
    /// throws here. Headers are added without validation to reach the server just as written. The
    /// element is cloned so that it does not depend on the parsed document, which goes out of
    /// scope.
    /// </summary>
    async Task<(HttpResponseMessage response, JsonElement json)> Get(string pathAndQuery, params (string, string)[] headers)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, server.BaseAddress + pathAndQuery);
        foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
        var response = await client.SendAsync(request);
        return (response, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    async Task<string> LogIn(string name, string password)
    {
        // Name and password are percent-encoded because header values cannot be relied on to carry
        // characters such as ö. "p@ss: wörd" travels as "p%40ss%3A%20w%C3%B6rd", and the server
        // has to decode it before comparing.
        var (response, json) = await Get(DevServerHost.SnapshotLoginPath,
            ("login-username", Uri.EscapeDataString(name)), ("login-password", Uri.EscapeDataString(password)));
        // NonValidated gives the header as received, so an added charset parameter would fail this
        // check.
        Assert.Equal("application/json", response.Content.Headers.NonValidated["Content-Type"].ToString());
        // Any status but "success" becomes an empty string, which lets tests compare a refused
        // login without catching anything.
        return json.GetProperty("status").GetString() == "success" ? json.GetProperty("SID").GetString()! : "";
    }

    /// <summary>
    /// Posts one multipart part whose form name is the snapshot's name and whose file name adds
    /// ".zip". The session ID stands first in the query as a bare value without a parameter name,
    /// the same shape the list and delete calls use. The bytes need not form a real archive: the
    /// tests send a few arbitrary ones.
    /// </summary>
    async Task<HttpResponseMessage> Upload(string sid, string name, byte[] archive)
    {
        var part = new ByteArrayContent(archive);
        part.Headers.ContentType = new MediaTypeHeaderValue("application/zip");
        var form = new MultipartFormDataContent { { part, name, name + ".zip" } };
        return await client.PostAsync(server.BaseAddress + DevServerHost.SnapshotUploadPath + "?" + sid + "&bundle_id=" + Bundle, form);
    }

    [Fact]
    public async Task Without_an_account_every_login_fails_and_with_one_only_its_decoded_password_passes()
    {
        Assert.Equal("", await LogIn("tester", "secret"));
        server.AddSnapshotAccount("tester", "p@ss: wörd");

        // Near misses must fail: here o stands for ö, and in the next call the user name differs
        // only in case.
        Assert.Equal("", await LogIn("tester", "p@ss: word"));
        Assert.Equal("", await LogIn("Tester", "p@ss: wörd"));
        string first = await LogIn("tester", "p@ss: wörd");
        string second = await LogIn("tester", "p@ss: wörd");

        // A session ID is 32 lowercase hex digits, and a second login by the same user gets a
        // different one.
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.NotEqual(first, second);
        // Neither the password nor the session ID may show up in the console lines.
        Assert.DoesNotContain(lines, l => l.Contains("p@ss", StringComparison.Ordinal) || l.Contains(first, StringComparison.Ordinal));
        Assert.True(DevServerHost.TryParseSnapshotAccount("qa:with:colons", out var name, out var password));
        // The split is at the first colon, so a password may hold colons itself; an empty name
        // before the colon is refused.
        Assert.Equal(("qa", "with:colons"), (name, password));
        Assert.False(DevServerHost.TryParseSnapshotAccount(":nobody", out _, out _));
    }

    [Fact]
    public async Task Uploads_are_kept_per_bundle_and_name_and_served_as_exactly_application_zip()
    {
        server.AddSnapshotAccount("tester", "secret");
        string sid = await LogIn("tester", "secret");

        Assert.Equal(HttpStatusCode.OK, (await Upload(sid, "ünï code", [1, 2, 3])).StatusCode);
        // The second upload under the same bundle and name replaces the first, so the list below
        // holds one file and the download returns 4, 5 instead of 1, 2, 3.
        await Upload(sid, "ünï code", [4, 5]);
        var (_, list) = await Get(DevServerHost.SnapshotListPath + "?" + sid + "&bundle_id=" + Bundle);
        var file = Assert.Single(list.GetProperty("files").EnumerateArray());
        Assert.Equal("ünï code", file.GetProperty("name").GetString());
        Assert.True(DateTime.TryParse(file.GetProperty("creation_date").GetString(), out _));
        string url = file.GetProperty("url").GetString()!;
        Assert.Equal(server.SnapshotUrl(Bundle, "ünï code"), url);

        // The listed URL is fetched as it stands, with no session ID added by the test.
        using var download = await client.GetAsync(url);
        Assert.Equal("application/zip", download.Content.Headers.NonValidated["Content-Type"].ToString());
        Assert.Equal([4, 5], await download.Content.ReadAsByteArrayAsync());

        var (_, deleted) = await Get(DevServerHost.SnapshotDeletePath + "?" + sid + "&bundle_id=" + Bundle + "&file=" + Uri.EscapeDataString("ünï code"));
        Assert.Equal("success", deleted.GetProperty("status").GetString());
        // Nothing named x was uploaded, so the delete reports "failed" although the session is
        // valid.
        var (_, again) = await Get(DevServerHost.SnapshotDeletePath + "?" + sid + "&bundle_id=" + Bundle + "&file=x");
        Assert.Equal("failed", again.GetProperty("status").GetString());
        Assert.Empty(server.StoredSnapshots);
    }

    /// <summary>
    /// The cases include an ID of the right form that no login handed out, and a named parameter
    /// standing where the bare ID belongs, which must not be taken for a session.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0123456789abcdef0123456789abcdef")]
    [InlineData("bundle_id=" + Bundle)]
    public async Task An_unknown_session_is_unauthenticated_everywhere(string sid)
    {
        foreach (var path in new[] { DevServerHost.SnapshotListPath, DevServerHost.SnapshotDeletePath })
        {
            var (_, json) = await Get(path + "?" + sid + "&bundle_id=" + Bundle + "&file=a");
            Assert.Equal("unauthenticated", json.GetProperty("status").GetString());
        }
        var upload = await Upload(sid, "a", [1]);
        // The whole body is compared as text, so spacing inside the JSON counts too.
        Assert.Equal("{\"status\":\"unauthenticated\"}", await upload.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Uploads_past_either_limit_answer_500_with_a_console_line_and_keep_what_is_held()
    {
        server.AddSnapshotAccount("tester", "secret");
        string sid = await LogIn("tester", "secret");
        // The first limit caps one archive and the second the sum of all held, both in bytes. They
        // are set after the login and apply to the uploads that follow.
        server.SnapshotUploadLimit = 100;
        server.SnapshotStoreLimit = 150;

        Assert.Equal(HttpStatusCode.OK, (await Upload(sid, "first", new byte[90])).StatusCode);
        // 101 bytes exceed the upload limit of 100 on their own, whatever is held.
        Assert.Equal(HttpStatusCode.InternalServerError, (await Upload(sid, "too big", new byte[101])).StatusCode);
        // 90 bytes pass the upload limit, but with the 90 already held they make 180, above the
        // store limit of 150.
        Assert.Equal(HttpStatusCode.InternalServerError, (await Upload(sid, "second", new byte[90])).StatusCode);
        // A replacement counts without the archive it replaces: 95 fits in 150, whereas 90 + 95 =
        // 185 would not.
        Assert.Equal(HttpStatusCode.OK, (await Upload(sid, "first", new byte[95])).StatusCode);

        var held = Assert.Single(server.StoredSnapshots);
        Assert.Equal(("first", 95), (held.Name, held.Archive.Length));
        // One line for each of the two refusals; the accepted uploads write none with this prefix.
        Assert.Equal(2, lines.Count(l => l.StartsWith("snapshots upload refused: ", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_fault_switch_of_the_snapshot_routes_takes_every_mode_the_client_is_tested_against()
    {
        // SetFault throws on a mode the route does not take, so getting through the loop is the
        // check; what each mode does is not exercised here.
        foreach (var mode in new[] { "500", "drop", "notjson", "charset", "emptyzip", "zipslip", "baddate", "nofiles", "none" })
            server.SetFault(DevServerHost.FaultRouteSnapshots, mode);
        Assert.Throws<ArgumentException>(() => server.SetFault(DevServerHost.FaultRouteSnapshots, "slow"));

        server.SetFault(DevServerHost.FaultRouteSnapshots, "charset");
        // No login headers are sent, so the normal answer is "failed". The charset fault changes
        // only the content type and leaves the JSON readable.
        var (response, json) = await Get(DevServerHost.SnapshotLoginPath);
        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.NonValidated["Content-Type"].ToString());
        Assert.Equal("failed", json.GetProperty("status").GetString());
    }
}
