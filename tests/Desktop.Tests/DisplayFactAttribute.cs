namespace Desktop.Tests;

/// <summary>A test that opens a window in this process: skipped cleanly when there is no X display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.available) Skip = "no X display (run under xvfb-run, as .ci/run does)";
    }
}

/// <summary>A table of window tests: skipped cleanly when there is no X display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.available) Skip = "no X display (run under xvfb-run, as .ci/run does)";
    }
}

/// <summary>A test that runs the executable: it can bring its own virtual display when Xvfb is installed.</summary>
public sealed class DisplayOrXvfbFactAttribute : FactAttribute
{
    public DisplayOrXvfbFactAttribute()
    {
        if (!Display.available && Display.XvfbPath == null) Skip = "no X display and no Xvfb";
    }
}

internal static class Display
{
    public static bool available => OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbPath
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return null;
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            {
                var p = Path.Combine(dir, "Xvfb");
                if (dir.Length > 0 && File.Exists(p)) return p;
            }
            return null;
        }
    }
}
