using System.Diagnostics;
using System.Globalization;

namespace Desktop.Rendering;

/// <summary>
/// Where a window frame's time goes (<c>--profile</c>): each pass ends with glFinish, so the GL work of
/// a pass is counted in it and not in whatever waits for it later. The finishes cost the overlap of
/// the engine with the rasteriser's threads, so frames under the profiler run a little slower than
/// without it. Averages go out every <see cref="Window"/> frames.
/// </summary>
internal sealed class FrameProfiler
{
    public enum Pass { Update, Shadow, Opaque, Transparent, Ui, Present }

    public const int Window = 120;
    static readonly string[] s_names = ["update", "shadow", "opaque", "transparent", "ui", "present"];

    readonly long[] _ticks = new long[s_names.Length];
    long _mark;
    int _frames, _drawCalls, _shadowRedraws, _triangles;
    long _shadowTexels;

    public bool enabled;
    /// <summary>Where reports go (standard output unless set).</summary>
    public Action<string> output = Console.WriteLine;
    /// <summary>The last window's averages (benchmarks read them).</summary>
    public Report last { get; private set; }

    public readonly record struct Report(int frames, double frameMs, double[] passMs, double drawCalls, double triangles, int shadowRedraws, double shadowTexelsDrawn, int shadowMapSize)
    {
        public double Ms(Pass p) => passMs[(int)p];

        public override string ToString()
        {
            var s = new System.Text.StringBuilder();
            s.Append(CultureInfo.InvariantCulture, $"profile: {frames} frames, {frameMs:F2} ms of work a frame ({1000 / frameMs:F1} FPS):");
            for (int i = 0; i < passMs.Length; i++) s.Append(CultureInfo.InvariantCulture, $" {s_names[i]} {passMs[i]:F2}{(i + 1 < passMs.Length ? "," : " ms;")}");
            s.Append(CultureInfo.InvariantCulture, $" {drawCalls:F1} draw calls, {triangles:F0} triangles; shadow map ({shadowMapSize}²) drawn in {shadowRedraws} frames, {shadowTexelsDrawn / 1e3:F1} k texels a frame");
            return s.ToString();
        }
    }

    /// <summary>Starts a frame's work: the time since the last frame was presented (the frame-rate cap's wait) is not counted.</summary>
    public void BeginFrame()
    {
        if (enabled) _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Time since the last mark goes to <paramref name="pass"/>, once GL has done what it was given.</summary>
    public void Mark(Pass pass)
    {
        if (!enabled || _mark == 0) return;
        Gl.Finish();
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)pass] += now - _mark;
        _mark = now;
    }

    /// <summary>Closes a presented frame; every <see cref="Window"/> frames the averages are reported.</summary>
    public void EndFrame(int drawCalls, int triangles, bool shadowRedrawn, int shadowTexelsDrawn, int shadowMapSize)
    {
        if (!enabled || _mark == 0) return;
        _drawCalls += drawCalls;
        _triangles += triangles;
        _shadowTexels += shadowTexelsDrawn;
        if (shadowRedrawn) _shadowRedraws++;
        if (++_frames < Window) return;
        var ms = new double[_ticks.Length];
        double total = 0;
        for (int i = 0; i < ms.Length; i++)
        {
            ms[i] = _ticks[i] * 1000.0 / Stopwatch.Frequency / _frames;
            total += ms[i];
            _ticks[i] = 0;
        }
        last = new Report(_frames, total, ms, (double)_drawCalls / _frames, (double)_triangles / _frames, _shadowRedraws, (double)_shadowTexels / _frames, shadowMapSize);
        _frames = _drawCalls = _shadowRedraws = _triangles = 0;
        _shadowTexels = 0;
        output(last.ToString());
    }
}
