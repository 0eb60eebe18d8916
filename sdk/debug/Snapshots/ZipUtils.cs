using System.IO.Compression;
using Engine;

namespace VexaWORKS.SavedDataManager;

/// <summary>
/// Packs a folder into a ZIP archive and unpacks an archive, from a file or a stream, into a folder.
/// <see cref="Zip"/> and the two <see cref="Extract(string, string)"/> forms never throw: they log and
/// answer false. The lower operations let their errors through. No entry is ever written outside its
/// destination folder.
/// </summary>
public static class ZipUtils
{
    const int BUFFER_SIZE = 4096;

    /// <summary>
    /// Writes an archive of everything below <paramref name="source_folder"/>. Entry names are relative
    /// to the source folder ("/"-separated; with <paramref name="include_base_folder"/> they start with
    /// the folder's own name), and each empty folder gets an entry ending in "/".
    /// </summary>
    public static bool Zip(string source_folder, string archive_path, CompressionLevel compression_level, bool include_base_folder)
    {
        try
        {
            var source = new DirectoryInfo(Path.GetFullPath(source_folder));
            if (!source.Exists) throw new DirectoryNotFoundException("Could not find a part of the path '" + source.FullName + "'.");
            string prefix = include_base_folder ? source.Name + "/" : "";
            using var file = new FileStream(archive_path, FileMode.Create, FileAccess.Write, FileShare.None, BUFFER_SIZE);
            using var archive = new ZipArchive(file, ZipArchiveMode.Create);
            AddFolder(archive, source, prefix, compression_level);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("ZipUtils::Zip, Failed zipping folder with message: " + e.Message);
            return false;
        }
    }

    static void AddFolder(ZipArchive archive, DirectoryInfo folder, string prefix, CompressionLevel level)
    {
        bool empty = true;
        // Ordinal order keeps archives of the same folder identical from run to run.
        foreach (var entry in folder.EnumerateFileSystemInfos().OrderBy(i => i.Name, StringComparer.Ordinal))
        {
            empty = false;
            if (entry is DirectoryInfo sub) AddFolder(archive, sub, prefix + sub.Name + "/", level);
            else archive.CreateEntryFromFile(entry.FullName, prefix + entry.Name, level);
        }
        // The source folder itself is the archive's root and gets no entry of its own.
        if (empty && prefix.Length > 0) archive.CreateEntry(prefix);
    }

    /// <summary>Unpacks the archive file into <paramref name="destination"/> without overwriting anything.</summary>
    public static bool Extract(string archive_path, string destination)
    {
        try
        {
            ExtractToDirectory(archive_path, destination);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("ZipUtils::Extract, Failed unzipping archive with message: " + e.Message + ", Stack: " + e.StackTrace);
            return false;
        }
    }

    /// <summary>Unpacks the archive held by <paramref name="stream"/> (left open) without overwriting anything.</summary>
    public static bool Extract(Stream stream, string destination) => Extract(stream, destination, null);

    /// <summary>As <see cref="Extract(Stream, string)"/>, within <paramref name="limits"/> when given.</summary>
    internal static bool Extract(Stream stream, string destination, ZipLimits? limits)
    {
        try
        {
            using var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
            ExtractToDirectory(archive, destination, false, limits);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("ZipUtils::Extract, Failed unzipping archive with message: " + e.Message);
            return false;
        }
    }

    public static void ExtractToDirectory(string archive_path, string destination, bool overwrite = false)
    {
        using var file = new FileStream(archive_path, FileMode.Open, FileAccess.Read, FileShare.Read, BUFFER_SIZE);
        using var archive = new ZipArchive(file, ZipArchiveMode.Read);
        ExtractToDirectory(archive, destination, overwrite);
    }

    /// <summary>Extracts every entry in directory order; the first error stops and propagates, earlier entries stay.</summary>
    public static void ExtractToDirectory(ZipArchive archive, string destination, bool overwrite = false) =>
        ExtractToDirectory(archive, destination, overwrite, null);

    static void ExtractToDirectory(ZipArchive archive, string destination, bool overwrite, ZipLimits? limits)
    {
        ArgumentNullException.ThrowIfNull(archive);
        ArgumentNullException.ThrowIfNull(destination);
        Directory.CreateDirectory(destination);
        var budget = limits == null ? null : new ZipBudget(limits);
        if (budget != null) budget.CountEntries(archive.Entries.Count);
        foreach (var entry in archive.Entries) ExtractRelativeToDirectory(entry, destination, overwrite, budget);
    }

    public static void ExtractRelativeToDirectory(ZipArchiveEntry entry, string destination, bool overwrite = false) =>
        ExtractRelativeToDirectory(entry, destination, overwrite, null);

    static void ExtractRelativeToDirectory(ZipArchiveEntry entry, string destination, bool overwrite, ZipBudget? budget)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(destination);
        string root = Path.GetFullPath(Directory.CreateDirectory(destination).FullName);
        if (!Path.EndsInDirectorySeparator(root)) root += Path.DirectorySeparatorChar;
        string target = Path.GetFullPath(Path.Combine(root, entry.FullName));
        if (!target.StartsWith(root, StringComparison.Ordinal))
            throw new IOException("Extracting the entry '" + entry.FullName + "' would write outside the destination folder.");
        if (Path.GetFileName(target).Length == 0)
        {
            Directory.CreateDirectory(target);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        ExtractToFile(entry, target, overwrite, budget);
    }

    public static void ExtractToFile(ZipArchiveEntry entry, string destination_file, bool overwrite) =>
        ExtractToFile(entry, destination_file, overwrite, null);

    static void ExtractToFile(ZipArchiveEntry entry, string destination_file, bool overwrite, ZipBudget? budget)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(destination_file);
        using (var output = new FileStream(destination_file, overwrite ? FileMode.Create : FileMode.CreateNew, FileAccess.Write, FileShare.None, BUFFER_SIZE))
        using (var input = entry.Open())
        {
            if (budget == null) input.CopyTo(output, BUFFER_SIZE);
            else budget.Copy(input, output);
        }
        try { File.SetLastWriteTime(destination_file, entry.LastWriteTime.DateTime); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }
}

/// <summary>The most an archive may hold when unpacked.</summary>
internal sealed record ZipLimits(int max_entries, long max_unpacked_bytes);

/// <summary>What an extraction has used of its limits: the bytes are counted as they are written, not taken from the headers.</summary>
internal sealed class ZipBudget(ZipLimits limits)
{
    long written;

    public void CountEntries(int count)
    {
        if (count > limits.max_entries)
            throw new InvalidDataException("The archive holds " + count + " entries; at most " + limits.max_entries + " are allowed.");
    }

    public void Copy(Stream input, Stream output)
    {
        var buffer = new byte[4096];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            written += read;
            if (written > limits.max_unpacked_bytes)
                throw new InvalidDataException("The archive unpacks to more than " + limits.max_unpacked_bytes + " bytes.");
            output.Write(buffer, 0, read);
        }
    }
}
