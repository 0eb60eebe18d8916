/*
 * Checks where a log line goes: to listeners on the calling thread, to listeners on the main
 * thread, and to a file that rolls by size. Log is static, so the constructor and Dispose both
 * reset it around each test. Tests that read the file call Log.Close first, so that the lines are
 * written out and the file is free to open.
 */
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
        // Error records a trace at the call, but this exception was never thrown and so has none,
        // which is why its flag is false.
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
        // The failing listener comes first, since a plain delegate call would stop there and never
        // reach the second.
        Log.messageReceived += (_, _, _) => throw new Exception("listener");
        Log.messageReceived += (_, _, _) => calls++;
        Log.Info("x");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheFileRollsKeepingTwoOldFiles()
    {
        Log.rollSize = 200;
        // Forty lines of over 45 characters come to more than 1800, far beyond three files of
        // about 200, so older files have to be dropped.
        for (int i = 0; i < 40; i++) Log.Info("line " + i + new string('.', 40));
        Log.Close();
        var files = Directory.GetFiles(Path.Combine(folder.path, "logs")).Select(Path.GetFileName).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "engine.1.log", "engine.2.log", "engine.log" }, files);
        // The limit is twice rollSize because a file may run past that size by a line.
        Assert.All(files, f => Assert.True(new FileInfo(LogFile(f!)).Length < 400));
        // Looks in the two newest files, so the test doesn't depend on where the last roll falls.
        Assert.Contains("line 39", File.ReadAllText(LogFile()) + File.ReadAllText(LogFile("engine.1.log")));
    }

    [Fact]
    public void LinesFromOtherThreadsReachMainThreadListenersAtThePumpAndAreWhole()
    {
        var savedContext = SynchronizationContext.Current;
        MainThread.ResetForTests();
        // Makes the test's thread the main thread. The synchronization context saved above is put
        // back at the end, so later tests on this thread don't see the change.
        MainThread.Install();
        try
        {
            int mainId = Environment.CurrentManagedThreadId;
            var threaded = new System.Collections.Concurrent.ConcurrentBag<(int caller, int listener)>();
            var onMain = new List<int>();
            // Each message starts with its sender's thread id, which is compared with the id the
            // listener runs on. The bag takes adds from eight threads at once; onMain can be a
            // plain list, as only the main thread should add to it.
            Log.messageReceivedThreaded += (m, _, _) => threaded.Add((int.Parse(m.Split(' ')[0]), Environment.CurrentManagedThreadId));
            Log.messageReceived += (_, _, _) => onMain.Add(Environment.CurrentManagedThreadId);
            var workers = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
            {
                for (int i = 0; i < 50; i++) Log.Info(Environment.CurrentManagedThreadId + " message");
            })).ToList();
            workers.ForEach(t => t.Start());
            workers.ForEach(t => t.Join());

            Assert.Equal(400, threaded.Count);
            Assert.All(threaded, p => Assert.Equal(p.caller, p.listener));
            Assert.Empty(onMain);
            // A line from the main thread is delivered at once, ahead of the 400 still waiting for
            // the pump, so 1 + 400 = 401 afterwards.
            Log.Info("0 from main");
            Assert.Single(onMain);
            MainThread.Pump();
            Assert.Equal(401, onMain.Count);
            Assert.All(onMain, id => Assert.Equal(mainId, id));

            Log.Close();
            var lines = File.ReadAllLines(LogFile());
            // Lines mixed together by the threads would change the count or leave a line without
            // its tag.
            Assert.Equal(401, lines.Length);
            Assert.All(lines, l => Assert.Contains(" [Log] ", l));
        }
        finally
        {
            MainThread.ResetForTests();
            SynchronizationContext.SetSynchronizationContext(savedContext);
        }
    }

    [Fact]
    public void StackTracesEndWithALineEnd()
    {
        string? trace = null;
        Log.messageReceived += (_, st, t) => { if (t == LogType.Exception) trace = st; };
        // Thrown and caught, because an exception gets its stack trace only when it is thrown.
        try { throw new InvalidOperationException("x"); }
        catch (Exception e) { Log.Exception(e); }
        Assert.NotNull(trace);
        Assert.EndsWith("\n", trace);
        Assert.Contains(nameof(StackTracesEndWithALineEnd), trace);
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
