using System.Text;
using Engine;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.SavedData;

/// <summary>Whatever a setter stores comes back exactly after a restart, from the file and from the preferences mirror.</summary>
public sealed class RoundTripTests : IDisposable
{
    readonly SavedDataRun run = new();

    public void Dispose() => run.Dispose();

    static readonly string[] pieces =
    {
        "\"", "\\", "\\\"", "\\\\\"", "{", "}", "[", "'", "\u2028", "\u2029", "\u0085", "\u007f", "\ufeff", "é", "✓",
        "\ud83d\ude00", "utm_source=x&y", "null", " ", "\r\n",
    };

    /// <summary>A seeded random text of quotes, backslashes, backslash-quote pairs, control characters,
    /// line separators, lone surrogate halves, surrogate pairs and long runs.</summary>
    static string RandomText(Random random)
    {
        var sb = new StringBuilder();
        int parts = random.Next(0, 12);
        for (int p = 0; p < parts; p++)
        {
            switch (random.Next(6))
            {
                case 0: sb.Append(pieces[random.Next(pieces.Length)]); break;
                case 1: sb.Append((char)random.Next(0, 32)); break;
                case 2: sb.Append((char)random.Next(0xD800, 0xE000)); break;
                case 3: sb.Append(pieces[random.Next(pieces.Length)][0], random.Next(50, 3000)); break;
                default: sb.Append((char)random.Next(32, 127)); break;
            }
        }
        return sb.ToString();
    }

    [Fact]
    public void Two_thousand_random_texts_come_back_byte_identical_after_a_restart()
    {
        var random = new Random(20261227);
        var texts = new Dictionary<string, string>();
        var documents = new Dictionary<string, string>();
        for (int i = 0; i < 2000; i++)
        {
            // A few keys are odd texts too; every fifth value goes through SetJSON.
            string key = "k" + i + (i % 7 == 0 ? RandomText(random) : "");
            (i % 5 == 0 ? documents : texts)[key] = RandomText(random);
        }
        run.Init();
        foreach (var (k, v) in texts) Store.SetString(k, v);
        foreach (var (k, v) in documents) Store.SetJSON(k, v);
        Store.Save();
        run.Drain();

        // From the file alone: the preferences mirror is gone.
        run.Restart(between: () => File.Delete(Path.Combine(run.Folder, Prefs.FileName)));
        Store.Init();
        Assert.Equal(2000 + 6, Store.ReadSavedData(run.MainFile)!.pairs!.Count);
        AssertAll(texts, documents);

        // From the preferences mirror alone: the file and its copies are gone.
        Store.Save();
        run.Drain();
        run.Restart(between: () =>
        {
            foreach (var f in new[] { run.MainFile, run.TempFile, run.BackupFile }) File.Delete(f);
        });
        Store.Init();
        Assert.False(Store.first_run);
        AssertAll(texts, documents);
    }

    static void AssertAll(Dictionary<string, string> texts, Dictionary<string, string> documents)
    {
        foreach (var (k, v) in texts)
            if (Store.GetString(k, null) != v) Assert.Fail("the text under " + OutsideText.ForLog(k) + " came back as " + OutsideText.ForLog(Store.GetString(k, null)) + ", stored " + OutsideText.ForLog(v));
        foreach (var (k, v) in documents)
            if (Store.GetJSON(k, null) != v) Assert.Fail("the document under " + OutsideText.ForLog(k) + " came back as " + OutsideText.ForLog(Store.GetJSON(k, null)) + ", stored " + OutsideText.ForLog(v));
    }
}
