using Engine;

namespace Desktop;

public static class Program
{
    public const string HandheldKey = "device.handheld";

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
        string dataDir;
        try { dataDir = DataFolder.Resolve(cl.dataDir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            Console.Error.WriteLine("VexaTown: cannot use the data folder " + cl.dataDir + ": " + e.Message);
            return 1;
        }
        // A folder that cannot be used stops the start with one line, as a missing display does.
        if (!DataFolder.TryPrepare(dataDir, out string problem))
        {
            Console.Error.WriteLine("VexaTown: cannot use the data folder " + dataDir + ": " + problem);
            return 1;
        }
        Settings.Load(dataDir);
        Settings.ApplyCommandLine(cl);
        int width = Math.Max(320, Settings.GetInt(Settings.WindowWidthKey, 1280));
        int height = Math.Max(240, Settings.GetInt(Settings.WindowHeightKey, 720));
        if (cl.seed is int seed) Rng.InitState(seed);
        // The device kind is a setting ("device.handheld"); without it the engine's default stands.
        if (Settings.HasKey(HandheldKey)) Application.isHandheld = Settings.GetBool(HandheldKey, Application.isHandheld);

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
            Game.GameStartup.RegisterScenes();
            if (cl.scene is int developerScene) Game.GameStartup.DeveloperStart(developerScene);
            if (SceneTable.count == 0) DemoScene.Register(start);
            // The renderer's demo stays reachable for checks once the game has scenes of its own.
            else if (start == DemoScene.BuildIndex && !SceneTable.Contains(start)) DemoScene.Register(start);
            // The widget gallery, for checking the interface's look (--scene 901).
            if (!SceneTable.Contains(Engine.UI.UIDevScene.BuildIndex)) Engine.UI.UIDevScene.Register();
            // The SDK's pop-ups, gate, browser page and loading bar (--scene 902).
            if (!SceneTable.Contains(SdkDevScene.BuildIndex)) SdkDevScene.Register();
            // The ad mediation's card and request buttons (--scene 903).
            if (!SceneTable.Contains(AdsDevScene.BuildIndex)) AdsDevScene.Register();
            // The testers' console, open, touring its tabs (--scene 908).
            if (!SceneTable.Contains(ConsoleDevScene.BuildIndex)) ConsoleDevScene.Register();
            // The nine characters and the heart bars (--scene 910).
            if (!SceneTable.Contains(Game.SkinsDevScene.BuildIndex)) Game.SkinsDevScene.Register();
            // Tap-to-walk, items and the HUD's throw and eat buttons as the town map (--scene 911).
            if (!SceneTable.Contains(Game.WorldInputDevScene.BuildIndex)) Game.WorldInputDevScene.Register();
            // The garden hose, its jet and a see-through cottage (--scene 912).
            if (!SceneTable.Contains(Game.HoseDevScene.BuildIndex)) Game.HoseDevScene.Register();
            // Photo mode and the album over a lawn with a toy house, a car and flowers (--scene 913).
            if (!SceneTable.Contains(Game.PhotoDevScene.BuildIndex)) Game.PhotoDevScene.Register();
            // Trees, rocks, loot flying into the HUD and the rewarded pop-up, playing itself (--scene 914).
            if (!SceneTable.Contains(Game.TownGroundDevScene.BuildIndex)) Game.TownGroundDevScene.Register();
            // The town car, the pony and the jet-ski, playing themselves on the town map (--scene 915).
            if (!SceneTable.Contains(Game.RidesDevScene.BuildIndex)) Game.RidesDevScene.Register();
            // The build menu, the tinted preview and a construction on the town map, playing itself (--scene 916).
            if (!SceneTable.Contains(Game.BuildingDevScene.BuildIndex)) Game.BuildingDevScene.Register();
            // The runner's boss segment, playing itself to the win (--scene 921).
            if (!SceneTable.Contains(Game.RunnerBossDevScene.BuildIndex)) Game.RunnerBossDevScene.Register();
            // The checkpoint race on the first track (--scene 920).
            if (!SceneTable.Contains(Game.CheckpointRaceDevScene.BuildIndex)) Game.CheckpointRaceDevScene.Register();
            if (!SceneTable.Contains(start))
            {
                Console.Error.WriteLine("VexaTown: there is no scene " + start.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return 2;
            }
            if (Application.targetFrameRate <= 0) Application.targetFrameRate = 60;
            backend.renderer.profiler.enabled = cl.profile;
            if (cl.screenshot != null)
            {
                backend.screenshotPath = cl.screenshot;
                backend.screenshotFrame = cl.frames ?? -1;
            }
            var options = new EngineHostOptions
            {
                DataPath = dataDir,
                ScreenWidth = width,
                ScreenHeight = height,
                StartScene = start,
                Backend = backend,
            };
            Game.GameStartup.AddTo(options.Startup);
            // A launch link given on the command line reaches the router as the device's would.
            VexaWORKS.DeepLinking.DeepLinkingManager.SetLaunchLink(cl.link);
            using var host = new EngineHost(options);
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
