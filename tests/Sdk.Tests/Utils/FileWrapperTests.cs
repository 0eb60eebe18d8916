/*
 * Checks FileWrapper's asynchronous file tasks against real files in a temporary data folder. A
 * call queues its task by path, the work runs on other threads, and the callback arrives on the
 * main thread while the host steps frames. The tests therefore start tasks, call StepUntil until a
 * callback has changed a local variable, and only then look at the result and the disk. Named
 * pipes hold a task back on purpose where the order of tasks matters.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using VexaWORKS;

namespace Sdk.Tests.Utils;

public sealed class FileWrapperTests : IDisposable
{
    readonly string folder;
    readonly EngineHost host;
    /// <summary>
    /// Taken while the test object is built, on the thread that then runs the synchronous test and
    /// steps the host; callbacks are compared with it.
    /// </summary>
    readonly int mainThread = Environment.CurrentManagedThreadId;

    public FileWrapperTests()
    {
        // Comes before the new host, so that static engine state from an earlier test does not
        // reach this one.
        EngineHost.ResetStatics();
        folder = Path.Combine(Path.GetTempPath(), "vexa-files-" + Guid.NewGuid().ToString("N")[..8]);
        // Nothing in this class creates the folder, yet the tests write straight into it, so they
        // rely on the host having made it.
        host = new EngineHost(new EngineHostOptions { DataPath = folder });
    }

    public void Dispose()
    {
        host.Dispose();
        // The host goes first, while its folder still exists. A folder that can't be deleted is
        // left behind rather than failing the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    string PathOf(string name) => Path.Combine(folder, name);

    /// <summary>Runs frames until the condition holds; file tasks take real time on worker threads.</summary>
    void StepUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // Turns a task that never calls back into a failed test after 10 seconds instead of an
            // endless loop.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "file task did not finish");
            host.Step();
            Thread.Yield();
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>A named pipe: a write to it blocks until someone opens it for reading.</summary>
    string Fifo(string name)
    {
        string path = PathOf(name);
        // 0x1B6 is octal 666, read and write for everyone before the umask applies; C# has no
        // octal literals. mkfifo answers 0 on success.
        Assert.Equal(0, mkfifo(path, 0x1B6));
        return path;
    }

    /// <summary>
    /// Reads until the writer closes the pipe. The read has its own thread because opening a pipe
    /// nobody writes to blocks; the join then fails the test after 10 seconds instead of hanging
    /// it.
    /// </summary>
    static string ReadPipe(string path)
    {
        string text = "";
        var reader = new Thread(() => text = File.ReadAllText(path));
        reader.Start();
        Assert.True(reader.Join(TimeSpan.FromSeconds(10)));
        return text;
    }

    [Fact]
    public void Two_writes_to_one_path_in_one_frame_end_with_the_second_and_call_back_in_order()
    {
        var calls = new List<string>();
        FileWrapper.WriteFileAsync(PathOf("a.txt"), "first", code => calls.Add("1:" + code));
        FileWrapper.WriteFileAsync(PathOf("a.txt"), "second", code => calls.Add("2:" + code));
        StepUntil(() => calls.Count == 2);

        // The callback count alone would not show the order, so each callback marks its line with
        // its own number.
        Assert.Equal(new[] { "1:Success", "2:Success" }, calls);
        Assert.Equal("second", File.ReadAllText(PathOf("a.txt")));
    }

    [Fact]
    public void Tasks_on_one_path_wait_for_each_other_while_other_paths_go_ahead()
    {
        // The pipe comes from libc, so on other systems the test returns early and passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string pipe = Fifo("pipe");
        File.WriteAllText(PathOf("other.txt"), "other");
        var calls = new List<string>();
        int callbackThread = 0;

        // The append is held by the pipe until someone reads it. The write queued behind it would
        // replace the pipe by a plain file at once if it started early.
        FileWrapper.AppendFileAsync(pipe, "a", code => calls.Add("a:" + code));
        FileWrapper.WriteFileAsync(pipe, "b", code => calls.Add("b:" + code));
        FileWrapper.ReadFileAsync(PathOf("other.txt"), (code, text) =>
        {
            calls.Add("read:" + code + ":" + text);
            callbackThread = Environment.CurrentManagedThreadId;
        });
        // The first callback can only be the read of other.txt: the append is blocked in the pipe
        // and the write waits behind it.
        StepUntil(() => calls.Count == 1);
        // Another 50 ms of frames give a write that wrongly started early the time to show itself.
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 50) host.Step();

        Assert.Equal(new[] { "read:Success:other" }, calls);
        Assert.Equal(mainThread, callbackThread);
        // Reading the pipe lets the append finish, which in turn frees the queued write. Getting
        // "a" proves the pipe was still in place.
        Assert.Equal("a", ReadPipe(pipe));
        StepUntil(() => calls.Count == 3);
        Assert.Equal(new[] { "read:Success:other", "a:Success", "b:Success" }, calls);
        Assert.Equal("b", File.ReadAllText(pipe));
    }

    [Fact]
    public void A_write_never_leaves_the_file_missing_or_half_written()
    {
        string path = PathOf("app_config.json");
        // The two texts differ in length, and as plain ASCII their character count equals the
        // file's size in bytes, so a length of 4,000,000 or 8,000,000 means a whole file. The size
        // also makes the write last long enough to be watched.
        string old = new string('o', 4_000_000);
        string next = new string('n', 8_000_000);
        File.WriteAllText(path, old);
        var seen = new List<string>();
        bool stop = false;
        var watcher = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                // The length tells old from new cheaply, so the watch misses no moment of the write.
                string state;
                try
                {
                    // A new FileInfo each turn, because the object keeps the first state it reads;
                    // Exists and Length then describe the same moment.
                    var info = new FileInfo(path);
                    state = !info.Exists ? "missing" : info.Length == old.Length || info.Length == next.Length ? "whole" : "partial";
                }
                catch (IOException) { state = "unreadable"; }
                lock (seen) if (state != "whole") seen.Add(state);
            }
        });
        watcher.Start();

        // NotCompleted serves as the mark that the callback has not run yet; StepUntil waits for
        // any other code.
        FileTaskCode result = FileTaskCode.NotCompleted;
        FileWrapper.WriteFileAsync(path, next, code => result = code);
        StepUntil(() => result != FileTaskCode.NotCompleted);
        Volatile.Write(ref stop, true);
        // The watcher must have ended before the list is read below, as that read takes no lock.
        watcher.Join();

        Assert.Equal(FileTaskCode.Success, result);
        Assert.Equal(next, File.ReadAllText(path));
        Assert.Empty(seen);
    }

    [Fact]
    public void A_missing_file_answers_FileNotFound_with_an_empty_text()
    {
        FileTaskCode result = FileTaskCode.NotCompleted;
        // Starts as something other than the expected text, so that the empty text must have come
        // from the callback.
        string contents = "unset";
        FileWrapper.ReadFileAsync(PathOf("missing.txt"), (code, text) => { result = code; contents = text; });
        StepUntil(() => result != FileTaskCode.NotCompleted);
        Assert.Equal(FileTaskCode.FileNotFound, result);
        Assert.Equal("", contents);
    }

    [Fact]
    public void An_empty_path_answers_at_once_and_reaches_no_queue()
    {
        FileTaskCode result = FileTaskCode.NotCompleted;
        // The callback is optional, also on this early way out.
        FileWrapper.WriteFileAsync("", "x");
        FileWrapper.WriteFileAsync(null, "x", code => result = code);
        // No frame is stepped before this check: the answer has to come inside the call itself.
        Assert.Equal(FileTaskCode.FileNotFound, result);
        string? text = null;
        FileWrapper.ReadFileAsync("", (code, t) => { result = code; text = t; });
        Assert.Equal("", text);
    }

    [Fact]
    public void A_write_into_a_missing_folder_answers_Error()
    {
        FileTaskCode result = FileTaskCode.NotCompleted;
        // Missing parent folders are not created for the caller; the task ends with Error, not
        // FileNotFound.
        FileWrapper.WriteFileAsync(Path.Combine(folder, "no", "such", "file.txt"), "x", code => result = code);
        StepUntil(() => result != FileTaskCode.NotCompleted);
        Assert.Equal(FileTaskCode.Error, result);
    }

    [Fact]
    public void Appends_add_to_the_file_and_create_it()
    {
        var codes = new List<FileTaskCode>();
        FileWrapper.AppendFileAsync(PathOf("log.txt"), "one\n", codes.Add);
        FileWrapper.AppendFileAsync(PathOf("log.txt"), "two\n", codes.Add);
        StepUntil(() => codes.Count == 2);
        // Both appends must succeed, the first of them on a file that does not exist yet.
        Assert.All(codes, c => Assert.Equal(FileTaskCode.Success, c));
        Assert.Equal("one\ntwo\n", File.ReadAllText(PathOf("log.txt")));
    }

    /// <summary>
    /// Holds its data in public fields, so the round trip depends on the serialiser writing fields
    /// and not only properties.
    /// </summary>
    public class Record
    {
        public string name = "";
        public int count;
        public List<int> items = new();
    }

    [Fact]
    public void A_record_serialised_and_deserialised_comes_back()
    {
        FileTaskCode written = FileTaskCode.NotCompleted;
        // The quotes inside the name have to be escaped in the file, or the text could not be read
        // back.
        FileWrapper.Serialize(PathOf("record.json"), new Record { name = "Ann \"A\"", count = 3, items = { 4, 5 } }, code => written = code);
        StepUntil(() => written != FileTaskCode.NotCompleted);
        Assert.Equal(FileTaskCode.Success, written);

        Record? back = null;
        bool called = false;
        FileWrapper.Deserialize<Record>(PathOf("record.json"), r => { back = r; called = true; });
        StepUntil(() => called);
        Assert.NotNull(back);
        Assert.Equal("Ann \"A\"", back!.name);
        Assert.Equal(3, back.count);
        Assert.Equal(new[] { 4, 5 }, back.items);

        // The flag is needed because null is the expected answer here and so can't show that the
        // callback ran. "back" still holds the first record until then.
        called = false;
        FileWrapper.Deserialize<Record>(PathOf("none.json"), r => { back = r; called = true; });
        StepUntil(() => called);
        Assert.Null(back);
    }

    [Fact]
    public void A_second_FileWrapper_object_destroys_itself()
    {
        var first = new SceneObject("FileWrapper", typeof(FileWrapper));
        var second = new SceneObject("FileWrapper", typeof(FileWrapper));
        // A scene object converts to bool, false once it is destroyed. The first one keeps the
        // instance, and the second gives way while it is being created.
        Assert.True(first);
        Assert.False(second);
        Assert.True(FileWrapper.instance == first.GetComponent<FileWrapper>());
    }
}
