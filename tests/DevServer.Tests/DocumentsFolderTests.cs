/*
 * Checks how the server finds configuration documents in a folder on disk, and which names it
 * refuses. Each test gets its own temporary tree, written before the server starts and deleted
 * after it stops.
 */
using System.Net;

namespace DevServer.Tests;

public sealed class DocumentsFolderTests : IAsyncLifetime
{
    readonly string root = Path.Combine(Path.GetTempPath(), "devserver-tests-" + Guid.NewGuid().ToString("N"));
    readonly HttpClient client = new();
    DevServerHost server = null!;

    public async Task InitializeAsync()
    {
        var documents = Path.Combine(root, "documents");
        Directory.CreateDirectory(documents);
        File.WriteAllText(Path.Combine(documents, "com.example.game.android.json"), "{\"from\":\"folder\"}");
        File.WriteAllText(Path.Combine(documents, ".hidden.json"), "{\"hidden\":true}");
        // Placed one level above the served folder, so that a name climbing out with ".." would
        // reach a file that really exists.
        File.WriteAllText(Path.Combine(root, "secret.json"), "{\"secret\":true}");
        server = await DevServerHost.StartAsync(documentsFolder: documents);
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        // The server stops before the folder it serves is deleted.
        await server.DisposeAsync();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task Serves_files_by_name_with_the_table_taking_precedence()
    {
        var url = server.ConfigBaseAddress(2) + "com.example.game.android.json?lang=de";
        Assert.Equal("{\"from\":\"folder\"}", await client.GetStringAsync(url));

        // The file stays on disk; the entry set here wins for the same URL.
        server.SetConfigDocument("com.example.game.android.json", "{\"from\":\"table\"}");
        Assert.Equal("{\"from\":\"table\"}", await client.GetStringAsync(url));
    }

    /// <summary>
    /// Covers an escaped slash, backslash and dots, a doubly escaped slash, and a leading dot.
    /// </summary>
    [Theory]
    [InlineData("..%2Fsecret.json")]
    [InlineData("..%5Csecret.json")]
    [InlineData("%2E%2E%2Fsecret.json")]
    [InlineData("..%252Fsecret.json")]
    [InlineData(".hidden.json")]
    public async Task Names_that_could_leave_the_folder_are_refused(string name)
    {
        using var response = await client.GetAsync(server.ConfigBaseAddress(1) + name);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Both forbidden files contain "true", so its absence shows that neither leaked.
        Assert.DoesNotContain("true", await response.Content.ReadAsStringAsync());
    }
}
