using System.Diagnostics;
using System.Text;
using Engine;
using Platform.Android.Browser;

namespace Bench;

/// <summary>
/// The in-app browser's page view with a page of 250,000 paragraphs (`Bench page`): the frames that
/// build the view and the one that closes it, each timed. Target: no frame over 50 ms.
/// </summary>
public static class PageViewBench
{
    public static void Run(int paragraphs = 250_000)
    {
        EngineHost.ResetStatics();
        Log.writeToStandardError = false;
        using var host = new EngineHost(new EngineHostOptions());
        var bridge = InAppBrowserBridge.Register();
        var java = new JavaClass(InAppBrowserBridge.ClassName);
        // A short page first: the view is made (and its code compiled) once, before the long page is timed.
        var options0 = new JavaObject(BrowserDisplayOptions.ClassName);
        var warm = Stopwatch.StartNew();
        java.CallStatic("loadHTML", "<title>Short</title><p>one</p>", options0);
        if (!SpinWait.SpinUntil(() => bridge.currentPage != null, TimeSpan.FromSeconds(120))) throw new TimeoutException("the page did not load");
        host.Step(3);
        Console.WriteLine($"first page (the view made): {warm.Elapsed.TotalMilliseconds:F1} ms over 3 frames");
        var html = new StringBuilder("<title>Long</title>");
        for (int i = 0; i < paragraphs; i++) html.Append("<p>p").Append(i).Append("</p>");
        var options = new JavaObject(BrowserDisplayOptions.ClassName);
        java.CallStatic("loadHTML", html.ToString(), options);
        // The page is read on the browser's own thread; the frames start once it is there.
        if (!SpinWait.SpinUntil(() => bridge.currentPage is { title: "Long" }, TimeSpan.FromSeconds(120))) throw new TimeoutException("the page did not load");

        var frames = new List<double>();
        BrowserPageView? view = null;
        for (int i = 0; i < 1000; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            frames.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
            if (view == null) view = EngineObject.FindObjectOfType<BrowserPageView>(includeInactive: true);
            if (view != null && !view.building && i > 2) break;
        }
        int shown = view == null ? 0 : view.shownTexts.Count();
        long c0 = Stopwatch.GetTimestamp();
        java.CallStatic("closeBrowser");
        host.Step();
        double close = (Stopwatch.GetTimestamp() - c0) * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine("frames (ms): " + string.Join(" ", frames.Select(f => f.ToString("F1"))));
        Console.WriteLine($"{paragraphs:N0} paragraphs in the page: {shown:N0} blocks shown, built over {frames.Count} frames");
        Console.WriteLine($"frame time while building: median {frames.OrderBy(f => f).ElementAt(frames.Count / 2):F2} ms, longest {frames.Max():F2} ms; closing frame {close:F2} ms (target: every frame under 50 ms)");
        bridge.Dispose();
    }
}
