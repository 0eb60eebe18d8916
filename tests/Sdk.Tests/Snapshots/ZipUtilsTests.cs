/*
 * Checks ZipUtils by packing and unpacking real archives below the temporary folder of an SdkRun,
 * which also collects the errors that get logged. Each test builds its input there, either a
 * source folder for Zip or an archive crafted by the Archive helper, then compares the returned
 * bool with what lies on the disk and in the error list. The destination is not created
 * beforehand, so a successful extraction has to make it. Tests that extract more than once into
 * clean ground add "2" to the destination, since existing files are not overwritten.
 */
using System.IO.Compression;
using Sdk.Tests.RootTests;
using VexaWORKS.SavedDataManager;

namespace Sdk.Tests.Snapshots;

public sealed class ZipUtilsTests : IDisposable
{
    readonly SdkRun run = new();
    readonly string destination;

    /// <summary>
    /// Two levels below the run's folder, so a name that climbs one level out of "dest" lands in
    /// "out", still inside the folder the test owns and can list.
    /// </summary>
    public ZipUtilsTests() => destination = Path.Combine(run.Folder, "out", "dest");

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Writes the entries in the given order to crafted.zip and returns its path. A null text makes
    /// an entry without content, which with a name ending in "/" stands for a folder. Call it once
    /// per test: the Create mode refuses a file that already exists.
    /// </summary>
    string Archive(params (string name, string? text)[] entries)
    {
        string path = Path.Combine(run.Folder, "crafted.zip");
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            var entry = zip.CreateEntry(name);
            if (text == null) continue;
            // Disposed at the end of each turn, because an archive in Create mode allows only one
            // open entry at a time.
            using var writer = new StreamWriter(entry.Open());
            writer.Write(text);
        }
        return path;
    }

    // An absolute name is tried as the absolute path of the folder beside the destination (a name
    // like "/etc/x" would, if the guard ever broke, write into the machine's own folders).
    public static TheoryData<string> Climbing => new() { "../x", "a/../../x", "ABSOLUTE" };

    [Theory]
    [MemberData(nameof(Climbing))]
    public void An_entry_outside_the_destination_writes_nothing_there_and_extraction_answers_false(string name)
    {
        // The three names meet here: from out/dest, "../x" goes up one level to out/x, and
        // "a/../../x" goes down one and up two to the same place.
        string outside = Path.Combine(run.Folder, "out", "x");
        if (name == "ABSOLUTE") name = outside;
        // The harmless entry comes first, so the extraction has already written something when it
        // meets the climbing name.
        string archive = Archive(("first.txt", "1"), (name, "escaped"));

        Assert.False(ZipUtils.Extract(archive, destination));
        // The stream overload gets its own destination; in "dest" it would already fail on the
        // existing first.txt and prove nothing about the climbing name.
        using (var stream = File.OpenRead(archive))
            Assert.False(ZipUtils.Extract(stream, destination + "2"));

        Assert.False(File.Exists(outside));
        // The whole listing is compared, so a stray file under another name would fail the test
        // too.
        Assert.Equal(["dest", "dest2"], Directory.GetFileSystemEntries(Path.Combine(run.Folder, "out")).Select(Path.GetFileName).Order());
        Assert.Equal("1", File.ReadAllText(Path.Combine(destination, "first.txt")));
        // Two failed extractions must leave two log lines, exactly one of them with a stack part.
        Assert.Single(run.Errors, e => e.StartsWith("ZipUtils::Extract, Failed unzipping archive with message: ", StringComparison.Ordinal) && e.Contains(", Stack: "));
        Assert.Single(run.Errors, e => e.StartsWith("ZipUtils::Extract, Failed unzipping archive with message: ", StringComparison.Ordinal) && !e.Contains(", Stack: "));
    }

    [Fact]
    public void A_folder_round_trips_with_relative_names_empty_folders_and_modification_times()
    {
        string source = Path.Combine(run.Folder, "source");
        Directory.CreateDirectory(Path.Combine(source, "sub", "deeper"));
        Directory.CreateDirectory(Path.Combine(source, "empty"));
        File.WriteAllText(Path.Combine(source, "a.txt"), "alpha");
        File.WriteAllText(Path.Combine(source, "sub", "deeper", "b.txt"), "beta");
        // Zip stores times in steps of two seconds, so the even 8 survives the round trip; an odd
        // second would come back changed.
        var time = new DateTime(2021, 3, 4, 5, 6, 8, DateTimeKind.Local);
        File.SetLastWriteTime(Path.Combine(source, "a.txt"), time);
        string archive = Path.Combine(run.Folder, "packed.zip");

        Assert.True(ZipUtils.Zip(source, archive, CompressionLevel.Optimal, false));
        // Folders that hold something get no entry of their own: "sub/" and "sub/deeper/" are
        // absent, and only the empty folder is listed, with a trailing slash.
        using (var zip = ZipFile.OpenRead(archive))
            Assert.Equal(["a.txt", "empty/", "sub/deeper/b.txt"], zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        Assert.True(ZipUtils.Extract(archive, destination));

        Assert.Equal("alpha", File.ReadAllText(Path.Combine(destination, "a.txt")));
        Assert.Equal("beta", File.ReadAllText(Path.Combine(destination, "sub", "deeper", "b.txt")));
        Assert.True(Directory.Exists(Path.Combine(destination, "empty")));
        Assert.Equal(time, File.GetLastWriteTime(Path.Combine(destination, "a.txt")));

        // Without overwriting, a second extraction over the same files fails at the first one.
        Assert.False(ZipUtils.Extract(archive, destination));
        // Packing to an archive path that already exists succeeds and replaces the content. The
        // last argument set to true puts the source folder's own name in front of each entry.
        Assert.True(ZipUtils.Zip(source, archive, CompressionLevel.Optimal, true));
        using (var zip = ZipFile.OpenRead(archive))
            Assert.Contains("source/empty/", zip.Entries.Select(e => e.FullName));
    }

    [Fact]
    public void An_empty_folder_packs_to_an_archive_without_entries_that_unpacks_to_the_bare_destination()
    {
        string source = Path.Combine(run.Folder, "nothing");
        Directory.CreateDirectory(source);
        string archive = Path.Combine(run.Folder, "empty.zip");

        Assert.True(ZipUtils.Zip(source, archive, CompressionLevel.Optimal, false));
        using (var zip = ZipFile.OpenRead(archive)) Assert.Empty(zip.Entries);
        Assert.True(ZipUtils.Extract(archive, destination));
        Assert.Empty(Directory.GetFileSystemEntries(destination));
        // A lone folder entry must create the whole chain of folders, though no file asks for
        // them.
        Assert.True(ZipUtils.Extract(Archive(("only/folder/", null)), destination + "2"));
        Assert.True(Directory.Exists(Path.Combine(destination + "2", "only", "folder")));
    }

    [Fact]
    public void Failures_are_logged_and_answered_false()
    {
        Assert.False(ZipUtils.Zip(Path.Combine(run.Folder, "missing"), Path.Combine(run.Folder, "a.zip"), CompressionLevel.Optimal, false));
        Assert.Single(run.Errors, e => e.StartsWith("ZipUtils::Zip, Failed zipping folder with message: ", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(run.Folder, "not.zip"), "plain text");
        Assert.False(ZipUtils.Extract(Path.Combine(run.Folder, "not.zip"), destination));
        Assert.False(ZipUtils.Extract(Path.Combine(run.Folder, "absent.zip"), destination));
        // Two failures, two lines: one for a file that is no archive, one for a file that does not
        // exist.
        Assert.Equal(2, run.Errors.Count(e => e.StartsWith("ZipUtils::Extract", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The archive holds 2 entries of 4,000 bytes, 8,000 in all. A limit of 1 entry refuses the
    /// second one, and a limit of 5,000 bytes has room for the first file but not for both.
    /// </summary>
    [Theory]
    [InlineData(2, 1_000_000, true)]
    [InlineData(1, 1_000_000, false)]
    [InlineData(2, 5_000, false)]
    public void Limits_count_entries_and_the_bytes_written(int maxEntries, long maxBytes, bool fits)
    {
        string archive = Archive(("a.txt", new string('a', 4_000)), ("b.txt", new string('b', 4_000)));
        using var stream = File.OpenRead(archive);

        Assert.Equal(fits, ZipUtils.Extract(stream, destination, new ZipLimits(maxEntries, maxBytes)));
        // The byte limit must hold on the disk even when the extraction fails. The destination may
        // be missing then, which counts as 0 bytes.
        long written = Directory.Exists(destination) ? Directory.GetFiles(destination).Sum(f => new FileInfo(f).Length) : 0;
        Assert.True(written <= maxBytes);
    }
}
