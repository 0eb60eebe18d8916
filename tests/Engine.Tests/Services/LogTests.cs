namespace Engine.Tests.Services;

public class LogTests : IDisposable
{
    readonly TempFolder folder = new();

    public LogTests()
    {
        Log.ResetForTests();
        Log.writeToStandardError = false;
    }

    public void Dispose()
    {
        Log.ResetForTests();
        folder.Dispose();
    }

    string LogFile(string name = "engine.log") => Path.Combine(folder.path, "logs", name);

    [Fact]
    public void EveryLineReachesListenersAndTheFile()
    {
        var seen = new List<(string, LogType, bool)>();
        Log.messageReceived += (m, st, t) => seen.Add((m, t, st.Length > 0));
        Log.Info("hello");
        Log.Warning("careful");
        Log.Error("bad");
        Log.Exception(new InvalidOperationException("boom"));
        Assert.Equal(new[] { ("hello", LogType.Log, false), ("careful", LogType.Warning, false), ("bad", LogType.Error, true), ("InvalidOperationException: boom", LogType.Exception, false) }, seen);
        Log.Close();
        var text = File.ReadAllText(LogFile());
        Assert.Contains("[Log] hello", text);
        Assert.Contains("[Warning] careful", text);
        Assert.Contains("[Error] bad", text);
    }

    [Fact]
    public void AFailingListenerDoesNotStopTheOthers()
    {
        int calls = 0;
        Log.messageReceived += (_, _, _) => throw new Exception("listener");
        Log.messageReceived += (_, _, _) => calls++;
        Log.Info("x");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheFileRollsKeepingTwoOldFiles()
    {
        Log.rollSize = 200;
        for (int i = 0; i < 40; i++) Log.Info("line " + i + new string('.', 40));
        Log.Close();
        var files = Directory.GetFiles(Path.Combine(folder.path, "logs")).Select(Path.GetFileName).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "engine.1.log", "engine.2.log", "engine.log" }, files);
        Assert.All(files, f => Assert.True(new FileInfo(LogFile(f!)).Length < 400));
        Assert.Contains("line 39", File.ReadAllText(LogFile()) + File.ReadAllText(LogFile("engine.1.log")));
    }

    [Fact]
    public void ListenersRunOnTheCallingThreadAndLinesFromManyThreadsAreWhole()
    {
        var threads = new System.Collections.Concurrent.ConcurrentBag<(int caller, int listener)>();
        Log.messageReceived += (m, _, _) => threads.Add((int.Parse(m.Split(' ')[0]), Environment.CurrentManagedThreadId));
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 50; i++) Log.Info(Environment.CurrentManagedThreadId + " message");
        });
        Assert.Equal(400, threads.Count);
        Assert.All(threads, p => Assert.Equal(p.caller, p.listener));
        Log.Close();
        var lines = File.ReadAllLines(LogFile());
        Assert.Equal(400, lines.Length);
        Assert.All(lines, l => Assert.EndsWith(" message", l));
    }

    [Fact]
    public void WithoutADataFolderOnlyListenersAndStandardErrorGetLines()
    {
        Application.persistentDataPath = "";
        int calls = 0;
        Log.messageReceived += (_, _, _) => calls++;
        Log.Info("nowhere");
        Assert.Equal(1, calls);
        Assert.Null(Log.currentFilePath);
    }
}
