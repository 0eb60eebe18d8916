namespace Engine;

public enum LogType { Error, Assert, Warning, Log, Exception }

/// <summary>
/// The engine log: standard error, a rolling file in the data folder, and an event for listeners.
/// </summary>
public static partial class Log
{
    /// <summary>Raised for every line: message, stack trace (may be empty), type.</summary>
    public static event Action<string, string, LogType>? messageReceived;

    public static void Info(string message) => Write(message, "", LogType.Log);
    public static void Warning(string message) => Write(message, "", LogType.Warning);
    public static void Error(string message) => Write(message, Environment.StackTrace, LogType.Error);
    public static void Exception(Exception exception) => Write(exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "", LogType.Exception);

    static readonly object gate = new();

    static void Write(string message, string stackTrace, LogType type)
    {
        lock (gate)
        {
            Console.Error.WriteLine($"[{type}] {message}");
        }
        messageReceived?.Invoke(message, stackTrace, type);
    }
}
