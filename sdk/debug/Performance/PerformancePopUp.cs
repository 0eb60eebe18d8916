using Engine;

namespace VexaWORKS.Utils.Debug;

/// <summary>
/// The testers' frame-rate and memory panel. Its two lines are fixed character buffers whose digit
/// places are rewritten in place each frame, so the panel builds no text while it runs.
/// </summary>
public class PerformancePopUp : VexaDragableUI
{
    public const string FRAME_TEXT = "FPS: ___";
    public const string MEMORY_TEXT = "Memory: _____ MB / _____ MB (__._ %)";

    // Set with the scene.
    public Indicator? frameIndicator;
    public Indicator? memoryIndicator;

    public readonly char[] frameData = FRAME_TEXT.ToCharArray();
    public readonly char[] memoryData = MEMORY_TEXT.ToCharArray();
    public int totalMemory;
    public int fps;
    public float percent;

    protected override void Start()
    {
        totalMemory = SystemInfo.systemMemorySize;
        FRAME_TEXT.CopyTo(frameData);
        MEMORY_TEXT.CopyTo(memoryData);
        // The bridge answers -1 when it is not ready: the machine's figure stands then.
        int reported = Bridge() is { } bridge ? bridge.GetTotalAvailableMemory() : -1;
        if (reported > 0) totalMemory = reported;
        WriteNumber(memoryData, 19, 5, totalMemory);
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        fps = FramesPerSecond(dt);
        WriteNumber(frameData, 5, 3, fps, alwaysFrom: 10);

        int used = Bridge() is { } bridge ? bridge.GetCurrentlyUsedMemory() : -1;
        if (used < 0) used = 0;
        WriteNumber(memoryData, 8, 5, used);
        percent = totalMemory > 0 ? (float)used / totalMemory : 0;
        // From the whole figures, so 45.2 % is not read back as 45.1 %; 999 per mille at most, as a
        // full 1000 would not fit and read " 0.0".
        int perMille = totalMemory > 0 ? (int)Math.Min(999, (long)used * 1000 / totalMemory) : 0;
        memoryData[29] = GetPlace(perMille, 100, perMille >= 100);
        memoryData[30] = GetPlace(perMille, 10, true);
        memoryData[32] = GetPlace(perMille, 1, true);

        if (frameIndicator != null) frameIndicator.SetValue(frameData, fps);
        if (memoryIndicator != null) memoryIndicator.SetValue(memoryData, percent * 100);
    }

    /// <summary>
    /// The whole frames per second of a frame time; a hair over, so a frame time stored as a float
    /// (1/60 s reads back as 59.99999 frames) counts its whole frame rate.
    /// </summary>
    public static int FramesPerSecond(float dt) => dt > 0 ? (int)Math.Min(int.MaxValue, 1.0 / dt + 1e-4) : 0;

    static IVexaToolsNativeBridge? Bridge() => VexaTools.vexaTools;

    /// <summary>
    /// Writes the last <paramref name="digits"/> digits of a number from <paramref name="at"/>, highest place first:
    /// a place shows a blank while it and every higher digit are 0, except from <paramref name="alwaysFrom"/> down.
    /// </summary>
    static void WriteNumber(char[] buffer, int at, int digits, int value, int alwaysFrom = 1)
    {
        int place = 1;
        for (int i = 1; i < digits; i++) place *= 10;
        for (int i = 0; i < digits; i++, place /= 10)
            buffer[at + i] = GetPlace(value, place, place <= alwaysFrom || value >= place);
    }

    /// <summary>The digit of <paramref name="value"/> at a decimal place (1, 10, 100 ...), or a blank for a 0 that is not shown.</summary>
    public static char GetPlace(int value, int place, bool showZero)
    {
        int digit = Math.Abs(value / place % 10);
        if (digit == 0 && !showZero) return ' ';
        return (char)('0' + digit);
    }

    protected override void OnExpand()
    {
        if (frameIndicator != null) frameIndicator.Expand();
        if (memoryIndicator != null) memoryIndicator.Expand();
    }

    protected override void OnCollapse()
    {
        if (frameIndicator != null) frameIndicator.Collapse();
        if (memoryIndicator != null) memoryIndicator.Collapse();
    }
}
