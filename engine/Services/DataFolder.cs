namespace Engine;

/// <summary>
/// Where the per-user data folder is: the --data-dir flag, else the VEXATOWN_DATA_DIR environment
/// variable, else $XDG_DATA_HOME/VexaTown, else ~/.local/share/VexaTown. Relative paths from the flag
/// or variable are taken from the current directory; a relative XDG_DATA_HOME is ignored, as the XDG
/// rules say.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "VEXATOWN_DATA_DIR";
    public const string AppFolderName = "VexaTown";

    /// <summary>Resolves with the process environment.</summary>
    public static string Resolve(string? flag) =>
        Resolve(flag, Environment.GetEnvironmentVariable(EnvironmentVariable), Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"));

    public static string Resolve(string? flag, string? envDataDir, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(flag)) return Path.GetFullPath(flag);
        if (!string.IsNullOrWhiteSpace(envDataDir)) return Path.GetFullPath(envDataDir);
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, AppFolderName);
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath(); // no home at all (service accounts): still somewhere writable
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>
    /// Makes sure the data folder can be used: it is created when missing and a file can be written
    /// in it. False with the reason in one line when it cannot: a file stands at the path or above it,
    /// the path is too long, or the account may not create or write it.
    /// </summary>
    public static bool TryPrepare(string path, out string problem)
    {
        problem = "";
        try
        {
            if (File.Exists(path)) { problem = "it is a file, not a folder"; return false; }
            for (var up = Path.GetDirectoryName(path); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            {
                if (Directory.Exists(up)) break;
                if (File.Exists(up)) { problem = "it lies under a file (" + up + ")"; return false; }
            }
            Directory.CreateDirectory(path);
            string probe = Path.Combine(path, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (PathTooLongException) { problem = "the path is too long"; }
        catch (UnauthorizedAccessException e) { problem = "it cannot be created or written here (" + e.Message + ")"; }
        catch (IOException e) { problem = e.Message.Contains("too long", StringComparison.OrdinalIgnoreCase) ? "the path is too long" : e.Message; }
        catch (Exception e) when (e is ArgumentException or NotSupportedException) { problem = "it is not a valid path (" + e.Message + ")"; }
        return false;
    }
}
