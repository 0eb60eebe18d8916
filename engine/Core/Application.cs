/*
 * Holds the process-wide settings as plain static properties, with defaults for a handheld Android
 * run in English and no checks on what is stored. Only engine code can set isPlaying and
 * isQuitting. RunQuitPath raises isQuitting first, so a second call returns at once, and clears
 * isPlaying after the drains and the saving of preferences.
 */
namespace Engine;

public enum RuntimePlatform { Android, LinuxPlayer, WindowsPlayer, OSXPlayer, LinuxEditor, IPhonePlayer }
/// <summary>
/// Report stores only NotReachable or ReachableViaLocalAreaNetwork; the carrier value is seen only
/// after internetReachability is set to it.
/// </summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }
public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English,
    Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian,
    Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian,
    Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified,
    ChineseTraditional, Hindi, Unknown,
}

/// <summary>
/// Process-wide facts about the running application and its single quit path.
/// </summary>
public static partial class Application
{
    public static string persistentDataPath { get; set; } = "";
    public static string bundleIdentifier { get; set; } = "com.vexaworks.vexatown";
    public static string version { get; set; } = "1.0.0";
    public static RuntimePlatform platform { get; set; } = RuntimePlatform.Android;
    public static bool isHandheld { get; set; } = true;
    public static SystemLanguage systemLanguage { get; set; } = SystemLanguage.English;
    public static int targetFrameRate { get; set; } = -1;
    public static bool isPlaying { get; internal set; }
    public static bool isQuitting { get; internal set; }
}
