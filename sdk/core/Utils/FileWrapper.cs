using System.Collections;
using System.Text;
using Engine;

namespace VexaWORKS;

/// <summary>
/// Text-file reads, writes and appends and record (de)serialisation on worker threads. Tasks on one
/// path run one after another in request order; different paths run independently. Results come
/// back on the main thread: each request's coroutine on the one persistent <c>FileWrapper</c> object
/// looks at its task once per frame and calls the callback when the task has ended.
/// </summary>
public sealed class FileWrapper : Behaviour
{
    public delegate void OnFileSavedCallback(FileTaskCode code);
    public delegate void OnFileReadCallback(FileTaskCode code, string contents);

    /// <summary>The one live <c>FileWrapper</c>; a request made while none lives creates it.</summary>
    public static FileWrapper? instance;

    /// <summary>The queue of tasks per path: the running task at the head, the waiting ones behind it.</summary>
    static readonly Dictionary<string, Queue<Task>> pending_operations = new();

    static readonly Encoding utf8 = new UTF8Encoding(false);

    static FileWrapper() => EngineHost.RegisterStaticReset(() => instance = null);

    protected override void Awake()
    {
        if (instance)
        {
            DestroyImmediate(sceneObject);
            return;
        }
        instance = this;
        KeepAcrossLoads(sceneObject);
    }

    static FileWrapper Instance()
    {
        if (!instance) _ = new SceneObject("FileWrapper", typeof(FileWrapper));
        return instance!;
    }

    public static void ReadFileAsync(string? path, OnFileReadCallback? callback)
    {
        if (string.IsNullOrEmpty(path))
        {
            callback?.Invoke(FileTaskCode.FileNotFound, "");
            return;
        }
        Instance().StartCoroutine(ReadRoutine(new FileData(path, callback)));
    }

    static IEnumerator ReadRoutine(FileData data)
    {
        var task = AddTaskToList(data, () => ReadTask(data));
        while (!task.IsCompleted) yield return null;
        data.read_callback?.Invoke(data.code, data.code == FileTaskCode.Success ? data.contents : "");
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
        Instance().StartCoroutine(WriteRoutine(new FileData(path, contents, callback), append));
    }

    static IEnumerator WriteRoutine(FileData data, bool append)
    {
        var task = AddTaskToList(data, () => WriteTask(data, append));
        while (!task.IsCompleted) yield return null;
        data.write_callback?.Invoke(data.code);
    }

    /// <summary>Writes a record as JSON; the callback gets <see cref="FileTaskCode.Error"/> when it cannot be converted.</summary>
    public static void Serialize<T>(string path, T record, OnFileSavedCallback callback) =>
        Instance().StartCoroutine(SerializeRoutine(path, record, callback));

    static IEnumerator SerializeRoutine<T>(string path, T record, OnFileSavedCallback callback)
    {
        var convert = Task.Run(() => Json.ToJson(record));
        while (!convert.IsCompleted) yield return null;
        string? text = convert.IsCompletedSuccessfully ? convert.Result : null;
        if (string.IsNullOrEmpty(text))
        {
            if (convert.Exception != null) Log.Warning("FileWrapper::Serialize: " + convert.Exception.InnerException?.Message);
            callback(FileTaskCode.Error);
            yield break;
        }
        FileTaskCode written = FileTaskCode.NotCompleted;
        WriteFileAsync(path, text, code => written = code);
        while (written == FileTaskCode.NotCompleted) yield return null;
        callback(written);
    }

    /// <summary>Reads a record from a JSON file; the callback gets none when the file cannot be read or mapped.</summary>
    public static void Deserialize<T>(string path, Action<T?> callback) =>
        Instance().StartCoroutine(DeserializeRoutine(path, callback));

    static IEnumerator DeserializeRoutine<T>(string path, Action<T?> callback)
    {
        FileTaskCode readCode = FileTaskCode.NotCompleted;
        string readText = "";
        ReadFileAsync(path, (code, text) => { readCode = code; readText = text; });
        while (readCode == FileTaskCode.NotCompleted) yield return null;
        if (readCode != FileTaskCode.Success)
        {
            callback(default);
            yield break;
        }
        var convert = Task.Run(() => (T?)Json.FromJson<T>(readText));
        while (!convert.IsCompleted) yield return null;
        if (convert.Exception != null) Log.Warning("FileWrapper::Deserialize: " + convert.Exception.InnerException?.Message);
        callback(convert.IsCompletedSuccessfully ? convert.Result : default);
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
                // Written under a temporary name, flushed and renamed over the old file: a crash
                // or power loss mid-way leaves the old file or the new one, never neither.
                AtomicFile.WriteAllText(data.path, data.contents);
            }
            data.code = FileTaskCode.Success;
        }
        catch (Exception e)
        {
            data.contents = e.Message;
            data.code = FileTaskCode.Error;
        }
    }

}
