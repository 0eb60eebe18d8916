using System.Text;
using Engine;

namespace VexaWORKS;

/// <summary>
/// Text-file reads, writes and appends and record (de)serialisation on worker threads. Tasks on one
/// path run one after another in request order; different paths run independently. Results come
/// back on the main thread: each request's routine looks at its task once per frame.
/// </summary>
public sealed partial class FileWrapper
{
    public delegate void OnFileSavedCallback(FileTaskCode code);
    public delegate void OnFileReadCallback(FileTaskCode code, string contents);

    /// <summary>The queue of tasks per path: the running task at the head, the waiting ones behind it.</summary>
    static readonly Dictionary<string, Queue<Task>> pending_operations = new();

    static readonly Encoding utf8 = new UTF8Encoding(false);

    public static void ReadFileAsync(string? path, OnFileReadCallback? callback)
    {
        if (string.IsNullOrEmpty(path))
        {
            callback?.Invoke(FileTaskCode.FileNotFound, "");
            return;
        }
        var data = new FileData(path, callback);
        var task = AddTaskToList(data, () => ReadTask(data));
        StartRoutine(() =>
        {
            if (!task.IsCompleted) return false;
            data.read_callback?.Invoke(data.code, data.code == FileTaskCode.Success ? data.contents : "");
            return true;
        });
    }

    public static void WriteFileAsync(string? path, string contents, OnFileSavedCallback? callback = null) =>
        QueueWrite(path, contents, callback, append: false);

    public static void AppendFileAsync(string? path, string contents, OnFileSavedCallback? callback = null) =>
        QueueWrite(path, contents, callback, append: true);

    static void QueueWrite(string? path, string contents, OnFileSavedCallback? callback, bool append)
    {
        if (string.IsNullOrEmpty(path))
        {
            callback?.Invoke(FileTaskCode.FileNotFound);
            return;
        }
        var data = new FileData(path, contents, callback);
        var task = AddTaskToList(data, () => WriteTask(data, append));
        StartRoutine(() =>
        {
            if (!task.IsCompleted) return false;
            data.write_callback?.Invoke(data.code);
            return true;
        });
    }

    /// <summary>Writes a record as JSON; the callback gets <see cref="FileTaskCode.Error"/> when it cannot be converted.</summary>
    public static void Serialize<T>(string path, T record, OnFileSavedCallback callback)
    {
        var convert = Task.Run(() => Json.ToJson(record));
        FileTaskCode inner = FileTaskCode.NotCompleted;
        bool writing = false;
        StartRoutine(() =>
        {
            if (!writing)
            {
                if (!convert.IsCompleted) return false;
                string? text = convert.IsCompletedSuccessfully ? convert.Result : null;
                if (string.IsNullOrEmpty(text))
                {
                    if (convert.Exception != null) Log.Warning("FileWrapper::Serialize: " + convert.Exception.InnerException?.Message);
                    callback(FileTaskCode.Error);
                    return true;
                }
                writing = true;
                WriteFileAsync(path, text, code => inner = code);
            }
            if (inner == FileTaskCode.NotCompleted) return false;
            callback(inner);
            return true;
        });
    }

    /// <summary>Reads a record from a JSON file; the callback gets the default when the file cannot be read or mapped.</summary>
    public static void Deserialize<T>(string path, Action<T?> callback)
    {
        FileTaskCode readCode = FileTaskCode.NotCompleted;
        string readText = "";
        Task<T?>? convert = null;
        ReadFileAsync(path, (code, text) => { readCode = code; readText = text; });
        StartRoutine(() =>
        {
            if (convert == null)
            {
                if (readCode == FileTaskCode.NotCompleted) return false;
                if (readCode != FileTaskCode.Success)
                {
                    callback(default);
                    return true;
                }
                string text = readText;
                convert = Task.Run(() => (T?)Json.FromJson<T>(text));
            }
            if (!convert.IsCompleted) return false;
            if (convert.Exception != null) Log.Warning("FileWrapper::Deserialize: " + convert.Exception.InnerException?.Message);
            callback(convert.IsCompletedSuccessfully ? convert.Result : default);
            return true;
        });
    }

    /// <summary>Queues a task behind the others of its path; it starts at once when the path has none.</summary>
    static Task AddTaskToList(FileData data, Action body)
    {
        var task = new Task(body);
        lock (pending_operations)
        {
            task.ContinueWith(_ => OnOperationEnded(data), TaskScheduler.Default);
            if (pending_operations.TryGetValue(data.path, out var queue))
            {
                queue.Enqueue(task);
            }
            else
            {
                queue = new Queue<Task>();
                queue.Enqueue(task);
                pending_operations.Add(data.path, queue);
                task.Start(TaskScheduler.Default);
            }
        }
        return task;
    }

    static void OnOperationEnded(FileData data)
    {
        lock (pending_operations)
        {
            if (!pending_operations.TryGetValue(data.path, out var queue)) return;
            queue.Dequeue();
            if (queue.Count == 0) pending_operations.Remove(data.path);
            else queue.Peek().Start(TaskScheduler.Default);
        }
        FrameRoutines.Wake();
    }

    static void ReadTask(FileData data)
    {
        try
        {
            if (!File.Exists(data.path))
            {
                data.contents = "File not found";
                data.code = FileTaskCode.FileNotFound;
                return;
            }
            data.contents = File.ReadAllText(data.path, utf8);
            data.code = FileTaskCode.Success;
        }
        catch (Exception e)
        {
            data.contents = e.Message;
            data.code = FileTaskCode.Error;
        }
    }

    static void WriteTask(FileData data, bool append)
    {
        try
        {
            if (append)
            {
                File.AppendAllText(data.path, data.contents, utf8);
            }
            else
            {
                if (File.Exists(data.path)) File.Delete(data.path);
                File.WriteAllText(data.path, data.contents, utf8);
            }
            data.code = FileTaskCode.Success;
        }
        catch (Exception e)
        {
            data.contents = e.Message;
            data.code = FileTaskCode.Error;
        }
    }

    /// <summary>Checks the routine at once (a task may already be done), then once per frame until it ends.</summary>
    static void StartRoutine(Func<bool> step) => FrameRoutines.Start(step);
}
