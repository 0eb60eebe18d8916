using System.Text;
using Engine;

namespace Platform;

/// <summary>
/// The log files of the outside services' stand-ins: one text line appended per call, in the data
/// folder. A missing or unwritable folder loses the line, never the call. Callers hold their own lock.
/// </summary>
internal static class StandInLog
{
    public static void Append(string fileName, string line)
    {
        string folder = Application.persistentDataPath;
        if (string.IsNullOrEmpty(folder)) return;
        try
        {
            File.AppendAllText(Path.Combine(folder, fileName), line, Encoding.UTF8);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
