using Engine;
using Sdk.Tests.RootTests;
using VexaWORKS.SavedDataManager;
using static VexaWORKS.SavedDataManager.GameSnapshotController;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.Snapshots;

/// <summary>
/// A running engine over a temporary data folder with an initialised store, hearing every event of
/// the snapshot controller. The data folder may lie below the run's folder (<paramref name="below"/>).
/// </summary>
public sealed class SnapshotRun : IDisposable
{
    readonly SdkRun sdk;
    public EngineHost Host { get; }
    public string Data { get; }
    public readonly List<Message> messages = new();
    public readonly List<GameSnapshot> deleted = new();
    public readonly List<Message> not_authenticated = new();
    public int failed_communicating;

    public SnapshotRun(string? below = null)
    {
        sdk = new SdkRun();
        Data = below == null ? sdk.Folder : Path.Combine(sdk.Folder, below);
        Directory.CreateDirectory(Data);
        Host = new EngineHost(new EngineHostOptions { DataPath = Data });
        Application.version = "1.0.0";
        Store.Init();
        Drain();
        MessageEvent += messages.Add;
        OnSnapshotDeletedEvent += deleted.Add;
        NotAuthenticatedActionEvent += not_authenticated.Add;
        FailedCommunicatingWithServerEvent += () => failed_communicating++;
    }

    public string[] Errors => sdk.Errors;
    public string[] Warnings => sdk.Warnings;
    public string[] LogLines => sdk.LogLines;

    public string Path_(string relative) => Path.Combine(Data, relative);

    public void Write(string relative, string text)
    {
        string path = Path_(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Drain() => Assert.True(Store.DrainWrites(TimeSpan.FromSeconds(10)), "saved-data writes did not finish");

    /// <summary>Every file below the data folder (relative, "/"-separated) with its text, the engine's log and preferences left out.</summary>
    public SortedDictionary<string, string> Files(string? folder = null)
    {
        Drain();
        folder ??= Data;
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
            if (relative.StartsWith("logs/", StringComparison.Ordinal) || relative == Prefs.FileName) continue;
            result[relative] = File.ReadAllText(path);
        }
        return result;
    }

    /// <summary>The files of <see cref="Files"/> but the saved-data copies, which every save rewrites.</summary>
    public SortedDictionary<string, string> OtherFiles()
    {
        var files = Files();
        foreach (var name in new[] { Store.SAVED_DATA_FILE, Store.SAVED_DATA_FILE_TEMP, Store.SAVED_DATA_FILE_BACKUP }) files.Remove(name);
        return files;
    }

    /// <summary>Steps frames until the condition holds, for work other threads finish (requests, writes).</summary>
    public void WaitUntil(Func<bool> condition, string what = "condition")
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), what + " not reached; messages: " + string.Join(" | ", messages.Select(m => m.text)));
            Thread.Yield();
            Host.Step();
        }
    }

    public T Await<T>(Task<T> task)
    {
        WaitUntil(() => task.IsCompleted, "task");
        return task.Result;
    }

    public Message Last => Assert.IsType<Message>(messages.LastOrDefault());

    public void Dispose()
    {
        Drain();
        Host.Dispose();
        sdk.Dispose();
    }
}

/// <summary>Copies and moves on the disk that fail where the test says.</summary>
sealed class FailingFiles(Func<string, string, bool> failCopy, Func<string, string, bool>? failMove = null) : ISnapshotFileSystem
{
    public int copies, moves;

    public void CopyFile(string source, string destination)
    {
        copies++;
        if (failCopy(source, destination)) throw new IOException("disk full");
        File.Copy(source, destination, false);
    }

    public void MoveFile(string source, string destination)
    {
        moves++;
        if (failMove != null && failMove(source, destination)) throw new IOException("device busy");
        File.Move(source, destination, false);
    }
}
