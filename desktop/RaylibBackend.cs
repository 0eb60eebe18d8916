using System.Diagnostics;
using Desktop.Input;
using Desktop.Rendering;
using Engine;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The window: a resizable raylib window that polls input into the engine, draws every camera and the
/// 2D pass, presents, and reports the close button. Escape does not close it (the game decides).
/// </summary>
internal sealed class RaylibBackend : IEngineBackend, IDisposable
{
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly RawInput _raw = new();
    readonly SceneRenderer _renderer;
    readonly FontSet _fonts;
    readonly UiPainter _painter;
    readonly AudioOutput _audio;
    bool _inFrame, _disposed;
    int _presents;

    /// <summary>Write the window to this PNG file when present number <see cref="screenshotFrame"/> is shown (or, with no number, the frame the game quits after).</summary>
    public string? screenshotPath;
    public int screenshotFrame = -1;
    public string? screenshotError { get; private set; }
    public bool screenshotWritten { get; private set; }
    public SceneRenderer renderer => _renderer;
    internal UiPainter painter => _painter;

    public RaylibBackend(int width, int height, string title = "Vexa Town", string? assetsRoot = null, bool audio = true, bool hidden = false)
    {
        CheckDisplay();
        KeepGlLoaded();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling hint: under the software rasteriser it doubled the colour pass, its clear and
        // the present, and the frames it gave had the same hard edges as without it.
        var flags = ConfigFlags.ResizableWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        for (int attempt = 1; ; attempt++)
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, title);
            if (Raylib.IsWindowReady()) break;
            // GLFW's own connection to a busy display can be turned away too. Once a window has been
            // open, raylib's GL set-up after such a failure reaches the held GL library and does no
            // harm, so the window is tried again; a first window cannot be.
            if (!s_opened || attempt == 4) throw new InvalidOperationException("could not open a window (is a display available?)");
            Thread.Sleep(50 * attempt);
        }
        s_opened = true;
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        assetsRoot ??= Resources.AssetsRoot;
        _renderer = new SceneRenderer();
        _fonts = new FontSet(assetsRoot);
        _painter = new UiPainter(_renderer.textures, _fonts);
        Graphics.device = _renderer;
        Clipboard.read = () => Raylib.GetClipboardText_() ?? "";
        Clipboard.write = t => Raylib.SetClipboardText(t);
        _audio = new AudioOutput(audio);
        UpdateScreen();
    }

    static nint s_gl;
    static bool s_opened;

    /// <summary>
    /// Holds the GL library for the life of the process. GLFW unloads it when a window closes and loads
    /// it again for the next; raylib's GL entry points from the last window then point into nothing, and
    /// raylib sets up GL even when GLFW could not make the window. Held, those entry points stay valid
    /// (a later window that cannot open is an error, not a crash), and the library is not unloaded and
    /// loaded again for every window a test run opens.
    /// </summary>
    static void KeepGlLoaded()
    {
        if (s_gl != 0 || !OperatingSystem.IsLinux()) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out s_gl)) s_gl = 0;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern nint XOpenDisplay(nint name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);

    /// <summary>
    /// raylib does not stop when its window cannot open and then crashes, so a missing X display is
    /// caught here first as a plain error. A display that is there but busy (a virtual one serving many
    /// windows) can turn a connection away for a moment, so the connection is tried a few times.
    /// </summary>
    internal static void CheckDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) throw new InvalidOperationException("no display: DISPLAY is not set (run under xvfb-run for a virtual one)");
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            var socket = "/tmp/.X11-unix/X" + number;
            if (!File.Exists(socket) && !Directory.Exists(socket))
                throw new InvalidOperationException("no display: nothing serves DISPLAY " + display);
        }
        for (int attempt = 1; ; attempt++)
        {
            nint x;
            try { x = XOpenDisplay(0); }
            catch (DllNotFoundException) { return; } // no Xlib here: GLFW will say what it can
            if (x != 0) { XCloseDisplay(x); return; }
            if (attempt == 5) throw new InvalidOperationException("no display: DISPLAY " + display + " does not accept a connection");
            Thread.Sleep(50 * attempt);
        }
    }

    public bool CloseRequested => Raylib.WindowShouldClose();
    public double Now => _clock.Elapsed.TotalSeconds;

    static void UpdateScreen()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w != Screen.width || h != Screen.height) Screen.Set(w, h, Screen.dpi);
    }

    bool _hadFocus, _focused, _minimised;

    /// <summary>The pause reason of a minimised window; it holds beside a stand-in ad's, so restoring never resumes under an open ad.</summary>
    public const string PAUSE_REASON_MINIMISED = "minimised";

    public void PollInput(InputState state)
    {
        _renderer.profiler.BeginFrame();
        UpdateScreen();
        // Focus changes reach the scenes once the window has had focus at all (a virtual display
        // without a window manager never gives it, and that is not a loss of focus).
        bool focused = Raylib.IsWindowFocused();
        if (focused) _hadFocus = true;
        if (_hadFocus && focused != _focused) EngineHost.SetFocus(focused);
        _focused = focused;
        // A minimised window pauses the game as a device does when the app goes to the background.
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised) EngineHost.SetPaused(PAUSE_REASON_MINIMISED, minimised);
        _minimised = minimised;
        Read(_raw);
        InputMapper.Fill(_raw, state);
    }

    static void Read(RawInput raw)
    {
        raw.mouse = Raylib.GetMousePosition();
        raw.windowHeight = Raylib.GetScreenHeight();
        raw.left = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.right = Raylib.IsMouseButtonDown(MouseButton.Right);
        raw.middle = Raylib.IsMouseButtonDown(MouseButton.Middle);
        raw.wheel = Raylib.GetMouseWheelMoveV();
        raw.keysDown.Clear();
        foreach (var k in InputMapper.polledKeys) if (Raylib.IsKeyDown(k)) raw.keysDown.Add(k);
        raw.chars.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) raw.chars.Add(c);
        raw.editKeys.Clear();
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) raw.editKeys.Add('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) raw.editKeys.Add('\n');
        raw.gamepad = Raylib.IsGamepadAvailable(0);
        raw.gamepadButtons.Clear();
        if (!raw.gamepad) return;
        raw.gamepadName = Raylib.GetGamepadName_(0) ?? "";
        foreach (var b in InputMapper.polledButtons) if (Raylib.IsGamepadButtonDown(0, b)) raw.gamepadButtons.Add(b);
        raw.leftX = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        raw.leftY = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        raw.rightX = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX);
        raw.rightY = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
        raw.leftTrigger = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger);
        raw.rightTrigger = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger);
    }

    public void Render()
    {
        _renderer.profiler.Mark(FrameProfiler.Pass.Update);
        _audio.Pump();
        Raylib.BeginDrawing();
        _inFrame = true;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        _renderer.RenderFrame(w, h);
        var list = UiDrawList.Build();
        _painter.Draw(list, w, h);
        _renderer.profiler.Mark(FrameProfiler.Pass.Ui);
    }

    public void Present()
    {
        if (!_inFrame) return;
        var profiler = _renderer.profiler;
        profiler.Mark(FrameProfiler.Pass.Update);
        _presents++;
        // The last frame: the numbered one, or without a number the one after which the game quits.
        bool last = screenshotFrame > 0 ? _presents == screenshotFrame : Raylib.WindowShouldClose() || Application.quitRequested;
        if (screenshotPath != null && !screenshotWritten && last) Capture(screenshotPath);
        Raylib.EndDrawing();
        _inFrame = false;
        profiler.Mark(FrameProfiler.Pass.Present);
        profiler.EndFrame(_renderer.drawCalls, _renderer.triangles, _renderer.shadowRedrawn, _renderer.shadowTexelsDrawn, _renderer.shadowMapSize);
    }

    void Capture(string path)
    {
        try
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            var pixels = _renderer.ReadPixels(null, 0, 0, w, h);
            for (int i = 0; i < pixels.Length; i++) pixels[i].a = 255;
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, Png.Encode(pixels, w, h));
            screenshotWritten = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            screenshotError = e.Message;
            Log.Error("screenshot: could not write " + path + ": " + e.Message);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (ReferenceEquals(Graphics.device, _renderer)) Graphics.device = null;
        Clipboard.read = null;
        Clipboard.write = null;
        _audio.Dispose();
        _painter.Dispose();
        _fonts.Dispose();
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
