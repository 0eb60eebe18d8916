using Engine;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args);
        if (!cl.ok)
        {
            foreach (var e in cl.errors) Console.Error.WriteLine("VexaTown: " + e);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        return Run(cl);
    }

    internal static int Run(CommandLine cl)
    {
        var dataDir = DataFolder.Resolve(cl.dataDir);
        Directory.CreateDirectory(dataDir);
        Settings.Load(dataDir);
        Settings.ApplyCommandLine(cl);
        int width = Math.Max(320, Settings.GetInt(Settings.WindowWidthKey, 1280));
        int height = Math.Max(240, Settings.GetInt(Settings.WindowHeightKey, 720));
        if (cl.seed is int seed) Rng.InitState(seed);

        RaylibBackend backend;
        try { backend = new RaylibBackend(width, height); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine("VexaTown: " + e.Message);
            return 1;
        }

        int exit = 0;
        using (backend)
        {
            int start = cl.scene ?? 0;
            if (SceneTable.count == 0) DemoScene.Register(start);
            if (!SceneTable.Contains(start))
            {
                Console.Error.WriteLine("VexaTown: there is no scene " + start.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return 2;
            }
            if (Application.targetFrameRate <= 0) Application.targetFrameRate = 60;
            if (cl.screenshot != null)
            {
                backend.screenshotPath = cl.screenshot;
                backend.screenshotFrame = cl.frames ?? 1;
            }
            using var host = new EngineHost(new EngineHostOptions
            {
                DataPath = dataDir,
                ScreenWidth = width,
                ScreenHeight = height,
                StartScene = start,
                Backend = backend,
            });
            host.Run(cl.frames ?? -1);
            if (cl.screenshot != null && !backend.screenshotWritten)
            {
                Console.Error.WriteLine("VexaTown: no screenshot written" + (backend.screenshotError != null ? ": " + backend.screenshotError : ""));
                exit = 1;
            }
        }
        return exit;
    }
}
