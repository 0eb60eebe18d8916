/*
 * Checks that AtomicFile.WriteAllText puts new text in a staging file beside the target and then
 * renames it over the target. The static beforeRename hook lets a test look at both files, or
 * fail, just between those two steps.
 */
namespace Engine.Tests.Services;

public class AtomicFileTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose()
    {
        // The hook is static, so one left set would run in later tests' writes.
        AtomicFile.beforeRename = null;
        folder.Dispose();
    }

    [Fact]
    public void The_old_text_stays_in_place_until_the_flushed_new_text_is_renamed_over_it()
    {
        string path = folder.File("data.json");
        File.WriteAllText(path, "old");
        string? seen = null, staged = null;
        AtomicFile.beforeRename = p => { seen = File.ReadAllText(p); staged = File.ReadAllText(p + AtomicFile.StagingSuffix); };

        AtomicFile.WriteAllText(path, "new");

        Assert.Equal(("old", "new"), (seen, staged));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.StagingSuffix));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_and_no_staging_file()
    {
        string path = folder.File("data.json");
        File.WriteAllText(path, "old");
        // Fails after the staging file is written but before the rename, so the write has to
        // remove that file itself.
        AtomicFile.beforeRename = _ => throw new IOException("disk full");

        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.StagingSuffix));
    }
}
