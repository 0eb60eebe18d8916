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
}
