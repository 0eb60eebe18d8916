using System.Globalization;
using System.Text;

namespace Engine;

public enum LogType { Error, Assert, Warning, Log, Exception }

/// <summary>
/// The engine log: standard error, a rolling file in the data folder ("logs/engine.log", rolled at
/// about 1 MB, two older files kept as engine.1.log and engine.2.log), and events for listeners.
/// Safe to call from any thread. <see cref="messageReceived"/> is raised on the main thread, because its
/// listeners (debug console, crash reporter) touch engine objects: at once for lines logged there, at
/// the next <see cref="MainThread.Pump"/> for lines logged on other threads. Before a main thread is
/// installed it is raised on the calling thread. <see cref="messageReceivedThreaded"/> is raised at once
/// on the calling thread.
/// </summary>
public static partial class Log
{
    public const string LogFolder = "logs";
    public const string LogFileName = "engine.log";
    public const int KeptOldFiles = 2;

    /// <summary>Size at which the file is rolled (bytes).</summary>
    public static long rollSize { get; set; } = 1024 * 1024;

    /// <summary>Also write to standard error (on by default).</summary>
    public static bool writeToStandardError { get; set; } = true;

    /// <summary>Raised on the main thread for every line: message, stack trace (empty or ending in a line end), type.</summary>
    public static event Action<string, string, LogType>? messageReceived;

    /// <summary>Raised for every line on the thread that logged it.</summary>
    public static event Action<string, string, LogType>? messageReceivedThreaded;

    public static void Info(string message) => Write(message, "", LogType.Log);
    public static void Warning(string message) => Write(message, "", LogType.Warning);
    public static void Error(string message) => Write(message, new System.Diagnostics.StackTrace(1, false).ToString(), LogType.Error);
    public static void Exception(Exception exception) => Write(exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "", LogType.Exception);

    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;
    static string? failedFolder;

    /// <summary>The file currently written, or null when no data folder is set.</summary>
    public static string? currentFilePath
    {
        get { lock (gate) return Application.persistentDataPath.Length == 0 ? null : Path.Combine(Application.persistentDataPath, LogFolder, LogFileName); }
    }

    static void Write(string message, string stackTrace, LogType type)
    {
        message ??= "";
        if (stackTrace.Length > 0 && !stackTrace.EndsWith('\n')) stackTrace += "\n";
        lock (gate)
        {
            if (writeToStandardError)
            {
                try { Console.Error.WriteLine("[" + type + "] " + message); }
                catch (IOException) { }
            }
            WriteFile(message, stackTrace, type);
        }
        Raise(messageReceivedThreaded, message, stackTrace, type);
        if (messageReceived == null) return;
        if (MainThread.IsMainThread || !MainThread.isInstalled) Raise(messageReceived, message, stackTrace, type);
        else MainThread.Post(() => Raise(messageReceived, message, stackTrace, type));
    }

    static void Raise(Action<string, string, LogType>? handlers, string message, string stackTrace, LogType type)
    {
        if (handlers == null) return;
        foreach (Action<string, string, LogType> h in handlers.GetInvocationList())
        {
            // One faulty listener must not silence the others or break the caller.
            try { h(message, stackTrace, type); }
            catch (Exception e)
            {
                lock (gate) { try { Console.Error.WriteLine("[Log] listener failed: " + e); } catch (IOException) { } }
            }
        }
    }

    static void WriteFile(string message, string stackTrace, LogType type)
    {
        var folder = Application.persistentDataPath;
        if (folder.Length == 0) { CloseFile(); return; }
        var path = Path.Combine(folder, LogFolder, LogFileName);
        try
        {
            if (file == null || filePath != path)
            {
                CloseFile();
                if (failedFolder == folder) return;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = OpenAppend(path);
                filePath = path;
            }
            var sb = new StringBuilder(message.Length + 48);
            sb.Append(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
              .Append(" [").Append(type).Append("] ").Append(message);
            if (stackTrace.Length > 0 && (type == LogType.Error || type == LogType.Exception || type == LogType.Assert))
                sb.AppendLine().Append(stackTrace.TrimEnd());
            file.WriteLine(sb.ToString());
            if (file.BaseStream.Length >= rollSize) Roll(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Report once per folder on standard error; the log itself has nowhere else to go.
            CloseFile();
            failedFolder = folder;
            try { Console.Error.WriteLine("[Log] cannot write the log file in " + folder + ": " + e.Message); } catch (IOException) { }
        }
    }

    static StreamWriter OpenAppend(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), new UTF8Encoding(false)) { AutoFlush = true };

    static void Roll(string path)
    {
        CloseFile();
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        string Old(int n) => Path.Combine(dir, stem + "." + n.ToString(CultureInfo.InvariantCulture) + ext);
        if (File.Exists(Old(KeptOldFiles))) File.Delete(Old(KeptOldFiles));
        for (int n = KeptOldFiles - 1; n >= 1; n--)
            if (File.Exists(Old(n))) File.Move(Old(n), Old(n + 1));
        File.Move(path, Old(1));
        file = OpenAppend(path);
        filePath = path;
    }

    static void CloseFile()
    {
        file?.Dispose();
        file = null;
        filePath = null;
    }

    /// <summary>Closes the log file (quit path and tests); the next line reopens it.</summary>
    public static void Close()
    {
        lock (gate) { CloseFile(); failedFolder = null; }
    }

    /// <summary>Closes the file and removes every listener (between tests).</summary>
    internal static void ResetForTests()
    {
        Close();
        messageReceived = null;
        messageReceivedThreaded = null;
        rollSize = 1024 * 1024;
        writeToStandardError = true;
    }
}
