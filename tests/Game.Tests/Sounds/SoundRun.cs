using Engine;
using Engine.Audio;
using Platform.Analytics;
using VexaWORKS;

namespace Game.Tests.Sounds;

/// <summary>
/// A headless host over a temporary data folder with the Soundtrack template registered and one test
/// scene holding a (not woken) game manager of the chosen scene type and a copy of the template.
/// </summary>
public sealed class SoundRun : IDisposable
{
    public const int TEST_SCENE = 950;

    readonly string folder = Path.Combine(Path.GetTempPath(), "vexa-sound-" + Guid.NewGuid().ToString("N")[..8]);
    public EngineHost? host { get; private set; }
    public SoundEffects sound { get; private set; } = null!;

    public SoundRun()
    {
        Directory.CreateDirectory(folder);
        EngineHost.ResetStatics();
        GameStatics.Reset();
        EngineAnalytics.ClearSentEvents();
        Application.platform = RuntimePlatform.Android;
    }

    /// <summary>Starts the host in a scene of <paramref name="scene"/> with the saved switches given, and runs its first frame.</summary>
    public SoundEffects Start(SceneList.SCENE_INDEX scene, int soundEnabled = 1, int musicEnabled = 1, Action? build = null)
    {
        var options = new EngineHostOptions { DataPath = folder, StartScene = TEST_SCENE };
        options.Startup.Add(("sound", SoundtrackContent.Register));
        options.Startup.Add(("scene", () => SceneTable.Register(TEST_SCENE, "SoundTest", _ =>
        {
            var manager = new SceneObject("GameManager");
            manager.SetActive(false);
            GameManager.itself = manager.AddComponent<GameManager>();
            GameManager.itself.scene_type = scene;
            SavedData.Init();
            SavedData.SetInt(SoundEffects.SOUND_ENABLED_KEY, soundEnabled);
            SavedData.SetInt(SoundEffects.MUSIC_ENABLED_KEY, musicEnabled);
            sound = EngineObject.Instantiate(Resources.Load<SoundEffects>(SoundtrackContent.SOUNDTRACK_TEMPLATE)!);
            build?.Invoke();
        })));
        host = new EngineHost(options);
        host.Step(1);
        return sound;
    }

    /// <summary>The loudest sample of the next 50 ms that the mixer would send to the speakers.</summary>
    public static float Peak()
    {
        var stereo = new float[2 * 1102];
        AudioMixer.Mix(stereo, AudioSynth.SampleRate);
        float peak = 0;
        foreach (var s in stereo) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public void Dispose()
    {
        host?.Dispose();
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        EngineHost.ResetStatics();
        GameStatics.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
