using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// A main-thread setter while a background save of 1 MB of preferences runs (`Bench prefs`): the
/// setter must not wait for the disk. Reports the setter's time during the save beside the save's
/// own time, measured in the same run. Target: a setter under 50 us.
/// </summary>
public static class PrefsSaveBench
{
    public static void Run(int rounds = 40)
    {
        string folder = Path.Combine(Path.GetTempPath(), "vexa-bench-prefs-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        Log.writeToStandardError = false;
        Application.persistentDataPath = folder;
        Prefs.ResetForTests();
        // 1,000 texts of 1 KB: about 1 MB of preferences.
        var value = new string('v', 1024);
        for (int i = 0; i < 1000; i++) Prefs.SetString("key" + i, value);
        Prefs.Save();
        long fileBytes = new FileInfo(Path.Combine(folder, Prefs.FileName)).Length;

        var during = new List<double>();
        var saves = new List<double>();
        int settersPerSave = 0;
        for (int round = 0; round < rounds; round++)
        {
            Prefs.SetInt("round", round); // something to save
            var saveClock = new Stopwatch();
            var saving = new Thread(() => { saveClock.Start(); Prefs.Save(); saveClock.Stop(); });
            saving.Start();
            while (!saveClock.IsRunning) Thread.SpinWait(10);
            int n = 0;
            while (saving.IsAlive)
            {
                long t0 = Stopwatch.GetTimestamp();
                Prefs.SetInt("counter", n++);
                long t1 = Stopwatch.GetTimestamp();
                if (saving.IsAlive) during.Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
            }
            saving.Join();
            saves.Add(saveClock.Elapsed.TotalMilliseconds * 1000);
            settersPerSave += n;
        }
        // The same setters with no save running: what the machine itself adds (scheduling, collections).
        var idle = new List<double>();
        for (int i = 0; i < during.Count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Prefs.SetInt("counter", i);
            long t1 = Stopwatch.GetTimestamp();
            idle.Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
        }
        during.Sort();
        saves.Sort();
        idle.Sort();
        double Median(List<double> xs) => xs.Count == 0 ? double.NaN : xs[xs.Count / 2];
        double P99(List<double> xs) => xs.Count == 0 ? double.NaN : xs[(int)(xs.Count * 0.99)];
        Console.WriteLine($"prefs file: {fileBytes:N0} bytes; {rounds} saves, {during.Count:N0} setters timed while a save ran ({settersPerSave / rounds:N0} per save)");
        Console.WriteLine($"save: median {Median(saves):F0} us");
        Console.WriteLine($"setter during a save: median {Median(during):F2} us, 99th percentile {P99(during):F2} us, max {during[^1]:F1} us (target < 50 us)");
        Console.WriteLine($"setters over 50 us while saving: {during.Count(d => d > 50)} of {during.Count:N0}; slowest five: {string.Join(", ", during.TakeLast(5).Select(d => d.ToString("F0")))} us");
        Console.WriteLine($"setter with no save running: median {Median(idle):F2} us, max {idle[^1]:F1} us, over 50 us: {idle.Count(d => d > 50)}");
        Console.WriteLine($"ratio 99th-percentile setter during a save / median save: {P99(during) / Median(saves):F6}");
        Prefs.ResetForTests();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
