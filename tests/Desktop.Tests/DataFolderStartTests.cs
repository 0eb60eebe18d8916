/*
 * Starts the desktop program in-process with a --data-dir that cannot serve as a folder, and
 * checks that it returns 1 and writes one line to standard error.
 */
using Engine;

namespace Desktop.Tests;

public sealed class DataFolderStartTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "vexa-start-" + Guid.NewGuid().ToString("N")[..8]);

    public DataFolderStartTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        EngineHost.ResetStatics();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("a-file")]
    [InlineData("a-file/below")]
    [InlineData("/dev/null")]
    public void A_data_folder_that_cannot_be_used_ends_the_start_with_one_line_and_a_failure_code(string dataDir)
    {
        // The rows put a regular file where the folder should be, a regular file as its parent,
        // and a device path.
        File.WriteAllText(Path.Combine(folder, "a-file"), "x");
        string path = dataDir.StartsWith('/') ? dataDir : Path.Combine(folder, dataDir);
        var error = new StringWriter();
        var kept = Console.Error;
        // Console.Error is shared by the whole process, so the finally restores it even when Main
        // throws.
        Console.SetError(error);
        int exit;
        try { exit = Desktop.Program.Main(["--data-dir", path, "--frames", "1"]); }
        finally { Console.SetError(kept); }

        Assert.Equal(1, exit);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("VexaTown: cannot use the data folder " + path + ": ", line);
    }
}
