using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.SavedData;

/// <summary>A copy is never seen half written: it holds its old text or its new one.</summary>
public sealed class DurableWriteTests : IDisposable
{
    readonly SavedDataRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_main_copy_written_anew_is_never_seen_half_written()
    {
        run.Init();
        for (int i = 0; i < 400; i++) Store.SetString("k" + i, new string('x', 20_000));
        // The main copy is gone, so this save writes it anew next to the temporary copy.
        File.Delete(run.MainFile);
        const long oldLength = -1;
        var seen = new List<long>();
        bool stop = false;
        var watcher = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                var info = new FileInfo(run.MainFile);
                long length = info.Exists ? info.Length : -1;
                lock (seen) if (seen.Count == 0 || seen[^1] != length) seen.Add(length);
            }
        });
        watcher.Start();

        Store.Save();
        run.Drain();
        Volatile.Write(ref stop, true);
        watcher.Join();

        long newLength = new FileInfo(run.MainFile).Length;
        Assert.True(newLength > 8_000_000);
        Assert.All(seen, length => Assert.True(length == oldLength || length == newLength, "the main copy was seen " + length + " bytes long"));
    }
}
